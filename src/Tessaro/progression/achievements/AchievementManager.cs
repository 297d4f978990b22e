/*
 * Keeps achievement progress in memory and turns changes of counters into unlock notices. Setting
 * a property's value notifies the operators on it, a newly met operator notifies its achievements,
 * and an achievement with every condition met reports back here, which raises the public event;
 * all of this runs inside the call that set the value. Initialize must come first and loads
 * properties before achievements, because building an achievement calls back into AddOperator,
 * which looks the property up.
 */
using System.Globalization;
using Ovra.Utils;

namespace Achievement;

/// <summary>
/// Holds the properties, the operators made from the achievements' conditions (equal conditions share one) and the
/// achievements, and says when one unlocks. Knows nothing of files, screens or rewards. Bad input is logged and
/// skipped; before <see cref="Initialize"/> it answers as an empty manager.
/// </summary>
public sealed class AchievementManager
{
    private readonly ILog log;
    private Dictionary<string, Achievement> achievements = [];
    /// <summary>
    /// Keeps the order of adding for the lists handed out, since a Dictionary promises no order;
    /// each ID goes in together with its table entry.
    /// </summary>
    private List<string> achievementIDs = [];
    private Dictionary<string, List<Achievement>> achievementsByTag = [];
    private Dictionary<string, Operator> operators = [];
    private List<string> operatorIDs = [];
    private Dictionary<string, Property> properties = [];
    private List<string> propertyIDs = [];
    /// <summary>
    /// Filled from the model's tag at the moment of adding, so a tag changed later does not move
    /// the property to another group.
    /// </summary>
    private Dictionary<string, List<Property>> propertiesByTag = [];

    /// <param name="log">Where bad input is reported; none: the platform's log.</param>
    public AchievementManager(ILog? log = null) => this.log = log ?? Platform.Log;

    /// <summary>
    /// Initialize leaves the subscribers in place. It can fire more than once for one achievement,
    /// when its conditions fall back and hold again.
    /// </summary>
    public event Action<Achievement>? OnAchievementUnlocked;

    public int PropertyCount => propertyIDs.Count;

    public int AchievementCount => achievementIDs.Count;

    public int OperatorCount => operatorIDs.Count;

    /// <summary>Starts from empty tables, then adds every property and every achievement in list order.</summary>
    public void Initialize(IEnumerable<PropertyModel?>? props, IEnumerable<AchievementModel?>? achs)
    {
        achievements = new(50, StringComparer.Ordinal);
        achievementIDs = new(50);
        achievementsByTag = new(20, StringComparer.Ordinal);
        operators = new(50, StringComparer.Ordinal);
        operatorIDs = new(50);
        properties = new(10, StringComparer.Ordinal);
        propertyIDs = new(10);
        propertiesByTag = new(10, StringComparer.Ordinal);
        // Properties go first: a condition whose property is unknown gets no operator, and its
        // achievement could then never reach its full count and unlock.
        foreach (var p in props ?? [])
        {
            AddAchievementProperty(p);
        }

        foreach (var a in achs ?? [])
        {
            AddAchievement(a);
        }
    }

    public Property? AddAchievementProperty(PropertyModel? model)
    {
        if (model is null)
        {
            log.Warning("Trying to add new achievement property with NULL data, returning NULL");
            return null;
        }

        // A null key would make the dictionary throw. Null and empty therefore count as the same
        // ID, and the second of them is a duplicate.
        model.ID ??= string.Empty;
        if (properties.TryGetValue(model.ID, out var existing))
        {
            log.Info("Trying to add new achievement property, but the collection already contains the same property: " + model.ID + ", returning existed one.");
            // The first model wins; the values in the duplicate are ignored.
            return existing;
        }

        // The property writes into this same model object, so the caller's model always shows the
        // current value.
        var property = new Property(model);
        properties[model.ID] = property;
        propertyIDs.Add(model.ID);
        if (!string.IsNullOrEmpty(model.tag))
        {
            ListOf(propertiesByTag, model.tag).Add(property);
        }

        return property;
    }

