namespace Achievement;

/// <summary>A live counter over its model. Every set tells the listeners, also when the value stays the same.</summary>
public sealed class Property
{
    public Property(PropertyModel model)
    {
        ArgumentNullException.ThrowIfNull(model);
        Model = model;
    }

    public Property(string id, int initValue, int value)
        : this(new PropertyModel { ID = id ?? string.Empty, initValue = initValue, currentValue = value })
    {
    }

    public event Action<Property>? OnValueChanged;

    public PropertyModel Model { get; }

    public string ID => Model.ID;

    public int Value
    {
        get => Model.currentValue;
        set
        {
            Model.currentValue = value;
            OnValueChanged?.Invoke(this);
        }
    }

    public void Reset() => Value = Model.initValue;
}
