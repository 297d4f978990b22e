namespace Ovra.Tessaro;

/// <summary>A scene's show and hide animation, as the scene stack plays it and waits for it.</summary>
public interface ISceneMotion
{
    void PlayShow();

    void PlayHide();

    /// <summary>Seconds the show animation takes; the stack waits this long before the shown hook.</summary>
    float ShowDuration { get; }

    /// <summary>Seconds the hide animation takes; the stack deactivates the scene after it.</summary>
    float HideDuration { get; }
}

/// <summary>An animation component holding named clips.</summary>
public interface IClipAnimation
{
    /// <summary>Stops whatever clip plays.</summary>
    void Stop();

    void Play(string clip);

    /// <summary>The clip's length in seconds, or null when the component holds no such clip.</summary>
    float? ClipLength(string clip);
}
