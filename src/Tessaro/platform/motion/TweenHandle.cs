namespace Ovra.Utils;

/// <summary>A caller's grip on a tween; it goes stale when the tween ends, so holding one is always safe.</summary>
public readonly struct TweenHandle
{
    private readonly Tween? tween;
    private readonly int version;
    private readonly TweenRunner? runner;

    internal TweenHandle(TweenRunner runner, Tween tween)
    {
        this.runner = runner;
        this.tween = tween;
        version = tween.Version;
    }

    public bool IsActive => tween is not null && tween.Version == version && tween.Alive;

    public TweenHandle SetEase(Ease ease)
    {
        if (IsActive)
        {
            tween!.Ease = ease;
        }

        return this;
    }

    public TweenHandle SetDelay(float seconds)
    {
        if (IsActive)
        {
            tween!.Delay = seconds;
        }

        return this;
    }

    public TweenHandle OnComplete(Action? completed)
    {
        if (IsActive)
        {
            tween!.Completed = completed;
        }

        return this;
    }

    /// <summary>Stops it where it is; its completion callback is not called.</summary>
    public void Kill()
    {
        if (IsActive)
        {
            runner!.Kill(tween!);
        }
    }

    /// <summary>Sequences: adds a tween to start when everything appended so far has ended.</summary>
    public TweenHandle Append(TweenHandle child) => AddStep(child, null, join: false, interval: 0f);

    /// <summary>Sequences: adds a tween that starts together with the last appended one.</summary>
    public TweenHandle Join(TweenHandle child) => AddStep(child, null, join: true, interval: 0f);

    public TweenHandle AppendInterval(float seconds) => AddStep(default, null, join: false, interval: seconds);

    public TweenHandle AppendCallback(Action callback) => AddStep(default, callback, join: false, interval: 0f);

    /// <summary>Sequences: calls <paramref name="callback"/> at a time from the sequence's start.</summary>
    public TweenHandle InsertCallback(float atTime, Action callback)
    {
        if (IsActive && tween!.Kind == TweenKind.Sequence)
        {
            tween.Steps.Add(new Tween.SequenceStep { Start = atTime, Callback = callback });
            tween.SequenceEnd = MathF.Max(tween.SequenceEnd, atTime);
        }

        return this;
    }

    private TweenHandle AddStep(TweenHandle child, Action? callback, bool join, float interval)
    {
        if (!IsActive || tween!.Kind != TweenKind.Sequence)
        {
            return this;
        }

        var seq = tween;
        var start = join ? seq.LastStepStart : seq.SequenceEnd;
        if (child.IsActive)
        {
            var c = child.tween!;
            c.Owner = seq;
            seq.Steps.Add(new Tween.SequenceStep { Start = start, Child = c });
            seq.LastStepStart = start;
            seq.SequenceEnd = MathF.Max(seq.SequenceEnd, start + c.Delay + c.Duration);
        }
        else if (callback is not null)
        {
            seq.Steps.Add(new Tween.SequenceStep { Start = start, Callback = callback });
            seq.LastStepStart = start;
        }
        else
        {
            seq.LastStepStart = start;
            seq.SequenceEnd = start + interval;
        }

        return this;
    }
}
