using Ovra.Tessaro;
using Ovra.Tessaro.Tools;
using Tessaro.Tests.SongData;
using Xunit;

namespace Tessaro.Tests.Tools;

/// <summary>import on ordinary multi-track files: what sounds stays, the chart plays every note of it.</summary>
public sealed class ImportTests : IDisposable
{
    private const int Tile = 96;
    private readonly string folder = Ovra.Utils.WritableFolder.CreateTemporary();

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private sealed record Imported(MidiData Data, List<TileData> Tiles, List<TileMaker.LostNote> Lost, string Stdout);

    private Imported Import(byte[] source)
    {
        var input = Path.Combine(folder, "in.mid");
        var output = Path.Combine(folder, "out.mid");
        File.WriteAllBytes(input, source);
        using var stdout = new StringWriter();
        using var stderr = new StringWriter();
        Assert.Equal(0, Program.Run(["import", input, "--out", output, "--tick-per-tile", "96"], stdout, stderr));
        Assert.Equal(string.Empty, stderr.ToString());

        Assert.True(MidiParser.TryParseNotesData(File.ReadAllBytes(output), out var data));
        Assert.Equal([0, 1], data.notesData.Keys.Order());
        var made = TileMaker.Make(new SongDataModel { storeID = "imported", tickPerTile = Tile }, data, data.notesData[1], data.notesData[0]);
        return new Imported(data, made.Tiles.titledata!, made.Lost, stdout.ToString());
    }

    private static List<(int Tick, int Key, int Length)> Chart(Imported i) =>
        [.. i.Data.notesData[1].OrderBy(n => n.tickAppear).ThenByDescending(n => n.nodeID).Select(n => (n.tickAppear, n.nodeID, n.durationInTick))];

    private static List<(TileType Type, TileType SubType)> Kinds(Imported i) => [.. i.Tiles.Select(t => (t.type, t.subType))];

    [Fact]
    public void ConductorMelodyAccompanimentAndDrumsBecomeSoundAndAChartOfTheMelody()
    {
        var imported = Import(new MidiFileBuilder(Tile)
            .Track(t => t.Tempo(0, 500_000).TimeSignature(0, 4, 2))
            .Track(t => t.On(0, 72).Off(96, 72).On(96, 74).Off(192, 74).On(192, 76).On(192, 79).Off(288, 76).Off(288, 79)
                .On(288, 77).Off(576, 77).On(576, 72).Off(672, 72))
            .Track(t => t.On(0, 48, channel: 1).On(96, 55, channel: 1).Off(192, 48, channel: 1).Off(192, 55, channel: 1)
                .On(288, 52, channel: 1).Off(384, 52, channel: 1).On(384, 55, channel: 1).Off(480, 55, channel: 1).On(576, 48, channel: 1).Off(672, 48, channel: 1))
            .Track(t => t.On(0, 36, channel: 9).Off(48, 36, channel: 9).On(384, 38, channel: 9).Off(432, 38, channel: 9))
            .Build());

        Assert.Equal([48, 72, 55, 74, 76, 79, 52, 77, 55, 48, 72], imported.Data.notesData[0].OrderBy(n => n.tickAppear).ThenBy(n => n.nodeID).Select(n => n.nodeID));
        Assert.Equal(120f, imported.Data.beatsPerMinute);
        // The accompaniment moving under the held 77 makes no tile of its own: the 77 becomes a hold.
        Assert.Equal([(0, 72, 96), (96, 74, 96), (192, 79, 96), (192, 76, 96), (288, 77, 288), (576, 72, 96)], Chart(imported));
        Assert.Equal(
            [(TileType.Normal, TileType.Normal), (TileType.Normal, TileType.Normal), (TileType.Normal, TileType.Dual), (TileType.Normal, TileType.Dual), (TileType.LongNote, TileType.Normal), (TileType.Normal, TileType.Normal)],
            Kinds(imported));
        Assert.Empty(imported.Lost);
    }

    [Fact]
    public void OffGridNotesOfOneTrackAreQuantisedOntoTheTileGrid()
    {
        // Format 0, two channels, triplets and a late note, a note-on of velocity 0 as the note-off, a later tempo change.
        var imported = Import(new MidiFileBuilder(Tile, format: 0)
            .Track(t => t.Tempo(0, 600_000).On(0, 72).On(0, 48, channel: 1).Off(32, 72).On(32, 74).Off(64, 74).On(64, 76).Off(96, 76)
                .On(96, 77).Tempo(192, 400_000).On(192, 77, 0).On(200, 79).On(288, 79, 0).On(288, 72).Off(384, 48, channel: 1).Off(384, 72))
            .Build());

        // After the change the notes come two thirds as many ticks apart at the first tempo: 200 -> 197, 288 -> 256.
        Assert.Equal([0, 96, 192], Chart(imported).Select(c => c.Tick));
        Assert.Equal(100f, imported.Data.beatsPerMinute);
        Assert.Equal([0, 0, 32, 64, 96, 197, 256], imported.Data.notesData[0].Select(n => n.tickAppear).Order());
        Assert.Empty(imported.Lost);
        Assert.Contains("1 tempo change(s) re-timed to one tempo of 100 beats a minute", imported.Stdout, StringComparison.Ordinal);
    }

