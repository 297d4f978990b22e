using System.Globalization;
using Ovra.Tessaro;
using Ovra.Utils;
using Ovra.Utils.MessageBus;
using ProjectConstants;
using Xunit;

namespace Tessaro.Tests.Screens.Navigation;

/// <summary>
/// One launch of the navigation without a scene stack: the stack, analytics, adverts and menu bar only record what
/// they are asked, in one list, so a test reads the order of everything the navigation did.
/// </summary>
internal sealed class NavigationRig : IDisposable
{
    /// <summary>
    /// Passing the same preferences to a second rig plays a later launch over the values an earlier
    /// one stored. Initialize comes last, when every collaborator is in place; the navigation
    /// starts listening to the stack's focus event there.
    /// </summary>
    public NavigationRig(MemoryPreferences? preferences = null, GameConfigModel? config = null)
    {
        Host = new HeadlessHost();
        MessageBus.Instance.Initialize();
        // Puts the bus message into the same list, so its place relative to the stack calls can be
        // checked.
        MessageBus.Instance.Subscribe(MessageBusType.PlaySongAction, _ => Calls.Add("bus PlaySongAction"));
        Preferences = preferences ?? new MemoryPreferences();
        Config = config ?? new GameConfigModel();
        Stack = new FakeSceneStack(Calls);
        Texts = new Localization();
        Texts.Load(Host.Resources.LoadBytes(GameManager.LOCALIZATION_DATA_FILE));
        Navigation = SceneManager.Instance;
        Navigation.Stack = Stack;
        Navigation.Preferences = Preferences;
        Navigation.Application = Host.Services.Application;
        Navigation.Texts = Texts;
        // Config and Diamonds are handed over as delegates, so a test may change either after
        // construction and the navigation sees the new value at its next read.
        Navigation.Config = () => Config;
        Navigation.Diamonds = () => Diamonds;
        Navigation.Analytics = new RecordingAnalytics(Calls);
        Navigation.Adverts = new RecordingAdverts(Calls);
        Navigation.onSceneChange += scene => Calls.Add("change " + scene);
        Navigation.Initialize();
    }

    public HeadlessHost Host { get; }

    public List<string> Calls { get; } = [];

    public SceneManager Navigation { get; }

    public FakeSceneStack Stack { get; }

    public MemoryPreferences Preferences { get; }

    public GameConfigModel Config { get; }

    public Localization Texts { get; }

    public int Diamonds { get; set; }

    public HeadlessApplication Application => (HeadlessApplication)Host.Services.Application;

    /// <summary>
    /// Reads shared player state that OpenScene writes; tests set it to a known value first so that
    /// a change, or its absence, shows.
    /// </summary>
    public static bool SongMayPlay => MidiPlayer.Instance.ShouldPlay;

    /// <summary>Makes <paramref name="scene"/> the current screen the quickest way, then forgets what that recorded.</summary>
    public void Arrive(Scenes scene)
    {
        // Without animation most screens change within the call, but the game screen may appear
        // only after its wait, so the clock is run for that long in each case. Only the call list
        // is reset: BeforeScene and the song flag keep what this opening did to them.
        Navigation.OpenScene(scene, null, false);
        Host.RunFor(SceneManager.MAIN_GAME_SECONDS);
        Assert.Equal(scene, Navigation.CurrentScene);
        Calls.Clear();
    }

    public void Dispose() => Host.Dispose();
}

internal sealed class FakeSceneStack(List<string> calls) : ISceneStack
{
    public event Action<string>? SceneFocused;

    public object? LastData { get; private set; }

    /// <summary>
    /// An event without subscribers is null, which counts as 0.
    /// </summary>
    public int FocusListeners => SceneFocused?.GetInvocationList().Length ?? 0;

    public void ShowScreen(string sceneName, object? data)
    {
        // Screens and popups share this field, so it holds the data of the latest request, null
        // included.
        LastData = data;
        calls.Add("show " + sceneName);
    }

    public void Popup(string sceneName, object? data)
    {
        LastData = data;
        calls.Add("popup " + sceneName);
    }

    public void CloseTop(bool immediately) => calls.Add(immediately ? "close at once" : "close");

    public void LoadMenu(string sceneName) => calls.Add("menu " + sceneName);

    /// <summary>
    /// The invariant culture keeps the decimal point; a machine set to a comma would otherwise
    /// record "0,6" and fail the comparison.
    /// </summary>
    public void ShowLoading(float alpha, float delaySeconds) =>
        calls.Add(string.Create(CultureInfo.InvariantCulture, $"loading {alpha} after {delaySeconds}"));

    public void HideLoading(bool force) => calls.Add(force ? "hide loading forced" : "hide loading");

    /// <summary>
    /// Handlers run inside this call, so their effects can be asserted right after it. The focus
    /// itself is not recorded.
    /// </summary>
    public void Focus(string sceneName) => SceneFocused?.Invoke(sceneName);
}

internal sealed class RecordingAnalytics(List<string> calls) : INavigationAnalytics
{
    public void LogOpenScene(string sceneName) => calls.Add("analytics open " + sceneName);

    public void LogClickItem(string item) => calls.Add("analytics click " + item);
}

internal sealed class RecordingAdverts(List<string> calls) : INavigationAdverts
{
    public void ShowFullScreenAdvert() => calls.Add("advert full-screen");

    public void ShowRewardedVideo() => calls.Add("advert rewarded video");
}

internal sealed class RecordingMenuBar(List<string> calls) : IMainMenuBar
{
    public void SetMenuState(MainMenuState state) => calls.Add("bar " + state);

    public void HighlightTab(int tabIndex) => calls.Add("tab " + tabIndex.ToString(CultureInfo.InvariantCulture));
}
