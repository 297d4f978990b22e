namespace Ovra.Tessaro.Tools;

/// <summary>
/// Builds every catalogue song from its score: the MIDI file each song's address names, and the built-in tile
/// files of the songs that play without a download. Stops at the first song that would ship broken.
/// </summary>
internal sealed class SongsCommand : ToolCommand
{
    public override string Name => "songs";

    public override string Usage => "STORE.csv --scores DIR --out DIR [--built-in ID,ID,...] [--max-bytes N (default: 64 MB), for the catalogue and each score]";

    public override int Run(ToolArguments args, TextWriter stdout, TextWriter stderr)
    {
        var storePath = args.SinglePositional("catalogue file");
        var scores = args.Text("scores") ?? throw new ToolException("missing --scores DIR");
        var output = args.Text("out") ?? throw new ToolException("missing --out DIR");
        var builtIn = (args.Text("built-in") ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).ToHashSet(StringComparer.Ordinal);
        var limit = ToolInput.Limit(args, Ovra.Utils.InputFile.DefaultDataLimit);
        args.RejectUnknown();

        var songs = StoreTable.Read(ToolInput.ReadText(storePath, limit), Path.GetFileName(storePath));
        foreach (var id in builtIn)
        {
            if (!songs.Exists(s => s.storeID == id))
            {
                throw new ToolException($"--built-in names '{id}', which the catalogue lacks");
            }
        }

        var duplicate = songs.GroupBy(s => s.storeID).FirstOrDefault(g => g.Count() > 1);
        if (duplicate is not null)
        {
            throw new ToolException($"storeID '{duplicate.Key}' is listed twice");
        }

        var built = songs.Select(s => CatalogueSong.Build(s, scores, limit)).ToList();
        foreach (var song in built)
        {
            var id = song.Song.storeID!;
            OutputFile.WriteAllBytes(Path.Combine(output, CatalogueSong.SongUrlOf(id)), song.Midi);
            var tilePath = Path.GetFullPath(Path.Combine(output, id + ".json"));
            if (builtIn.Contains(id))
            {
                OutputFile.WriteAllBytes(tilePath, SaveBinarySongDataSystem.ToFileBytes(song.Tiles.Tiles));
            }
            else if (Ovra.Utils.InputFile.IsRegularFile(tilePath))
            {
                // A song taken off the built-in list must go through its download again.
                File.Delete(tilePath);
            }

            stdout.WriteLine(ScoreCommand.Summary(song.Score, CatalogueSong.SongUrlOf(id)) + (builtIn.Contains(id) ? "; built-in tiles" : ""));
        }

        return 0;
    }
}
