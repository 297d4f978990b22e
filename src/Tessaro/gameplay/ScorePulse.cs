using System.Numerics;
using Ovra.Utils;

namespace Ovra.Tessaro;

/// <summary>The score's pulse: a quick swell and settle on every point.</summary>
public class ScorePulse : Component
{
    public float peak = 1.16f;
    public float duration = 0.16f;

    public void Play()
    {
        var tweens = Runtime.Tweens;
        tweens.Kill(SceneObject);
        SceneObject.LocalScale = new Vector3(peak, peak, 1f);
        tweens.Scale(SceneObject, Vector3.One, duration, Ease.OutQuad);
    }
}
