/*
 * Turns a frame's touches and lane key events into presses, holds and releases on the note field.
 * OnProcessInputControl picks the source of the input, then Feed writes each touch into that
 * finger's record in field.dicTouchCover and hands it to ProcessControlTouch. A new press is
 * tested against notes first and the background second, while later phases go to OnHoldTouch or
 * ResetTouch. Those two work on field.dicTouch, which maps a finger to the long note it holds and
 * is filled through CacheTouchForNote.
 */
using System.Numerics;
using Ovra.Utils;

namespace Ovra.Tessaro;

/// <summary>
/// Touch input on a note field: fingers become presses, holds and releases of notes, or a wrong press. Lane keys take
/// the same path (<see cref="LaneKeyInput"/>). The finger records it hands out are pooled, so a frame of input
/// allocates nothing.
/// </summary>
public sealed class FieldInput
{
    private readonly InGameUIController field;
    /// <summary>
    /// Ten is only the starting capacity; the stack grows when more records come back.
    /// </summary>
    private readonly Stack<TouchCover> freeTouchCovers = new(10);
    private readonly LaneKeyInput laneKeys;

    public FieldInput(InGameUIController field)
    {
        this.field = field;
        laneKeys = new LaneKeyInput(field, this);
    }

    /// <summary>Every finger's record goes back to the pool as a new run is laid out.</summary>
    public void ReleaseTouchCovers()
    {
        var covers = field.dicTouchCover;
        foreach (var record in covers.Values)
        {
            // Records are pushed before the dictionary is cleared, since clearing first would lose
            // the references.
            freeTouchCovers.Push(record);
        }

        covers.Clear();
    }

    public void OnProcessInputControl()
    {
        var tape = field.gameplay?.Tape;
        List<TouchPoint> touches;
        List<LaneKeyEvent> keys;
        // Without a tape the input comes live from the runtime. With one, the tape supplies both
        // lists, and a false result from Read skips the whole frame.
        if (tape is null)
        {
            touches = field.Runtime.Touches;
            keys = field.Runtime.LaneKeys;
        }
        else if (!tape.Read(field.Runtime, field, field.canTouch, out touches, out keys))
        {
            return;
        }

        // A blocked field ignores input unless the tape is in Playing mode, so a played run gets
        // its touches even while canTouch is false.
        if (!field.canTouch && tape is not { Current: RunTape.Mode.Playing })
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

        anyDown |= laneKeys.Process(keys);
        // With nothing held down, finger 0 still gets a record in the Canceled phase. Feed finds
        // that record on the finger's next touch instead of renting another.
        if (!anyDown && !field.dicTouchCover.ContainsKey(0))
        {
            field.dicTouchCover[0] = RentTouchCover(0);
        }
    }

