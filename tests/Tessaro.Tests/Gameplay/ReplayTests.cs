/*
 * Records scripted runs and checks that playing them back gives the same outcome, then that
 * unsuitable replay files are refused. PlayScript drives a run and returns its Outcome lines; the
 * tape's replay then goes to a second driver, directly or through ReplayFile, and the two outcomes
 * are compared. The file and store tests work on the small hand-made replay from Sample instead.
 * Score counters are read through static calls, so the first run's outcome is taken as text before
 * the second driver is built.
 */
using System.Text;
using Ovra.Tessaro;
using Ovra.Utils;
using Xunit;

namespace Tessaro.Tests.Gameplay;

/// <summary>A run recorded as it is played, kept as a file and played back through the same input path.</summary>
public sealed class ReplayTests
{
    /// <summary>
    /// Both input kinds, each with and without a continue after the game over, since the continue
    /// has to be replayed too.
    /// </summary>
    public static readonly TheoryData<InputKind, bool> Runs = new()
    {
        { InputKind.Touch, false },
        { InputKind.Keys, false },
        { InputKind.Touch, true },
        { InputKind.Keys, true },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void ARecordedRunPlayedBackEndsAsItDid(InputKind kind, bool continues)
    {
        string[] played;
        RunReplay replay;
        using (var d = new RunDriver(RunDriver.TwoTrack(), seed: 7))
        {
            played = PlayScript(d, kind, continues);
            replay = d.Run.Tape.Replay!;
            // The score is put on the replay here, while the recording driver is still the current
            // one.
            replay.Score = d.Score;
        }

        // Through the file, on another host whose own random draws differ.
        var hash = replay.SongHash;
        Assert.True(ReplayFile.TryRead(ReplayFile.Write(replay), hash, out var read, out var error), error);
        // Seed 99 against 7: equal outcomes must come from the draws kept in the replay, not from
        // the host's own generator.
        using var w = new RunDriver(RunDriver.TwoTrack(), seed: 99);
        Assert.Equal(hash, RunFingerprint.Of(w.Run));
        Assert.True(w.Scene.PlayBack(read));
        Assert.True(w.Host.RunUntil(() => w.Run.Tape.PlaybackDone, 120));
        // PlayScript also runs 2 s past the end, so late sounds and state changes are counted on
        // both sides.
        w.Host.RunFor(2);
        Assert.Equal(played, Outcome(w));
    }

    [Theory]
    [InlineData(144, 1.0)]
    [InlineData(60, 1.0)]
    [InlineData(30, 2.0)] // one recorded frame a drawn frame: slower, never different
    public void PacedByTheRecordingAReplayKeepsItsOutcomeAndItsTempoOnAFasterHost(int hostRate, double stretch)
    {
        string[] played;
        RunReplay replay;
        using (var d = new RunDriver(RunDriver.TwoTrack()))
        {
            played = PlayScript(d, InputKind.Keys, false);
            replay = d.Run.Tape.Replay!;
        }

        using var w = new RunDriver(RunDriver.TwoTrack());
        w.Scene.PlayBack(replay);
        // The pace comes from the tape, so playback has to be started before it is handed to the
        // runtime.
        w.Host.Runtime.FramePace = w.Run.Tape.Pace;
        var hostSeconds = 0.0;
        // The 300 s limit turns a playback that never finishes into a failed assertion instead of
        // an endless loop.
        while (!w.Run.Tape.PlaybackDone && hostSeconds < 300)
        {
            w.Host.Step(1f / hostRate);
            hostSeconds += 1.0 / hostRate;
        }

        // Without the pace the last 2 s run on the host's own steps, as they do after a recording.
        w.Host.Runtime.FramePace = null;
        w.Host.RunFor(2);
        Assert.Equal(played, Outcome(w));
        // Ten seconds recorded at 60 frames a second are 600 frames; at 30 host steps a second,
        // one frame a step, they take 20 s, hence the stretch of 2. The last argument is a
        // tolerance in seconds.
        Assert.Equal(replay.Seconds * stretch, hostSeconds, 0.1);
    }

    [Fact]
    public void PlayedBackTheRunTakesNoInputOrCommandFromOutside()
    {
        RunReplay replay;
        using (var d = new RunDriver(RunDriver.TwoTrack()))
        {
            PlayScript(d, InputKind.Keys, false);
            replay = d.Run.Tape.Replay!;
        }

        using var w = new RunDriver(RunDriver.TwoTrack());
        w.Scene.PlayBack(replay);
        w.Host.RunFor(1.5);
        // Three ways in from outside are tried during playback: a lane key, a pause command and
        // the app going to the background. The step afterwards gives them a chance to act.
        w.Host.LaneKeys.Down(0);
        w.Run.PauseGame();
        w.Host.Runtime.SetPaused(true);
        w.Host.Step();
        Assert.NotEqual(TessaroGamePlay.GameState.Paused, w.Scene.State);
        w.Host.RunUntil(() => w.Run.Tape.PlaybackDone, 120);
        Assert.Equal(RunTape.Mode.Playing, w.Run.Tape.Current);
    }

    [Fact]
    public void AReplayOfAnotherVersionOrAChangedSongIsRefusedWithItsMessage()
    {
        var replay = Sample();
        var bytes = ReplayFile.Write(replay);
        var other = (byte[])bytes.Clone();
        // Byte 4 comes straight after the four magic bytes, and changing it alone brings the
        // version message.
        other[4] = 9;
        Assert.False(ReplayFile.TryRead(other, replay.SongHash, out _, out var error));
        Assert.Equal(ReplayFile.MESSAGE_OLD_VERSION, error);
        // A hash of the right length that differs from the sample's 64 letters A, so the file is
        // sound but belongs to another song.
        Assert.False(ReplayFile.TryRead(bytes, new string('0', 64), out _, out error));
        Assert.Equal(ReplayFile.MESSAGE_SONG_CHANGED, error);
        // The lower-case hash must match as well: the comparison ignores the case of the hex
        // digits.
        Assert.True(ReplayFile.TryRead(bytes, replay.SongHash.ToLowerInvariant(), out var back, out _));
        Assert.Equal((replay.StartLane, replay.Score, replay.FrameCount, replay.Events.Count, replay.Draws.Count), (back.StartLane, back.Score, back.FrameCount, back.Events.Count, back.Draws.Count));
    }

    [Fact]
    public void AHostileFileIsRefusedAsDamaged()
    {
        var replay = Sample();
        var bytes = ReplayFile.Write(replay);
        // The frame count lies behind the magic, 4 more bytes, the 32-byte hash, 20 bytes, the
        // draws at 4 bytes each and another 12. With the sample's three draws that is offset 84.
        var cases = new List<(string Name, byte[] Bytes)>
        {
            ("empty", []),
            ("wrong magic", [.. "XXXX"u8, .. bytes[4..]]),
            ("text", Encoding.UTF8.GetBytes("hello replay file")),
            ("oversized", new byte[(int)ReplayFile.SizeLimit + 1]),
            ("huge frame count", WithIntAt(bytes, 4 + 4 + 32 + 20 + (4 * replay.Draws.Count) + 12, int.MaxValue)),
        };
        // Prefixes of 1, 8, 15 and so on bytes, each shorter than the whole file, so that the end
        // falls in many different fields.
        for (var cut = 1; cut < bytes.Length; cut += 7)
        {
            cases.Add(("cut at " + cut, bytes[..cut]));
        }

        foreach (var (name, data) in cases)
        {
            Assert.False(ReplayFile.TryRead(data, replay.SongHash, out _, out var error), name);
            // Which of the three messages appears depends on how far reading got; the test asks
            // for a refusal with a known message, without an exception.
            Assert.True(error is ReplayFile.MESSAGE_DAMAGED or ReplayFile.MESSAGE_OLD_VERSION or ReplayFile.MESSAGE_SONG_CHANGED, name + ": " + error);
        }
    }

    [Theory]
    [InlineData("song-1")]
    [InlineData("../../etc/passwd")]
    [InlineData("a/b\\c:d")]
    [InlineData(".hidden")]
    public void TheStoreKeepsEachSongsReplayInsideItsFolderAndRefusesAFileTooLarge(string songId)
    {
        using var host = new HeadlessHost();
        var store = new ReplayStore(host.WritableFolderPath, host.Log);
        var folder = Path.GetFullPath(Path.Combine(host.WritableFolderPath, ReplayStore.FOLDER));
        Assert.False(store.Has(songId));
        Assert.False(store.TryLoad(songId, Sample().SongHash, out _, out var error));
        Assert.Equal(ReplayFile.MESSAGE_NONE, error);
        Assert.True(store.Keep(songId, Sample()));
        // The separator at the end matters: without it a sibling folder whose name merely begins
        // the same would pass.
        Assert.StartsWith(folder + Path.DirectorySeparatorChar, store.PathOf(songId), StringComparison.Ordinal);
        Assert.True(store.TryLoad(songId, Sample().SongHash, out var back, out error), error);
        Assert.Equal(Sample().Score, back.Score);

        // Overwrites the kept replay with a file 10 bytes over the limit, which must be refused
        // although its path is right.
        File.WriteAllBytes(store.PathOf(songId), new byte[(int)ReplayFile.SizeLimit + 10]);
        Assert.False(store.TryLoad(songId, Sample().SongHash, out _, out error));
        Assert.Equal(ReplayFile.MESSAGE_DAMAGED, error);
    }

    /// <summary>
    /// Works on a clone, because the same bytes are cut up for the other cases afterwards.
    /// </summary>
    private static byte[] WithIntAt(byte[] bytes, int at, int value)
    {
        var copy = (byte[])bytes.Clone();
        BitConverter.TryWriteBytes(copy.AsSpan(at), value);
        return copy;
    }

    /// <summary>
    /// Builds a new but equal replay on each call, so a test can compare a loaded one with a second
    /// Sample. It holds 53 frames of uneven length and one event of each of three kinds.
    /// </summary>
    private static RunReplay Sample()
    {
        var r = new RunReplay { SongHash = new string('A', 64), StartLane = 2, Score = 17, Records = 3 };
        r.Draws.AddRange([1f, 3f, 0.25f]);
        r.FrameSeconds.AddRange([.. Enumerable.Repeat(1f / 60f, 50), 0.02f, 0.02f, 1f / 60f]);
        r.Events.Add(new ReplayEvent(3, ReplayEventKind.LaneKey, 1, 1, 0f, 0f));
        r.Events.Add(new ReplayEvent(4, ReplayEventKind.Touch, 5, (byte)TouchPhase.Began, 100f, 700f));
        r.Events.Add(new ReplayEvent(9, ReplayEventKind.Command, 0, (byte)RunCommand.Continue, 1f, 0f));
        return r;
    }

    /// <summary>Plays some notes, misses, optionally continues and plays on until the run is over; the outcome lines.</summary>
    private static string[] PlayScript(RunDriver d, InputKind kind, bool continues)
    {
        d.Start(kind);
        d.Play(kind, 5);
        d.Host.RunFor(0.3);
        // The pause and the resume belong to the script, so the recording holds commands as well
        // as presses. The 0.6 s after the resume let the run reach its wait for a touch, which the
        // next press ends.
        d.Run.PauseGame();
        d.Host.RunFor(0.2);
        d.Run.ContinueGame(true);
        d.Host.RunFor(0.6);
        d.Press(kind, d.Lowest!.indexColumn);
        d.Release(kind, d.Lowest!.indexColumn);
        d.Play(kind, 3);
        if (continues)
        {
            d.Host.RunUntil(() => d.Scene.IsOver, 20);
            d.Host.RunFor(0.5);
            Assert.True(d.Scene.Continue());
            d.Host.RunFor(0.7);
            d.Press(kind, d.Lowest!.indexColumn);
            d.Release(kind, d.Lowest!.indexColumn);
            d.Play(kind, 4);
        }

        d.Host.RunUntil(() => d.Scene.IsOver, 20);
        d.Host.RunFor(2);
        return Outcome(d);
    }

    /// <summary>
    /// Times are cut from the piano calls, so "1.25 notes 62" counts as "notes 62" and two runs are
    /// compared by what sounded and in which order.
    /// </summary>
    private static string[] Outcome(RunDriver d) =>
        [d.StateLine, "continues " + d.Run.numContinue, "tiles " + d.Run.numTileConsumed, "diamonds " + d.Run.diamondDropped, .. d.Piano.Calls.Select(c => c[(c.IndexOf(' ', StringComparison.Ordinal) + 1)..])];
}
