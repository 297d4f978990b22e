using System.Numerics;
using Ovra.Utils;

namespace Ovra.Tessaro;

/// <summary>
/// Lane keys on a note field: a key is a finger of its own, put down in its lane in the row of the lowest playable
/// note (or on the start tile), held while the key is, and lifted where it was put down.
/// </summary>
internal sealed class LaneKeyInput(InGameUIController field, FieldInput input)
{
    private readonly KeyFinger[] keyFingers = new KeyFinger[TessaroGamePlay.TILE_COLUMN + 1];

    /// <summary>The screen point a lane key presses: its lane in the row of the lowest playable note, or the start tile.</summary>
    public bool TryGetLanePoint(int lane, out Vector2 screen)
    {
        if (lane == LaneKeyEvent.StartLane)
        {
            var s = field.startObj.SceneObject.LocalPosition;
            screen = field.FieldToScreen(new Vector3(s.X + (InGameUIController.tileWidth / 2f), s.Y + 240f, 0f));
            return true;
        }

        // A finger cannot reach a row above the screen, so neither does a key.
        var note = field.GetLastNoteCanTouch();
        if (note is null || lane < 0 || lane >= TessaroGamePlay.TILE_COLUMN || note.SceneObject.LocalPosition.Y >= field.GetTopPosition().Y)
        {
            screen = default;
            return false;
        }

        var y = note.SceneObject.LocalPosition.Y + MathF.Min(240f, note.height / 2f);
        screen = field.FieldToScreen(new Vector3((lane * InGameUIController.tileWidth) + (InGameUIController.tileWidth / 2f), y, 0f));
        return true;
    }

    /// <summary>This frame's key events fed as fingers, and every held key as a finger that stays; true when a key is down.</summary>
    public bool Process(List<LaneKeyEvent> events)
    {
        for (var i = 0; i < keyFingers.Length; i++)
        {
            keyFingers[i].ChangedThisFrame = false;
        }

        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            var slot = e.Lane + 1;
            if (slot < 0 || slot >= keyFingers.Length)
            {
                continue;
            }

            ref var key = ref keyFingers[slot];
            var finger = InGameUIController.KEY_FINGER_BASE + e.Lane;
            if (e.Down)
            {
                if (!TryGetLanePoint(e.Lane, out var point))
                {
                    continue;
                }

                key.Down = true;
                key.Position = point;
                key.ChangedThisFrame = true;
                input.Feed(finger, TouchPhase.Began, point);
            }
            else if (key.Down)
            {
                key.Down = false;
                key.ChangedThisFrame = true;
                input.Feed(finger, TouchPhase.Ended, key.Position);
            }
        }

        var anyDown = false;
        for (var slot = 0; slot < keyFingers.Length; slot++)
        {
            ref var key = ref keyFingers[slot];
            if (!key.Down)
            {
                continue;
            }

            anyDown = true;
            if (!key.ChangedThisFrame)
            {
                input.Feed(InGameUIController.KEY_FINGER_BASE + slot - 1, TouchPhase.Stationary, key.Position);
            }
        }

        return anyDown;
    }

    private struct KeyFinger
    {
        public bool Down;
        public bool ChangedThisFrame;
        public Vector2 Position;
    }
}
