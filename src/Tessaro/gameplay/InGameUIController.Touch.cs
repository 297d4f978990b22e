/*
 * Takes a frame's input, live or from the run's tape, and gives each finger one reusable
 * TouchCover record, kept by finger id in dicTouchCover. OnProcessInputControl passes touches
 * first and lane keys second through Feed, which updates the record and hands it to
 * ProcessControlTouch. A finger put down is resolved by a hit test against notes, then background;
 * a resting or moving finger grows the long note that dicTouch holds for it; a lifted one clears
 * both entries. CanTouchNote, CheckGameOver and the aiming of keys scan listNoteActive from the
 * front, so that list must run from the lowest note upwards.
 */
using System.Numerics;
using Ovra.Utils;

namespace Ovra.Tessaro;

/// <summary>
/// Touch input on the field: fingers become presses, holds and releases of notes, or a wrong press. Lane keys take
/// the same path: a key is a finger of its own, put down in its lane in the row of the lowest playable note.
/// </summary>
public partial class InGameUIController
{
    /// <summary>Finger ids of lane keys: this plus the lane; the start key uses this minus one.</summary>
    public const int KEY_FINGER_BASE = 1000;

    /// <summary>
    /// Records given back by ResetTouch, ready for RentTouchCover to hand to another finger.
    /// </summary>
    private readonly Stack<TouchCover> freeTouchCovers = new(10);
    /// <summary>
    /// Slot is lane plus one: slot 0 is the start key and slots 1 to TILE_COLUMN are the lanes.
    /// </summary>
    private readonly KeyFinger[] keyFingers = new KeyFinger[TessaroGamePlay.TILE_COLUMN + 1];

    public void OnProcessInputControl()
    {
        var tape = gameplay?.Tape;
        List<TouchPoint> touches;
        List<LaneKeyEvent> keys;
        if (tape is null)
        {
            touches = Runtime.Touches;
            keys = Runtime.LaneKeys;
        }
        else if (!tape.Read(Runtime, this, canTouch, out touches, out keys))
        {
            return;
        }

        // A playing tape goes on feeding its input while canTouch is false; live input stops here.
        if (!canTouch && tape is not { Current: RunTape.Mode.Playing })
        {
            return;
        }

        var anyDown = false;
        for (var i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            anyDown |= t.Phase is not (TouchPhase.Ended or TouchPhase.Canceled);
            Feed(t.FingerId, t.Phase, t.Position);
        }

        anyDown |= ProcessLaneKeys(keys);
        // With nothing down, finger 0 still gets a record, in the Canceled phase, because
        // ProcessUpdate looks up finger 0 to press notes when the song is only listened to.
        if (!anyDown && !dicTouchCover.ContainsKey(0))
        {
            dicTouchCover[0] = RentTouchCover(0);
        }
    }

    /// <summary>
    /// Routes one record by its phase. Moved, Stationary, Ended and Canceled are settled in the
    /// switch; a Began goes on to the hit test. Before gameStarted is set the record is left
    /// untouched, so even a lift does not free it here.
    /// </summary>
    public void ProcessControlTouch(TouchCover? touch)
    {
        if (touch is null || !gameStarted || gameplay is null)
        {
            return;
        }

        switch (touch.phase)
        {
            case TouchPhase.Moved:
            case TouchPhase.Stationary:
                OnHoldTouch(touch);
                return;
            case TouchPhase.Ended:
            case TouchPhase.Canceled:
                ResetTouch(touch);
                return;
        }

        var world = noteCamera.ScreenToWorld(new Vector2(touch.position.X, touch.position.Y));
        var point = new Vector2(world.X, world.Y);
        // Read once, before any press: the checks below use the stage the touch arrived in, even
        // if pressing the start tile or StartGame changes it.
        var state = gameplay.CurrentGameStage;
        var hit = Physics2D.OverlapPoint(point, NOTE_MASK);
        if (hit is not null)
        {
            var obj = hit.SceneObject;
            var name = obj.Name;
            if (state != TessaroGamePlay.GameState.Playing && name.Contains("start", StringComparison.OrdinalIgnoreCase))
            {
                obj.GetComponent<NoteStart>()?.Press(touch);
            }

            if (state is not (TessaroGamePlay.GameState.Playing or TessaroGamePlay.GameState.Continue or TessaroGamePlay.GameState.AutoPlay))
            {
                return;
            }

            // The touch that resumes a run also counts as a press: the run starts first, then the
            // same touch goes on to the note under it.
            if (state == TessaroGamePlay.GameState.Continue)
            {
                gameplay.StartGame();
            }

            if (name.Contains("simple_", StringComparison.OrdinalIgnoreCase))
            {
                var note = obj.GetComponent<NoteSimple>();
                if (note is not null && CanTouchNote(note))
                {
                    note.Press(touch);
                }
            }
            else if (name.Contains("multi_", StringComparison.OrdinalIgnoreCase))
            {
                var note = obj.GetComponent<NoteMulti>();
                if (note is not null && CanTouchNote(note))
                {
                    note.Press(touch);
                    note.OnShowUIWhenPress(GetRootPositionHit(touch));
                }
            }
            else if (name.Contains("bonus", StringComparison.OrdinalIgnoreCase))
            {
                obj.GetComponent<NoteBonus>()?.Press(null);
            }

            // A touch on anything in the note layer ends here, so a note refused by CanTouchNote
            // costs nothing; only a touch that misses the note layer can be a wrong press.
            return;
        }

        if (Physics2D.OverlapPoint(point, BACKGROUND_MASK) is null)
        {
            return;
        }

        if (state is TessaroGamePlay.GameState.Playing or TessaroGamePlay.GameState.AutoPlay)
        {
            if (CheckGameOver(touch))
            {
                GameOverByPressWrong(touch);
            }
        }
        else if (state == TessaroGamePlay.GameState.Continue)
        {
            gameplay.StartGame();
        }
    }

