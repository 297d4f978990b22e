namespace Ovra.Tessaro;

/// <summary>One note of an imported file, in its ticks at the import's one tempo; <see cref="Voice"/> tells apart the track and channel it came from.</summary>
public sealed record SourceNote(long Tick, int Key, long Duration, int Velocity, int Voice);

/// <summary>One chart note: a tap, a hold, or one note of a pair or a three-note chord.</summary>
public sealed record ChartNote(long Tick, int Key, long Duration);
