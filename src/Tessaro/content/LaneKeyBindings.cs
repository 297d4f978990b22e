using System.Collections.Frozen;

namespace Ovra.Tessaro;

/// <summary>Why a key was not bound to a lane.</summary>
public enum LaneKeyOutcome
{
    Bound,

    /// <summary>The lane had that key already.</summary>
    Unchanged,

    /// <summary>Another lane plays it.</summary>
    TakenByLane,

    /// <summary>The menus, the start tile, replay or the back key use it.</summary>
    MenuKey,

    /// <summary>Not a letter, digit, number-pad or punctuation key.</summary>
    Unusable,

    /// <summary>The keys were given for this run on the command line and do not change.</summary>
    Fixed,
}

/// <summary>
/// The four lanes' keys, by the host's key names ("D", "D4" for the digit, "NumPad4", "OemSemicolon"). A key plays
/// one lane only, and never one of the keys the game keeps for itself; a refused key leaves every lane as it was.
/// The player's binding is kept in the preferences; a stored one that breaks these rules is not used.
/// </summary>
public sealed class LaneKeyBindings
{
    public const int LANES = 4;
    public const string KEY_PREFERENCE = "settingsLaneKeys";

    public static readonly IReadOnlyList<string> Default = ["D", "F", "J", "K"];

    /// <summary>Arrows, W and S move through lists, Enter picks, Space the start tile, R replays, Escape goes back.</summary>
    public static readonly FrozenSet<string> ReservedKeys = FrozenSet.ToFrozenSet(["Up", "Down", "Left", "Right", "W", "S", "Enter", "Space", "R", "Escape"], StringComparer.Ordinal);

    private static readonly FrozenDictionary<string, string> Punctuation = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["OemSemicolon"] = ";",
        ["OemComma"] = ",",
        ["OemPeriod"] = ".",
        ["OemQuotes"] = "'",
        ["OemOpenBrackets"] = "[",
        ["OemCloseBrackets"] = "]",
        ["OemMinus"] = "-",
        ["OemPlus"] = "=",
        ["OemQuestion"] = "/",
        ["OemTilde"] = "`",
        ["OemPipe"] = "\\",
        ["OemBackslash"] = "<",
    }.ToFrozenDictionary(StringComparer.Ordinal);

    private readonly string[] keys;
    private readonly PlayerSettings? store;

    public LaneKeyBindings(IReadOnlyList<string>? keys = null, PlayerSettings? store = null)
    {
        this.keys = keys is not null && IsValidSet(keys) ? [.. keys] : [.. Default];
        this.store = store;
    }

    private LaneKeyBindings(string[] fixedKeys)
    {
        keys = fixedKeys;
        IsFixed = true;
    }

    /// <summary>Whether the keys were given for this run and cannot be changed.</summary>
    public bool IsFixed { get; }

    /// <summary>Raised after a lane's key changed.</summary>
    public event Action? Changed;

    public IReadOnlyList<string> Keys => keys;

    /// <summary>The player's binding from the preferences, or the default when none is stored or it is not valid.</summary>
    public static LaneKeyBindings Load(PlayerSettings store)
    {
        ArgumentNullException.ThrowIfNull(store);
        var stored = store.Preferences.GetString(KEY_PREFERENCE, string.Empty);
        return new LaneKeyBindings(Parse(stored), store);
    }

    /// <summary>Keys given for one run (the command line's), shown as they are and never changed or stored.</summary>
    public static LaneKeyBindings Fixed(IReadOnlyList<string> keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        return new LaneKeyBindings([.. keys]);
    }

    /// <summary>A stored text "D,F,J,K" as keys, or null when it is not four usable, different keys.</summary>
    public static IReadOnlyList<string>? Parse(string? text)
    {
        if (string.IsNullOrEmpty(text) || text.Length > 200)
        {
            return null;
        }

        var parts = text.Split(',');
        return IsValidSet(parts) ? parts : null;
    }

    public static bool IsUsable(string? key) =>
        key is { Length: > 0 }
        && !ReservedKeys.Contains(key)
        && ((key.Length == 1 && key[0] is >= 'A' and <= 'Z')
            || (key.Length == 2 && key[0] == 'D' && char.IsAsciiDigit(key[1]))
            || (key.Length == 7 && key.StartsWith("NumPad", StringComparison.Ordinal) && char.IsAsciiDigit(key[6]))
            || Punctuation.ContainsKey(key));

    /// <summary>How a key reads on its button: "D", "4", "Num 4", ";".</summary>
    public static string Label(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (key.Length == 2 && key[0] == 'D' && char.IsAsciiDigit(key[1]))
        {
            return key[1..];
        }

        if (key.StartsWith("NumPad", StringComparison.Ordinal))
        {
            return "Num " + key[6..];
        }

        return Punctuation.TryGetValue(key, out var mark) ? mark : key;
    }

    /// <summary>Binds a key to a lane (0 to 3) unless another lane or the game uses it; <paramref name="otherLane"/> is the lane that has it.</summary>
    public LaneKeyOutcome TryBind(int lane, string key, out int otherLane)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(lane);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(lane, LANES);
        otherLane = Array.IndexOf(keys, key);
        if (IsFixed)
        {
            return LaneKeyOutcome.Fixed;
        }

        if (otherLane == lane)
        {
            return LaneKeyOutcome.Unchanged;
        }

        if (otherLane >= 0)
        {
            return LaneKeyOutcome.TakenByLane;
        }

        if (key is not null && ReservedKeys.Contains(key))
        {
            return LaneKeyOutcome.MenuKey;
        }

        if (!IsUsable(key))
        {
            return LaneKeyOutcome.Unusable;
        }

        keys[lane] = key!;
        Save();
        Changed?.Invoke();
        return LaneKeyOutcome.Bound;
    }

    public void ResetToDefault()
    {
        if (IsFixed || keys.SequenceEqual(Default))
        {
            return;
        }

        for (var i = 0; i < LANES; i++)
        {
            keys[i] = Default[i];
        }
        Save();
        Changed?.Invoke();
    }

    private void Save()
    {
        if (store is null)
        {
            return;
        }

        store.Preferences.SetString(KEY_PREFERENCE, string.Join(',', keys));
        store.Preferences.Save();
    }

    private static bool IsValidSet(IReadOnlyList<string> keys) =>
        keys.Count == LANES && keys.All(IsUsable) && keys.Distinct(StringComparer.Ordinal).Count() == LANES;
}
