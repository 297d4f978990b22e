using System.Numerics;

namespace Ovra.Utils;

/// <summary>
/// Something a canvas draws and, if it wants, presses reach: the base of every widget. Its place is the
/// <see cref="UiRect"/> of its object (made with it). A widget draws in its object's place in the tree: after its
/// parent, before its children, so later siblings lie on top and take presses first.
/// </summary>
public abstract class UiWidget : Component, IScrollTarget, IHasScreenRect
{
    private UiRect? rect;

    public UiRect Rect => rect ??= GetComponent<UiRect>() ?? SceneObject.AddComponent<UiRect>();

    /// <summary>The canvas that laid this widget out last; null before its first layout.</summary>
    public UiCanvas? Canvas { get; internal set; }

    public UiTheme Theme => Canvas?.Theme ?? UiTheme.Standard;

    /// <summary>Off: it shows its disabled look, and presses on it are swallowed without effect.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>A panel or shield that swallows presses over it, so nothing under it (nor the field) gets them.</summary>
    public bool BlocksPointer { get; set; }

    /// <summary>Whether the canvas offers presses to it.</summary>
    public virtual bool TakesPointer => BlocksPointer;

    /// <summary>Where its drawing is cut off, from the last layout (a list's viewport).</summary>
    public ClipRect Clip { get; internal set; }

    /// <summary>The scroll list it lies in, if any: a drag that starts on it scrolls the list.</summary>
    public UiScrollList? ScrollParent { get; internal set; }

    /// <summary>The middle of the widget on the screen, in pixels: where a test taps it.</summary>
    public Vector2 ScreenCenter => Rect.ScreenBox.Center;

    public ScreenRect Bounds => new(Rect.ScreenBox.X, Rect.ScreenBox.Y, Rect.ScreenBox.Width, Rect.ScreenBox.Height);

    protected internal override void Awake() => _ = Rect;

    public virtual bool Contains(Vector2 position) => Clip.Contains(position.X, position.Y) && Rect.ScreenBox.Contains(position);

    public virtual void OnPointerDown(int finger, Vector2 position)
    {
    }

    public virtual void OnPointerMove(int finger, Vector2 position)
    {
    }

    public virtual void OnPointerUp(int finger, Vector2 position, bool inside)
    {
    }

    public virtual void OnPointerCancel(int finger)
    {
    }

    /// <summary>The wheel over a widget scrolls the list it lies in.</summary>
    public virtual void OnScroll(Vector2 position, float delta) => ScrollParent?.OnScroll(position, delta);

    /// <summary>Adds the widget's items; <paramref name="alpha"/> is the product of the enclosing alpha groups.</summary>
    protected internal abstract void Draw(DrawList frame, float alpha);

    protected internal override void OnDisable() => Runtime.Pointers.Release(this);

    protected void PlaySound(UiSound sound) => Canvas?.Sounds?.Play(sound);

    /// <summary>A filled box in screen pixels; <paramref name="corner"/> in pixels.</summary>
    protected static void Fill(DrawList frame, UiBox box, Color4 color, float corner)
    {
        if (color.A <= 0.001f || frame.CurrentClip.Excludes(box.X, box.Y, box.Width, box.Height))
        {
            return;
        }

        ref var item = ref frame.Add();
        item.Shape = corner > 0f ? DrawShape.RoundedRect : DrawShape.Rect;
        item.X = box.X + (box.Width / 2f);
        item.Y = box.Y + (box.Height / 2f);
        item.Width = box.Width;
        item.Height = box.Height;
        item.Color = color;
        item.CornerRadius = corner;
    }

    /// <summary>A card: an edge of <paramref name="edge"/> pixels in one colour around a fill in another.</summary>
    protected static void Card(DrawList frame, UiBox box, Color4 fill, Color4 edgeColor, float edge, float corner)
    {
        if (edge <= 0f || edgeColor.A <= 0.001f)
        {
            Fill(frame, box, fill, corner);
            return;
        }

        Fill(frame, box, edgeColor, corner);
        Fill(frame, box.Inset(edge), fill, MathF.Max(0f, corner - edge));
    }

    protected static Color4 Faded(Color4 color, float alpha) => color with { A = color.A * alpha };
}
