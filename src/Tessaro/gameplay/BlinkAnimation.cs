using Ovra.Utils;

namespace Ovra.Tessaro;

/// <summary>Pulses a sprite's alpha while it plays: the shimmer of a long tile being held.</summary>
public class BlinkAnimation : Component
{
    public Sprite? target;
    public float minAlpha = 0.1f;
    public float maxAlpha = 0.45f;
    public float period = 0.3f;

    private float time;

    public bool IsPlaying { get; private set; }

    public void Play()
    {
        IsPlaying = true;
        time = 0f;
    }

    public void Stop() => IsPlaying = false;

    protected internal override void Update(float deltaTime)
    {
        if (!IsPlaying || target is null)
        {
            return;
        }

        time += deltaTime;
        var wave = 0.5f + (0.5f * MathF.Cos(time / period * MathF.Tau));
        target.Alpha = minAlpha + ((maxAlpha - minAlpha) * wave);
    }
}
