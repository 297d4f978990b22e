using System.Numerics;
using Microsoft.Xna.Framework.Input;

namespace Ovra.Tessaro.Desktop;

/// <summary>
/// Plays a run as a player would, for demonstrations and the window tests: the start tile once it can be pressed,
/// then every note of the lowest row as it nears the bottom, held until a long note is complete. With lane keys it
/// presses through the same key handling as a real keyboard; with fingers it puts touches into SDL's queue, one finger
/// per note, so the notes of a row are pressed together.
/// </summary>
internal sealed class AutoPlayer(Func<RunScene?> currentRun, KeyboardLaneKeys keys, PointerTouchSource? touches)
{
    private RunScene scene = null!;

    /// <summary>How far above the screen's bottom, in field units, a note's bottom edge is when it is pressed.</summary>
    public const float PressHeight = 200f;

    private readonly List<Press> held = new(8);
    private long nextFinger = 1;

    /// <summary>Called once a frame before the game's tick.</summary>
    public void Step()
    {
        // The run of a --play song, or whichever run the game screen shows now.
        if (currentRun() is not { } run)
        {
            return;
        }

        scene = run;
        var playing = scene.State == TessaroGamePlay.GameState.Playing;
        for (var i = held.Count - 1; i >= 0; i--)
        {
            var press = held[i];
            if (playing && press.Note is NoteMulti multi && !multi.IsMoveCompleted())
            {
                continue;
            }

            Release(press);
            held.RemoveAt(i);
        }

        if (!scene.IsReady || scene.IsOver || held.Count > 0)
        {
            return;
        }

        var field = scene.Field;
        if (!playing)
        {
            var start = field.startObj;
            if (start.IsClickable() && start.SceneObject.ActiveSelf)
            {
                var at = start.SceneObject.LocalPosition;
                Down(null, Keys.Space, new Vector3(at.X + 136f, at.Y + 240f, 0f));
            }

            return;
        }

        if (field.GetLastNoteCanTouch() is not { } lowest)
        {
            return;
        }

        var bottom = field.GetBottomPosition().Y;
        var row = lowest.SceneObject.LocalPosition.Y;
        if (row - bottom >= PressHeight)
        {
            return;
        }

        foreach (var note in field.listNoteActive)
        {
            var p = note.SceneObject.LocalPosition;
            if (note.IsClickable() && !note.GetFinish() && MathF.Abs(p.Y - row) < 1f)
            {
                Down(note, keys.LaneKeys[note.indexColumn], new Vector3(p.X + 136f, p.Y + MathF.Min(240f, note.height / 2f), 0f));
            }
        }
    }

    private void Down(NoteSimple? note, Keys key, Vector3 fieldPoint)
    {
        if (touches is null)
        {
            keys.OnKeyDown(key);
            held.Add(new Press(note, key, 0, default));
            return;
        }

        var share = touches.ToWindowShare(scene.Field.FieldToScreen(fieldPoint));
        var finger = nextFinger++;
        SdlEvents.PushFinger(finger, share.X, share.Y, TouchPhaseKind.Down);
        held.Add(new Press(note, key, finger, share));
    }

    private void Release(Press press)
    {
        if (touches is null)
        {
            keys.OnKeyUp(press.Key);
        }
        else
        {
            SdlEvents.PushFinger(press.Finger, press.At.X, press.At.Y, TouchPhaseKind.Up);
        }
    }

    private readonly record struct Press(NoteSimple? Note, Keys Key, long Finger, Vector2 At);
}
