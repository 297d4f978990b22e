/*
 * Plays a two-track song in listen mode through the real piano player, then reads from the host's
 * recording output which keys sounded and how loudly. The piano must be initialized before the
 * scene is built with it, and the scene must be ready before it listens.
 */
using Ovra.Tessaro;
using Ovra.Utils;
using Tessaro.Tests.Gameplay;
using Xunit;

namespace Tessaro.Tests.Audio;

public class RunPianoTests
{
    [Fact]
    public void ARunPlaysItsTilesNotesOnThePianoAndTheGameOverKeyAtMasterVolume()
    {
        using var host = new HeadlessHost();
        var piano = MidiPlayer.Instance;
        piano.Initialize();
        Assert.True(host.RunUntil(() => piano.IsInitialized, 5));
        var scene = RunScene.FromMidi(host.Runtime, RunDriver.TwoTrack(), piano: piano);
        Assert.True(host.RunUntil(() => scene.IsReady, 10));

        scene.Listen();
        Assert.True(host.RunUntil(() => scene.Gameplay.numTileConsumed >= 10, 60));
        host.RunFor(1);
        scene.Gameplay.piano.PlayPianoNote(InGameUIController.PIANO_NOTE_GAME_OVER, -1f);

        // The sound track of the first ten tiles, in order (the song repeats past them), then the game-over key.
        Assert.Equal([60, 48, 62, 64, 65, 69, 67, 43, 72, 48, 60, 48, 62, 64], host.Audio.Starts.Take(14).Select(s => s.Key));
        // The extra second of running lets pending tile notes start first.
        Assert.Equal(36, host.Audio.Starts[^1].Key);
        Assert.All(host.Audio.Starts, s => Assert.False(s.EnginePath));
        // The -1 passed as volume must come out as 0.8, the ceiling for the tile notes too.
        Assert.Equal(0.8f, host.Audio.Starts[^1].Volume, 5);
        Assert.All(host.Audio.Starts.SkipLast(1), s => Assert.InRange(s.Volume, 0.01f, 0.8f));
    }
}
