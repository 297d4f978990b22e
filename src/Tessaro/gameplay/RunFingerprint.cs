using System.Security.Cryptography;

namespace Ovra.Tessaro;

/// <summary>
/// The content hash of what a run is played on: the tiles with their notes, the tempo and tile length, the speed
/// table and the rules that drop diamonds and allow continues. A replay names it, so a changed song is told apart.
/// </summary>
public static class RunFingerprint
{
    public static string Of(TessaroGamePlay run)
    {
        ArgumentNullException.ThrowIfNull(run);
        run.PrepareSpeedTableNotes();
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        using var stream = new MemoryStream();
        using (var w = new BinaryWriter(stream, System.Text.Encoding.UTF8, leaveOpen: true))
        {
            var level = run.currentLevelData;
            w.Write(level?.BPM ?? 0f);
            w.Write(level?.tickPerQuarterNote ?? 0);
            w.Write(level?.songData?.maxBPM ?? 0f);
            w.Write(run.ticksPerTile);
            w.Write(run.denominator);
            w.Write(run.speedModifier);
            w.Write(run.speedTableNotes.Count);
            foreach (var s in run.speedTableNotes)
            {
                w.Write(s);
            }

            var config = run.services.GameConfigs;
            w.Write(config?.maxContinuePerGame ?? -1);
            w.Write(config?.maxDiamondPerGame ?? -1);
            w.Write(config?.diamondChance ?? -1f);
            w.Write(config?.speedToDropDiamond ?? -1f);
            w.Write(config?.scoreToDropDiamond ?? -1);
            w.Write(run.listTilesData.Count);
            foreach (var tile in run.listTilesData)
            {
                w.Write((int)tile.type);
                w.Write((int)tile.subType);
                w.Write(tile.startTime);
                w.Write(tile.startTimeInTicks);
                w.Write(tile.duration);
                w.Write(tile.durationInTicks);
                w.Write(tile.soundDelay);
                w.Write(tile.notes.Count);
                foreach (var note in tile.notes)
                {
                    w.Write(note.nodeID);
                    w.Write(note.timeAppear);
                    w.Write(note.tickAppear);
                    w.Write(note.duration);
                    w.Write(note.durationInTick);
                    w.Write(note.volume);
                }
            }
        }

        hash.AppendData(stream.GetBuffer(), 0, (int)stream.Length);
        return Convert.ToHexString(hash.GetHashAndReset());
    }
}
