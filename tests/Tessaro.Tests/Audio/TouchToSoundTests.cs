using Ovra.Tessaro;
using Ovra.Utils;
using Tessaro.Tests.Gameplay;
using Xunit;

namespace Tessaro.Tests.Audio;

/// <summary>
/// A hit must sound in the frame it is detected: a frame late is 17 ms of lag the player hears on every tile.
/// The run goes through the real piano player into the recording output.
/// </summary>
public class TouchToSoundTests
{
    private const int Hits = 12;

    [Theory]
    [InlineData(InputKind.Touch)]
    [InlineData(InputKind.Keys)]
    public void EachHitStartsItsFirstNoteInTheFrameTheTouchBegan(InputKind kind)
    {
        using var run = new RunDriver(RunDriver.TwoTrack(), piano: LoadedPiano);
        run.Start(kind);

        var touches = new List<(int Tile, bool Hit, int Key, long Frame, double Time, int FirstStart, float Delay)>();
        for (var i = 0; i < Hits && run.WaitUntilLowestNear(); i++)
        {
            var note = run.Lowest!;
            var lane = note.indexColumn;
            var firstStart = run.Host.Audio.Starts.Count;
            run.Press(kind, lane);
            touches.Add((note.tileIndex, note.GetFinish(), note.data!.notes.Count > 0 ? note.data.notes[0].nodeID : -1, run.Host.Runtime.FrameCount, run.Host.Clock.RealtimeSinceStartup, firstStart, note.data.soundDelay / run.Run.GetSpeedRatio()));
            if (note is NoteMulti multi)
            {
                run.Host.RunUntil(multi.IsMoveCompleted, 10);
            }

            run.Release(kind, lane);
        }

        // Frames are counted from the host's start; let every delayed note of the last tiles come due.
        run.Host.RunFor(2);

        var rows = new List<string>();
        var expected = new List<string>();
        foreach (var t in touches)
        {
            var head = $"tile {t.Tile}, key {t.Key}: touched {t.Frame}";
            if (t.Key < 0)
            {
                // A tile without notes of its own (the song's sound is carried by its neighbours) sounds nothing.
                continue;
            }

            var start = run.Host.Audio.Starts.Skip(t.FirstStart).FirstOrDefault(s => s.Key == t.Key);
            rows.Add(start.Name is null ? head + ", never sounded" : $"{head}, sounded {FrameAt(start.Time)}");

            // The second half of a dual pair waits its sound delay on purpose: due in the first frame at or past it.
            var delayFrames = (long)Math.Ceiling((t.Delay / HeadlessHost.DefaultFrame) - 1e-3);
            expected.Add($"{head}, sounded {t.Frame + delayFrames}");

            long FrameAt(double time) => t.Frame + (long)Math.Round((time - t.Time) / HeadlessHost.DefaultFrame);
        }

        Assert.Equal(Hits, touches.Count(t => t.Hit));
        Assert.Equal(expected, rows);
    }

    private static MidiPlayer LoadedPiano(HeadlessHost host)
    {
        var piano = MidiPlayer.Instance;
        piano.Initialize();
        Assert.True(host.RunUntil(() => piano.IsInitialized, 5));
        return piano;
    }
}
