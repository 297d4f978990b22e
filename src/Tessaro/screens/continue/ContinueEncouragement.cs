namespace Ovra.Tessaro;

public enum ContinueMessageKind
{
    None,

    /// <summary>The score is at least the best: the score is named.</summary>
    NewBest,

    /// <summary>The best is nearer than the next star: the points still missing are named.</summary>
    NearBest,

    /// <summary>The next star (or crown) is nearer: the tiles still to hit are named, and the record drawn.</summary>
    NextStar,
}

/// <summary>
/// Which encouragement the continue popup shows: of the best score while it is nearer than the next record (points
/// against tiles), else of the next record with its row of stars or crowns. <see cref="Number"/> is the figure the
/// message names; <see cref="Row"/> the icons drawn (none: null), <see cref="RowCount"/> how many are lit.
/// </summary>
public readonly record struct ContinueEncouragement(ContinueMessageKind Kind, int Number, GameIcon? Row, int RowCount)
{
    /// <summary>Records a run can reach: three stars, then three crowns.</summary>
    public const int MAX_RECORDS = 6;

    public const int STARS = 3;

    /// <param name="stars">Records reached, stars and crowns together, 0 to 6.</param>
    /// <param name="toNextStar">Tiles still to hit for the next record.</param>
    public static ContinueEncouragement Choose(int score, int best, int stars, int toNextStar)
    {
        var gap = (long)best - score;
        if (gap <= 0)
        {
            return new(ContinueMessageKind.NewBest, score, null, 0);
        }

        // A record whose window the run passed uncounted (during a ramp) can no longer be reached: no tiles to name.
        if (gap >= toNextStar && toNextStar > 0)
        {
            if (stars >= MAX_RECORDS)
            {
                return default;
            }

            var next = stars + 1;
            return next > STARS
                ? new(ContinueMessageKind.NextStar, toNextStar, GameIcon.Crown, next - STARS)
                : new(ContinueMessageKind.NextStar, toNextStar, GameIcon.Star, next);
        }

        return new(ContinueMessageKind.NearBest, (int)Math.Min(gap, int.MaxValue), null, 0);
    }
}
