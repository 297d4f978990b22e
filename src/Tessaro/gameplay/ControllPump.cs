using System.Numerics;
using Ovra.Utils;

namespace Ovra.Tessaro;

/// <summary>The hint that a list can be scrolled: slides in when shown and back out when hidden.</summary>
public class ControllPump : Component
{
    /// <summary>The hint's position while hidden and while shown, and how long the slide takes.</summary>
    public Vector3 hiddenPosition;
    public Vector3 shownPosition;
    public float duration = 0.3f;

    public TweenHandle tweenPos;

    public void ShowPump() => Slide(shownPosition);

    public void HidePump() => Slide(hiddenPosition);

    private void Slide(Vector3 to)
    {
        tweenPos.Kill();
        tweenPos = Runtime.Tweens.MoveLocal(SceneObject, to, duration, Ease.OutQuad);
    }
}
