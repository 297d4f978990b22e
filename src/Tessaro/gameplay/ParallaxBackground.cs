using System.Numerics;
using Ovra.Utils;

namespace Ovra.Tessaro;

/// <summary>A menu background that follows a scrolling list: its height runs from one limit to the other as the list goes from start to end.</summary>
public class ParallaxBackground : MonoSingleton<ParallaxBackground>
{
    public SceneObject? background;

    /// <summary>x: the background's height at the list's start; y: at its end.</summary>
    public Vector2 moveLimit;

    public int valueForShowPump = 5;
    public ControllPump? pump;
    public bool isShowPump;
    public TweenHandle t;

    private bool shouldMap = true;
    private bool widened;

    public bool ShouldMapMovement
    {
        get => shouldMap;
        set => shouldMap = value;
    }

    public void MapMovement(float percentMoved, bool smooth, float smoothDuration)
    {
        Widen();
        var target = moveLimit.X + ((moveLimit.Y - moveLimit.X) * Math.Clamp(percentMoved, 0f, 1f));
        if (target > moveLimit.X + valueForShowPump)
        {
            if (isShowPump)
            {
                isShowPump = false;
                pump?.HidePump();
            }
        }
        else if (!isShowPump)
        {
            isShowPump = true;
            pump?.ShowPump();
        }

        if (background is null)
        {
            return;
        }

        var to = background.LocalPosition with { Y = target };
        if (!smooth)
        {
            background.LocalPosition = to;
            return;
        }

        t.Kill();
        t = Runtime.Tweens.MoveLocal(background, to, smoothDuration, Ease.InCubic);
    }

    protected internal override void Start() => Widen();

    /// <summary>Screens wider than 9:16 start the background higher, by how much wider they are.</summary>
    private void Widen()
    {
        if (widened)
        {
            return;
        }

        widened = true;
        var screen = Runtime.Services.Screen;
        var factor = screen.Height > 0 ? screen.Width / (float)screen.Height / 0.5625f : 1f;
        if (factor > 1f)
        {
            moveLimit.X *= factor;
        }
    }
}
