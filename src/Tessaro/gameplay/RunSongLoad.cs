namespace Ovra.Tessaro;

/// <summary>
/// Binds a song to a run scene: the tiles made from a MIDI file, taken from a tile file, or a catalogue song through
/// the level loader, then the scene told they are ready or why they cannot carry a run. A run under way stands still
/// while the next song is made ready.
/// </summary>
internal sealed class RunSongLoad(RunScene scene)
{
    private LevelLoader? loader;

    /// <summary>The tiles are ready and a run has been prepared.</summary>
    public bool IsReady { get; private set; }

    /// <summary>Why the song cannot be played (its pace, or no tiles); null while all is well.</summary>
    public string? Error { get; private set; }

    private TessaroGamePlay Gameplay => scene.Gameplay;

    public void LoadMidi(MidiData midi, SongDataModel? song)
    {
        loader?.Cancel();
        Begin();
        var level = RunLevels.FromMidi(midi, song);
        Gameplay.SetLevelData(level);
        Gameplay.PrepareTileData(OnTilesProgress, OnTilesReady, OnTilesFailed);
    }

    public void LoadTiles(SongTileData tiles)
    {
        loader?.Cancel();
        Begin();
        var level = RunLevels.FromTiles(tiles);
        Gameplay.SetLevelData(level);
        Gameplay.listTilesData = [];
        Gameplay.SetTilesData(tiles);
        OnTilesReady();
    }

    public void LoadSong(SongDataModel song)
    {
        Begin();
        loader ??= Gameplay.SceneObject.GetComponent<LevelLoader>() ?? Gameplay.SceneObject.AddComponent<LevelLoader>();
        loader.PrepareLevel(song, null, LoadLevel, OnTilesFailed);
    }

    public void LoadLevel(LevelDataModel level, SongTileData? tiles)
    {
        ArgumentNullException.ThrowIfNull(level);
        Begin();
        Gameplay.SetLevelData(level);
        if (tiles is not null)
        {
            // Tiles of another version are refused; the run then has none rather than the last song's.
            Gameplay.listTilesData = [];
            Gameplay.SetTilesData(tiles);
            OnTilesReady();
            return;
        }

        Gameplay.PrepareTileData(OnTilesProgress, OnTilesReady, OnTilesFailed);
    }

    private void Begin()
    {
        // A run under way stands still while the next song is made ready.
        if (scene.State is TessaroGamePlay.GameState.Playing or TessaroGamePlay.GameState.AutoPlay)
        {
            Gameplay.PauseGame();
        }

        IsReady = false;
        Error = null;
    }

    private void OnTilesReady()
    {
        // Pre-made and built-in tiles arrive without generation; they are held to the same test.
        if (Gameplay.PlayProblem() is { } problem)
        {
            OnTilesFailed(problem);
            return;
        }

        IsReady = true;
        scene.OnTilesReady();
    }

    private void OnTilesProgress(float progress) => scene.OnTilesProgress(progress);

    private void OnTilesFailed(string error)
    {
        Error = error;
        scene.OnTilesFailed(error);
    }
}
