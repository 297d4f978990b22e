namespace Ovra.Utils;

/// <summary>One sound that started: when (real time), which sample, how loud and how fast, on which voice or stream.</summary>
public readonly record struct SoundStart(double Time, string Name, int Key, float Volume, float Rate, bool EnginePath, int Voice);
