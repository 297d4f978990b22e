using System.Globalization;

namespace Ovra.Tessaro;

/// <summary>
/// What a level needs to carry a run: a tile length and a speed factor above zero, and at least one tile. A level
/// that lacks one would start a run that never moves or never ends.
/// </summary>
public static class PlayableLevel
{
    public const string NoTiles = "the song has no tiles to play";

    /// <summary>Why the tile length cannot make tiles; null when it can.</summary>
    public static string? TileLengthProblem(int ticksPerTile) => ticksPerTile > 0
        ? null
        : string.Create(CultureInfo.InvariantCulture, $"the song's tile length must be above zero ticks, not {ticksPerTile}");

    /// <summary>Why the speed factor cannot pace a run; null when it can. NaN fails the comparison too.</summary>
    public static string? SpeedProblem(float speedModifier) => speedModifier > 0f && !float.IsInfinity(speedModifier)
        ? null
        : string.Create(CultureInfo.InvariantCulture, $"the song's speed factor must be a number above zero, not {speedModifier}");

    /// <summary>Why a level of this tile length, speed factor and number of tiles cannot carry a run; null when it can.</summary>
    public static string? Problem(int ticksPerTile, float speedModifier, int tiles) =>
        TileLengthProblem(ticksPerTile) ?? SpeedProblem(speedModifier) ?? (tiles > 0 ? null : NoTiles);
}
