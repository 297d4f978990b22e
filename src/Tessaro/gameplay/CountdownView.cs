/*
 * Runs a timed countdown as one tween sequence, in which the bar fills from 0 to 1 while step
 * callbacks lower the number shown. DoCountdown ends the previous run, resets label and bar, then
 * builds the sequence. StopCountdown kills it through the stored handle.
 */
using System.Globalization;
using System.Numerics;
using Ovra.Utils;

namespace Ovra.Tessaro;

/// <summary>A countdown with a label and a filling bar, used by the continue popup.</summary>
public class CountdownView : Component
{
    public Sprite? lbCountdown;

    /// <summary>The bar whose x scale is its fill amount.</summary>
    public Sprite? spriteCountdown;

    public float currentCountdown;
    public TweenHandle tween;

    private Action<float>? setFill;
    private Action? step;
    private float timePerStep;

    public float FillAmount => spriteCountdown?.SceneObject.LocalScale.X ?? 0f;

    public void DoCountdown(float duration, float timePerStep, Action? OnComplete)
    {
        StopCountdown();
        currentCountdown = duration;
        this.timePerStep = timePerStep;
        SceneObject.SetActive(true);
        ShowCount();
        SetFill(0f);
        setFill ??= SetFill;
        step ??= Step;
        var tweens = Runtime.Tweens;
        var seq = tweens.Sequence(this);
        seq.Append(tweens.Float(0f, 1f, duration, setFill));
        // Rounded up so that a partial last step still counts: 5 seconds in steps of 2 gives 3
        // callbacks, and the label reads 5, 3, 1, then 0 by the clamp in ShowCount. A step of zero
        // or less gives no callbacks and avoids the division.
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

    public void StopCountdown() => tween.Kill();

    private void Step()
    {
        currentCountdown -= timePerStep;
        ShowCount();
    }

    private void ShowCount() => lbCountdown?.Text = MathF.Max(0f, currentCountdown).ToString(CultureInfo.InvariantCulture);

    private void SetFill(float fill) => spriteCountdown?.SceneObject.LocalScale = new Vector3(fill, 1f, 1f);
}
