using Ovra.Tessaro;
using Ovra.Utils;
using Ovra.Utils.MessageBus;

namespace Tessaro.Tests.Progression;

/// <summary>
/// One run of the game on a writable folder and a clock that outlive it, so a test can quit and start again later
/// on the same files. <see cref="Start"/> walks the start-up order the game uses.
/// </summary>
internal sealed class GameSession : IDisposable
{
    /// <param name="filePreferences">Keeps the preferences in the folder, as the desktop does, so a later start reads them.</param>
    public GameSession(string folder, ManualClock clock, MemoryResources resources, bool filePreferences = false)
    {
        var preferences = filePreferences ? new FilePreferences(folder, new MemoryLog(), clock.UtcNow) : null;
        Host = new HeadlessHost(folder, resources, clock: clock, preferences: preferences);
    }

    public HeadlessHost Host { get; }

    public MemoryLog Log => Host.Log;

    public static GameManager Content => GameManager.Instance;

    public static ProfileHelper Profile => ProfileHelper.Instance;

    public static LivesManager Lives => LivesManager.Instance;

    public static HighScoreManager Scores => HighScoreManager.Instance;

    public GameSession Start()
    {
        MessageBus.Instance.Initialize();
        var content = GameManager.Instance;
        content.LoadLocalGameData();
        content.SaveGameData();
        content.Initialize();
        content.LoadLocalGameVersions();
        content.LoadGameConfigDataFromLocal();
        content.LoadStoreDataFromLocal();
        Profile.Initialize(content.MakeProfileSettings());
        Profile.InitializeUserData();
        Lives.Initialize(content.GameConfigs.secondsPerLife);
        Scores.Initialize();
        return this;
    }

    /// <summary>Lets queued messages arrive.</summary>
    public void Frames(int count = 3)
    {
        for (var i = 0; i < count; i++)
        {
            Host.Step();
        }
    }

    /// <summary>Closing the window, as the desktop host reports it before the process ends.</summary>
    public void Quit() => Host.Runtime.NotifyClosing();

    public int Count(MessageBusType type, Action act, int frames = 3)
    {
        var n = 0;
        void Handler(Message m) => n++;
        MessageBus.Instance.Subscribe(type, Handler);
        act();
        Frames(frames);
        MessageBus.Instance.Unsubscribe(type, Handler);
        return n;
    }

    public void Dispose() => Host.Dispose();
}
