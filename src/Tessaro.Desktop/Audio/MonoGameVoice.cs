using System.Diagnostics;
using Microsoft.Xna.Framework.Audio;
using Ovra.Utils;

namespace Ovra.Tessaro.Audio;

/// <summary>One engine voice. MonoGame instances belong to one effect, so a new clip gets a new instance.</summary>
internal sealed class MonoGameVoice : IVoice
{
    private SoundEffectInstance? instance;
    private MonoGameClip? instanceClip;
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

        if (!ReferenceEquals(clip, instanceClip))
        {
            instance?.Dispose();
            instance = clip.Effect.CreateInstance();
            instanceClip = clip;
        }

        instance!.Stop();
        instance.Volume = volume;
        instance.Pitch = ToOctaves(pitch);
        instance.Play();
        startedAt = Stopwatch.GetTimestamp();
        offset = 0f;
    }

    public void Stop() => instance?.Stop();

    public void Dispose()
    {
        instance?.Dispose();
        instance = null;
        instanceClip = null;
    }

    private static float ToOctaves(float rate) => Math.Clamp(MathF.Log2(MathF.Max(rate, 1e-3f)), -1f, 1f);
}
