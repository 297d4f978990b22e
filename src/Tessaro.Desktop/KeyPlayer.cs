using Microsoft.Xna.Framework.Input;

namespace Ovra.Tessaro.Desktop;

/// <summary>
/// Plays a run through the lane keys as a player would, for demonstrations and the window tests: the start key once
/// the start tile can be pressed, then each note's lane key as the note nears the bottom, held until a long note is
/// complete. Its presses go through the same key handling as a real keyboard's.
/// </summary>
internal sealed class KeyPlayer(RunScene scene, KeyboardLaneKeys keys)
{
    /// <summary>How far above the screen's bottom, in field units, a note's bottom edge is when its key goes down.</summary>
    public const float PressHeight = 200f;

    private Keys? held;
    private NoteSimple? holding;

    /// <summary>Called once a frame before the game's tick.</summary>
    public void Step()
    {
        var field = scene.Field;
        if (held is { } key)
        {
            if (holding is NoteMulti multi && !multi.IsMoveCompleted() && scene.State == TessaroGamePlay.GameState.Playing)
            {
                return;
            }

            keys.OnKeyUp(key);
            held = null;
            holding = null;
            return;
        }

        if (!scene.IsReady || scene.IsOver)
        {
            return;
        }

        if (scene.State != TessaroGamePlay.GameState.Playing)
        {
            if (field.startObj.IsClickable() && field.startObj.SceneObject.ActiveSelf)
            {
                Press(Keys.Space, null);
            }

            return;
        }

        if (field.GetLastNoteCanTouch() is { } note && !note.GetFinish()
            && note.SceneObject.LocalPosition.Y - field.GetBottomPosition().Y < PressHeight)
        {
            Press(keys.LaneKeys[note.indexColumn], note);
        }
    }

    private void Press(Keys key, NoteSimple? note)
    {
        keys.OnKeyDown(key);
        held = key;
        holding = note;
    }
}
