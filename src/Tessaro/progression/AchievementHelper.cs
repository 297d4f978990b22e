using System.Globalization;
using Achievement;
using Ovra.Utils;
using Ovra.Utils.MessageBus;

namespace Ovra.Tessaro;

/// <summary>
/// The game's side of the achievements: loads the definitions into one engine, counts game events into its
/// properties, answers the list screen, handles claims, starts the daily and weekly ones afresh, and gives and
/// takes the progress dumps the profile keeps. Unlocks and claims are posted as <see cref="MessageBusType.AchievementDataChanged"/>.
/// </summary>
public sealed class AchievementHelper : IAchievementService
{
    public const string TAG_WEEKLY = "weekly";

    /// <summary>Shared, no payload.</summary>
    public static readonly Message msgAchievementDataChanged = new(MessageBusType.AchievementDataChanged);

    private static AchievementHelper? m_Instance;

    private readonly IClock clock;
    private readonly ILog log;
    private readonly MessageBus? bus;
    private readonly List<PropertyModel> listProperties = new(25);
    private readonly List<AchievementModel> listAchievements = new(50);

    // Counter name -> the properties it raises: the property of that name and its scoped copies ("numTurnPlayed.daily").
    private readonly Dictionary<string, List<string>> counted = new(StringComparer.Ordinal);
    private readonly HashSet<string> announced = new(StringComparer.Ordinal);
    private readonly HashSet<string> unknownCounters = new(StringComparer.Ordinal);
    private int storedWeek;

    // Until progress is restored or made, the dumps are empty, so an early save never overwrites the profile's.
    private bool hasProgress;

    /// <param name="bus">Where changes are posted; none: nowhere.</param>
    public AchievementHelper(IClock clock, ILog log, MessageBus? bus = null, IAchievementAnalytics? analytics = null)
    {
        ArgumentNullException.ThrowIfNull(clock);
        ArgumentNullException.ThrowIfNull(log);
        this.clock = clock;
        this.log = log;
        this.bus = bus;
        Analytics = analytics;
        AchievementManager = new AchievementManager(log);
        AchievementManager.OnAchievementUnlocked += OnEngineUnlocked;
        m_Instance = this;
    }

    /// <summary>An achievement newly unlocked (not one restored, nor one unlocked again without a reset in between).</summary>
    public event Action<AchievementModel>? OnAchievementUnlocked;

    /// <summary>The service made last, for code that cannot be handed one; pass it in wherever you can.</summary>
    public static AchievementHelper? Instance => m_Instance;

    public AchievementManager AchievementManager { get; }

    /// <summary>Where unlocks and claims are reported; none: nowhere.</summary>
    public IAchievementAnalytics? Analytics { get; set; }

    public IReadOnlyList<PropertyModel> ListProperties => listProperties;

    public IReadOnlyList<AchievementModel> ListAchievements => listAchievements;

    /// <summary>The game's service on the runtime's clock, log and bus.</summary>
    public static AchievementHelper Create(Runtime runtime, IAchievementAnalytics? analytics = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return new AchievementHelper(runtime.Clock, runtime.Log, MessageBus.Instance, analytics);
    }

    /// <summary>The calendar week of a local date as year * 100 + ISO week (weeks start on Monday).</summary>
    public static int WeekOf(DateTime local) => (ISOWeek.GetYear(local) * 100) + ISOWeek.GetWeekOfYear(local);

    /// <summary>Loads both definition texts, replacing any loaded before; bad rows are skipped with a warning each.</summary>
    public void InitializeWithCSV(string propertyData, string achievementData)
    {
        listProperties.Clear();
        listAchievements.Clear();
        listProperties.AddRange(AchievementDefinitions.ReadProperties(propertyData, log));
        var names = listProperties.Select(static p => p.ID).ToHashSet(StringComparer.Ordinal);
        listAchievements.AddRange(AchievementDefinitions.ReadAchievements(achievementData, names, log));
        AchievementManager.Initialize(listProperties, listAchievements);

        counted.Clear();
        foreach (var p in listProperties)
        {
            var dot = p.ID.IndexOf('.', StringComparison.Ordinal);
            var name = dot > 0 ? p.ID[..dot] : p.ID;
            if (!counted.TryGetValue(name, out var ids))
            {
                counted[name] = ids = [];
            }

            ids.Add(p.ID);
        }

        announced.Clear();
        unknownCounters.Clear();
        storedWeek = 0;
        hasProgress = false;
        Post();
    }

    /// <summary>Counts a game event: raises the property of that name and its daily or weekly copies.</summary>
    public void LogAchievement(string achievementProperty, int value)
    {
        if (value <= 0 || Counted(achievementProperty) is not { } ids)
        {
            return;
        }

        CheckWeek();
        hasProgress = true;
        foreach (var id in ids)
        {
            AchievementManager.IncreaseAchievementProperty(id, value);
        }
    }

    /// <summary>Sets a property that the game keeps itself (a streak of days) and its copies.</summary>
    public void SetAchievementProperty(string achievementProperty, int value)
    {
        if (Counted(achievementProperty) is not { } ids)
        {
            return;
        }

        CheckWeek();
        hasProgress = true;
        foreach (var id in ids)
        {
            AchievementManager.SetPropertyValue(id, value);
        }
    }

    /// <summary>Starts the achievements and properties of a tag afresh: locked, unclaimed, counters at their initial values.</summary>
    public void ResetAchievementsWithTag(string tag)
    {
        if (string.IsNullOrEmpty(tag) || AchievementManager.AchievementCount == 0)
        {
            return;
        }

        CheckWeek();
        Reset(tag);
    }