    public void ProcessControlTouch(TouchCover? touch)
    {
        var gameplay = field.gameplay;
        if (touch is null || !field.gameStarted || gameplay is null)
        {
            return;
        }

        // Moves and ends need no hit test, because they follow the finger's cached note wherever
        // the finger now is. Any other phase falls through and is treated as a new press.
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

        var world = field.noteCamera.ScreenToWorld(new Vector2(touch.position.X, touch.position.Y));
        var point = new Vector2(world.X, world.Y);
        var state = gameplay.CurrentGameStage;
        // Notes are tested before the background, so a touch that lands on a note never reaches
        // the wrong-press check below.
        var hit = Physics2D.OverlapPoint(point, InGameUIController.NOTE_MASK);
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

            // The touch that resumes a continued run also goes on to press the note under it.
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
                    note.OnShowUIWhenPress(field.GetRootPositionHit(touch));
                }
            }
            else if (name.Contains("bonus", StringComparison.OrdinalIgnoreCase))
            {
                // A bonus skips the CanTouchNote order check and gets no touch record.
                obj.GetComponent<NoteBonus>()?.Press(null);
            }

            return;
        }

        if (Physics2D.OverlapPoint(point, InGameUIController.BACKGROUND_MASK) is null)
        {
            return;
        }

        // Only a running game can be lost by a background touch; in Continue the same touch just
        // resumes the run.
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
        var listNoteActive = field.listNoteActive;
        var index = -1;
        // Finds the first clickable note in list order; notes before it no longer count.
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

        // A note other than the first is allowed only when the first is a dual tile. Its partner
        // is sought next to it in the list: with the first clickable at index 2 of 5, the notes at
        // 1 and 3 are accepted. The cases below keep the index in range at either end.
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
        var hit = field.GetRootPositionHit(touch);
        var listNoteActive = field.listNoteActive;
        // Touches at or below 480 units above the start tile's origin are never wrong. With the
        // start tile at Y 0, a hit at 480 is ignored and one at 481 is checked.
        if (hit.Y <= field.startObj.SceneObject.LocalPosition.Y + 480f)
        {
            return false;
        }

        // At most six notes are checked, and the first whose row contains the hit decides. A note
        // at Y 960 with height 480 covers 960 to 1440, both ends included; a hit at 1000 is wrong
        // only if its X lies outside that note's tile width.
        var n = Math.Min(6, listNoteActive.Count);
        for (var i = 0; i < n; i++)
        {
            var note = listNoteActive[i];
            var pos = note.SceneObject.LocalPosition;
            if (hit.Y >= pos.Y && hit.Y <= pos.Y + note.height)
            {
                return !(hit.X >= pos.X && hit.X <= pos.X + InGameUIController.tileWidth);
            }
        }

        return false;
    }

    /// <summary>
    /// The status changes to game over before the coroutine that plays out the wrong press is
    /// started.
    /// </summary>
    public void GameOverByPressWrong(TouchCover touch)
    {
        var gameplay = field.gameplay;
        gameplay?.services.LogAchievementProgress("totalMiss", 1);
        gameplay?.ChangeStatusToGameOver();
        field.StartCoroutine(field.RoutineGameOverByPressWrong(touch));
    }

    /// <summary>
    /// Does nothing unless the finger has a cached long note. Otherwise it tells the note it is
    /// still held and extends its active part by the Y of this frame's cached movement.
    /// </summary>
    public void OnHoldTouch(TouchCover touch)
    {
        if (!field.dicTouch.TryGetValue(touch.fingerId, out var note))
        {
            return;
        }

        if (note.IsMoveCompleted())
        {
            ResetTouch(touch);
        }

        note.OnKeepTouch();
        note.IncreaseActiveHeight(field.cacheDeltaMove.Y);
    }

    /// <summary>
    /// Both entries are removed by finger id before use, so a second call for the same finger finds
    /// nothing: the note's end is not reported twice and the record is not pushed twice.
    /// </summary>
    public void ResetTouch(TouchCover touch)
    {
        if (field.dicTouch.Remove(touch.fingerId, out var note))
        {
            note.OnKeepTouchEnd();
        }

        if (field.dicTouchCover.Remove(touch.fingerId, out var record))
        {
            freeTouchCovers.Push(record);
        }
    }

    /// <summary>
    /// A finger holds one long note at a time; caching another replaces the first.
    /// </summary>
    public void CacheTouchForNote(TouchCover touch, NoteMulti multi) => field.dicTouch[touch.fingerId] = multi;

    /// <summary>
    /// Removes the entry only while the finger still maps to this note, so a note that ends late
    /// cannot drop a newer one held by the same finger.
    /// </summary>
    public void ClearCacheTouchForNote(TouchCover touch, NoteMulti multi)
    {
        if (field.dicTouch.TryGetValue(touch.fingerId, out var held) && held == multi)
        {
            field.dicTouch.Remove(touch.fingerId);
        }
    }

    /// <summary>The screen point a lane key presses: its lane in the row of the lowest playable note, or the start tile.</summary>
    public bool TryGetLanePoint(int lane, out Vector2 screen) => laneKeys.TryGetLanePoint(lane, out screen);

    /// <summary>A finger's phase at a screen point, given as a touch of this frame.</summary>
    internal void Feed(int fingerId, TouchPhase phase, Vector2 position)
    {
        // A finger keeps the same record from frame to frame until ResetTouch or
        // ReleaseTouchCovers takes it back.
        if (!field.dicTouchCover.TryGetValue(fingerId, out var record))
        {
            record = RentTouchCover(fingerId);
            field.dicTouchCover[fingerId] = record;
        }

        record.position = new Vector3(position, 0f);
        record.phase = phase;
        ProcessControlTouch(record);
    }

    /// <summary>
    /// A popped record still carries its last finger's values, so id, phase and position are all
    /// overwritten here. Canceled keeps it from reading as a press before Feed sets the real phase.
    /// </summary>
    private TouchCover RentTouchCover(int fingerId)
    {
        var record = freeTouchCovers.Count > 0 ? freeTouchCovers.Pop() : new TouchCover();
        record.fingerId = fingerId;
        record.phase = TouchPhase.Canceled;
        record.position = Vector3.Zero;
        return record;
    }
}
