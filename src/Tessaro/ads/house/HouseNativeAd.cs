namespace Ovra.Utils;

/// <summary>
/// A native advert of the game's own network: a song the player has not played yet (a feature when every song has
/// been), as texts for a row of the interface. A press on a registered control follows it.
/// </summary>
internal sealed class HouseNativeAd(HouseAdNetwork network, string placementID) : INativeAd
{
    private readonly List<UiButton> clickables = [];
    private SceneObject? owner;
    private HouseCard? card;
    private bool impressed;

    public event Action? Loaded;

    public event Action<string>? FailedToLoad;

    public event Action? Impression;

    public event Action? Clicked;

    public string PlacementID { get; } = placementID;

    public string Title { get; private set; } = string.Empty;

    public string Subtitle { get; private set; } = string.Empty;

    /// <summary>The game's own adverts name no players: always empty.</summary>
    public string SocialContext => string.Empty;

    public string CallToAction { get; private set; } = string.Empty;

    /// <summary>The name of the card's icon (<see cref="HouseCardIcon"/>); drawn, so it needs no download.</summary>
    public string IconAddress { get; private set; } = string.Empty;

    public bool IsIconLoaded { get; private set; }

    public HouseCard? Card => card;

    public void Register(SceneObject owner, IReadOnlyList<UiButton> clickables, UiCanvas camera)
    {
        ArgumentNullException.ThrowIfNull(clickables);
        foreach (var button in this.clickables)
        {
            button.Clicked -= OnClicked;
        }

        this.clickables.Clear();
        this.owner = owner;
        foreach (var button in clickables)
        {
            // Registered again after each load: a control is never followed twice for one press.
            button.Clicked -= OnClicked;
            button.Clicked += OnClicked;
            this.clickables.Add(button);
        }

        SeenOnce();
    }

    public void Load() => network.Later(() =>
    {
        card = network.Suspended ? null : network.Cards.NextSong() ?? network.Cards.NextFeature();
        if (card is null)
        {
            FailedToLoad?.Invoke(HouseInterstitial.NO_CARD);
            return;
        }

        Title = card.Title ?? Text(card.TitleKey);
        Subtitle = card.Kind == HouseCardKind.Song ? JoinSubtitle(card) : Text(card.BodyKey);
        CallToAction = Text(card.ActionKey);
        IconAddress = card.Icon.ToString();
        IsIconLoaded = false;
        Loaded?.Invoke();
        SeenOnce();
    });

    public void LoadIcon() => network.Later(() => IsIconLoaded = card is not null);

    private string JoinSubtitle(HouseCard song) =>
        string.IsNullOrEmpty(song.Subtitle) ? Text(song.LevelKey) : song.Subtitle + " \u00b7 " + Text(song.LevelKey);

    private string Text(string? key) => key is null ? string.Empty : Texts?.Get(key) ?? key;

    private Localization? Texts => network.Texts;

    private void SeenOnce()
    {
        if (!impressed && card is not null && owner is { ActiveInHierarchy: true })
        {
            impressed = true;
            Impression?.Invoke();
        }
    }

    private void OnClicked()
    {
        if (card is null)
        {
            return;
        }

        Clicked?.Invoke();
        network.Actions?.Open(card);
    }
}