    public void AddAchievement(AchievementModel? model)
    {
        if (model is null)
        {
            log.Info("Trying to add new achievement with NULL data, skipping...");
            return;
        }

        model.ID ??= string.Empty;
        if (achievements.ContainsKey(model.ID))
        {
            log.Info("Trying to add new achievement, but the collection already contains the same property: " + model.ID);
            return;
        }

        // Unless the model is already unlocked, this calls AddOperator for each condition in turn
        // and stops at the first one that yields null.
        var achievement = Achievement.CreateAchievement(model, this, log);
        if (achievement is null)
        {
            return;
        }

        achievement.OnAchievementCompleted += OnAchievementCompleted;
        achievements[model.ID] = achievement;
        achievementIDs.Add(model.ID);
        if (!string.IsNullOrEmpty(model.tag))
        {
            ListOf(achievementsByTag, model.tag).Add(achievement);
        }
    }

    /// <summary>The operator for the condition: the existing one for an equal condition, or a new one.</summary>
    public Operator? AddOperator(OperatorModel? model)
    {
        if (model is null)
        {
            log.Error("Trying to add new operator with NULL data, returning NULL");
            return null;
        }

        model.propertyID ??= string.Empty;
        // Property "stars", expression "=" and target 10 give "stars=10". The solo flag is not
        // part of the ID, so among equal conditions the first model's flag decides.
        model.ID = Operator.MakeID(model);
        if (operators.TryGetValue(model.ID, out var shared))
        {
            return shared;
        }

        if (!properties.TryGetValue(model.propertyID, out var property))
        {
            log.Info("Could not find property: " + model.propertyID + ", can't add operator..." + model.ID);
            return null;
        }

        // Gives null for an unknown expression. Nothing is stored then, so a later equal condition
        // is tried and logged again.
        var op = Operator.Create(model, property, log);
        if (op is not null)
        {
            operators[model.ID] = op;
            operatorIDs.Add(model.ID);
        }

        return op;
    }

    public Property? GetProperty(string? id)
    {
        if (id is not null && properties.TryGetValue(id, out var property))
        {
            return property;
        }

        log.Info("Could NOT found achievement property: " + id + ", returning null...");
        return null;
    }

    public Achievement? GetAchievement(string? id)
    {
        if (id is not null && achievements.TryGetValue(id, out var achievement))
        {
            return achievement;
        }

        log.Info("Could NOT found achievement: " + id + ", returning null...");
        return null;
    }

    public bool HasProperty(string? id) => id is not null && properties.ContainsKey(id);

    public bool HasAchievement(string? id) => id is not null && achievements.ContainsKey(id);

    /// <summary>
    /// A counter may itself hold -1; HasProperty tells that apart from a missing one.
    /// </summary>
    public int GetPropertyValue(string? id)
    {
        if (id is not null && properties.TryGetValue(id, out var property))
        {
            return property.Value;
        }

        log.Info("Trying to get value of not-existing property: " + id + " returning -1");
        return -1;
    }

    /// <summary>Adds to the counter and tells its operators. A sum past the 32-bit range stops at its end instead of wrapping.</summary>
    public void IncreaseAchievementProperty(string? id, int value, bool noCallback = false)
    {
        if (id is null || !properties.TryGetValue(id, out var property))
        {
            log.Info("Trying to increase value of not-existing property: " + id + ", skipping...");
            return;
        }

        // The sum is made in 64 bits before clamping: 2147483647 + 1 becomes 2147483648 and is cut
        // to 2147483647, where 32-bit addition would wrap to a negative number. Adding 0 still
        // notifies the operators.
        property.Value = (int)Math.Clamp((long)property.Value + value, int.MinValue, int.MaxValue);
    }

    public void SetPropertyValue(string? id, int value)
    {
        if (id is null || !properties.TryGetValue(id, out var property))
        {
            log.Info("Trying to set value of not-existing property: " + id + ", skipping...");
            return;
        }

        // Setting the value it already has makes the operators compare again, which is how a value
        // loaded at its target comes to count.
        property.Value = value;
    }

