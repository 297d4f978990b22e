using Achievement;

namespace Ovra.Tessaro;

/// <summary>Pays a claimed achievement's rewards into the profile: diamonds and lives; other kinds pay nothing here.</summary>
public static class AchievementRewards
{
    public const string DIAMOND = "diamond";
    public const string LIFE = "life";

    /// <summary>
    /// Adds each reward whose kind contains "diamond" to the diamonds, else each whose kind contains "life" to the
    /// lives, and has the profile saved so the claim and the pay reach the file together (the diamonds' own save
    /// does it; without diamonds it is saved here). The amounts paid.
    /// </summary>
    public static (int Diamonds, int Lives) Pay(IEnumerable<AchievementRewardModel>? rewards, ProfileHelper profile)
    {
        ArgumentNullException.ThrowIfNull(profile);
        var (diamonds, lives) = (0L, 0L);
        foreach (var r in rewards ?? [])
        {
            if (r is null || r.value <= 0)
            {
                continue;
            }

            if (r.type?.Contains(DIAMOND, StringComparison.Ordinal) == true)
            {
                diamonds += r.value;
            }
            else if (r.type?.Contains(LIFE, StringComparison.Ordinal) == true)
            {
                lives += r.value;
            }
        }

        var (d, l) = ((int)Math.Min(diamonds, int.MaxValue), (int)Math.Min(lives, int.MaxValue));
        if (l > 0)
        {
            profile.CurrentLife = (int)Math.Min((long)profile.CurrentLife + l, int.MaxValue);
        }

        if (d > 0)
        {
            profile.CurrentDiamond = (int)Math.Min((long)profile.CurrentDiamond + d, int.MaxValue);
        }
        else
        {
            profile.SaveLocalUserData();
        }

        return (d, l);
    }
}
