using System.Globalization;
using System.Numerics;
using Ovra.Utils;

namespace Ovra.Tessaro;

/// <summary>The countdown the continue popup runs; what a stopped one shows is the view's.</summary>
public interface IContinueCountdown
{
    bool IsRunning { get; }

    /// <summary>Seconds left, as the label shows them.</summary>
    float Remaining { get; }

    /// <summary>
    /// Counts <paramref name="duration"/> seconds in steps of <paramref name="timePerStep"/>, then calls
    /// <paramref name="OnComplete"/>. A countdown already running is stopped first.
    /// </summary>
    void DoCountdown(float duration, float timePerStep, Action? OnComplete);

    /// <summary>Stops it where it is; the completion is then never called.</summary>
    void StopCountdown();
}

/// <summary>
/// The run's countdown, on widgets: a number that counts down once per step with a small pop, and a ring that fills
/// over the whole duration, full as the number reaches 0. The last seconds turn the number to the colour of loss; a
/// stopped countdown dims the ring.
/// </summary>
public sealed class ContinueCountdown : IContinueCountdown
{
    /// <summary>From this many seconds left the number shows what is about to be lost.</summary>
    public const float URGENT_SECONDS = 3f;

    private const float PopScale = 1.25f;
    private const float PopSeconds = 0.2f;

    private readonly UiLabel lbCountdown;
    private readonly CountdownRing spriteCountdown;
    private readonly Action<float> setFill;
    private readonly Action step;
    private TweenHandle tween;
    private float timePerStep;

    public ContinueCountdown(UiLabel label, CountdownRing ring)
    {
        lbCountdown = label ?? throw new ArgumentNullException(nameof(label));
        spriteCountdown = ring ?? throw new ArgumentNullException(nameof(ring));
        setFill = SetFill;
        step = Step;
    }

    public float currentCountdown { get; private set; }

    public float Remaining => currentCountdown;

    public bool IsRunning => tween.IsActive;

    public float FillAmount => spriteCountdown.FillAmount;

    public void DoCountdown(float duration, float timePerStep, Action? OnComplete)
    {
        StopCountdown();
        currentCountdown = duration;
        this.timePerStep = timePerStep;
        spriteCountdown.Dimmed = false;
        ShowCount();
        SetFill(0f);
        var tweens = spriteCountdown.Runtime.Tweens;
        var seq = tweens.Sequence(spriteCountdown);
        seq.Append(tweens.Float(0f, 1f, duration, setFill));
        var steps = timePerStep > 0f ? (int)MathF.Ceiling(duration / timePerStep) : 0;
        for (var i = 1; i <= steps; i++)
        {
            seq.InsertCallback(i * timePerStep, step);
        }

        if (OnComplete is not null)
        {
            seq.OnComplete(OnComplete);
        }

        tween = seq;
    }

    public void StopCountdown()
    {
        if (tween.IsActive)
        {
            tween.Kill();
            spriteCountdown.Dimmed = true;
        }
    }

    private void Step()
    {
        currentCountdown -= timePerStep;
        ShowCount();

        // One pop a second: the eye catches each step without anything flashing.
        var obj = lbCountdown.SceneObject;
        var tweens = lbCountdown.Runtime.Tweens;
        tweens.Kill(obj);
        obj.LocalScale = new Vector3(PopScale, PopScale, 1f);
        tweens.Scale(obj, Vector3.One, PopSeconds, Ease.OutCubic);
    }

    private void ShowCount()
    {
        var left = MathF.Max(0f, currentCountdown);
        lbCountdown.SetText(left.ToString(CultureInfo.InvariantCulture));
        var theme = lbCountdown.Theme;
        lbCountdown.Color = left <= URGENT_SECONDS ? theme.Loss : theme.Ink;
    }

    private void SetFill(float fill) => spriteCountdown.FillAmount = fill;
}
