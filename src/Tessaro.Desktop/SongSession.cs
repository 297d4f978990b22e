using Ovra.Utils;

namespace Ovra.Tessaro.Desktop;

/// <summary>One song played with the piano; after a game over, R starts it again.</summary>
internal sealed class SongSession : IPlaySession
{
    private readonly RunScene scene;

    public SongSession(Runtime runtime, SongSource source)
    {
        // The samples load over the first frames; notes hit before then are not heard.
        MidiPlayer.Instance.Initialize();
        var piano = new PianoOutput();
        var services = new StandaloneGameplayServices();
        scene = source.Tiles is { } tiles
            ? RunScene.FromTiles(runtime, tiles, services, piano)
            : RunScene.FromMidi(runtime, source.Midi!, source.Song, services, piano);
        scene.RunEnded += () => runtime.Log.Info("Run over: score " + Counter.GetQuantity(Counter.KeyScore) + "; R plays again");
        runtime.Log.Info("Playing " + source.Song.name);
    }

    public bool IsOver => scene.IsOver;

    public void Replay()
    {
        scene.Restart();
        Runtime.Current?.Log.Info("Run restarted");
    }
}
