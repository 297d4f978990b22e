using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;
using Ovra.Utils;
using NumericsVector2 = System.Numerics.Vector2;

namespace Ovra.Tessaro.Desktop;

/// <summary>
/// The fingers of a frame: the mouse's left button as finger 0, and every finger of a touch screen as fingers 1 and up.
/// Presses and lifts come from SDL's event queue, one change per finger per frame, so a click or a tap shorter than
/// a frame still reaches the game as a press and, on the next frame, a release.
/// </summary>
internal sealed class PointerTouchSource : ITouchSource
{
    public const int MouseFinger = 0;

    private readonly List<PointerEvent> events = new(32);
    private readonly Queue<PointerEvent> changes = new(8);
    private readonly List<PointerEvent> fingerChanges = new(16);
    private readonly Dictionary<long, int> fingers = [];
    private readonly Dictionary<long, NumericsVector2> fingerAt = [];
    private readonly Dictionary<long, NumericsVector2> fingerReported = [];
    private readonly HashSet<long> changedThisFrame = [];
    private readonly bool hooked;
    private NumericsVector2 mouse;
    private NumericsVector2 lastReported;
    private bool mouseHeld;
    private volatile bool cancelPending;
    private ButtonState polledButton;

    public PointerTouchSource(bool useEventHook) => hooked = useEventHook;

    /// <summary>Window points to drawable pixels (they differ on high-density screens).</summary>
    public float ScaleX { get; set; } = 1f;

    public float ScaleY { get; set; } = 1f;

    /// <summary>Where the game's area starts in the window, in pixels.</summary>
    public float OffsetX { get; set; }

    /// <summary>The window's size in points, which a touch screen's positions are shares of.</summary>
    public NumericsVector2 WindowPoints { get; set; } = new(540f, 960f);

    /// <summary>
    /// Reads what happened since the last frame; called by the window before the game's tick.
    /// Returns +1 when the window was minimised, -1 when it came back, 0 otherwise.
    /// </summary>
    public int Pump()
    {
        var shown = 0;
        if (hooked)
        {
            events.Clear();
            SdlEvents.Drain(events);
            foreach (var e in events)
            {
                var change = Accept(e);
                if (change != 0)
                {
                    shown = change;
                }
            }
        }
        else
        {
            var state = Mouse.GetState();
            mouse = ToPixels(state.X, state.Y);
            if (state.LeftButton != polledButton)
            {
                polledButton = state.LeftButton;
                changes.Enqueue(new PointerEvent(state.LeftButton == ButtonState.Pressed ? PointerEventKind.Down : PointerEventKind.Up, state.X, state.Y));
            }
        }

        return shown;
    }

    /// <summary>Takes one queued event; returns what <see cref="Pump"/> returns for it.</summary>
    public int Accept(PointerEvent e)
    {
        switch (e.Kind)
        {
            case PointerEventKind.Move:
                mouse = ToPixels(e.X, e.Y);
                break;
            case PointerEventKind.Down or PointerEventKind.Up:
                // A press says where the mouse is too; no motion need come before it.
                mouse = ToPixels(e.X, e.Y);
                changes.Enqueue(e);
                break;
            case PointerEventKind.FingerDown or PointerEventKind.FingerMove or PointerEventKind.FingerUp:
                fingerChanges.Add(e);
                break;
            case PointerEventKind.Minimized:
                return 1;
            case PointerEventKind.Restored:
                return -1;
        }

        return 0;
    }

    /// <summary>
    /// The window lost the input: every held finger and a held mouse button is canceled at the next frame, as their
    /// lifts may never come; what was queued before is dropped with them.
    /// </summary>
    public void CancelAll() => cancelPending = true;

    public void Poll(List<TouchPoint> into)
    {
        if (cancelPending)
        {
            cancelPending = false;
            Cancel(into);
            return;
        }

        PollMouse(into);
        if (hooked)
        {
            PollFingers(into);
        }
        else
        {
            PollTouchPanel(into);
        }
    }

    private void Cancel(List<TouchPoint> into)
    {
        changes.Clear();
        fingerChanges.Clear();
        if (mouseHeld)
        {
            mouseHeld = false;
            into.Add(new TouchPoint(MouseFinger, TouchPhase.Canceled, lastReported));
        }

        foreach (var (id, finger) in fingers)
        {
            into.Add(new TouchPoint(finger, TouchPhase.Canceled, fingerReported[id]));
        }

        fingers.Clear();
        fingerAt.Clear();
        fingerReported.Clear();
    }

