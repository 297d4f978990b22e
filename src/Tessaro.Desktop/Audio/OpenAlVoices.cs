using Ovra.Utils;

namespace Ovra.Tessaro.Audio;

/// <summary>
/// The fixed pool of OpenAL sources the samples play on, each a voice; when all are sounding, the pool's rule says
/// which one a new sound takes. Its calls need the device's context current (the player's scope).
/// </summary>
internal sealed class OpenAlVoices
{
    private uint[] sources = [];
    private StreamPool? pool;

    public bool IsMade => pool is not null;

    /// <summary>Makes <paramref name="maxStreams"/> voices in place of any before.</summary>
    public void Make(int maxStreams)
    {
        Delete();
        sources = new uint[maxStreams];
        OpenAl.alGenSources(maxStreams, sources);
        foreach (var s in sources)
        {
            // Head-relative at the listener: no distance attenuation, no panning unless asked for.
            OpenAl.alSourcei(s, OpenAl.AL_SOURCE_RELATIVE, 1);
            OpenAl.alSource3f(s, OpenAl.AL_POSITION, 0f, 0f, 0f);
        }

        pool = new StreamPool(maxStreams);
    }

    /// <summary>Stops and deletes every voice; none plays until they are made again.</summary>
    public void Release()
    {
        Delete();
        pool = null;
    }

    /// <summary>Plays a buffer on a free voice, or on the one the pool gives up; its stream id, or 0 when it must not play.</summary>
    public int Play(uint buffer, float leftVolume, float rightVolume, int priority, int loop, float rate)
    {
        if (pool is null)
        {
            return 0;
        }

        Span<bool> busy = stackalloc bool[sources.Length];
        for (var i = 0; i < sources.Length; i++)
        {
            OpenAl.alGetSourcei(sources[i], OpenAl.AL_SOURCE_STATE, out var state);
            busy[i] = state == OpenAl.AL_PLAYING;
        }

        var slot = pool.Choose(busy, priority);
        if (slot < 0)
        {
            return 0;
        }

        var source = sources[slot];
        OpenAl.alSourceStop(source);
        OpenAl.alSourcei(source, OpenAl.AL_BUFFER, (int)buffer);
        var gain = MathF.Max(leftVolume, rightVolume);
        OpenAl.alSourcef(source, OpenAl.AL_GAIN, gain);
        OpenAl.alSource3f(source, OpenAl.AL_POSITION, gain > 0f ? (rightVolume - leftVolume) / gain : 0f, 0f, 0f);
        OpenAl.alSourcef(source, OpenAl.AL_PITCH, Math.Clamp(rate, 0.5f, 2f));

        // OpenAL repeats forever or not at all; a counted repeat plays once.
        OpenAl.alSourcei(source, OpenAl.AL_LOOPING, loop < 0 ? 1 : 0);
        OpenAl.alSourcePlay(source);
        return pool.Assign(slot, priority);
    }

    /// <summary>The voice still holding this stream, or -1 once another sound took it (or there are no voices).</summary>
    public int SlotOf(int streamId) => pool?.SlotOf(streamId) ?? -1;

    public void Stop(int slot) => OpenAl.alSourceStop(sources[slot]);

    private void Delete()
    {
        if (sources.Length == 0)
        {
            return;
        }

        foreach (var s in sources)
        {
            OpenAl.alSourceStop(s);
            OpenAl.alSourcei(s, OpenAl.AL_BUFFER, 0);
        }

        OpenAl.alDeleteSources(sources.Length, sources);
        sources = [];
    }
}
