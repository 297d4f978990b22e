using System.Text.RegularExpressions;
using Ovra.Tessaro.Tools.Scores;

namespace Ovra.Tessaro.Tools;

/// <summary>One catalogue song built from its score: the MIDI file the game downloads and the tiles it generates from it.</summary>
internal sealed partial record CatalogueSong(SongDataModel Song, CompiledScore Score, byte[] Midi, TileMaker.Result Tiles)
{
    /// <summary>The one form a catalogue address takes: the file under the songs folder, named by the song's key.</summary>
    public static string SongUrlOf(string storeID) => "midi/" + storeID + ".mid";

    /// <summary>Compiles the song's score and runs the game's tile generation on the file; throws for anything that would ship broken.</summary>
    public static CatalogueSong Build(SongDataModel song, string scoreFolder, long scoreLimit = Ovra.Utils.InputFile.DefaultDataLimit)
    {
        var id = song.storeID ?? "";
        // The key names files: keep it to a plain name so no catalogue row can reach outside the songs folder.
        if (!StoreIdPattern().IsMatch(id))
        {
            throw new ToolException($"song {song.ID}: storeID '{id}' must be lower-case letters, digits and dashes");
        }

        if (song.songURL != SongUrlOf(id))
        {
            throw new ToolException($"{id}: songURL must be '{SongUrlOf(id)}', not '{song.songURL}'");
        }

        var scorePath = Path.Combine(scoreFolder, id + ".txt");
        if (!File.Exists(scorePath))
        {
            throw new ToolException($"{id}: no score {scorePath}");
        }

        var score = ScoreCompiler.Compile(ToolInput.ReadText(scorePath, scoreLimit), Path.GetFileName(scorePath));
        if (score.TickPerTile != song.tickPerTile)
        {
            throw new ToolException($"{id}: the catalogue's tickPerTile {song.tickPerTile} differs from the score's tile of {score.TickPerTile} ticks");
        }

        var midi = score.ToMidi();
        if (!MidiParser.TryParseNotesData(midi, out var data))
        {
            throw new ToolException($"{id}: the written MIDI file does not read back");
        }

        if (song.maxBPM < data.beatsPerMinute)
        {
            throw new ToolException($"{id}: maxBPM {song.maxBPM} is below the song's own tempo of {data.beatsPerMinute}");
        }

        var tiles = TileMaker.Make(song, data, data.notesData[LevelLoader.NoteTrack], data.notesData[LevelLoader.PlaybackTrack]);
        if (tiles.Lost.Count > 0)
        {
            var first = tiles.Lost[0];
            throw new ToolException($"{id}: {tiles.Lost.Count} sounding note(s) are carried by no tile, first key {first.Note.nodeID} at tick {first.Note.tickAppear}: {first.Reason}");
        }

        return new CatalogueSong(song, score, midi, tiles);
    }

    [GeneratedRegex("^[a-z0-9]+(-[a-z0-9]+)*$")]
    private static partial Regex StoreIdPattern();
}
