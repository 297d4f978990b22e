using Ovra.Tessaro;
using Ovra.Utils;
using ProjectConstants;

namespace Tessaro.Tests.Screens.Splash;

/// <summary>
/// A cold start of the game on the manual clock: a writable folder, the built-in content, a sample player whose
/// decoding can be held, and the start-up as the window begins it. A host without a home screen gets an empty one
/// under "HomeUI".
/// </summary>
internal sealed class StartupRig : IDisposable
{
    /// <param name="missing">Built-in resources the start finds missing.</param>
    public StartupRig(string? folder = null, MemoryPreferences? preferences = null, string? config = null, IAchievementService? achievements = null, string[]? missing = null)
    {
        Resources = new MemoryResources(new HidingResources(FolderResources.NextToBinaries(), missing ?? []));
        if (config is not null)
        {
            Resources.Add("config", config);
        }

        Samples = new HeldSamples();
        Host = new HeadlessHost(folder, Resources, preferences: preferences, samplePlayer: Samples);
        Samples.Inner = Host.Audio;
        Stack = Host.Runtime.CreateObject("ScenesManager").AddComponent(new TessaroSceneManager());
        Startup = GameInitializer.Begin(Host.Runtime, new GameStartup
        {
            Stack = Stack,
            Achievements = achievements,
            ServicesStarted = _ =>
            {
                if (!Stack.IsRegistered(Scenes.HomeUI.GetName()))
                {
                    Stack.Register(Scenes.HomeUI.GetName(), rt => UiCanvas.Create(rt, Scenes.HomeUI.GetName(), Texts).SceneObject);
                }
            },
        });
        Startup.Milestone += Milestones.Add;
        Driver = new ScreenDriver(Host, Stack);
    }

    public MemoryResources Resources { get; }

    public HeldSamples Samples { get; }

    public HeadlessHost Host { get; }

    public TessaroSceneManager Stack { get; }

    public GameInitializer Startup { get; }

    public ScreenDriver Driver { get; }

    public List<string> Milestones { get; } = [];

    public static Localization Texts => GameManager.Instance.LocalizationTable;

    public SplashScreenController? Splash => Stack.RootOf(Scenes.SplashScreen.GetName())?.GetComponent<SplashScreenController>();

    /// <summary>Steps until the game is entered and its first screen has settled (a first start's daily reward may lie over it).</summary>
    public bool StartToHome(double maxSeconds = 10) =>
        Host.RunUntil(() => Startup.IsEntered, maxSeconds) && Driver.WaitUntilSettled() && Stack.StateOf(Scenes.HomeUI.GetName()) == SceneState.Shown;

    /// <summary>The texts drawn in the last frame.</summary>
    public List<string> DrawnTexts() =>
        Host.Renderer.LastFrame.Where(i => i.Shape == DrawShape.TextLine).Select(i => i.VisibleText.ToString()).ToList();

    public void Dispose() => Host.Dispose();
}

/// <summary>The recording sample player, whose decoding stays pending while <see cref="Hold"/> is set.</summary>
internal sealed class HeldSamples : ISamplePlayer
{
    public RecordingAudio Inner { get; set; } = null!;

    public bool Hold { get; set; }

    public int PendingLoads => Hold ? 88 : 0;

    public int Load(string packagedPath) => Inner.Load(packagedPath);

    public void MakePool(int maxStreams) => Inner.MakePool(maxStreams);

    public int Play(int soundId, float leftVolume, float rightVolume, int priority, int loop, float rate) => Inner.Play(soundId, leftVolume, rightVolume, priority, loop, rate);

    public void ReleasePool() => Inner.ReleasePool();

    public void Stop(int streamId) => Inner.Stop(streamId);
}

/// <summary>Resources with some names gone, as a broken package would be.</summary>
internal sealed class HidingResources(IResources inner, string[] hidden) : IResources
{
    public bool Exists(string name) => !hidden.Contains(name) && inner.Exists(name);

    public byte[]? LoadBytes(string name) => hidden.Contains(name) ? null : inner.LoadBytes(name);

    public string? LoadText(string name) => hidden.Contains(name) ? null : inner.LoadText(name);
}
