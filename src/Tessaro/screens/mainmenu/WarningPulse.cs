namespace Ovra.Tessaro;

/// <summary>
/// The low-count warning: a slow beat that loops while a count is at or below its threshold. When the count rises
/// again the beat plays out its cycle and stops, so the icon never jumps back to rest mid-beat.
/// </summary>
public sealed class WarningPulse
{
    public const string WARNING_ANIMATION_NAME = "PulsingAnimation";

    /// <summary>One beat a second: well below the three flashes a second nothing may exceed.</summary>
    public const float CYCLE_SECONDS = 1f;

    public const float PEAK_SCALE = 1.18f;

    public bool IsPlaying { get; private set; }

    /// <summary>Whether the beat goes round again at the end of its cycle.</summary>
    public bool Loops { get; private set; }

    /// <summary>How far into the cycle, 0 to 1.</summary>
    public float Phase { get; private set; }

    /// <summary>The icon's scale now: 1 at rest and at both ends of a cycle.</summary>
    public float Scale => IsPlaying ? 1f + ((PEAK_SCALE - 1f) * MathF.Sin(MathF.PI * Phase)) : 1f;

    /// <summary>Starts or lets go of the beat for a count against its threshold.</summary>
    public void Show(int current, int threshold)
    {
        if (current > threshold)
        {
            Loops = false;
            return;
        }

        // A count that drops again while the last beat plays out keeps beating.
        Loops = true;
        if (!IsPlaying)
        {
            IsPlaying = true;
            Phase = 0f;
        }
    }

    public void Step(float deltaTime)
    {
        if (!IsPlaying || deltaTime <= 0f)
        {
            return;
        }

        Phase += deltaTime / CYCLE_SECONDS;
        if (Phase < 1f)
        {
            return;
        }

        if (Loops)
        {
            Phase %= 1f;
        }
        else
        {
            IsPlaying = false;
            Phase = 0f;
        }
    }
}
