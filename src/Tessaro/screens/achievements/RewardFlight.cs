using System.Numerics;
using Ovra.Utils;

namespace Ovra.Tessaro;

/// <summary>
/// A claimed reward's icon flying from the row to its counter on the menu bar, where the count then rises. The
/// icons belong to the screen's canvas; <see cref="Clear"/> takes away any still in the air.
/// </summary>
internal sealed class RewardFlight
{
    public const float SECONDS = 0.6f;
    private const float IconSize = 32f;

    private readonly UiCanvas canvas;
    private readonly List<SceneObject> flying = [];

    public RewardFlight(UiCanvas canvas) => this.canvas = canvas ?? throw new ArgumentNullException(nameof(canvas));

    public int InFlight => flying.Count;

    /// <summary>From a point to a point in screen pixels; without a target (no menu bar) nothing flies.</summary>
    public void Fly(GameIcon icon, Vector2 fromPixels, Vector2? toPixels)
    {
        if (toPixels is not { } to)
        {
            return;
        }

        var from = canvas.ToUnits(fromPixels);
        var widget = Widgets.Add<UiIcon>(canvas.SceneObject, "FlyingReward");
        widget.Icon = icon;
        widget.Hole = UiTheme.Standard.Paper;
        widget.Rect.AnchorMin = widget.Rect.AnchorMax = Vector2.Zero;
        widget.Rect.Pivot = new Vector2(0.5f, 0.5f);
        widget.Rect.Size = new Vector2(IconSize, IconSize);
        widget.Rect.Position = from;
        var obj = widget.SceneObject;
        flying.Add(obj);
        widget.MoveTo(canvas.ToUnits(to) - from, SECONDS, Ease.InOutQuad).OnComplete(() => Land(obj));
    }

    public void Clear()
    {
        foreach (var obj in flying)
        {
            canvas.Runtime.Tweens.Kill(obj);
            obj.Destroy();
        }

        flying.Clear();
    }

    private void Land(SceneObject obj)
    {
        flying.Remove(obj);
        obj.Destroy();
    }
}
