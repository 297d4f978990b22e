using System.Collections;
using Ovra.Utils;

namespace Ovra.Tessaro.Desktop;

/// <summary>One song played with the piano; after a game over, R starts it again.</summary>
internal sealed class SongSession : IPlaySession
{
    private readonly RunScene scene;

    private readonly bool listen;

    public SongSession(Runtime runtime, SongSource source, bool listen)
    {
        this.listen = listen;
        // The samples load over the first frames; notes hit before then are not heard.
        MidiPlayer.Instance.Initialize();
        var piano = new PianoOutput();
        var services = new StandaloneGameplayServices();
        scene = source.Tiles is { } tiles
            ? RunScene.FromTiles(runtime, tiles, services, piano)
            : RunScene.FromMidi(runtime, source.Midi!, source.Song, services, piano);
        scene.RunEnded += () => runtime.Log.Info("Run over: score " + Counter.GetQuantity(Counter.KeyScore) + "; R plays again");
        runtime.Log.Info("Playing " + source.Song.name);
        if (listen)
        {
            runtime.Scheduler.Run(C_ListenWhenReady());
        }
    }

    public bool IsOver => scene.IsOver;

    public void Replay()
    {
        if (listen)
        {
            scene.Listen();
        }
        else
        {
            scene.Restart();
        }

        Runtime.Current?.Log.Info("Run restarted");
    }

    private IEnumerator C_ListenWhenReady()
    {
        while (!scene.IsReady)
        {
            if (scene.Error is not null)
            {
                yield break;
            }

            yield return null;
        }

        scene.Listen();
    }
}
