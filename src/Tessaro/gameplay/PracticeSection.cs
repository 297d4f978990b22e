namespace Ovra.Tessaro;

/// <summary>
/// A practice run: the song slower (a share of its speed, the piano at the same pitch) and only the tiles from
/// <see cref="From"/> to <see cref="To"/> (indices in the song's tile list, both included), over and over. Nothing
/// is at stake: no life, no record, no continue, no diamonds.
/// </summary>
public sealed record PracticeSection(float Rate, int From, int To)
{
    public const float MinRate = 0.5f;
    public const float MaxRate = 1f;

    /// <summary>The section held to a song of <paramref name="tiles"/> tiles and the rate to its range; a reversed section is turned round.</summary>
    public PracticeSection Within(int tiles)
    {
        var last = Math.Max(0, tiles - 1);
        var a = Math.Clamp(Math.Min(From, To), 0, last);
        var b = Math.Clamp(Math.Max(From, To), 0, last);
        var rate = float.IsFinite(Rate) ? Math.Clamp(Rate, MinRate, MaxRate) : MaxRate;
        return new PracticeSection(rate, a, b);
    }

    public int Length => To - From + 1;

    /// <summary>The song's tile the run's <paramref name="generated"/>-th tile is.</summary>
    public int TileAt(int generated) => From + (generated % Length);
}
