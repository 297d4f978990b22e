namespace Ovra.Tessaro;

/// <summary>The fields of a file's MThd chunk.</summary>
internal readonly record struct MidiHeader(int Format, int TrackCount, int TicksPerQuarterNote);
