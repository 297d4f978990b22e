using Ovra.Tessaro;
using Ovra.Utils;
using ProjectConstants;
using Tessaro.Tests.Gameplay;
using Tessaro.Tests.Screens.MainMenu;
using Xunit;

namespace Tessaro.Tests.Screens.Continue;

/// <summary>
/// The game with a player on the game screen: the menu rig's profile, navigation and popups, and a real run of the
/// two-track song on the same host. The rig plays the game screen's part at game over, as it will do: the continue
/// popup when a continue is allowed, else the results. The result screen is a stand-in.
/// </summary>
internal sealed class ContinueRig : IDisposable
{
    public const string StoreID = "two-track";
    public const string Popup = "ContinuePopup";

    /// <param name="gameScreen">Whether the game screen hands its own continue and finish; without, the popup's own are used.</param>
    public ContinueRig(string? config = null, bool gameScreen = true)
    {
        GameScreenCallbacks = gameScreen;
        Menu = new MenuRig(config);
        Menu.Open(Scenes.MainGame);
        var midi = RunDriver.TwoTrack();
        var song = RunScene.SongFor(midi);
        song.storeID = StoreID;
        var services = new GameplayServices(GameManager.Instance, ProfileHelper.Instance, HighScoreManager.Instance, null);
        Run = new RunDriver(midi, song, services, host: Menu.Host);
        Run.Scene.RunEnded += OnRunEnded;
    }

    public MenuRig Menu { get; }

    public RunDriver Run { get; }

    public bool GameScreenCallbacks { get; }

    public HeadlessHost Host => Menu.Host;

    public ScreenDriver Driver => Menu.Driver;

    public SceneManager Navigation => Menu.Navigation;

    public TessaroSceneManager Stack => Menu.Stack;

    public static ProfileHelper Profile => ProfileHelper.Instance;

    public TessaroGamePlay Gameplay => Run.Run;

    /// <summary>When the popup last opened, in game time.</summary>
    public double OpenedAt { get; private set; }

    /// <summary>What the game screen was called back with, in order.</summary>
    public List<string> Calls { get; } = [];

    public ContinuePopupScene Scene => Stack.RootOf(Popup)!.GetComponent<ContinuePopupScene>()!;

    public ContinuePopUpController Controller => Scene.Popup;

    public List<string> Clicks => [.. Menu.Events.Lines.Where(l => l.StartsWith("Click", StringComparison.Ordinal))];

    public string Shown(string label) => Menu.Shown(Popup, label);

    public bool IsShown(string name) => UiFind.ByName(Stack.RootOf(Popup)!, name) is { ActiveInHierarchy: true };

    /// <summary>The data the game screen opens the popup with.</summary>
    public ContinuePopupData Data() => !GameScreenCallbacks ? new(Gameplay) : new(Gameplay)
    {
        OnContinue = () => Calls.Add("continue " + Run.Scene.Continue()),
        OnFinish = () =>
        {
            Calls.Add("finish");
            Navigation.OpenScene(Scenes.ResultUI, null, false);
        },
    };

    /// <summary>Starts the run, hits two notes, presses a wrong lane and waits for the popup over the field.</summary>
    public void EndRun()
    {
        if (Run.Scene.State == TessaroGamePlay.GameState.Initialized)
        {
            Run.Start(InputKind.Touch);
        }
        else
        {
            // A continued run goes on with a touch on the field.
            Run.Press(InputKind.Touch, Run.Lowest!.indexColumn);
            Run.Release(InputKind.Touch, Run.Lowest!.indexColumn);
        }

        Run.Play(InputKind.Touch, 2);
        Run.PressWrong(InputKind.Touch);
        Assert.True(Driver.WaitForTop(Popup), Run.StateLine);
    }

    /// <summary>Opens the popup as the game screen does, with the counters as they stand.</summary>
    public void Open(object? data)
    {
        Navigation.OpenPopup(Scenes.ContinuePopup, data);
        OpenedAt = Host.Runtime.Time;
        Assert.True(Driver.WaitForTop(Popup));
    }

    /// <summary>Runs until <paramref name="seconds"/> after the popup opened.</summary>
    public void RunTo(double seconds)
    {
        while (Host.Runtime.Time - OpenedAt < seconds - 1e-6)
        {
            Host.Step();
        }
    }

    /// <summary>The diamonds the player file holds.</summary>
    public int SavedDiamonds() => FileUtilities.DeserializeObjectFromText<UserDataModel>(File.ReadAllText(Menu.PlayerFile))!.diamond;

    public void Dispose()
    {
        Run.Dispose();
        Menu.Dispose();
    }

    private void OnRunEnded()
    {
        var run = Gameplay;
        if (!run.isListenThisSong && run.CanContinue())
        {
            Navigation.OpenPopup(Scenes.ContinuePopup, Data());
            OpenedAt = Host.Runtime.Time;
        }
        else
        {
            Calls.Add("no continue");
            Navigation.OpenScene(Scenes.ResultUI, null, false);
        }
    }
}
