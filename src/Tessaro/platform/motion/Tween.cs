/*
 * Moves pooled value animations on by frame time: Advance uses up the delay, Begin captures the
 * start value, and Apply hands the eased value to a setter or the target. A sequence instead runs
 * child tweens and callbacks through AdvanceSteps, by start times measured on its own Elapsed. It
 * invokes Completed for its children, but a tween's own Completed is left to whoever called
 * Advance.
 */
using System.Numerics;

namespace Ovra.Utils;

internal enum TweenKind
{
    Delay,
    Float,
    Int,
    MoveLocal,
    Scale,
    SpriteAlpha,
    GroupAlpha,
    Sequence,
}

/// <summary>One running value animation. Pooled by the runner: callers hold a <see cref="TweenHandle"/>, never the tween.</summary>
public sealed class Tween
{
    internal readonly List<SequenceStep> Steps = new(4);

    internal int Version;
    internal TweenKind Kind;
    internal object? Target;
    internal Vector3 From;
    internal Vector3 To;
    internal bool FromGiven;
    internal float Duration;
    internal float Delay;
    internal float Elapsed;
    internal bool Started;
    internal bool Alive;
    internal bool InList;
    internal Tween? Owner;
    internal Ease Ease;
    internal Action<float>? FloatSetter;
    internal Action<int>? IntSetter;
    internal Action? Completed;
    internal float SequenceEnd;
    internal float LastStepStart;

    /// <summary>
    /// Version goes up rather than back to zero, so a number noted before the reuse no longer
    /// matches. Kind, From, To and InList keep their old values.
    /// </summary>
    internal void Clear()
    {
        Version++;
        Target = null;
        FloatSetter = null;
        IntSetter = null;
        Completed = null;
        Owner = null;
        Steps.Clear();
        FromGiven = false;
        Started = false;
        Alive = false;
        Elapsed = 0f;
        Delay = 0f;
        Duration = 0f;
        Ease = Ease.Linear;
        SequenceEnd = 0f;
        LastStepStart = 0f;
    }

    /// <summary>Moves the tween on by dt seconds; true when it has ended.</summary>
    internal bool Advance(float dt)
    {
        if (!Started)
        {
            Delay -= dt;
            if (Delay > 0f)
            {
                return false;
            }

            // Time left over from the delay counts towards the animation: with a delay of 0.3 and
            // a dt of 0.5, it starts 0.2 seconds in.
            dt = -Delay;
            Started = true;
            Begin();
        }

        var before = Elapsed;
        Elapsed += dt;
        if (Kind == TweenKind.Sequence)
        {
            return AdvanceSteps(before);
        }

        // A zero duration jumps straight to the end value instead of dividing by zero.
        var t = Duration <= 0f ? 1f : MathF.Min(1f, Elapsed / Duration);
        Apply(Easing.Apply(Ease, t));
        return t >= 1f;
    }

    private void Begin()
    {
        if (FromGiven)
        {
            return;
        }

        // Read only once the delay is over, so the animation starts from where the target is then.
        // Float and Int have no target to read and rely on From being set beforehand.
        switch (Kind)
        {
            case TweenKind.MoveLocal:
                From = ((SceneObject)Target!).LocalPosition;
                break;
            case TweenKind.Scale:
                From = ((SceneObject)Target!).LocalScale;
                break;
            case TweenKind.SpriteAlpha:
                From = new Vector3(((Sprite)Target!).Alpha, 0f, 0f);
                break;
            case TweenKind.GroupAlpha:
                From = new Vector3(((AlphaGroup)Target!).Alpha, 0f, 0f);
                break;
        }
    }

    private void Apply(float e)
    {
        var value = Vector3.Lerp(From, To, e);
        switch (Kind)
        {
            case TweenKind.Float:
                FloatSetter?.Invoke(value.X);
                break;
            case TweenKind.Int:
                // Halves round to the even neighbour: 2.5 gives 2, 3.5 gives 4.
                IntSetter?.Invoke((int)MathF.Round(value.X));
                break;
            case TweenKind.MoveLocal:
                ((SceneObject)Target!).LocalPosition = value;
                break;
            case TweenKind.Scale:
                ((SceneObject)Target!).LocalScale = value;
                break;
            case TweenKind.SpriteAlpha:
                ((Sprite)Target!).Alpha = value.X;
                break;
            case TweenKind.GroupAlpha:
                ((AlphaGroup)Target!).Alpha = value.X;
                break;
        }
    }

    private bool AdvanceSteps(float before)
    {
        var allDone = true;
        for (var i = 0; i < Steps.Count; i++)
        {
            var step = Steps[i];
            if (step.Done)
            {
                continue;
            }

            if (Elapsed < step.Start)
            {
                allDone = false;
                continue;
            }

            var done = true;
            if (step.Child is { } child)
            {
                // The child gets only the time since its own start: for a start of 0.5 and a frame
                // from 0.4 to 0.6, that is 0.1.
                var childDt = Elapsed - MathF.Max(before, step.Start);
                done = child.Advance(childDt);
                if (done)
                {
                    child.Completed?.Invoke();
                }
            }
            else
            {
                step.Callback?.Invoke();
            }

            step.Done = done;
            // The step is a struct copy; without writing it back, Done would be lost and a
            // callback would run again next frame.
            Steps[i] = step;
            allDone &= done;
        }

        // SequenceEnd can hold the sequence open after its last step is done.
        return allDone && Elapsed >= SequenceEnd;
    }

    internal struct SequenceStep
    {
        public float Start;
        public Tween? Child;
        public Action? Callback;
        public bool Done;
    }
}
