using Ovra.Utils;
using ProjectConstants;

namespace Ovra.Tessaro;

/// <summary>
/// The screens' side of the adverts: the game's own network shows its cards as the scene "HouseAdvert" over
/// whatever shows, a followed card plays its song or opens its feature, and the facade's notices open the message
/// dialog. <see cref="Connect"/> wires one game's adverts to its navigation and stack.
/// </summary>
public sealed class AdScreens : IHouseAdDisplay, IHouseAdActions, IAdNotices
{
    private readonly SceneManager navigation;
    private readonly SceneStack stack;
    private readonly SongCommands songs;

    public AdScreens(SceneManager navigation, SceneStack stack, AnalyticsHelper? analytics = null)
    {
        this.navigation = navigation ?? throw new ArgumentNullException(nameof(navigation));
        this.stack = stack ?? throw new ArgumentNullException(nameof(stack));
        songs = new SongCommands(navigation, navigation.Texts, analytics);
    }

    /// <summary>
    /// Connects the adverts to the screens: the network's cards and their actions, the facade's notices, the
    /// navigation's full-screen advert and online-gate video, and the song cards' unlock rule.
    /// </summary>
    public static AdScreens Connect(AdServices ads, SceneManager navigation, SceneStack stack, AnalyticsHelper? analytics = null)
    {
        ArgumentNullException.ThrowIfNull(ads);
        var screens = new AdScreens(navigation, stack, analytics);

        // Read when a song is bought, so a counter attached to the adverts later still counts.
        screens.songs.IncreaseAchievementProperty = (property, value) => ads.AchievementProgress?.Invoke(property, value);
        ads.House.Display = screens;
        ads.House.Actions = screens;
        ads.House.Cards.IsPlayable = SongItemView.IsPlayable;
        ads.Facade.Notices = screens;
        navigation.Adverts = new GameAdverts(ads.Facade);
        return screens;
    }

    public bool CanOpen => stack.IsRegistered(HouseAdvertScene.SCENE);

    public bool Open(HouseAdShow show) => CanOpen && stack.Popup(HouseAdvertScene.SCENE, show);

    public void Open(HouseCard card)
    {
        ArgumentNullException.ThrowIfNull(card);

        // Over a run (a video from the diamond popup the continue popup opened) a card leads no further than the
        // diamonds: a song or the song list would take the run's place while it waits to be continued or finished.
        var inRun = navigation.CurrentScene == Scenes.MainGame;
        switch (card.Kind)
        {
            case HouseCardKind.Song when card.Song is { } song && !inRun:
                // The card may be older than the last purchase or record: the rule is asked again.
                if (!SongItemView.IsPlayable(song))
                {
                    navigation.OpenScene(Scenes.SongList, null, false);
                }
                else if (SongCommands.CheckLife())
                {
                    songs.StartSong(song);
                }

                break;
            case HouseCardKind.Feature when card.Feature == HouseFeature.Continue:
                navigation.OpenPopup(Scenes.IAP, null);
                break;
            case HouseCardKind.Feature when !inRun:
                navigation.OpenScene(Scenes.SongList, null, false);
                break;
        }
    }

    public void HideLoading() => navigation.SetLoadingVisible(false);

    public void ShowMessage(string message, string button) =>
        navigation.OpenPopup(Scenes.MessageBoxPopup, new MessageBoxDataModel(message, null) { messageYes = button });
}

/// <summary>The adverts the navigation and the result screen ask for, through the facade and its rules.</summary>
public sealed class GameAdverts(AdHelper facade) : INavigationAdverts, IResultAdverts
{
    public void ShowFullScreenAdvert() => facade.ShowFullScreenAd();

    /// <summary>The online gate's video; when there is none the player is told so rather than left waiting.</summary>
    public void ShowRewardedVideo()
    {
        if (!facade.ShowVideoRewardAds())
        {
            facade.ShowVideoRewardFailedDialog();
        }
    }

    /// <summary>
    /// The result screen's own ask for full-screen adverts keeps to the facade's rules too, so a pause the player
    /// watched a video for holds; the navigation asks at the same moment, and one card shows at a time.
    /// </summary>
    public void ShowInterstitials() => facade.ShowFullScreenAd();

    public bool ShowRewardedVideos() => facade.ShowVideoRewardAds();
}
