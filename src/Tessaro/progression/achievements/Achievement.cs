using System.Globalization;
using Ovra.Utils;

namespace Achievement;

/// <summary>
/// A live achievement: unlocks when every one of its conditions holds at once. It does not look at its own unlocked
/// flag, so conditions that fall back and hold again unlock it again; the service decides what is news.
/// </summary>
public sealed class Achievement
{
    private readonly AchievementManager manager;
    private readonly Dictionary<OperatorModel, Operator> operators = new(ReferenceEqualityComparer.Instance);
    private readonly int m_TotalOperator;
    private int m_OperatorCompleted;

    private Achievement(AchievementModel model, AchievementManager manager, ILog log)
    {
        Model = model;
        this.manager = manager;

        // Already unlocked: nothing left to watch.
        if (model.isUnlocked)
        {
            return;
        }

        if (model.listConditions is null)
        {
            log.Warning(string.Format(CultureInfo.InvariantCulture, "List condition for achievement {0} is null, achievement will be created without any logic", model.ID));
            return;
        }

        m_TotalOperator = model.listConditions.Count;
        foreach (var condition in model.listConditions)
        {
            var op = condition is null ? null : manager.AddOperator(condition);
            if (op is null)
            {
                log.Info("Can NOT find suitable operator, creating Achievement failed for " + model.ID);
                break;
            }

            operators[condition!] = op;
            op.OnOperatorDone += OnOperatorDone;
            op.OnOperatorUndone += OnOperatorUndone;
        }
    }

    public event Action<Achievement>? OnAchievementCompleted;

    public AchievementModel Model { get; }

    public string ID => Model.ID;

    /// <summary>The conditions counted when it was made; 0 for one made without operators.</summary>
    public int TotalOperator => m_TotalOperator;

    public int OperatorCompleted => m_OperatorCompleted;

    public AchievementManager Manager => manager;

    /// <summary>The achievement, or null with a warning for a missing model or manager.</summary>
    public static Achievement? CreateAchievement(AchievementModel? model, AchievementManager? manager, ILog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        if (model is null)
        {
            log.Warning("Trying to create achievement with null data, skipping...");
            return null;
        }

        if (manager is null)
        {
            log.Warning("Trying to create achievement without manager, skipping...");
            return null;
        }

        return new Achievement(model, manager, log);
    }

    /// <summary>0 to 1: each condition weighs the same; one not yet done counts its share of the way.</summary>
    public float GetProgress()
    {
        var conditions = Model.listConditions;
        var n = conditions?.Count ?? 0;
        if (n == 0)
        {
            return 0f;
        }

        var share = 1f / n;
        var sum = 0f;
        foreach (var condition in conditions!)
        {
            if (condition is not null && operators.TryGetValue(condition, out var op))
            {
                sum += share * op.Fraction();
            }
        }

        return Math.Clamp(sum, 0f, 1f);
    }

    /// <summary>Locks it again and starts its properties afresh.</summary>
    public void Reset()
    {
        Model.isUnlocked = false;
        Model.isClaimed = false;
        foreach (var op in operators.Values)
        {
            op.MarkUndone();
            op.Property.Reset();
        }
    }

    private void OnOperatorDone(Operator op)
    {
        var done = 0;
        foreach (var condition in Model.listConditions!)
        {
            if (condition is not null && operators.TryGetValue(condition, out var o) && o.IsCompleted)
            {
                done++;
            }
        }

        m_OperatorCompleted = done;
        if (done == m_TotalOperator)
        {
            Model.isUnlocked = true;
            OnAchievementCompleted?.Invoke(this);
        }
    }

    private void OnOperatorUndone(Operator op)
    {
        // Only done conditions unlock; falling back changes nothing until one holds again.
    }
}
