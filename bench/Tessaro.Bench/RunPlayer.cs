using Ovra.Tessaro;
using Ovra.Utils;

namespace Tessaro.Bench;

/// <summary>
/// A lane-key player for benchmarks: presses the lowest tile's lane when it nears the bottom, holds long tiles to
/// their end, lets go otherwise.
/// </summary>
internal sealed class RunPlayer(HeadlessHost host, RunScene scene)
{
    private int keyDown = -2;
    private NoteSimple? held;

    /// <summary>Starts the run with the start key once the start tile can be pressed.</summary>
    public void Start()
    {
        host.RunFor(1.1);
        host.LaneKeys.Down(LaneKeyEvent.StartLane);
        host.Step();
        host.LaneKeys.Up(LaneKeyEvent.StartLane);
    }

    /// <summary>Feeds this frame's keys; call before each step.</summary>
    public void Act()
    {
        var field = scene.Field;
        if (keyDown != -2)
        {
            if (held is NoteMulti multi && !multi.IsMoveCompleted() && multi.GetFinish())
            {
                return;
            }

            host.LaneKeys.Up(keyDown);
            keyDown = -2;
            held = null;
            return;
        }

        var lowest = field.GetLastNoteCanTouch();
        if (lowest is not null && lowest.SceneObject.LocalPosition.Y - field.GetBottomPosition().Y < 150f)
        {
            keyDown = lowest.indexColumn;
            held = lowest;
            host.LaneKeys.Down(keyDown);
        }
    }
}
