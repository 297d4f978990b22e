/*
 * Turns a RunReplay into bytes and back. Write and TryRead must walk the same fields in the same
 * order, because the format carries no field names or offsets. TryRead moves one position, at,
 * through the span and checks the remaining length before each group of reads, since the read
 * calls throw when bytes run out. Version and song hash are checked first because each has its own
 * message; every later refusal reports damage.
 */
using System.Buffers.Binary;
using System.Text;
using Ovra.Utils;

namespace Ovra.Tessaro;

/// <summary>
/// The replay file: a magic, a version, the song's content hash, the start lane and outcome, the random draws, the frame times run-length
/// coded, then the events. Reading checks every count against what the bytes can hold, so a cut or forged file is
/// refused with one message and never allocates more than the file's size suggests.
/// </summary>
public static class ReplayFile
{
    /// <summary>
    /// TryRead accepts exactly this number, so a change to the field order or sizes needs a new
    /// one.
    /// </summary>
    public const int Version = 1;

    /// <summary>Larger files are refused unread: half an hour of frames with ten fingers busy stays far below this.</summary>
    public const long SizeLimit = 8L * 1024 * 1024;

    public const string MESSAGE_OLD_VERSION = "This replay was made by another version of the game and cannot be played.";
    public const string MESSAGE_SONG_CHANGED = "The song has changed since this replay was made, so it cannot be played.";
    public const string MESSAGE_DAMAGED = "This replay file is damaged and cannot be played.";
    public const string MESSAGE_NONE = "There is no replay of this song yet.";

    private const int HashBytes = 32;
    /// <summary>
    /// Frame, kind, id, code, x and y take 18 bytes; this sum must match what the event loop in
    /// Write emits.
    /// </summary>
    private const int EventBytes = 4 + 1 + 4 + 1 + 4 + 4;
    /// <summary>
    /// This is 432,000 frames, half an hour at 240 a second. The file size alone does not bound
    /// them, as one eight-byte run can claim over two billion.
    /// </summary>
    private const int MaxFrames = 30 * 60 * 240;
    private static readonly byte[] Magic = "TSRP"u8.ToArray();

    public static byte[] Write(RunReplay replay)
    {
        ArgumentNullException.ThrowIfNull(replay);
        var hash = Convert.FromHexString(replay.SongHash);
        if (hash.Length != HashBytes)
        {
            throw new ArgumentException("A replay names its song by a 32-byte hash", nameof(replay));
        }

        var runs = Runs(replay.FrameSeconds);
        using var stream = new MemoryStream();
        // Disposing the writer flushes it before ToArray copies the stream, which leaveOpen keeps
        // usable.
        using (var w = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(Magic);
            w.Write(Version);
            w.Write(hash);
            w.Write(replay.StartLane);
            w.Write(replay.Score);
            w.Write(replay.Records);
            w.Write(replay.OpeningCeiling);
            w.Write(replay.Draws.Count);
            foreach (var d in replay.Draws)
            {
                w.Write(d);
            }

            w.Write(runs.Count);
            foreach (var (seconds, count) in runs)
            {
                w.Write(seconds);
                w.Write(count);
            }

            w.Write(replay.Events.Count);
            foreach (var e in replay.Events)
            {
                w.Write(e.Frame);
                w.Write((byte)e.Kind);
                w.Write(e.Id);
                w.Write(e.Code);
                w.Write(e.X);
                w.Write(e.Y);
            }
        }

        return stream.ToArray();
    }

