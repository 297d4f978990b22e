namespace Ovra.Tessaro;

/// <summary>The best result of one song, keyed by its store identifier.</summary>
public class ScoreItemModel
{
    public int highestScore;
    public int highestStar;
    public int highestCrown;
    public string itemName = string.Empty;
}