    public void SetPropertyValue(IReadOnlyList<string> ids, IReadOnlyList<int> values)
    {
        ArgumentNullException.ThrowIfNull(ids);
        ArgumentNullException.ThrowIfNull(values);
        if (ids.Count != values.Count)
        {
            log.Error(string.Format(CultureInfo.InvariantCulture, "Size mismatched: List of properties ({0}) and list of values ({1}) are not identical in size, skipping...", ids.Count, values.Count));
            return;
        }

        // Pairs are applied one at a time, so an unlock may be reported while later properties
        // still hold their old values. An unknown ID is skipped and the rest go on.
        for (var i = 0; i < ids.Count; i++)
        {
            SetPropertyValue(ids[i], values[i]);
        }
    }

    /// <summary>
    /// Sets the flag only: no event is raised, and operators already attached keep watching.
    /// </summary>
    public void MarkAchievementAsUnlocked(string? id)
    {
        if (id is not null && achievements.TryGetValue(id, out var achievement))
        {
            achievement.Model.isUnlocked = true;
        }
    }

    /// <summary>
    /// Does not check that the achievement is unlocked, and pays nothing.
    /// </summary>
    public void MarkAchievementAsClaimed(string? id)
    {
        if (id is not null && achievements.TryGetValue(id, out var achievement))
        {
            achievement.Model.isClaimed = true;
        }
    }

    /// <summary>
    /// A new list of the live models; changing one changes the manager's own state.
    /// </summary>
    public List<AchievementModel> GetAllAchievementsData() => [.. achievementIDs.Select(id => achievements[id].Model)];

    /// <summary>An empty tag: the untagged achievements. Otherwise every achievement whose tag contains it.</summary>
    public List<AchievementModel> GetAllAchievementsDataWithTag(string? tag) =>
    [
        .. achievementIDs.Select(id => achievements[id].Model)
            .Where(m => string.IsNullOrEmpty(tag) ? string.IsNullOrEmpty(m.tag) : (m.tag ?? string.Empty).Contains(tag, StringComparison.Ordinal)),
    ];

    public List<PropertyModel> GetAllPropertiesData() => [.. propertyIDs.Select(id => properties[id].Model)];

    /// <summary>
    /// An achievement already unlocked when it was made has no operators and gives 0 too, so read
    /// its flag instead.
    /// </summary>
    public float GetAchievementProgress(string? id) => id is not null && achievements.TryGetValue(id, out var achievement) ? achievement.GetProgress() : 0f;

    public void ResetPropertiesByTag(string? tag)
    {
        if (tag is not null && propertiesByTag.TryGetValue(tag, out var list))
        {
            // Each reset runs the listeners at once; one that added a property with this tag would
            // change the list and make the loop throw.
            foreach (var property in list)
            {
                property.Reset();
            }
        }
    }

    /// <summary>
    /// The tag must match exactly, unlike the containing match of GetAllAchievementsDataWithTag.
    /// Resetting an achievement also resets the properties behind its operators, which moves every
    /// other achievement that counts on them.
    /// </summary>
    public void ResetAchievementsByTag(string? tag)
    {
        if (tag is not null && achievementsByTag.TryGetValue(tag, out var list))
        {
            foreach (var achievement in list)
            {
                achievement.Reset();
            }
        }
    }

    /// <summary>Unlocks are reported as they happen; there is nothing to collect.</summary>
    public List<AchievementModel> CheckAllAchievements() => [];

    /// <summary>
    /// Returns the stored list itself, so what the caller adds lands in the index.
    /// </summary>
    private static List<T> ListOf<T>(Dictionary<string, List<T>> byTag, string tag)
    {
        if (!byTag.TryGetValue(tag, out var list))
        {
            list = [];
            byTag[tag] = list;
        }

        return list;
    }

    private void OnAchievementCompleted(Achievement achievement)
    {
        log.Info("Achievement Completed: " + achievement.Model.title);
        // The model's unlocked flag is already set here. An exception from a subscriber travels
        // back to whoever changed the property.
        OnAchievementUnlocked?.Invoke(achievement);
    }
}
