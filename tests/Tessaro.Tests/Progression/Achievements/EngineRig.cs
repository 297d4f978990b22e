/*
 * Builds an AchievementManager from definitions written in code and records its log and unlocks
 * for the engine tests. The static helpers Prop, If and Ach make the models, and tests then act on
 * Manager and read Unlocked or Logged.
 */
using Achievement;
using Ovra.Utils;

namespace Tessaro.Tests.Progression.Achievements;

/// <summary>A manager over small hand-made definitions, with its log and every unlock it reports.</summary>
internal sealed class EngineRig
{
    public EngineRig(IEnumerable<PropertyModel?> properties, IEnumerable<AchievementModel?> achievements)
    {
        Manager = new AchievementManager(Log);
        // Subscribed before Initialize, so an unlock raised during loading would be recorded too.
        Manager.OnAchievementUnlocked += a => Unlocked.Add(a.ID);
        Manager.Initialize(properties, achievements);
    }

    public MemoryLog Log { get; } = new();

    public AchievementManager Manager { get; }

    public List<string> Unlocked { get; } = [];

    /// <summary>
    /// Without a value the property starts at its initial one. With Prop("p", value: 10) it starts
    /// at 10, but a reset takes it to 0.
    /// </summary>
    public static PropertyModel Prop(string id, int init = 0, string tag = "", int? value = null) =>
        new() { ID = id, initValue = init, currentValue = value ?? init, tag = tag };

    public static OperatorModel If(string property, string expression, int target, bool solo = false) =>
        new() { propertyID = property, expressionString = expression, targetValue = target, isSoloUse = solo };

    public static AchievementModel Ach(string id, string tag = "", params OperatorModel[] conditions) => new()
    {
        ID = id,
        title = id + "_title",
        description = id + "_desc",
        listConditions = [.. conditions],
        listReward = [new AchievementRewardModel { type = "diamond", value = 5 }],
        isActive = true,
        tag = tag,
    };

    public bool Logged(LogLevel level, string text) => Log.Contains(level, text);
}
