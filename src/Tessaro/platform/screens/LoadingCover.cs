namespace Ovra.Utils;

/// <summary>
/// The cover over everything while the game waits. It appears only after a delay, so a short wait shows nothing;
/// while it is up it takes every press and the back key. Hiding fades it out, or takes it away at once when forced.
/// </summary>
public sealed class LoadingCover
{
    public const float FadeOutSeconds = 0.2f;

    private float alpha;
    private float delayLeft;
    private float timeoutLeft;
    private float fadeLeft;
    private bool pending;
    private Action? timedOut;

    /// <summary>The cover's colour; its alpha is the one each show asks for.</summary>
    public Color4 Color { get; set; } = Color4.Black;

    /// <summary>What the cover shows on top of its colour (a spinner, a text), or nothing.</summary>
    public IDrawSource? Content { get; set; }

    /// <summary>Up and taking presses.</summary>
    public bool IsVisible => Blocker.IsUp;

    /// <summary>Asked for and waiting for its delay to pass.</summary>
    public bool IsPending => pending;

    internal ScreenBlocker Blocker { get; } = new();

    /// <summary>
    /// Asks for the cover: it comes up after <paramref name="delay"/> seconds unless hidden first. A positive
    /// <paramref name="timeout"/> takes it down by itself that long after this call and then calls
    /// <paramref name="timedOut"/>. A cover that is already up stays up, with the new alpha and time-out.
    /// </summary>
    internal void Show(float alpha, float delay = 0f, float timeout = 0f, Action? timedOut = null)
    {
        this.alpha = Math.Clamp(alpha, 0f, 1f);
        timeoutLeft = timeout > 0f ? timeout : 0f;
        this.timedOut = timedOut;
        fadeLeft = 0f;
        if (Blocker.IsUp)
        {
            return;
        }

        delayLeft = pending ? Math.Min(delayLeft, Math.Max(0f, delay)) : Math.Max(0f, delay);
        pending = true;
        if (delayLeft <= 0f)
        {
            ComeUp();
        }
    }

    /// <summary>Takes the cover away: one still waiting for its delay never appears; one up fades unless forced.</summary>
    internal void Hide(bool force = false)
    {
        var wasUp = Blocker.IsUp;
        pending = false;
        Blocker.IsUp = false;
        timedOut = null;
        timeoutLeft = 0f;
        fadeLeft = wasUp && !force ? FadeOutSeconds : 0f;
    }

    /// <summary>Whether the cover came up during this step (the stack then cancels the fingers under it).</summary>
    internal bool Step(float deltaTime)
    {
        if (fadeLeft > 0f)
        {
            fadeLeft = fadeLeft - deltaTime <= SceneStack.Epsilon ? 0f : fadeLeft - deltaTime;
        }

        var cameUp = false;
        if (pending)
        {
            delayLeft -= deltaTime;
            if (delayLeft <= SceneStack.Epsilon)
            {
                ComeUp();
                cameUp = true;
            }
        }

        if (timeoutLeft > 0f)
        {
            timeoutLeft -= deltaTime;
            if (timeoutLeft <= SceneStack.Epsilon)
            {
                var callback = timedOut;
                Hide();
                callback?.Invoke();
            }
        }

        return cameUp;
    }

    internal void Draw(DrawList frame, ScreenSize screen)
    {
        var strength = Blocker.IsUp ? 1f : fadeLeft / FadeOutSeconds;
        if (strength <= 0f)
        {
            return;
        }

        ref var item = ref frame.Add();
        item.Shape = DrawShape.Rect;
        item.X = screen.Width * 0.5f;
        item.Y = screen.Height * 0.5f;
        item.Width = screen.Width;
        item.Height = screen.Height;
        item.Color = Color.WithAlpha(alpha * strength);
        if (Content is { } content)
        {
            var start = frame.Count;
            content.Draw(frame, screen);
            SceneEntry.Apply(frame.ItemsFrom(start), ScenePose.Identity with { Alpha = strength }, screen);
        }
    }

    private void ComeUp()
    {
        pending = false;
        Blocker.IsUp = true;
    }
}