    private void PollMouse(List<TouchPoint> into)
    {
        while (changes.TryDequeue(out var change))
        {
            var down = change.Kind == PointerEventKind.Down;
            if (down == mouseHeld)
            {
                continue; // a release without a press (it began outside the window), or the reverse
            }

            mouseHeld = down;
            lastReported = ToPixels(change.X, change.Y);
            into.Add(new TouchPoint(MouseFinger, down ? TouchPhase.Began : TouchPhase.Ended, lastReported));
            return;
        }

        if (mouseHeld)
        {
            var phase = mouse == lastReported ? TouchPhase.Stationary : TouchPhase.Moved;
            lastReported = mouse;
            into.Add(new TouchPoint(MouseFinger, phase, mouse));
        }
    }

    /// <summary>Each finger's press or lift waits for the frame after its previous one; moves only update where it is.</summary>
    private void PollFingers(List<TouchPoint> into)
    {
        changedThisFrame.Clear();
        var kept = 0;
        for (var i = 0; i < fingerChanges.Count; i++)
        {
            var e = fingerChanges[i];
            if (changedThisFrame.Contains(e.Finger))
            {
                fingerChanges[kept++] = e;
                continue;
            }

            var at = ToPixels(e.X * WindowPoints.X, e.Y * WindowPoints.Y);
            switch (e.Kind)
            {
                case PointerEventKind.FingerDown when !fingers.ContainsKey(e.Finger):
                    var finger = FreeFinger();
                    fingers[e.Finger] = finger;
                    fingerAt[e.Finger] = fingerReported[e.Finger] = at;
                    changedThisFrame.Add(e.Finger);
                    into.Add(new TouchPoint(finger, TouchPhase.Began, at));
                    break;
                case PointerEventKind.FingerUp when fingers.Remove(e.Finger, out var lifted):
                    fingerAt.Remove(e.Finger);
                    fingerReported.Remove(e.Finger);
                    changedThisFrame.Add(e.Finger);
                    into.Add(new TouchPoint(lifted, TouchPhase.Ended, at));
                    break;
                case PointerEventKind.FingerMove when fingers.ContainsKey(e.Finger):
                    fingerAt[e.Finger] = at;
                    break;
            }
        }

        fingerChanges.RemoveRange(kept, fingerChanges.Count - kept);
        foreach (var (id, finger) in fingers)
        {
            if (!changedThisFrame.Contains(id))
            {
                var at = fingerAt[id];
                var phase = at == fingerReported[id] ? TouchPhase.Stationary : TouchPhase.Moved;
                fingerReported[id] = at;
                into.Add(new TouchPoint(finger, phase, at));
            }
        }
    }

    /// <summary>Without SDL's queue, the framework's touch panel: it reports a tap only if it lasts into a frame.</summary>
    private void PollTouchPanel(List<TouchPoint> into)
    {
        foreach (var touch in TouchPanel.GetState())
        {
            var at = new NumericsVector2(touch.Position.X - OffsetX, touch.Position.Y);
            var id = touch.Id;
            switch (touch.State)
            {
                case TouchLocationState.Pressed:
                    var finger = FreeFinger();
                    fingers[id] = finger;
                    fingerReported[id] = at;
                    into.Add(new TouchPoint(finger, TouchPhase.Began, at));
                    break;
                case TouchLocationState.Moved when fingers.TryGetValue(id, out var held):
                    var moved = fingerReported[id] != at;
                    fingerReported[id] = at;
                    into.Add(new TouchPoint(held, moved ? TouchPhase.Moved : TouchPhase.Stationary, at));
                    break;
                case TouchLocationState.Released when fingers.Remove(id, out var lifted):
                    fingerReported.Remove(id);
                    into.Add(new TouchPoint(lifted, TouchPhase.Ended, at));
                    break;
            }
        }
    }

    /// <summary>The lowest finger number above the mouse's that no touch holds, as a phone numbers its fingers.</summary>
    private int FreeFinger()
    {
        for (var finger = MouseFinger + 1; ; finger++)
        {
            var taken = false;
            foreach (var used in fingers.Values)
            {
                taken |= used == finger;
            }

            if (!taken)
            {
                return finger;
            }
        }
    }

    /// <summary>A point of the game's screen as a share of the window, the way a touch screen reports it.</summary>
    public NumericsVector2 ToWindowShare(NumericsVector2 pixels) =>
        new((pixels.X + OffsetX) / ScaleX / WindowPoints.X, pixels.Y / ScaleY / WindowPoints.Y);

    private NumericsVector2 ToPixels(float x, float y) => new((x * ScaleX) - OffsetX, y * ScaleY);
}
