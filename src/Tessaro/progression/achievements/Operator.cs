using System.Globalization;
using Ovra.Utils;

namespace Achievement;

/// <summary>
/// One condition over one property. It looks at the property only when the property changes, so a value already
/// at its target when the operator is made counts from the next change on.
/// </summary>
public sealed class Operator
{
    /// <summary>At least the target, not exactly: a counter that jumps past its target still completes.</summary>
    public const string ACTIVE_IF_EQUALS_TO = "=";
    public const string ACTIVE_IF_GREATER_THAN = ">";
    public const string ACTIVE_IF_LESS_THAN = "<";

    /// <summary>The property's value when last seen; 0 until it first changes.</summary>
    public int currentValue;

    private readonly ILog log;
    private bool m_IsCompleted;
    private Action<Operator>? onDone;
    private Action<Operator>? onUndone;

    private Operator(OperatorModel model, Property property, ILog log)
    {
        Model = model;
        Property = property;
        this.log = log;
        property.OnValueChanged -= OnPropertyChanged;
        property.OnValueChanged += OnPropertyChanged;
    }

    /// <summary>A shared operator tells every achievement that registers; a solo one only the first.</summary>
    public event Action<Operator>? OnOperatorDone
    {
        add
        {
            if (CanAdd(value, onDone))
            {
                onDone += value;
            }
        }

        remove => onDone -= value;
    }

    public event Action<Operator>? OnOperatorUndone
    {
        add
        {
            if (CanAdd(value, onUndone))
            {
                onUndone += value;
            }
        }

        remove => onUndone -= value;
    }

    public OperatorModel Model { get; }

    public Property Property { get; }

    public string ID => Model.ID;

    public bool IsCompleted => m_IsCompleted;

    public static bool IsValidExpression(string? expression) => expression is ACTIVE_IF_EQUALS_TO or ACTIVE_IF_GREATER_THAN or ACTIVE_IF_LESS_THAN;

    /// <summary>The operator, or null (with an error logged) for a missing model or property or an unknown expression.</summary>
    public static Operator? Create(OperatorModel? model, Property? property, ILog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        if (model is null)
        {
            log.Error("Trying to initialize an Achievement Operator with null data. Skipping...");
            return null;
        }

        if (property is null)
        {
            log.Error("Trying to initialize an Achievement Operator with a null property. Skipping...");
            return null;
        }

        if (!IsValidExpression(model.expressionString))
        {
            log.Error("Trying to initialize an Achievement Operator with an invalid expression string of " + model.expressionString + ". Skipping...");
            return null;
        }

        return new Operator(model, property, log);
    }

    public void MarkDone()
    {
        if (!m_IsCompleted)
        {
            m_IsCompleted = true;
            onDone?.Invoke(this);
        }
    }

    public void MarkUndone()
    {
        if (m_IsCompleted)
        {
            m_IsCompleted = false;
            onUndone?.Invoke(this);
        }
    }

    /// <summary>
    /// How far towards done, 0 to 1: the value against what it must reach. A "&gt;" target must be passed, so its goal is
    /// one above it; a condition that holds below a value has no way to creep towards it and counts 0 until done.
    /// </summary>
    public float Fraction()
    {
        if (m_IsCompleted)
        {
            return 1f;
        }

        var goal = Model.expressionString switch
        {
            ACTIVE_IF_EQUALS_TO => (float)Model.targetValue,
            ACTIVE_IF_GREATER_THAN => Model.targetValue + 1f,
            _ => 0f,
        };
        return goal <= 0f ? 0f : Math.Clamp(currentValue / goal, 0f, 1f);
    }

    /// <summary>The identifier equal conditions share: property, expression and target run together.</summary>
    public static string MakeID(OperatorModel model)
    {
        ArgumentNullException.ThrowIfNull(model);
        return model.propertyID + model.expressionString + model.targetValue.ToString(CultureInfo.InvariantCulture);
    }

    private bool CanAdd(Action<Operator>? callback, Action<Operator>? existing)
    {
        if (callback is null)
        {
            log.Info(string.Format(CultureInfo.InvariantCulture, "You are trying to set call back for this Operator ({0}) as null, skipping...", ID));
            return false;
        }

        if (Model.isSoloUse && existing is not null)
        {
            log.Info(string.Format(CultureInfo.InvariantCulture, "You are trying to set another call back for a Solo Operator ({0}), skipping...", ID));
            return false;
        }

        return true;
    }

    private void OnPropertyChanged(Property property)
    {
        currentValue = property.Value;
        var holds = Model.expressionString switch
        {
            ACTIVE_IF_EQUALS_TO => currentValue >= Model.targetValue,
            ACTIVE_IF_GREATER_THAN => currentValue > Model.targetValue,
            _ => currentValue < Model.targetValue,
        };
        if (holds)
        {
            MarkDone();
        }
        else
        {
            MarkUndone();
        }
    }
}
