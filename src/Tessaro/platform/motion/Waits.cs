namespace Ovra.Utils;

/// <summary>Yielded by a routine: resume once this many seconds of game time have passed.</summary>
public sealed class WaitForSeconds(float seconds)
{
    /// <summary>Mutable so a routine that waits in a loop can reuse one object.</summary>
    public float Seconds { get; set; } = seconds;
}

/// <summary>Yielded by a routine: resume once this many seconds of real time have passed, paused game or not.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; set; } = seconds;
}
