using Ovra.Utils;

namespace Ovra.Tessaro;

/// <summary>Three dots that brighten in turn while the start tile is not yet tappable.</summary>
public class LoadingDots : Component
{
    public List<Sprite> dots = new(3);
    private float time;

    protected internal override void Update(float deltaTime)
    {
        time += deltaTime;
        for (var i = 0; i < dots.Count; i++)
        {
            var phase = (time * 3f) - (i * 0.6f);
            dots[i].Alpha = 0.35f + (0.65f * (0.5f + (0.5f * MathF.Sin(phase * MathF.Tau / 2f))));
        }
    }
}
