/*
 * Sets up an AchievementHelper with its own clock, log and analytics recorder, so tests can feed
 * it definitions and read back what it reports. The constructor subscribes to unlocks and then
 * loads the CSV texts; tests act through Service or Count and inspect Unlocked, Warnings or
 * Analytics.
 */
using Achievement;
using Ovra.Tessaro;
using Ovra.Utils;

namespace Tessaro.Tests.Progression.Achievements;

/// <summary>The achievement service over the game's own definition files, on a clock and log of its own, with what it reports.</summary>
internal sealed class ServiceRig
{
    public static readonly FolderResources Content = FolderResources.NextToBinaries();

    public ServiceRig(ManualClock? clock = null, string? properties = null, string? achievements = null)
    {
        // A fixed default time keeps results independent of the day the tests run.
        Clock = clock ?? new ManualClock(new DateTime(2026, 3, 4, 10, 0, 0, DateTimeKind.Utc)); // a Wednesday
        // Log and Analytics have initialisers, which run before the constructor body, so they are
        // ready to be passed here.
        Service = new AchievementHelper(Clock, Log, analytics: Analytics);
        Service.OnAchievementUnlocked += a => Unlocked.Add(a.ID);
        // Each text falls back on its own, so a test may replace one and keep the game's other.
        Service.InitializeWithCSV(properties ?? PropertiesText, achievements ?? AchievementsText);
    }

    public static string PropertiesText => Content.LoadText("achievementProperties")!;

    public static string AchievementsText => Content.LoadText("achievement")!;

    public ManualClock Clock { get; }

    public MemoryLog Log { get; } = new();

    public RecordingAnalytics Analytics { get; } = new();

    public AchievementHelper Service { get; }

    public List<string> Unlocked { get; } = [];

    /// <summary>
    /// Takes every level but Info, errors included, and reads the log afresh on each enumeration.
    /// </summary>
    public IEnumerable<string> Warnings => Log.Lines.Where(l => l.Level != LogLevel.Info).Select(l => l.Text);

    public AchievementModel Model(string id) => Service.AchievementManager.GetAllAchievementsData().Single(a => a.ID == id);

    /// <summary>
    /// Logs one at a time, so the counter passes through every value in between.
    /// </summary>
    public void Count(string property, int times = 1)
    {
        for (var i = 0; i < times; i++)
        {
            Service.LogAchievement(property, 1);
        }
    }

    /// <summary>What the service reports to analytics, in order.</summary>
    internal sealed class RecordingAnalytics : IAchievementAnalytics
    {
        public List<string> Events { get; } = [];

        public void LogUnlockAchievement(string? achievementID) => Events.Add("Unlocked " + achievementID);

        public void LogClamiableAchievement(string? achievementName) => Events.Add("Achievement claimable " + achievementName);

        public void LogClaimedAchievement(string? achievementName) => Events.Add("Achievement claimed " + achievementName);
    }
}
