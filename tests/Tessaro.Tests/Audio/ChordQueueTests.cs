/*
 * Checks how the piano turns a song into a looping queue of chords and plays one chord per
 * PlayNextNote call. Songs are built in memory or as MIDI bytes, handed to a headless PianoHost
 * through UseParsedSong or LoadSong, and judged by queueNoteData and the starts that host.Audio
 * recorded. A test that expects sound must call Ready first, because a piano without its samples
 * starts nothing.
 */
using Ovra.Utils;
using Tessaro.Tests.SongData;
using Xunit;

namespace Tessaro.Tests.Audio;

public class ChordQueueTests
{
    /// <summary>
    /// The given notes go to track 0. Track 1 gets key 100 at time 0 as a decoy: if other tracks
    /// leaked into the queue, 100 would turn up in the first chord.
    /// </summary>
    private static MidiData Song(params (float Time, int Key)[] notes)
    {
        var song = new MidiData();
        song.notesData[0] = notes.Select(n => new NoteData { timeAppear = n.Time, nodeID = n.Key, volume = 1f }).ToList();
        song.notesData[1] = [new NoteData { timeAppear = 0f, nodeID = 100 }];
        return song;
    }

    [Fact]
    public void ChordsAreTrackZeroGroupedByEqualStartInTimeOrderAndTheSongLoops()
    {
        using var host = new PianoHost().Ready();
        // Note-off order, as the parser leaves it: later notes can come first.
        host.Piano.UseParsedSong(Song((0.5f, 64), (0f, 60), (0f, 67), (0.5f, 62), (1f, 72)));

        // Chords are ordered by start time, but inside a chord the list order stays: 64 comes
        // before 62 at 0.5 s because it was given first.
        Assert.Equal([[60, 67], [64, 62], [72]], host.Piano.queueNoteData.ToArray());
        // Four calls on three chords: the fourth wraps round, so 60 and 67 sound again at the end.
        for (var i = 0; i < 4; i++)
        {
            host.Piano.PlayNextNote();
        }

        Assert.Equal([60, 67, 64, 62, 72, 60, 67], host.Audio.Starts.Select(s => s.Key));
        Assert.All(host.Audio.Starts, s => Assert.Equal(0.8f, s.Volume, 5));
    }

    [Fact]
    public void MuteStopAndUnloadedSamplesGateTheChordsAndPlayResumesThem()
    {
        using (var notLoaded = new PianoHost())
        {
            notLoaded.Piano.UseParsedSong(Song((0f, 60)));
            notLoaded.Piano.PlayNextNote();
            Assert.Empty(notLoaded.Audio.Starts);
        }

        using var host = new PianoHost().Ready();
        host.Piano.UseParsedSong(Song((0f, 60), (1f, 62)));

        host.Manager.MuteSFX = true;
        host.Piano.PlayNextNote();
        host.Manager.MuteSFX = false;
        host.Piano.Stop();
        host.Piano.PlayNextNote();
        host.Piano.Pause();
        host.Piano.PlayNextNote();
        Assert.Empty(host.Audio.Starts);

        host.Piano.Play();
        host.Piano.PlayNextNote();
        // Blocked calls must not use up chords: had each of the three taken one from this
        // two-chord loop, 62 would be next instead of 60.
        Assert.Equal([60], host.Audio.Starts.Select(s => s.Key));
        Assert.True(host.Piano.ShouldPlay);
    }

    [Fact]
    public void ASongWithoutTrackZeroLeavesTheQueueEmpty()
    {
        using var host = new PianoHost().Ready();
        var song = new MidiData();
        song.notesData[1] = [new NoteData { nodeID = 60 }];
        host.Piano.UseParsedSong(song);
        host.Piano.PlayNextNote();

        Assert.Empty(host.Piano.queueNoteData);
        Assert.Null(host.Piano.notesData);
        Assert.Empty(host.Audio.Starts);
    }

    [Fact]
    public void LoadSongReadsTrackZeroFromBytesAndAnUnreadableFileLeavesTheQueueEmpty()
    {
        using var host = new PianoHost().Ready();
        var midi = new MidiFileBuilder()
            .Track(t => t.On(0, 60).On(0, 64).Off(96, 60).Off(96, 64).On(96, 67).Off(192, 67))
            .Track(t => t.On(0, 40).Off(96, 40))
            .Build();

        host.Piano.LoadSong(midi);
        Assert.Equal([[60, 64], [67]], host.Piano.queueNoteData.ToArray());
        // Both tracks stay in the parsed data, though only track 0 feeds the queue.
        Assert.Equal(2, host.Piano.data.notesData.Count);

        // A file cut off inside its header. The chords of the song loaded before must go as well,
        // not play on.
        host.Piano.LoadSong([0x4D, 0x54, 0x68, 0x64, 0, 0]);
        Assert.Empty(host.Piano.queueNoteData);
        Assert.Null(host.Piano.notesData);
        Assert.Contains(host.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("background song", StringComparison.Ordinal));

        host.Piano.LoadSong((byte[]?)null);
        Assert.Empty(host.Piano.queueNoteData);
    }

    [Fact]
    public void TheMenusBackgroundSongLoadsAsChordsThatSound()
    {
        using var host = new PianoHost().Ready();
        host.Piano.LoadSong(FolderResources.NextToBinaries().LoadBytes("Music/background"));
        var chords = host.Piano.queueNoteData.Count;
        Assert.True(chords > 8, $"{chords} chords");

        for (var i = 0; i < chords; i++)
        {
            host.Piano.PlayNextNote();
        }

        // One pass over the queue starts each note of track 0 exactly once, so grouping neither
        // drops nor doubles any.
        Assert.Equal(host.Piano.notesData!.Count, host.Audio.Starts.Count);
    }
}
