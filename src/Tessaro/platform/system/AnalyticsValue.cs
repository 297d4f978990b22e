using System.Globalization;

namespace Ovra.Utils;

public enum AnalyticsValueKind
{
    Text,
    Number,
}

/// <summary>One parameter value of an analytics event: a text or a whole number, held without boxing.</summary>
public readonly struct AnalyticsValue : IEquatable<AnalyticsValue>
{
    private readonly string? text;

    private AnalyticsValue(string? text, int number, AnalyticsValueKind kind)
    {
        this.text = text;
        Number = number;
        Kind = kind;
    }

    public AnalyticsValueKind Kind { get; }

    /// <summary>The text; a number's invariant digits when the value is a number, and never null.</summary>
    public string Text => Kind == AnalyticsValueKind.Number ? Number.ToString(CultureInfo.InvariantCulture) : text ?? string.Empty;

    /// <summary>The number; 0 for a text.</summary>
    public int Number { get; }

    /// <summary>A text value; a missing text is sent as an empty one, since the dashboards expect a text under the key.</summary>
    public static AnalyticsValue FromText(string? text) => new(text ?? string.Empty, 0, AnalyticsValueKind.Text);

    public static AnalyticsValue FromNumber(int number) => new(null, number, AnalyticsValueKind.Number);

    public static bool operator ==(AnalyticsValue left, AnalyticsValue right) => left.Equals(right);

    public static bool operator !=(AnalyticsValue left, AnalyticsValue right) => !left.Equals(right);

    public bool Equals(AnalyticsValue other) =>
        Kind == other.Kind && (Kind == AnalyticsValueKind.Number ? Number == other.Number : string.Equals(Text, other.Text, StringComparison.Ordinal));

    public override bool Equals(object? obj) => obj is AnalyticsValue other && Equals(other);

    public override int GetHashCode() => Kind == AnalyticsValueKind.Number ? Number : StringComparer.Ordinal.GetHashCode(Text);

    public override string ToString() => Kind == AnalyticsValueKind.Number ? Text : "\"" + Text + "\"";
}