    public string DumpCurrentProperties() =>
        hasProgress && AchievementManager.PropertyCount > 0 ? AchievementDumps.WriteProperties(AchievementManager.GetAllPropertiesData(), storedWeek) : string.Empty;

    public string DumpUnlockedAndClaimedAchievements() =>
        hasProgress && AchievementManager.AchievementCount > 0 ? AchievementDumps.WriteFlags(AchievementManager.GetAllAchievementsData()) : string.Empty;

    /// <summary>Every achievement with its conditions, rewards and flags, for a person to read.</summary>
    public string DumpAllAchievements() => AchievementDumps.WriteFull(AchievementManager.GetAllAchievementsData());

    /// <summary>
    /// Puts back the progress of the two dumps. Flags come first, so the values that follow do not announce again
    /// what was unlocked before; an achievement whose conditions the values already meet unlocks now.
    /// </summary>
    public void RestoreAchievementDataFromDump(string propertyDump, string unlockedAndClaimedAchievementDump)
    {
        if (AchievementManager.AchievementCount == 0 && AchievementManager.PropertyCount == 0)
        {
            return;
        }

        foreach (var (id, unlocked, claimed) in AchievementDumps.ReadFlags(unlockedAndClaimedAchievementDump, AchievementManager.HasAchievement, log))
        {
            if (unlocked || claimed)
            {
                // A claim is only ever made on an unlocked achievement.
                AchievementManager.MarkAchievementAsUnlocked(id);
                announced.Add(id);
            }

            if (claimed)
            {
                AchievementManager.MarkAchievementAsClaimed(id);
            }
        }

        var values = AchievementDumps.ReadProperties(propertyDump, AchievementManager.HasProperty, log, out var week);
        AchievementManager.SetPropertyValue([.. values.Select(static v => v.ID)], [.. values.Select(static v => v.Value)]);
        if (week > 0)
        {
            storedWeek = week;
        }

        hasProgress = true;
        CheckWeek();
        Post();
    }

    /// <summary>The daily list, the weekly list, or the once-only achievements (every other type); inactive ones are left out.</summary>
    public List<AchievementModel> GetListAchievements(AchievementType type)
    {
        CheckWeek();
        var list = type switch
        {
            AchievementType.RepeatDaily => AchievementManager.GetAllAchievementsDataWithTag(GameConsts.ACHIEVEMENT_TAG_DAILY),
            AchievementType.RepeatWeekly => AchievementManager.GetAllAchievementsDataWithTag(TAG_WEEKLY),
            _ => AchievementManager.GetAllAchievementsDataWithTag(string.Empty),
        };
        list.RemoveAll(static a => !a.isActive);
        return list;
    }

    /// <summary>0 to 1; 0 for an achievement not held.</summary>
    public float GetAchievementProgress(string achievementID) => Math.Clamp(AchievementManager.GetAchievementProgress(achievementID), 0f, 1f);

    /// <summary>
    /// Claims an unlocked achievement of this service: marks it claimed and hands its rewards to
    /// <paramref name="onAchievementClaimed"/> (pay them with <see cref="AchievementRewards.Pay"/>). False, paying
    /// nothing, for one already claimed, still locked, or not held here.
    /// </summary>
    public bool ClaimAchievement(AchievementModel? achievement, Action<List<AchievementRewardModel>>? onAchievementClaimed)
    {
        if (achievement is null || achievement.isClaimed)
        {
            return false;
        }

        var held = AchievementManager.HasAchievement(achievement.ID) ? AchievementManager.GetAchievement(achievement.ID)!.Model : null;
        if (held is null || !held.isUnlocked || held.isClaimed)
        {
            log.Warning("The achievement " + achievement.ID + (held is null ? " is not one of the game's" : held.isClaimed ? " is claimed already" : " is not unlocked yet") + "; nothing is paid");
            return false;
        }

        AchievementManager.MarkAchievementAsClaimed(held.ID);
        achievement.isClaimed = true;
        hasProgress = true;
        if (onAchievementClaimed is not null)
        {
            onAchievementClaimed([.. held.listReward.Select(static r => new AchievementRewardModel { type = r.type, value = r.value })]);
            Analytics?.LogClaimedAchievement(held.title);
        }

        Post();
        return true;
    }

    /// <summary>A new calendar week on the game clock starts the weekly achievements afresh.</summary>
    public void CheckWeek()
    {
        if (AchievementManager.AchievementCount == 0)
        {
            return;
        }

        var week = WeekOf(clock.LocalNow);
        if (week == storedWeek)
        {
            return;
        }

        var first = storedWeek == 0;
        storedWeek = week;
        if (!first)
        {
            hasProgress = true;
            Reset(TAG_WEEKLY);
        }
    }

    private List<string>? Counted(string? name)
    {
        if (name is not null && counted.TryGetValue(name, out var ids))
        {
            return ids;
        }

        if (AchievementManager.PropertyCount > 0 && unknownCounters.Add(name ?? string.Empty))
        {
            log.Info("No achievement counts " + name + "; it is not counted");
        }

        return null;
    }

    private void Reset(string tag)
    {
        AchievementManager.ResetAchievementsByTag(tag);
        AchievementManager.ResetPropertiesByTag(tag);
        announced.RemoveWhere(id => AchievementManager.GetAchievement(id)?.Model.isUnlocked != true);
        hasProgress = true;
        Post();
    }

    private void OnEngineUnlocked(Achievement.Achievement achievement)
    {
        var model = achievement.Model;
        if (!announced.Add(model.ID))
        {
            return;
        }

        hasProgress = true;
        Analytics?.LogUnlockAchievement(model.ID);
        Analytics?.LogClamiableAchievement(model.title);
        OnAchievementUnlocked?.Invoke(model);
        Post();
    }

    private void Post() => bus?.SendMessage(msgAchievementDataChanged, false);
}