    /// <summary>The note is the lowest clickable one, or the other half of its dual pair.</summary>
    public bool CanTouchNote(NoteSimple note)
    {
        var index = -1;
        for (var i = 0; i < listNoteActive.Count; i++)
        {
            if (listNoteActive[i].IsClickable())
            {
                index = i;
                break;
            }
        }

        if (index < 0)
        {
            return false;
        }

        var first = listNoteActive[index];
        if (first == note)
        {
            return true;
        }

        // Only a dual note lets a touch pass to another note, and only to its direct neighbours in
        // the list. With the lowest clickable note at index 3, the notes at 2 and 4 are accepted;
        // the branches for the first and last index keep the lookup inside the list.
        if (first.data?.subType != TileType.Dual)
        {
            return false;
        }

        var last = listNoteActive.Count - 1;
        if (index == 0)
        {
            return last >= 1 && listNoteActive[1] == note;
        }

        if (index == last)
        {
            return listNoteActive[index - 1] == note;
        }

        return listNoteActive[index - 1] == note || listNoteActive[index + 1] == note;
    }

    /// <summary>A touch on the background in the row of one of the lowest notes, outside that note's lane.</summary>
    public bool CheckGameOver(TouchCover touch)
    {
        var hit = GetRootPositionHit(touch);
        // The start tile's row, up to 480 units above its lower edge, and all below it forgive a
        // stray touch.
        if (hit.Y <= startObj.SceneObject.LocalPosition.Y + 480f)
        {
            return false;
        }

        var n = Math.Min(6, listNoteActive.Count);
        for (var i = 0; i < n; i++)
        {
            var note = listNoteActive[i];
            var pos = note.SceneObject.LocalPosition;
            // The first note whose height spans the touch decides. For a note at X 272, Y 960 and
            // height 480, a touch at (100, 1000) is wrong and one at (300, 1000) is not; edges
            // count as inside. A touch level with none of the six notes is ignored.
            if (hit.Y >= pos.Y && hit.Y <= pos.Y + note.height)
            {
                return !(hit.X >= pos.X && hit.X <= pos.X + tileWidth);
            }
        }

        return false;
    }

    /// <summary>
    /// Records the miss and changes the run's status at once; the coroutine then only has the
    /// moment itself to show.
    /// </summary>
    public void GameOverByPressWrong(TouchCover touch)
    {
        gameplay?.services.LogAchievementProgress("totalMiss", 1);
        gameplay?.ChangeStatusToGameOver();
        StartCoroutine(RoutineGameOverByPressWrong(touch));
    }

    /// <summary>
    /// Grows the long note this finger holds by the camera's scroll in the last update. The
    /// finger's position is not read, so sliding off the tile does not break the hold.
    /// </summary>
    public void OnHoldTouch(TouchCover touch)
    {
        if (!dicTouch.TryGetValue(touch.fingerId, out var note))
        {
            return;
        }

        // The finger lets go of a finished note here, one frame after it completes. The calls
        // below still reach the note through the local variable, and IncreaseActiveHeight ignores
        // a completed one.
        if (note.IsMoveCompleted())
        {
            ResetTouch(touch);
        }

        note.OnKeepTouch();
        note.IncreaseActiveHeight(cacheDeltaMove.Y);
    }

