namespace Ovra.Utils;

/// <summary>
/// The low-latency sample player of the machine: packaged samples loaded once, then started on a small pool of
/// streams. Frame thread only.
/// </summary>
public interface ISamplePlayer
{
    /// <summary>Starts loading a packaged sample ("Piano/60.ogg"); the returned sound id plays once the sample is ready, -1 when it cannot be read.</summary>
    int Load(string packagedPath);

    /// <summary>Samples asked for whose decoding has not finished yet; reading it hands finished ones to the player.</summary>
    int PendingLoads { get; }

    /// <summary>Opens a pool of this many streams; a start beyond it steals a stream.</summary>
    void MakePool(int maxStreams);

    /// <summary>Stops every stream and forgets every loaded sample.</summary>
    void ReleasePool();

    /// <summary>Starts a loaded sample; returns the stream id, or 0 when nothing started. loop: 0 once, -1 forever, n extra times.</summary>
    int Play(int soundId, float leftVolume, float rightVolume, int priority, int loop, float rate);

    void Stop(int streamId);
}
