using System.Globalization;
using Ovra.Utils;

namespace Ovra.Tessaro;

/// <summary>
/// What a run shows as it goes, on the scene objects its scene gave it: the score, the records reached with the
/// backdrop's moods and particles that go with them, the endless label, the song's info, and listen mode's look.
/// </summary>
internal sealed class RunEffects
{
    private readonly TessaroGamePlay run;
    private Action? hideRecordViews;
    private Action? hideEndless;

    public RunEffects(TessaroGamePlay run) => this.run = run;

    /// <summary>Shows a score without counting a hit: a reset shows its zero, and a first threshold of zero waits for the first hit.</summary>
    public void ShowScore(int total)
    {
        run.anmScoreDisplay?.Play();
        run.lbScoreDisplay?.SetNumber(total);
    }

    public void ShowRecordProgress(int stars)
    {
        var bgAnimator = run.bgAnimator;
        var particleBubble = run.particleBubble;
        switch (stars)
        {
            case 1:
                bgAnimator?.SetTrigger(TessaroGamePlay.TRIGGER_FIRST_STAR);
                break;
            case 2:
                if (particleBubble is not null)
                {
                    particleBubble.MaxParticles = 10;
                    particleBubble.SceneObject.SetActive(true);
                    particleBubble.Play();
                }

                break;
            case 3:
                if (particleBubble is not null)
                {
                    particleBubble.MaxParticles = 50;
                }

                break;
            case 4:
                bgAnimator?.SetTrigger(TessaroGamePlay.TRIGGER_FIRST_CROWN);
                if (run.particleSnow is { } particleSnow)
                {
                    particleSnow.SceneObject.SetActive(true);
                    particleSnow.Play();
                }

                break;
            case 5:
                bgAnimator?.SetTrigger(TessaroGamePlay.TRIGGER_SECOND_CROWN);
                break;
            case 6:
                bgAnimator?.SetTrigger(TessaroGamePlay.TRIGGER_THIRD_CROWN);
                break;
        }

        var tweens = run.Runtime.Tweens;
        if (run.recordviewCrowns is { } crowns)
        {
            crowns.ShowNumRecord(Math.Max(0, stars - 3), false);
            crowns.SetVisible(true, 0.25f);
        }

        if (run.recordviewStars is { } starsView)
        {
            starsView.ShowNumRecord(Math.Min(stars, 3), false);
            starsView.SetVisible(true, 0.25f);
        }

        hideRecordViews ??= HideRecordViews;
        tweens.Kill(run);
        tweens.Delay(1.25f, hideRecordViews, run);
        if (stars == 3 && run.endlessLabel is { } endless)
        {
            endless.SetActive(true);
            hideEndless ??= () => run.endlessLabel?.SetActive(false);
            tweens.Delay(1.25f, hideEndless, endless);
        }
    }

    /// <summary>Listen mode's look: particles drift over the field while the song plays itself, and its stop shows.</summary>
    public void ShowListening()
    {
        // Not for a player who asked for reduced motion.
        var particles = !run.Field.ReducedMotion;
        if (run.particleBubble is { } bubble && particles)
        {
            bubble.SceneObject.SetActive(true);
            bubble.Play();
        }

        run.bgAnimator?.SetTrigger(TessaroGamePlay.TRIGGER_SECOND_CROWN);
        if (run.particleSnow is { } snow && particles)
        {
            snow.SceneObject.SetActive(true);
            snow.Play();
        }

        run.btnStopAutoPlay?.SetActive(true);
    }

    /// <summary>A new run's look: no stop, no records, a zero score, the backdrop at rest, the song's title and best score.</summary>
    public void ResetForNewGame()
    {
        run.btnStopAutoPlay?.SetActive(false);
        foreach (var view in (ReadOnlySpan<RecordView?>)[run.recordviewCrowns, run.recordviewStars])
        {
            if (view is not null && view.SceneObject.ActiveInHierarchy)
            {
                view.ShowNumRecord(0, false);
                view.SetVisible(false, 0f);
            }
        }

        ShowScore(0);
        run.bgAnimator?.SetTrigger(TessaroGamePlay.TRIGGER_NORMAL);
        HideParticles();
        ShowSongInfo();
    }

    private void HideParticles()
    {
        foreach (var p in (ReadOnlySpan<ParticleEffect?>)[run.particleBubble, run.particleSnow])
        {
            if (p is not null)
            {
                p.Stop();
                p.Clear();
                p.SceneObject.SetActive(false);
            }
        }
    }

    private void ShowSongInfo()
    {
        if (run.infoTile is not { } infoTile)
        {
            return;
        }

        var song = run.currentLevelData?.songData;
        infoTile.SetSong(song?.name ?? string.Empty, run.services.GetHighScore(song?.storeID).ToString(CultureInfo.InvariantCulture));
    }

    private void HideRecordViews()
    {
        run.recordviewCrowns?.SetVisible(false, 0.25f);
        run.recordviewStars?.SetVisible(false, 0.25f);
    }
}
