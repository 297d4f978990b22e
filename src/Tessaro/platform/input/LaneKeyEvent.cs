namespace Ovra.Utils;

/// <summary>A lane key going down or up. Lane 0 to 3 from the left; <see cref="StartLane"/> is the key that presses the start tile.</summary>
public readonly record struct LaneKeyEvent(int Lane, bool Down)
{
    public const int StartLane = -1;
}

/// <summary>This frame's lane key changes, in the order they happened.</summary>
public interface ILaneKeySource
{
    void Poll(List<LaneKeyEvent> into);
}

/// <summary>Lane keys a test queues for the next frame.</summary>
public sealed class ScriptedLaneKeys : ILaneKeySource
{
    private readonly List<LaneKeyEvent> next = [];

    public void Down(int lane) => next.Add(new LaneKeyEvent(lane, true));

    public void Up(int lane) => next.Add(new LaneKeyEvent(lane, false));

    public void Poll(List<LaneKeyEvent> into)
    {
        into.AddRange(next);
        next.Clear();
    }
}