    [Fact]
    public void ChordsAreKeptWhereTheGameCanPlayThemAndNarrowedWhereItWouldDropNotes()
    {
        // A wide chord as the first tile would make no tile at all: it becomes a pair.
        var wideFirst = Import(new MidiFileBuilder(Tile)
            .Track(t => t.On(0, 67).On(0, 64).On(0, 60).Off(96, 67).Off(96, 64).Off(96, 60).On(96, 72).Off(192, 72)
                .On(192, 76).On(192, 72).Off(288, 76).Off(288, 72).On(288, 84).Off(384, 84))
            .Build());
        Assert.Equal([(0, 67, 96), (0, 64, 96), (96, 72, 96), (192, 76, 96), (192, 72, 96), (288, 84, 96)], Chart(wideFirst));
        Assert.Empty(wideFirst.Lost);

        // A pair right after one single note would look for its first half's sounds one note too far on: it becomes
        // a single tile. The wide chord after it is kept.
        var pairSecond = Import(new MidiFileBuilder(Tile)
            .Track(t => t.On(0, 60).Off(96, 60).On(96, 67).On(96, 64).Off(192, 67).Off(192, 64)
                .On(192, 72).On(192, 67).On(192, 64).Off(288, 72).Off(288, 67).Off(288, 64).On(288, 72).Off(384, 72))
            .Build());
        Assert.Equal([(0, 60, 96), (96, 67, 96), (192, 72, 96), (192, 67, 96), (192, 64, 96), (288, 72, 96)], Chart(pairSecond));
        Assert.Equal(
            [(TileType.Normal, TileType.Normal), (TileType.Normal, TileType.Normal), (TileType.Normal, TileType.Big), (TileType.Normal, TileType.Normal)],
            Kinds(pairSecond));
        Assert.Empty(pairSecond.Lost);
    }

    [Fact]
    public void OverlappingNotesOfOneKeyFromTwoTracksStayApart()
    {
        // On one channel the second 60 would take the first one's note-off; the doubled 64 would sound twice.
        var imported = Import(new MidiFileBuilder(Tile)
            .Track(t => t.On(0, 60).On(0, 64).Off(96, 64).Off(192, 60))
            .Track(t => t.On(0, 64, 80, channel: 2).Off(96, 64, channel: 2).On(96, 60, channel: 2).Off(288, 60, channel: 2))
            .Build());

        Assert.Equal([(0, 60, 96), (0, 64, 96), (96, 60, 192)], imported.Data.notesData[0].OrderBy(n => n.tickAppear).ThenBy(n => n.nodeID).Select(n => (n.tickAppear, n.nodeID, n.durationInTick)));
        Assert.Empty(imported.Lost);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void RandomMultiTrackFilesPlayWhole(int seed)
    {
        // Notes anywhere, of any length, in three tracks of several channels: the chart must still carry every one.
        var random = new Random(seed);
        var file = new MidiFileBuilder(Tile);
        for (var track = 0; track < 3; track++)
        {
            var events = new List<(long Tick, int Order, int Key, int Channel)>();
            for (var i = 0; i < 150; i++)
            {
                var tick = random.Next(0, Tile * 120);
                var key = random.Next(36, 96);
                var channel = random.Next(0, 3) + (track * 3);
                events.Add((tick, 1, key, channel));
                events.Add((tick + random.Next(1, Tile * 4), 0, key, channel));
            }

            file.Track(t =>
            {
                foreach (var e in events.OrderBy(e => e.Tick).ThenBy(e => e.Order))
                {
                    _ = e.Order == 1 ? t.On(e.Tick, e.Key, channel: e.Channel) : t.Off(e.Tick, e.Key, e.Channel);
                }
            });
        }

        var imported = Import(file.Build());

        Assert.Empty(imported.Lost);
        var chart = Chart(imported);
        Assert.All(chart, c => Assert.Equal(0, (c.Tick - chart[0].Tick) % Tile));
        Assert.Contains(imported.Tiles, t => t.type == TileType.LongNote);
    }
}
