namespace Ovra.Tessaro.Tools.Import;

/// <summary>One note of an imported file, in its own ticks; <see cref="Voice"/> tells apart the track and channel it came from.</summary>
internal sealed record SourceNote(long Tick, int Key, long Duration, int Velocity, int Voice);
