namespace Ovra.Utils;

/// <summary>
/// A choice the player turns on or off on the settings screen: kept in the preferences and applied at once. A game
/// whose configuration has the feature off offers no choice; the switch then reads off and cannot be turned on.
/// </summary>
public interface IPlayerSwitch
{
    /// <summary>Whether the configuration offers the feature at all.</summary>
    bool Available { get; }

    /// <summary>The feature as it works now: offered and chosen.</summary>
    bool IsOn { get; }

    /// <summary>Keeps the player's choice and applies it; false when the feature is not offered.</summary>
    bool Set(bool on);
}

/// <summary>A feature this game does not have: always off.</summary>
public sealed class NoPlayerSwitch : IPlayerSwitch
{
    public static readonly NoPlayerSwitch Instance = new();

    private NoPlayerSwitch()
    {
    }

    public bool Available => false;

    public bool IsOn => false;

    public bool Set(bool on) => false;
}
