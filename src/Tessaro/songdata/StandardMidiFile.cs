using System.Buffers.Binary;

namespace Ovra.Tessaro;

/// <summary>
/// Reads a Standard MIDI File held in memory: the header, then the track chunks in file order. Chunks of other
/// types are skipped by their length. Anything that cannot be read throws <see cref="MidiFormatException"/>;
/// nothing is allocated on the way.
/// </summary>
internal ref struct StandardMidiFile
{
    private const uint HeaderId = 0x4D546864; // "MThd"
    private const uint TrackId = 0x4D54726B; // "MTrk"
    private const int ChunkHeaderSize = 8;

    private readonly ReadOnlySpan<byte> data;
    private int position;
    private int tracksLeft;

    public StandardMidiFile(ReadOnlySpan<byte> data)
    {
        this.data = data;
        if (data.Length < ChunkHeaderSize + 6 || BinaryPrimitives.ReadUInt32BigEndian(data) != HeaderId)
            throw new MidiFormatException("The file is not a MIDI file: it is too short or does not start with an MThd chunk.");
        uint headerLength = BinaryPrimitives.ReadUInt32BigEndian(data[4..]);
        if (headerLength < 6 || headerLength > (uint)(data.Length - ChunkHeaderSize))
            throw new MidiFormatException($"The MThd chunk length {headerLength} does not fit the file.");

        int format = BinaryPrimitives.ReadUInt16BigEndian(data[8..]);
        int trackCount = BinaryPrimitives.ReadUInt16BigEndian(data[10..]);
        short division = BinaryPrimitives.ReadInt16BigEndian(data[12..]);
        if (format > 2)
            throw new MidiFormatException($"Unknown MIDI file format {format}.");
        // A negative division counts SMPTE frames, not quarter notes, and zero ticks per quarter note has no tempo
        if (division <= 0)
            throw new MidiFormatException($"Unsupported division {division}: only ticks per quarter note are read.");

        Header = new MidiHeader(format, trackCount, division);
        position = ChunkHeaderSize + (int)headerLength;
        tracksLeft = trackCount;
    }

    public readonly MidiHeader Header { get; }

    /// <summary>Moves to the next track chunk; false after the header's number of tracks.</summary>
    public bool NextTrack(out MidiTrackReader track)
    {
        while (tracksLeft > 0)
        {
            int remaining = data.Length - position;
            if (remaining < ChunkHeaderSize)
                throw new MidiFormatException($"The file ends before track {Header.TrackCount - tracksLeft} of {Header.TrackCount}.");
            uint id = BinaryPrimitives.ReadUInt32BigEndian(data[position..]);
            uint length = BinaryPrimitives.ReadUInt32BigEndian(data[(position + 4)..]);
            if (length > (uint)(remaining - ChunkHeaderSize))
                throw new MidiFormatException($"A chunk at byte {position} claims {length} bytes, past the end of the file.");
            int start = position + ChunkHeaderSize;
            position = start + (int)length;
            if (id == TrackId)
            {
                tracksLeft--;
                track = new MidiTrackReader(data.Slice(start, (int)length), start);
                return true;
            }
        }
        track = default;
        return false;
    }
}