    /// <summary>Reads a replay of the song with <paramref name="songHash"/>; false with the one message that says why not.</summary>
    public static bool TryRead(ReadOnlySpan<byte> bytes, string songHash, out RunReplay replay, out string error)
    {
        replay = new RunReplay();
        // Set up front so each plain return of false below reports damage. On false, replay may
        // already be partly filled and should not be played.
        error = MESSAGE_DAMAGED;
        if (bytes.Length > SizeLimit || bytes.Length < Magic.Length + 4 || !bytes[..Magic.Length].SequenceEqual(Magic))
        {
            return false;
        }

        var at = Magic.Length;
        if (BinaryPrimitives.ReadInt32LittleEndian(bytes[at..]) != Version)
        {
            error = MESSAGE_OLD_VERSION;
            return false;
        }

        at += 4;
        // The 20 bytes after the hash are five four-byte values: start lane, score, records,
        // opening ceiling and draw count.
        if (bytes.Length - at < HashBytes + 20)
        {
            return false;
        }

        var hash = Convert.ToHexString(bytes.Slice(at, HashBytes));
        at += HashBytes;
        if (!string.Equals(hash, songHash, StringComparison.OrdinalIgnoreCase))
        {
            error = MESSAGE_SONG_CHANGED;
            return false;
        }

        replay.SongHash = hash;
        replay.StartLane = Int(bytes, ref at);
        replay.Score = Int(bytes, ref at);
        replay.Records = Int(bytes, ref at);
        replay.OpeningCeiling = BinaryPrimitives.ReadSingleLittleEndian(bytes[at..]);
        at += 4;
        if (!float.IsFinite(replay.OpeningCeiling) || replay.OpeningCeiling < 0f)
        {
            return false;
        }

        var drawCount = Int(bytes, ref at);
        // Four bytes are held back for the run count: with 24 left, at most 5 draws fit. The
        // separate test for fewer than 4 is needed because (1 - 4) / 4 rounds to 0 and would let a
        // count of zero through.
        if (drawCount < 0 || bytes.Length - at < 4 || drawCount > (bytes.Length - at - 4) / 4)
        {
            return false;
        }

        for (var i = 0; i < drawCount; i++)
        {
            var d = BinaryPrimitives.ReadSingleLittleEndian(bytes[at..]);
            at += 4;
            if (!float.IsFinite(d))
            {
                return false;
            }

            replay.Draws.Add(d);
        }

        var runCount = Int(bytes, ref at);
        // Dividing the bytes left, rather than multiplying the count by 8, keeps a huge count from
        // overflowing.
        if (runCount < 0 || runCount > (bytes.Length - at) / 8)
        {
            return false;
        }

        for (var i = 0; i < runCount; i++)
        {
            var seconds = BinaryPrimitives.ReadSingleLittleEndian(bytes[at..]);
            at += 4;
            var count = Int(bytes, ref at);
            // The total is checked before the run is expanded, and by subtraction, so adding a
            // large count cannot wrap round.
            if (!float.IsFinite(seconds) || seconds < 0f || seconds > 1f || count <= 0 || count > MaxFrames - replay.FrameCount)
            {
                return false;
            }

            replay.FrameSeconds.AddRange(Enumerable.Repeat(seconds, count));
        }

        // The runs may have used up every remaining byte, as their check reserves nothing for the
        // event count.
        if (bytes.Length - at < 4)
        {
            return false;
        }

        var eventCount = Int(bytes, ref at);
        // Events must fill the rest exactly: 36 bytes need a count of 2, and 37 are refused
        // whatever the count.
        if (eventCount < 0 || eventCount != (bytes.Length - at) / EventBytes || (bytes.Length - at) % EventBytes != 0)
        {
            return false;
        }

        var last = 0;
        for (var i = 0; i < eventCount; i++)
        {
            var frame = Int(bytes, ref at);
            var kind = (ReplayEventKind)bytes[at++];
            var id = Int(bytes, ref at);
            var code = bytes[at++];
            var x = BinaryPrimitives.ReadSingleLittleEndian(bytes[at..]);
            var y = BinaryPrimitives.ReadSingleLittleEndian(bytes[(at + 4)..]);
            at += 8;
            // Frames may repeat but not go back, and starting from 0 rules out negative ones. A
            // frame equal to FrameCount is still accepted.
            if (frame < last || frame > replay.FrameCount || !Known(kind, code) || !float.IsFinite(x) || !float.IsFinite(y))
            {
                return false;
            }

            last = frame;
            replay.Events.Add(new ReplayEvent(frame, kind, id, code, x, y));
        }

        error = string.Empty;
        return true;
    }

    /// <summary>
    /// Casting a byte to an enum checks nothing, so undefined kinds and codes are turned away here.
    /// </summary>
    private static bool Known(ReplayEventKind kind, byte code) => kind switch
    {
        ReplayEventKind.Touch => code <= (byte)TouchPhase.Canceled,
        ReplayEventKind.LaneKey => code <= 1,
        ReplayEventKind.Command => Enum.IsDefined((RunCommand)code),
        _ => false,
    };

    /// <summary>
    /// Reads a little-endian integer and moves at past it; callers make sure four bytes remain.
    /// </summary>
    private static int Int(ReadOnlySpan<byte> bytes, ref int at)
    {
        var value = BinaryPrimitives.ReadInt32LittleEndian(bytes[at..]);
        at += 4;
        return value;
    }

    /// <summary>
    /// Merges only neighbouring, exactly equal times, so order and values survive: 0.5, 0.5, 0.25
    /// becomes (0.5, 2), (0.25, 1).
    /// </summary>
    private static List<(float Seconds, int Count)> Runs(List<float> frames)
    {
        var runs = new List<(float, int)>();
        foreach (var s in frames)
        {
            if (runs.Count > 0 && runs[^1].Item1.Equals(s))
            {
                runs[^1] = (s, runs[^1].Item2 + 1);
            }
            else
            {
                runs.Add((s, 1));
            }
        }

        return runs;
    }
}
