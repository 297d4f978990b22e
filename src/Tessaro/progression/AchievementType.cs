namespace Ovra.Tessaro;

/// <summary>Which achievements a list shows: the ones that start afresh each day or week, or the once-only ones.</summary>
public enum AchievementType
{
    RepeatDaily = 0,
    RepeatWeekly = 1,
    RepeatMonthly = 2,
    RepeatCustom = 3,
    Once = 4,
}
