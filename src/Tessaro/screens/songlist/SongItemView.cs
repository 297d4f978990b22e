using Ovra.Utils;

namespace Ovra.Tessaro;

/// <summary>
/// The one view of a song, on a list row or a card: its title, author and position, whether this player may play
/// it (by the star total, or bought), what unlocks it while locked, its badge and its best stars or crowns. Every
/// widget is optional; the lock state is worked out again at every refresh and never stored.
/// </summary>
public sealed class SongItemView : Component
{
    public UiLabel? lbSongTitle;
    public UiLabel? lbAuthor;
    public UiLabel? lbIndex;
    public ShapeIcon[] starImages = [];
    public ShapeIcon[] crownImages = [];
    public SceneObject? bannerHot;
    public SceneObject? bannerNew;

    /// <summary>Shown while the song is locked: the stars still missing and the price.</summary>
    public SceneObject? lockedGroup;

    /// <summary>Shown while the song is playable.</summary>
    public SceneObject? unlockedGroup;

    public UiLabel? lblDeficientStar;
    public UiLabel? priceRuby;

    /// <summary>The song's best score, while it has one and is playable.</summary>
    public UiLabel? lbBestScore;

    /// <summary>Watches the song's best run; shown while the song is playable and has one.</summary>
    public SceneObject? watchButton;

    /// <summary>The card's plate; edged in the accent while the keyboard's highlight is on it.</summary>
    public UiImage? plate;

    public SongDataModel? model;

    /// <summary>Position in its list, counted from 1.</summary>
    public int index;

    private bool highlighted;

    /// <summary>Raised by the play control.</summary>
    public event Action<SongDataModel>? OnSongSelected;

    /// <summary>Raised by the buy control.</summary>
    public event Action<SongItemView>? OnTryToBuySong;

    /// <summary>The row texts and the ranking button's action; without one the position and price stay as they are.</summary>
    public SongItemContext? Context { get; set; }

    public SongDataModel? Model
    {
        get => model;
        set
        {
            model = value;
            RefreshItemView();
        }
    }

    /// <summary>Whether the song showed as playable at the last refresh.</summary>
    public bool IsUnlocked { get; private set; }

    public bool Highlighted
    {
        get => highlighted;
        set
        {
            highlighted = value;
            if (plate is not null)
            {
                var theme = UiTheme.Standard;
                plate.EdgeColor = value ? theme.Accent : theme.CardEdge;
                plate.Edge = value ? theme.EdgeWidth * 2f : theme.EdgeWidth;
            }
        }
    }

    /// <summary>The unlock rule: enough stars (for a song stars can unlock at all), or bought.</summary>
    public static bool CheckCurrentStarToUnlockSong(SongDataModel song, int totalStars, bool bought)
    {
        ArgumentNullException.ThrowIfNull(song);
        return (song.starsToUnlock >= 0 && totalStars >= song.starsToUnlock) || bought;
    }

    /// <summary>The unlock rule for this player now: their star total and bought songs.</summary>
    public static bool IsPlayable(SongDataModel song) =>
        CheckCurrentStarToUnlockSong(song, SongItemContext.TotalStars, SongItemContext.IsBought(song.storeID));

    /// <summary>Refreshes the whole item, its result too, while it has a song and is shown.</summary>
    public void RefreshItemView()
    {
        if (model is null || !SceneObject.ActiveInHierarchy)
        {
            return;
        }

        RefreshView();
        if (lockedGroup is null)
        {
            return;
        }

        if (!lockedGroup.ActiveSelf)
        {
            ShowSongResult();
        }
        else
        {
            ShowIcons(starImages, 0, false);
            ShowIcons(crownImages, 0, false);
        }
    }

    /// <summary>Texts, lock state and badges.</summary>
    public void RefreshView()
    {
        if (model is null)
        {
            return;
        }

        lbAuthor?.SetText(model.author);
        lbSongTitle?.SetText(model.name);
        if (lbIndex is not null && Context is not null)
        {
            lbIndex.SetText(Context.IndexText(index));
        }

        var total = SongItemContext.TotalStars;
        IsUnlocked = IsPlayable(model);
        lockedGroup?.SetActive(!IsUnlocked);
        unlockedGroup?.SetActive(IsUnlocked);
        if (!IsUnlocked)
        {
            lblDeficientStar?.SetText(Context?.UnlockText(model.starsToUnlock, total));
            if (priceRuby is not null && Context is not null)
            {
                priceRuby.SetText(Context.PriceText(model.pricePrimary));
            }
        }

        bannerHot?.SetActive(model.type == SongItemType.Hot);
        bannerNew?.SetActive(model.type == SongItemType.New);
    }

    /// <summary>The best score; crowns when the song has any, else its stars.</summary>
    public void ShowSongResult()
    {
        watchButton?.SetActive(model is not null && Context?.HasBestRun?.Invoke(model) == true);
        if (lbBestScore is not null)
        {
            var best = SongItemContext.GetHighScore(model?.storeID, ScoreType.Score);
            lbBestScore.SetText(best > 0 && Context is not null ? Context.BestScoreText(best) : string.Empty);
        }

        var crowns = SongItemContext.GetHighScore(model?.storeID, ScoreType.Crown);
        if (crowns > 0)
        {
            SetNumCrowns(crowns);
        }
        else
        {
            SetNumStars(SongItemContext.GetHighScore(model?.storeID, ScoreType.Star));
        }
    }

    public void SetTitle(string title) => lbSongTitle?.SetText(title);

    public void SetNumStars(int stars)
    {
        if (starImages.Length == 0)
        {
            return;
        }

        ShowIcons(starImages, stars, true);
        ShowIcons(crownImages, 0, false);
    }

    public void SetNumCrowns(int crowns)
    {
        if (crownImages.Length == 0)
        {
            return;
        }

        ShowIcons(crownImages, crowns, true);
        ShowIcons(starImages, 0, false);
    }

    public void OnSongItemClicked()
    {
        if (model is not null)
        {
            OnSongSelected?.Invoke(model);
        }
    }

    public void OnSongBuyItemClicked() => OnTryToBuySong?.Invoke(this);

    public void ShowLevelRanking()
    {
        if (model is not null)
        {
            Context?.ShowLevelRanking?.Invoke(model);
        }
    }

    public void Practice()
    {
        if (model is not null)
        {
            Context?.Practice?.Invoke(model);
        }
    }

    public void WatchBestRun()
    {
        if (model is not null)
        {
            Context?.WatchBestRun?.Invoke(model);
        }
    }

    private static void ShowIcons(ShapeIcon[] icons, int lit, bool shown)
    {
        for (var i = 0; i < icons.Length; i++)
        {
            icons[i].SceneObject.SetActive(shown);
            icons[i].IsOn = lit >= i + 1;
        }
    }
}
