using System.Numerics;

namespace Ovra.Utils;

/// <summary>
/// A vertical list of many rows shown through a few: it makes just enough row objects to fill its rect (one more for
/// the row half in view) and, as it scrolls, moves the row that leaves one edge to the other and binds it to the data
/// index it now shows. Scrolls by drag (with a fling that slows down), by the wheel, and springs back from its ends;
/// rows are cut to its rect.
/// </summary>
public sealed class UiScrollList : UiWidget, IUiLayoutGroup
{
    private readonly List<SceneObject> rows = new(16);
    private readonly List<int> bound = new(16);
    private int count;
    private int dragFinger = -1;
    private float lastY;
    private bool viewport;

    /// <summary>Makes one row under the list's object (given); the list adds a rect to a row that has none.</summary>
    public Func<SceneObject, SceneObject>? RowFactory { get; set; }

    /// <summary>Shows data item <c>index</c> on a row object; called when a row comes into view for another index.</summary>
    public Action<SceneObject, int>? BindRow { get; set; }

    public float RowHeight { get; set; } = 72f;

    public float Spacing { get; set; } = 8f;

    public float PaddingTop { get; set; }

    public float PaddingBottom { get; set; }

    /// <summary>Units one wheel notch moves.</summary>
    public float WheelStep { get; set; } = 80f;

    /// <summary>How fast a fling slows: the share of its speed lost per second is 1 - e^-rate.</summary>
    public float Deceleration { get; set; } = 3.5f;

    public float MaxSpeed { get; set; } = 8000f;

    /// <summary>Units scrolled from the top; beyond the ends while dragged or springing back.</summary>
    public float Offset { get; set; }

    /// <summary>Units per second of the fling.</summary>
    public float Velocity { get; private set; }

    public bool IsDragging => dragFinger >= 0;

    /// <summary>At rest within its ends.</summary>
    public bool IsSettled => !IsDragging && Velocity == 0f && Offset >= 0f && Offset <= MaxOffset;

    /// <summary>The row objects made so far; their number never grows while the rect keeps its height.</summary>
    public IReadOnlyList<SceneObject> Rows => rows;

    public int RowsCreated { get; private set; }

    public float Pitch => RowHeight + Spacing;

    public float ContentHeight => count == 0 ? PaddingTop + PaddingBottom : PaddingTop + (count * Pitch) - Spacing + PaddingBottom;

    public float MaxOffset => MathF.Max(0f, ContentHeight - Rect.LayoutBox.Height);

    public override bool TakesPointer => true;

    /// <summary>The number of data items; changing it binds the shown rows again.</summary>
    public int Count
    {
        get => count;
        set
        {
            count = Math.Max(0, value);
            Rebind();
        }
    }

    /// <summary>Binds every shown row again at the next layout (the data changed in place).</summary>
    public void Rebind()
    {
        for (var i = 0; i < bound.Count; i++)
        {
            bound[i] = -1;
        }
    }

    public void ScrollTo(int index)
    {
        Velocity = 0f;
        Offset = Math.Clamp(PaddingTop + (index * Pitch), 0f, MaxOffset);
    }

    /// <summary>The data index a row object shows, or -1.</summary>
    public int IndexOf(SceneObject row)
    {
        var i = rows.IndexOf(row);
        return i < 0 ? -1 : bound[i];
    }

    public bool IsDragAway(Vector2 from, Vector2 to) =>
        MathF.Abs(to.Y - from.Y) / PixelsPerUnit > UiPress.DragThreshold;

    public override void OnPointerDown(int finger, Vector2 position)
    {
        if (dragFinger >= 0)
        {
            return;
        }

        dragFinger = finger;
        lastY = position.Y;
        Velocity = 0f;
    }

    public override void OnPointerMove(int finger, Vector2 position)
    {
        if (finger == dragFinger)
        {
            Follow(position, sample: true);
        }
    }

