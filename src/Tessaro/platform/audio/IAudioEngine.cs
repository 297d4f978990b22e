namespace Ovra.Utils;

/// <summary>The engine's own audio: clips loaded from the built-in resources and voices that play one clip at a time.</summary>
public interface IAudioEngine
{
    /// <summary>The clip of a resource name without extension ("Piano/60"), or null when there is none.</summary>
    IAudioClip? LoadClip(string resourceName);

    IVoice CreateVoice();
}

public interface IAudioClip
{
    string Name { get; }

    /// <summary>Seconds.</summary>
    float Length { get; }
}

/// <summary>One engine audio source. Frame thread only.</summary>
public interface IVoice : IDisposable
{
    IAudioClip? Clip { get; set; }

    float Volume { get; set; }

    /// <summary>Playback rate: 1 plays the clip as recorded.</summary>
    float Pitch { get; set; }

    bool IsPlaying { get; }

    /// <summary>Seconds into the clip.</summary>
    float Time { get; set; }

    void Play();

    void Stop();
}
