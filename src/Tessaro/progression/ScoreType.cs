namespace Ovra.Tessaro;

/// <summary>Which best of a song a high-score call reads or writes.</summary>
public enum ScoreType
{
    Score = 0,
    Star = 1,
    Crown = 2,
}
