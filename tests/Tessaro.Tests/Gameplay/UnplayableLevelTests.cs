/*
 * Loads songs with no tiles, a tile length at or below zero, or an unusable speed factor, and
 * checks the error left on the scene. The theory picks a RunScene by its label, lets the headless
 * host run, then tries a start key press and a direct StartGame call; the scene must stay unready,
 * not playing and without active notes. The second test loads a good song into a scene that has
 * just refused one. The labels in Levels are also the switch keys, so the two must change
 * together.
 */
using Ovra.Tessaro;
using Ovra.Utils;
using Tessaro.Tests.SongData;
using Xunit;

namespace Tessaro.Tests.Gameplay;

/// <summary>Levels that cannot carry a run are refused with one reason, and neither a start press nor a start call plays them.</summary>
public sealed class UnplayableLevelTests : IDisposable
{
    /// <summary>
    /// xunit builds a new instance of the class for each case, so no case sees the scene or key
    /// state of another.
    /// </summary>
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>A two-track song whose chart notes last <paramref name="chartTicks"/> at 96 ticks a quarter.</summary>
    private static MidiData Midi(int chartTicks)
    {
        // The first track is one long note, the second the three chart notes at 0, 96 and 192.
        // With 96 ticks they end where the next begins (96, 192, 288); with 20 they last about a
        // fifth of a 96-tick tile.
        var bytes = new MidiFileBuilder()
            .Track(t => t.On(0, 48).Off(384, 48))
            .Track(t => t.On(0, 60).Off(chartTicks, 60).On(96, 62).Off(96 + chartTicks, 62).On(192, 64).Off(192 + chartTicks, 64))
            .Build();
        return MidiParser.TryParseNotesData(bytes, out var midi) ? midi : throw new InvalidOperationException("builder wrote an unreadable file");
    }

    /// <summary>
    /// The defaults make a playable song, so a case that overrides one value is refused for that
    /// value alone.
    /// </summary>
    private static SongDataModel Song(int tickPerTile = 96, float speedModifier = 1f) =>
        new() { name = "bad", tickPerTile = tickPerTile, speedModifier = speedModifier, maxBPM = 240f };

    public static TheoryData<string, string> Levels => new()
    {
        // how the level comes -> the reason given
        { "a chart of notes too short for any tile", "the song has no tiles to play" },
        { "pre-made tiles that hold none", "the song has no tiles to play" },
        { "pre-made tiles of a zero tile length", "the song's tile length must be above zero ticks, not 0" },
        { "a tile length of zero", "the song's tile length must be above zero ticks, not 0" },
        { "a negative tile length", "the song's tile length must be above zero ticks, not -96" },
        { "a speed factor of zero", "the song's speed factor must be a number above zero, not 0" },
        { "a negative speed factor", "the song's speed factor must be a number above zero, not -1" },
        { "a speed factor that is not a number", "the song's speed factor must be a number above zero, not NaN" },
        { "an endless speed factor", "the song's speed factor must be a number above zero, not Infinity" },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void ALevelThatCannotCarryARunIsRefusedAndNeverPlays(string level, string reason)
    {
        var tile = RunDriver.Tile(0f);
        // The last arm takes whatever label is left, now the endless speed factor. A new or
        // misspelt label would also land there and be tested with infinity, so give each new case
        // its own arm.
        var scene = level switch
        {
            "a chart of notes too short for any tile" => RunScene.FromMidi(host.Runtime, Midi(20), Song()),
            "pre-made tiles that hold none" => RunScene.FromTiles(host.Runtime, RunDriver.Tiles([])),
            "pre-made tiles of a zero tile length" => RunScene.FromTiles(host.Runtime, WithSong(RunDriver.Tiles([tile]), Song(tickPerTile: 0))),
            "a tile length of zero" => RunScene.FromMidi(host.Runtime, Midi(96), Song(tickPerTile: 0)),
            "a negative tile length" => RunScene.FromMidi(host.Runtime, Midi(96), Song(tickPerTile: -96)),
            "a speed factor of zero" => RunScene.FromMidi(host.Runtime, Midi(96), Song(speedModifier: 0f)),
            "a negative speed factor" => RunScene.FromMidi(host.Runtime, Midi(96), Song(speedModifier: -1f)),
            "a speed factor that is not a number" => RunScene.FromMidi(host.Runtime, Midi(96), Song(speedModifier: float.NaN)),
            _ => RunScene.FromMidi(host.Runtime, Midi(96), Song(speedModifier: float.PositiveInfinity)),
        };
        // Time for the load to be refused before the start is tried.
        host.RunFor(1.5);

        // A player presses the start key, and anything else that would start the run calls it.
        host.LaneKeys.Down(LaneKeyEvent.StartLane);
        // A step between down and up lets a frame see the key held; without it the press and
        // release would both come before the next frame.
        host.Step();
        host.LaneKeys.Up(LaneKeyEvent.StartLane);
        scene.Gameplay.StartGame();
        host.RunFor(0.5);

        Assert.Equal((reason, false), (scene.Error, scene.IsReady));
        Assert.NotEqual(TessaroGamePlay.GameState.Playing, scene.State);
        Assert.Equal(0, scene.Field.GetCountNoteActive());
    }

    [Fact]
    public void APlayableSongLoadedAfterARefusedOnePlays()
    {
        var scene = RunScene.FromMidi(host.Runtime, Midi(20), Song());
        host.RunFor(0.5);
        // Proves the first song was refused; otherwise the rest would not test recovery.
        Assert.NotNull(scene.Error);

        scene.LoadMidi(Midi(96), Song());
        Assert.True(host.RunUntil(() => scene.IsReady, 5), scene.Error);
        Assert.Null(scene.Error);
        // Three chart notes of 96 ticks at 96 ticks a tile give one tile each; the 384-tick note
        // on the other track adds none.
        Assert.Equal((3, TessaroGamePlay.GameState.Initialized), (scene.Gameplay.GetTotalTitles(), scene.State));
    }

    /// <summary>
    /// Changes the tiles it is given and returns the same object, so that it fits inside a switch
    /// arm.
    /// </summary>
    private static SongTileData WithSong(SongTileData tiles, SongDataModel song)
    {
        tiles.songDataModel = song;
        return tiles;
    }
}
