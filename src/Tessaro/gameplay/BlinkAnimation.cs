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

    /// <summary>Held at one brightness instead of pulsing: the player asked for reduced motion.</summary>
    public bool Steady { get; private set; }

    public void Play(bool steady = false)
    {
        IsPlaying = true;
        Steady = steady;
        time = 0f;
        if (steady && target is not null)
        {
            target.Alpha = (minAlpha + maxAlpha) / 2f;
        }
    }

    public void Stop() => IsPlaying = false;

    protected internal override void Update(float deltaTime)
    {
        if (!IsPlaying || Steady || target is null)
        {
            return;
        }

        time += deltaTime;
        var wave = 0.5f + (0.5f * MathF.Cos(time / period * MathF.Tau));
        target.Alpha = minAlpha + ((maxAlpha - minAlpha) * wave);
    }
}
