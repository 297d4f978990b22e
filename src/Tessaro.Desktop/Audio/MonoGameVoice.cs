using System.Diagnostics;
using Microsoft.Xna.Framework.Audio;
using Ovra.Utils;

namespace Ovra.Tessaro.Audio;

/// <summary>
/// One engine voice. A MonoGame instance belongs to one effect, so the voice keeps one per clip it has played:
/// a start never waits for an instance to be made, and a hit allocates nothing.
/// </summary>
internal sealed class MonoGameVoice : IVoice
{
    private readonly Dictionary<MonoGameClip, SoundEffectInstance> instances = new(8);
    private SoundEffectInstance? instance;
    private long startedAt;
    private float offset;
    private float volume = 1f;
    private float pitch = 1f;

    public IAudioClip? Clip { get; set; }

    public float Volume
    {
        get => volume;
        set
        {
            volume = Math.Clamp(value, 0f, 1f);
            if (instance is not null)
            {
                instance.Volume = volume;
            }
        }
    }

    public float Pitch
    {
        get => pitch;
        set
        {
            pitch = value;
            if (instance is not null)
            {
                instance.Pitch = ToOctaves(value);
            }
        }
    }

    public bool IsPlaying => instance is { State: SoundState.Playing };

    // MonoGame has no play position; the time since the start stands in for it.
    public float Time
    {
        get => IsPlaying ? offset + ((float)Stopwatch.GetElapsedTime(startedAt).TotalSeconds * pitch) : 0f;
        set
        {
            offset = value - ((float)Stopwatch.GetElapsedTime(startedAt).TotalSeconds * pitch);
        }
    }

    public void Play()
    {
        if (Clip is not MonoGameClip clip)
        {
            return;
        }

        if (!instances.TryGetValue(clip, out var next))
        {
            next = clip.Effect.CreateInstance();
            instances.Add(clip, next);
        }

        if (!ReferenceEquals(next, instance))
        {
            instance?.Stop();
            instance = next;
        }

        instance.Stop();
        instance.Volume = volume;
        instance.Pitch = ToOctaves(pitch);
        instance.Play();
        startedAt = Stopwatch.GetTimestamp();
        offset = 0f;
    }

    public void Stop() => instance?.Stop();

    public void Dispose()
    {
        foreach (var i in instances.Values)
        {
            i.Dispose();
        }

        instances.Clear();
        instance = null;
    }

    private static float ToOctaves(float rate) => Math.Clamp(MathF.Log2(MathF.Max(rate, 1e-3f)), -1f, 1f);
}
