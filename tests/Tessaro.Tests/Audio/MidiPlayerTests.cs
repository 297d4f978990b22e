/*
 * Checks when, in what order and how loud piano notes start, on a PianoHost whose clock moves only
 * when a test steps it. Timed notes are held as pending and started by a later tick, so tests call
 * RunFor before reading host.Audio.Starts. Untimed calls start their notes at once and can be
 * checked without stepping.
 */
using Xunit;

namespace Tessaro.Tests.Audio;

public class MidiPlayerTests
{
    /// <summary>
    /// Each row holds note times, sound delay, speed ratio and the expected starts in seconds after
    /// the call. A start is (time - first time + delay) / ratio: 2.5 after 2.0 with delay 0.1 and
    /// ratio 2 gives 0.6 / 2 = 0.3. For a ratio of zero, below zero or NaN the division is left
    /// out.
    /// </summary>
    public static TheoryData<float[], float, float, double[]> TileTimings => new()
    {
        // Notes 0.25 s apart at speed ratio 1.25: the second comes 0.2 s after the first.
        { [10.00f, 10.25f], 0f, 1.25f, [0.0, 0.2] },

        // The second tile of a pair: its one note waits the sound delay over the ratio.
        { [4.0f], 0.25f, 1.25f, [0.2] },
        { [4.0f], 0.3f, 1f, [0.3] },

        // Delay and spacing add, then scale.
        { [2.0f, 2.5f, 3.0f], 0.1f, 2f, [0.05, 0.3, 0.55] },

        // A ratio that is no positive number keeps the recorded spacing instead of holding the notes for ever.
        { [1.0f, 1.5f], 0.1f, 0f, [0.1, 0.6] },
        { [1.0f, 1.5f], 0f, -2f, [0.0, 0.5] },
        { [1.0f, 1.5f], 0f, float.NaN, [0.0, 0.5] },
    };

    [Theory]
    [MemberData(nameof(TileTimings))]
    public void TileNotesKeepTheirSpacingShiftedByTheDelayAndScaledBySpeed(float[] times, float soundDelay, float ratio, double[] expected)
    {
        using var host = new PianoHost().Ready();
        var notes = times.Select((t, i) => new NoteData { timeAppear = t, nodeID = 60 + i, volume = 0.5f }).ToList();
        var hitAt = host.Clock.RealtimeSinceStartup;

        host.Piano.PlayPianoNotes(notes, ratio, true, soundDelay);
        host.RunFor(1.0);

        Assert.Equal(0, host.Piano.PendingNotes);
        Assert.Equal(expected.Length, host.Audio.Starts.Count);
        for (var i = 0; i < expected.Length; i++)
        {
            var start = host.Audio.Starts[i];
            Assert.Equal(60 + i, start.Key);
            // A note may never be early. It can be late by up to one frame of RunFor, which is 1
            // ms, plus a little for rounding.
            Assert.InRange(start.Time - hitAt, expected[i] - 1e-9, expected[i] + 0.0011);
            // The note's own volume times the master volume of 0.8.
            Assert.Equal(0.5f * 0.8f, start.Volume, 5);
        }
    }

    [Fact]
    public void KeysWithoutASampleAreSkippedAndTheRestStillSound()
    {
        using var host = new PianoHost(keys: [60, 64]).Ready();
        var notes = new List<NoteData>
        {
            new() { timeAppear = 1f, nodeID = 60, volume = 1f },
            new() { timeAppear = 1.1f, nodeID = 20, volume = 1f },
            new() { timeAppear = 1.2f, nodeID = 109, volume = 1f },
            new() { timeAppear = 1.3f, nodeID = 64, volume = 1f },
        };

        host.Piano.PlayPianoNotes(notes, 1f, true, 0f);
        host.RunFor(0.5);
        host.Piano.PlayPianoNote(61, -1f);
        host.Piano.PlayAudioNotes([20, 64, 109]);

        // The first 60 and 64 come from the timed list and the last 64 from PlayAudioNotes; 61 has
        // no sample in this host and adds nothing.
        Assert.Equal([60, 64, 64], host.Audio.Starts.Select(s => s.Key));
    }

    [Fact]
    public void NothingOrAnAbsentListPlaysNothing()
    {
        using var host = new PianoHost().Ready();
        host.Piano.PlayPianoNotes(null, 1f, true, 0f);
        host.Piano.PlayPianoNotes([], 1f, false, 0f);
        // Gives anything wrongly queued time to sound before the check.
        host.RunFor(0.1);
        Assert.Empty(host.Audio.Starts);
    }

    [Fact]
    public void WithoutTimingOneNoteTakesTheMasterVolumeAndSeveralStartTogetherAtTheFirstNotesVolume()
    {
        using var host = new PianoHost().Ready();
        host.Piano.PlayPianoNotes([new NoteData { nodeID = 50, volume = 0.25f }], 1f, false, 5f);
        host.Piano.PlayPianoNotes(
            [new NoteData { timeAppear = 0f, nodeID = 52, volume = 0.5f }, new NoteData { timeAppear = 3f, nodeID = 55, volume = 1f }],
            1f,
            false,
            5f);

        var starts = host.Audio.Starts;
        Assert.Equal([50, 52, 55], starts.Select(s => s.Key));
        // The delay of 5 and the 3 s between the notes are ignored without timing. The times count
        // from the host's start, so 0.0 also relies on Ready not having moved the clock.
        Assert.All(starts, s => Assert.Equal(0.0, s.Time));
        // The single note's own 0.25 is ignored, giving 0.8. The pair takes the first note's 0.5 *
        // 0.8 = 0.4, even for key 55 with its volume of 1.
        Assert.Equal([0.8f, 0.4f, 0.4f], starts.Select(s => MathF.Round(s.Volume, 5)));
    }

    [Fact]
    public void PendingNotesAreIndependentAndEachSoundsAtItsOwnTime()
    {
        using var host = new PianoHost().Ready();
        host.Piano.PlayPianoNotes([new NoteData { timeAppear = 0f, nodeID = 70, volume = 1f }], 1f, true, 0.3f);
        host.RunFor(0.1);
        // Called at 0.1 s with a delay of 0.05 s, so key 71 is due at 0.15 s and overtakes key 70,
        // which is due at 0.3 s.
        host.Piano.PlayPianoNotes([new NoteData { timeAppear = 0f, nodeID = 71, volume = 1f }], 1f, true, 0.05f);
        host.RunFor(0.5);

        Assert.Equal([71, 70], host.Audio.Starts.Select(s => s.Key));
        Assert.Equal(0.15, host.Audio.Starts[0].Time, 2);
        Assert.Equal(0.3, host.Audio.Starts[1].Time, 2);
        Assert.Equal(0, host.Piano.PendingNotes);
    }

    [Fact]
    public void ANoteWhoseKeyIsNotLoadedByItsTimeIsSilent()
    {
        // Ready is left out on purpose: the note falls due at 0.1 s with no samples loaded and
        // must be dropped, not kept for later.
        using var host = new PianoHost();
        host.Piano.PlayPianoNotes([new NoteData { nodeID = 60, volume = 1f }], 1f, true, 0.1f);
        host.RunFor(0.2);
        Assert.Empty(host.Audio.Starts);
    }
}
