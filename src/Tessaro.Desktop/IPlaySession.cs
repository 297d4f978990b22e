namespace Ovra.Tessaro.Desktop;

/// <summary>What the window plays until the screens exist: one song's run, or the demo field.</summary>
internal interface IPlaySession
{
    /// <summary>True once the run has ended and R may start it again.</summary>
    bool IsOver { get; }

    void Replay();

    /// <summary>A line for the log when the window closes.</summary>
    string Status => IsOver ? "over" : "running";

    /// <summary>Called once a frame before the game's tick.</summary>
    void BeforeTick()
    {
    }
}