    /// <summary>
    /// Ends the finger's hold, if it has one, and returns its record for reuse. The record may soon
    /// belong to another finger, so do not keep a reference to it past this call.
    /// </summary>
    public void ResetTouch(TouchCover touch)
    {
        if (dicTouch.Remove(touch.fingerId, out var note))
        {
            note.OnKeepTouchEnd();
        }

        if (dicTouchCover.Remove(touch.fingerId, out var record))
        {
            freeTouchCovers.Push(record);
        }
    }

    public void CacheTouchForNote(TouchCover touch, NoteMulti multi) => dicTouch[touch.fingerId] = multi;

    public void ClearCacheTouchForNote(TouchCover touch, NoteMulti multi)
    {
        // The finger may already hold a newer note; that hold must stay.
        if (dicTouch.TryGetValue(touch.fingerId, out var held) && held == multi)
        {
            dicTouch.Remove(touch.fingerId);
        }
    }

    /// <summary>The screen point a lane key presses: its lane in the row of the lowest playable note, or the start tile.</summary>
    public bool TryGetLanePoint(int lane, out Vector2 screen)
    {
        if (lane == LaneKeyEvent.StartLane)
        {
            var s = startObj.SceneObject.LocalPosition;
            screen = FieldToScreen(new Vector3(s.X + (tileWidth / 2f), s.Y + 240f, 0f));
            return true;
        }

        // A finger cannot reach a row above the screen, so neither does a key.
        var note = GetLastNoteCanTouch();
        if (note is null || lane < 0 || lane >= TessaroGamePlay.TILE_COLUMN || note.SceneObject.LocalPosition.Y >= GetTopPosition().Y)
        {
            screen = default;
            return false;
        }

        // Aims at the middle of the note's first row, or of the note itself if shorter: height 960
        // gives 240, height 300 gives 150. A key for another lane lands beside the note in the
        // same row, and so becomes a wrong press by the ordinary path.
        var y = note.SceneObject.LocalPosition.Y + MathF.Min(240f, note.height / 2f);
        screen = FieldToScreen(new Vector3((lane * tileWidth) + (tileWidth / 2f), y, 0f));
        return true;
    }

    /// <summary>
    /// Feeds this frame's key events in order, then a Stationary for each key still held, and tells
    /// whether any key remains down. A key pressed and released within one frame feeds Began and
    /// Ended and counts as up.
    /// </summary>
    private bool ProcessLaneKeys(List<LaneKeyEvent> events)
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

            // Taken by reference, since KeyFinger is a struct and changes to a copy would be lost.
            ref var key = ref keyFingers[slot];
            var finger = KEY_FINGER_BASE + e.Lane;
            if (e.Down)
            {
                // A press with nowhere to land leaves the key marked as up, so its later release
                // is ignored too.
                if (!TryGetLanePoint(e.Lane, out var point))
                {
                    continue;
                }

                key.Down = true;
                key.Position = point;
                key.ChangedThisFrame = true;
                Feed(finger, TouchPhase.Began, point);
            }
            else if (key.Down)
            {
                key.Down = false;
                key.ChangedThisFrame = true;
                // Lifted where it was put down, although the field has scrolled since.
                Feed(finger, TouchPhase.Ended, key.Position);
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
            // A key pressed this frame has already fed its Began; holding starts with the next
            // frame.
            if (!key.ChangedThisFrame)
            {
                Feed(KEY_FINGER_BASE + slot - 1, TouchPhase.Stationary, key.Position);
            }
        }

        return anyDown;
    }

    /// <summary>
    /// Updates the finger's record in place, renting one at its first sight, and processes it at
    /// once, so each event sees the effects of those before it.
    /// </summary>
    private void Feed(int fingerId, TouchPhase phase, Vector2 position)
    {
        if (!dicTouchCover.TryGetValue(fingerId, out var record))
        {
            record = RentTouchCover(fingerId);
            dicTouchCover[fingerId] = record;
        }

        record.position = new Vector3(position, 0f);
        record.phase = phase;
        ProcessControlTouch(record);
    }

    /// <summary>
    /// Overwrites all that the last finger left in a reused record; Canceled marks it as not
    /// pressing until Feed sets a phase.
    /// </summary>
    private TouchCover RentTouchCover(int fingerId)
    {
        var record = freeTouchCovers.Count > 0 ? freeTouchCovers.Pop() : new TouchCover();
        record.fingerId = fingerId;
        record.phase = TouchPhase.Canceled;
        record.position = Vector3.Zero;
        return record;
    }

    private struct KeyFinger
    {
        public bool Down;
        public bool ChangedThisFrame;
        public Vector2 Position;
    }
}
