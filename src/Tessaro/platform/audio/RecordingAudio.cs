using System.Globalization;

namespace Ovra.Utils;

/// <summary>
/// The null output, for machines without a sound device and for tests: nothing sounds, every start is recorded
/// with the real time it happened, and streams and voices report playing for as long as a clip would last.
/// Serves both sound paths.
/// </summary>
public sealed class RecordingAudio : ISamplePlayer, IAudioEngine
{
    private readonly IClock clock;
    private readonly IResources? resources;
    private readonly List<string> sampleNames = new(100);
    private readonly List<double> streamEnds = new(8);
    private int voiceCount;
    private StreamPool? pool;

    /// <param name="resources">What exists to be loaded; without it every name loads.</param>
    public RecordingAudio(IClock clock, IResources? resources = null)
    {
        this.clock = clock;
        this.resources = resources;
    }

    /// <summary>How long every sample lasts, in seconds.</summary>
    public float ClipLength { get; set; } = 3.5f;

    public List<SoundStart> Starts { get; } = new(64);

    /// <summary>
    /// When set, only the latest starts are kept, from this many up to twice as many: a game left running on a
    /// machine without a sound device must not grow the record for ever. Unset (tests): every start is kept.
    /// </summary>
    public int? KeepLatest { get; init; }

    /// <summary>Every start since the output was made, kept or not.</summary>
    public long StartCount { get; private set; }

    public int PendingLoads => 0;

    /// <summary>Streams of the native pool; 0 while no pool is made.</summary>
    public int PoolSize => pool?.Size ?? 0;

    public int LoadedSamples => sampleNames.Count;

    public int LiveVoices { get; private set; }

    public IClock Clock => clock;

    public int Load(string packagedPath)
    {
        if (!Exists(packagedPath))
        {
            return -1;
        }

        sampleNames.Add(packagedPath);
        return sampleNames.Count;
    }

    public void MakePool(int maxStreams)
    {
        pool = new StreamPool(maxStreams);
        streamEnds.Clear();
        for (var i = 0; i < maxStreams; i++)
        {
            streamEnds.Add(double.NegativeInfinity);
        }
    }

    public void ReleasePool()
    {
        pool = null;
        streamEnds.Clear();
        sampleNames.Clear();
    }

    public int Play(int soundId, float leftVolume, float rightVolume, int priority, int loop, float rate)
    {
        if (pool is null || soundId < 1 || soundId > sampleNames.Count)
        {
            return 0;
        }

        var now = clock.RealtimeSinceStartup;
        Span<bool> busy = stackalloc bool[pool.Size];
        for (var i = 0; i < busy.Length; i++)
        {
            busy[i] = streamEnds[i] > now;
        }

        var slot = pool.Choose(busy, priority);
        if (slot < 0)
        {
            return 0;
        }

        streamEnds[slot] = loop == 0 ? now + (ClipLength / rate) : double.PositiveInfinity;
        var name = sampleNames[soundId - 1];
        Record(new SoundStart(now, name, KeyOf(name), leftVolume, rate, EnginePath: false, slot));
        return pool.Assign(slot, priority);
    }

    public void Stop(int streamId)
    {
        var slot = pool?.SlotOf(streamId) ?? -1;
        if (slot >= 0)
        {
            streamEnds[slot] = double.NegativeInfinity;
        }
    }

    public IAudioClip? LoadClip(string resourceName) => Exists(resourceName) ? new Clip(resourceName, ClipLength) : null;

    public IVoice CreateVoice()
    {
        LiveVoices++;
        return new Voice(this, voiceCount++);
    }

    /// <summary>The MIDI key a sample is named after ("Piano/60.ogg" is 60), or -1.</summary>
    public static int KeyOf(string name)
    {
        var start = name.LastIndexOfAny(['/', '\\']) + 1;
        var end = name.IndexOf('.', start);
        var stem = name.AsSpan(start, (end < 0 ? name.Length : end) - start);
        return int.TryParse(stem, NumberStyles.None, CultureInfo.InvariantCulture, out var key) ? key : -1;
    }

    private void Record(SoundStart start)
    {
        StartCount++;
        if (KeepLatest is int keep && Starts.Count >= Math.Max(keep, 1) * 2)
        {
            // Dropping half at a time keeps the cost per start constant.
            Starts.RemoveRange(0, Starts.Count - keep);
        }

        Starts.Add(start);
    }

    private bool Exists(string name)
    {
        if (resources is null)
        {
            return true;
        }

        if (resources.Exists(name))
        {
            return true;
        }

        var dot = name.LastIndexOf('.');
        return dot > name.LastIndexOfAny(['/', '\\']) && resources.Exists(name[..dot]);
    }

    private sealed record Clip(string Name, float Length) : IAudioClip;

    private sealed class Voice(RecordingAudio owner, int index) : IVoice
    {
        private double startedAt = double.NegativeInfinity;
        private bool playing;
        private bool disposed;

        public IAudioClip? Clip { get; set; }

        public float Volume { get; set; } = 1f;

        public float Pitch { get; set; } = 1f;

        public bool IsPlaying => playing && Clip is not null && Time < Clip.Length;

        public float Time
        {
            get => playing ? (float)((owner.clock.RealtimeSinceStartup - startedAt) * Pitch) : 0f;
            set => startedAt = owner.clock.RealtimeSinceStartup - (value / Pitch);
        }

        public void Play()
        {
            if (Clip is null || disposed)
            {
                return;
            }

            playing = true;
            startedAt = owner.clock.RealtimeSinceStartup;
            owner.Record(new SoundStart(startedAt, Clip.Name, KeyOf(Clip.Name), Volume, Pitch, EnginePath: true, index));
        }

        public void Stop() => playing = false;

        public void Dispose()
        {
            if (!disposed)
            {
                disposed = true;
                playing = false;
                owner.LiveVoices--;
            }
        }
    }
}
