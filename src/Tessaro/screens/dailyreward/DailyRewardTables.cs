namespace Ovra.Tessaro;

/// <summary>The diamonds and lives of each day of the streak: the configuration's, or the built-in ones when it has none.</summary>
public static class DailyRewardTables
{
    public static readonly IReadOnlyList<int> DefaultDiamonds = [5, 7, 9, 0, 5, 7, 10];
    public static readonly IReadOnlyList<int> DefaultLives = [0, 0, 0, 3, 2, 3, 5];

    public static IReadOnlyList<int> Diamonds(GameConfigModel? config) =>
        config?.dailyrewardDiamonds is { Count: > 0 } diamonds ? diamonds : DefaultDiamonds;

    public static IReadOnlyList<int> Lives(GameConfigModel? config) =>
        config?.dailyrewardLives is { Count: > 0 } lives ? lives : DefaultLives;
}
