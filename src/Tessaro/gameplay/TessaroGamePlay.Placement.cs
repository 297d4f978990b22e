/*
 * Takes the next tile of listTilesData, works out its lane and height from the note placed before
 * it, and has the field create the note. Each call places one tile: numTileGenerated keeps
 * counting across passes, and the list index is that count wrapped round the song or the practice
 * section. Lanes and diamonds draw from RunRandom, which hands a replay its recorded values in
 * order, so adding, dropping or moving a draw shifts the ones after it.
 */
using System.Numerics;

namespace Ovra.Tessaro;

/// <summary>Where the next tile of the list goes on the field.</summary>
public partial class TessaroGamePlay
{
    /// <summary>Extra gap before the list starts over, in field units.</summary>
    public const int REPEAT_GAP = 1500;

    public void GenerateNextTile()
    {
        var tiles = listTilesData;
        var count = tiles?.Count ?? 0;
        if (count == 0)
        {
            return;
        }

        if (numTileGenerated < 0)
        {
            numTileGenerated = 0;
        }

        var n = numTileGenerated;
        var f = Field;
        var fix = f.fixStartHeight;
        var section = practice;
        var index = section is null ? n % count : section.TileAt(n);
        var tile = tiles![index];
        zz_rest_distance = index == (section?.From ?? 0) && n > 0 ? REPEAT_GAP : 0;
        float h = -660f;
        int lane;
        if (n == 0)
        {
            lane = 0;
            lastGeneratedTileColumn = 0;
        }
        else
        {
            var last = f.GetLastNoteGenerate();
            var lastData = last?.data;
            var lastY = last?.SceneObject.LocalPosition.Y ?? 0f;
            // Puts the second dual beside the first, at the same height. If tile 5 has paired with
            // 4, a dual at 6 starts a new row (6 - 5 is 1), and 7 pairs with 6.
            if (lastData is not null && lastData.subType == TileType.Dual && tile.subType == TileType.Dual && n - lastDualTileIndex > 1)
            {
                lastDualTileIndex = n;
                lane = (lastGeneratedTileColumn + 2) % TILE_COLUMN;
                h = lastY - fix + zz_rest_distance;
            }
            else
            {
                if (tile.subType == TileType.Dual || lastData?.subType == TileType.Dual)
                {
                    lane = (lastGeneratedTileColumn + 1) % TILE_COLUMN;
                }
                else
                {
                    var random = RunRandom;
                    lane = random.Range(0, TILE_COLUMN);
                    if (lane == lastGeneratedTileColumn)
                    {
                        lane = (lane + random.Range(1, 3)) % TILE_COLUMN;
                    }
                }

                var h0 = lastY + (last?.height ?? 0) - fix + zz_rest_distance;
                var end = lastData is null ? 0f : lastData.startTime + lastData.duration;
                // A tile starting within the tolerance of the last one's end sits right on top of
                // it; a later one is raised by the silence times the speed. After a wrap the start
                // time is the smaller, so only the repeat gap separates them.
                h = tile.startTime <= end + MINIMUM_TIME_DIFFERENT ? h0 : h0 + ((tile.startTime - end) * baseLocalRunSpeed);
            }

            lastGeneratedTileColumn = lane;
        }

        int height;
        if (tile.type == TileType.LongNote)
        {
            var r = tile.durationInTicks / (float)ticksPerTile;
            // 240 ticks at 96 per tile is 2.5: the score rounds to 2, while the height keeps the
            // full 2.5 rows.
            tile.score = (int)MathF.Round(r, MidpointRounding.ToEven);
            height = (int)MathF.Round(r * tileRowHeight, MidpointRounding.ToEven);
        }
        else
        {
            tile.score = 1;
            height = tileRowHeight;
        }

        var bonus = ShouldDropDiamond(tile, count);
        f.CreateNewNote(tile, new Vector3(0f, h, 0f), n, lane, height, bonus, BonusType.Diamond);
        numTileGenerated = n + 1;
    }

    private bool ShouldDropDiamond(TileData tile, int count)
    {
        var config = services.GameConfigs;
        if (config is null || practice is not null || currentState != GameState.Playing || numTileGenerated <= count || tile.subType == TileType.Dual)
        {
            return false;
        }

        if (diamondDropped >= config.maxDiamondPerGame || currentRunSpeed < config.speedToDropDiamond || Counter.GetQuantity(Counter.KeyScore) < config.scoreToDropDiamond)
        {
            return false;
        }

        // Drawn last, so a draw is spent only when the other conditions hold.
        if (RunRandom.Range(0f, 1.001f) > config.diamondChance)
        {
            return false;
        }

        diamondDropped++;
        return true;
    }
}
