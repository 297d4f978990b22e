namespace Ovra.Tessaro;

/// <summary>The run's counters by key: the score and the records reached. They live for the application and are cleared by every run reset.</summary>
public static class Counter
{
    public const string KeyScore = "Score";
    public const string KeyStar = "Star";
    public const string KeyHeart = "Heart";
    public const string KeyBonus = "Bonus";
    public const string KeyCrown = "Crown";

    private static readonly Dictionary<string, int> countData = new(10);

    /// <summary>Adds to a counter, creating it, and returns the new total.</summary>
    public static int Count(string key, int value)
    {
        var total = countData.GetValueOrDefault(key) + value;
        countData[key] = total;
        return total;
    }

    public static int GetQuantity(string key) => countData.GetValueOrDefault(key);

    public static void Clear() => countData.Clear();

    public static void Remove(string key) => countData.Remove(key);
}
