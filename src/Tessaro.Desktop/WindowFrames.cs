using System.Diagnostics;

namespace Ovra.Tessaro.Desktop;

/// <summary>
/// The window's frames as the game counts them: the command line's frame numbers count from the first screen (or,
/// asked, from the launch), and each frame gives the game its time: a scripted run's a fixed step, a live one's the
/// time that really passed, capped.
/// </summary>
/// <param name="scriptedFrames">The run's length in frames (<c>--frames</c>); 0 runs until the window closes.</param>
internal sealed class WindowFrames(int scriptedFrames, bool fromLaunch)
{
    /// <summary>Longer frames (a stall, a dragged window) count as this much, so the field never jumps past a tile.</summary>
    public const float MaxFrameSeconds = 1f / 15f;

    /// <summary>The length of a frame of a scripted run (<c>--frames</c>), whatever time it really took.</summary>
    public const float ScriptedFrameSeconds = 1f / 60f;

    private int frames;
    private int? enteredAt;
    private long lastFrameStart;

    /// <summary>The frame the command line's frame numbers count: from the first screen, or from the launch; 0 before.</summary>
    public int Scripted => enteredAt is { } at ? frames - at : 0;

    /// <summary>This is a scripted run's last frame: the window closes after it.</summary>
    public bool IsLast => scriptedFrames > 0 && Scripted >= scriptedFrames;

    /// <summary>Counts a frame of the game's (the window's first, shown before the game is made, is not one).</summary>
    public void Next() => frames++;

    /// <summary>Starts the command line's count at this frame once the first screen is entered; asked only until it is.</summary>
    public void NoteEntered(bool isEntered)
    {
        if (enteredAt is null && (fromLaunch || isEntered))
        {
            enteredAt = fromLaunch ? 0 : frames - 1;
        }
    }

    /// <summary>The real time since the last frame started, in milliseconds; 0 for the first.</summary>
    public double Interval(long now)
    {
        var elapsed = lastFrameStart == 0 ? 0 : Stopwatch.GetElapsedTime(lastFrameStart, now).TotalMilliseconds;
        lastFrameStart = now;
        return elapsed;
    }

    /// <summary>
    /// The game time of a frame that followed the last one after <paramref name="intervalMilliseconds"/>. Measured by
    /// the window rather than taken from the framework: with a paced frame rate it reports the target, not the time that passed.
    /// </summary>
    public float Seconds(double intervalMilliseconds) =>
        scriptedFrames > 0 ? ScriptedFrameSeconds : Math.Clamp((float)(intervalMilliseconds / 1000.0), 0f, MaxFrameSeconds);

    /// <summary>The frames counted, for the closing line: "N frames", and the start's before them when they count from the first screen.</summary>
    public string Summary()
    {
        var start = enteredAt ?? frames;
        return (frames - start) + " frames" + (start > 0 ? " (and " + start + " of the start before them)" : string.Empty);
    }
}
