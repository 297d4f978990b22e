using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;
using Ovra.Utils;
using NumericsVector2 = System.Numerics.Vector2;

namespace Ovra.Tessaro.Desktop;

/// <summary>
/// The fingers of a frame: the mouse's left button as finger 0, and every touch the device reports as fingers 1 and up.
/// Mouse presses come from SDL's event queue, one change per frame, so a click shorter than a frame still reaches the
/// game as a press and, on the next frame, a release.
/// </summary>
internal sealed class PointerTouchSource : ITouchSource
{
    public const int MouseFinger = 0;

    private readonly List<PointerEvent> events = new(32);
    private readonly Queue<PointerEvent> changes = new(8);
    private readonly Dictionary<int, int> touchFingers = [];
    private readonly Dictionary<int, NumericsVector2> touchPositions = [];
    private readonly bool hooked;
    private NumericsVector2 mouse;
    private NumericsVector2 lastReported;
    private bool mouseHeld;
    private ButtonState polledButton;

    public PointerTouchSource(bool useEventHook) => hooked = useEventHook;

    /// <summary>Window points to drawable pixels (they differ on high-density screens).</summary>
    public float ScaleX { get; set; } = 1f;

    public float ScaleY { get; set; } = 1f;

    /// <summary>Where the game's area starts in the window, in pixels.</summary>
    public float OffsetX { get; set; }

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
                switch (e.Kind)
                {
                    case PointerEventKind.Move:
                        mouse = ToPixels(e.X, e.Y);
                        break;
                    case PointerEventKind.Down or PointerEventKind.Up:
                        changes.Enqueue(e);
                        break;
                    case PointerEventKind.Minimized:
                        shown = 1;
                        break;
                    case PointerEventKind.Restored:
                        shown = -1;
                        break;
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

    public void Poll(List<TouchPoint> into)
    {
        PollMouse(into);
        PollTouches(into);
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

    private void PollTouches(List<TouchPoint> into)
    {
        var touches = TouchPanel.GetState();
        foreach (var touch in touches)
        {
            var position = new NumericsVector2(touch.Position.X - OffsetX, touch.Position.Y);
            switch (touch.State)
            {
                case TouchLocationState.Pressed:
                    var finger = FreeFinger();
                    touchFingers[touch.Id] = finger;
                    touchPositions[touch.Id] = position;
                    into.Add(new TouchPoint(finger, TouchPhase.Began, position));
                    break;
                case TouchLocationState.Moved when touchFingers.TryGetValue(touch.Id, out var held):
                    var moved = touchPositions[touch.Id] != position;
                    touchPositions[touch.Id] = position;
                    into.Add(new TouchPoint(held, moved ? TouchPhase.Moved : TouchPhase.Stationary, position));
                    break;
                case TouchLocationState.Released when touchFingers.Remove(touch.Id, out var lifted):
                    touchPositions.Remove(touch.Id);
                    into.Add(new TouchPoint(lifted, TouchPhase.Ended, position));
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
            foreach (var used in touchFingers.Values)
            {
                taken |= used == finger;
            }

            if (!taken)
            {
                return finger;
            }
        }
    }

    private NumericsVector2 ToPixels(int x, int y) => new((x * ScaleX) - OffsetX, y * ScaleY);
}