    public override void OnPointerUp(int finger, Vector2 position, bool inside)
    {
        if (finger == dragFinger)
        {
            // The lift comes where the last move was: it is no sample of a finger at rest.
            Follow(position, sample: position.Y != lastY);
            dragFinger = -1;
        }
    }

    private void Follow(Vector2 position, bool sample)
    {
        var dy = (position.Y - lastY) / PixelsPerUnit;
        lastY = position.Y;

        // Past an end the content follows the finger at half the pace.
        var outside = Offset < 0f || Offset > MaxOffset;
        Offset -= outside ? dy * 0.5f : dy;
        var dt = Runtime.DeltaTime;
        if (sample && dt > 0f)
        {
            Velocity = Math.Clamp((0.7f * (-dy / dt)) + (0.3f * Velocity), -MaxSpeed, MaxSpeed);
        }
    }

    public override void OnPointerCancel(int finger)
    {
        if (finger == dragFinger)
        {
            dragFinger = -1;
            Velocity = 0f;
        }
    }

    public override void OnScroll(Vector2 position, float delta)
    {
        Velocity = 0f;
        Offset = Math.Clamp(Offset - (delta * WheelStep), 0f, MaxOffset);
    }

    public void Arrange(UiBox box, IReadOnlyList<SceneObject> children)
    {
        viewport = box.Height > 0f;
        var needed = viewport ? (int)MathF.Ceiling(box.Height / Pitch) + 1 : 0;
        needed = Math.Min(needed, count);
        while (rows.Count < needed)
        {
            var row = RowFactory?.Invoke(SceneObject) ?? SceneObject.CreateChild("Row");
            if (row.Parent != SceneObject)
            {
                row.SetParent(SceneObject);
            }

            if (row.GetComponent<UiRect>() is null)
            {
                row.AddComponent<UiRect>();
            }

            rows.Add(row);
            bound.Add(-1);
            RowsCreated++;
        }

        if (rows.Count == 0)
        {
            return;
        }

        var pool = rows.Count;
        var first = Math.Max(0, (int)MathF.Floor((Offset - PaddingTop) / Pitch));
        for (var k = 0; k < pool; k++)
        {
            var index = first + k;
            var slot = index % pool;
            var row = rows[slot];
            if (index >= count)
            {
                row.SetActive(false);
                continue;
            }

            row.SetActive(true);
            if (bound[slot] != index)
            {
                bound[slot] = index;
                BindRow?.Invoke(row, index);
            }

            var rect = row.GetComponent<UiRect>()!;
            rect.AnchorMin = Vector2.Zero;
            rect.AnchorMax = new Vector2(1f, 0f);
            rect.Pivot = Vector2.Zero;
            rect.Size = new Vector2(0f, RowHeight);
            rect.Position = new Vector2(0f, PaddingTop + (index * Pitch) - Offset);
        }
    }

    protected internal override void Awake()
    {
        base.Awake();
        Rect.ClipsChildren = true;
    }

    protected internal override void Update(float deltaTime)
    {
        if (IsDragging || !viewport)
        {
            return;
        }

        if (Velocity != 0f)
        {
            Offset += Velocity * deltaTime;
            Velocity *= MathF.Exp(-Deceleration * deltaTime);
            if (MathF.Abs(Velocity) < 8f)
            {
                Velocity = 0f;
            }
        }

        var end = Math.Clamp(Offset, 0f, MaxOffset);
        if (Offset != end)
        {
            // Past an end: the fling dies fast and the content springs back.
            Velocity *= MathF.Exp(-20f * deltaTime);
            Offset = end + ((Offset - end) * MathF.Exp(-12f * deltaTime));
            if (MathF.Abs(Offset - end) < 0.5f)
            {
                Offset = end;
                Velocity = 0f;
            }
        }
    }

    protected internal override void Draw(DrawList frame, float alpha)
    {
    }

    private float PixelsPerUnit => Canvas?.PixelsPerUnit ?? 1f;
}
