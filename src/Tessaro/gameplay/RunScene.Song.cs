using Ovra.Utils;

namespace Ovra.Tessaro;

/// <summary>
/// One song played on a runtime: the tiles made from a MIDI file (or taken from a tile file), the first run prepared
/// once they are ready, and the restart, continue and listen commands a host binds to its keys.
/// </summary>
public sealed partial class RunScene
{
    /// <summary>Track of a two-track file that holds the chart; the other one sounds.</summary>
    public const int CHART_TRACK = 1;

    public const int SOUND_TRACK = 0;

    private readonly RunSongLoad songs;

    private RunScene(SceneObject root, TessaroGamePlay gameplay, RunHud hud)
    {
        Root = root;
        Gameplay = gameplay;
        Hud = hud;
        songs = new RunSongLoad(this);
        gameplay.OnGameOver += OnRunOver;
        gameplay.Initialize();
        gameplay.Tape.Apply = ApplyRecorded;
    }

    /// <summary>A recorded run is being played back: the player's input does not reach it.</summary>
    public bool IsPlayingBack => Gameplay.Tape.Current == RunTape.Mode.Playing;

    /// <summary>The object everything of the run lies under; a scene stack that shows the run owns it.</summary>
    public SceneObject Root { get; }

    public TessaroGamePlay Gameplay { get; }

    public RunHud Hud { get; }

    /// <summary>
    /// Whether the first run is prepared as soon as the tiles are ready. A screen that owns the run turns it off: it
    /// decides when a run starts (a run costs a life), and hears <see cref="TilesReady"/> instead.
    /// </summary>
    public bool StartsWhenReady { get; set; } = true;

    public bool IsDestroyed => Root.IsDestroyed;

    public InGameUIController Field => Gameplay.Field;

    /// <summary>The tiles are ready and a run has been prepared.</summary>
    public bool IsReady => songs.IsReady;

    /// <summary>The current run has ended (its game-over animation has finished, or listen mode was stopped).</summary>
    public bool IsOver { get; private set; }

    /// <summary>Why the song cannot be played (its pace, or no tiles); null while all is well. The host reports it.</summary>
    public string? Error => songs.Error;

    /// <summary>Raised once per ended run, after the controller's own notification.</summary>
    public event Action? RunEnded;

    /// <summary>How far the making of the tiles has got, from 0 to 1.</summary>
    public event Action<float>? TilesProgress;

    /// <summary>The tiles are ready and hold a run (<see cref="IsReady"/>).</summary>
    public event Action? TilesReady;

    /// <summary>The song cannot be played; the text is <see cref="Error"/>.</summary>
    public event Action<string>? TilesFailed;

    public TessaroGamePlay.GameState State => Gameplay.CurrentGameStage;

    /// <summary>
    /// A run of a two-track MIDI file: track 1 the chart, track 0 the sound. Tiles are made over the next frames;
    /// the run is prepared when they are ready (<see cref="IsReady"/>). One scene per runtime: play another song on it
    /// with <see cref="LoadMidi"/> or <see cref="LoadTiles"/>.
    /// </summary>
    public static RunScene FromMidi(Runtime runtime, MidiData midi, SongDataModel? song = null, IGameplayServices? services = null, IPianoOutput? piano = null)
    {
        var scene = Build(runtime, services, piano);
        scene.LoadMidi(midi, song);
        return scene;
    }

    /// <summary>A run of pre-made tiles; it is prepared at once.</summary>
    public static RunScene FromTiles(Runtime runtime, SongTileData tiles, IGameplayServices? services = null, IPianoOutput? piano = null)
    {
        var scene = Build(runtime, services, piano);
        scene.LoadTiles(tiles);
        return scene;
    }

    /// <summary>Makes the tiles of another song; its first run is prepared when they are ready.</summary>
    public void LoadMidi(MidiData midi, SongDataModel? song = null) => songs.LoadMidi(midi, song);

    /// <summary>Plays pre-made tiles; the run is prepared at once.</summary>
    public void LoadTiles(SongTileData tiles) => songs.LoadTiles(tiles);

    /// <summary>
    /// A run of a catalogue song, through the level loader: its built-in tiles when they are of its version, otherwise
    /// its file from the song address, parsed and made into tiles. The run is prepared when they are ready.
    /// </summary>
    public static RunScene FromSong(Runtime runtime, SongDataModel song, IGameplayServices? services = null, IPianoOutput? piano = null)
    {
        var scene = Build(runtime, services, piano);
        scene.LoadSong(song);
        return scene;
    }

    /// <summary>Loads a catalogue song on this scene; <see cref="Error"/> tells why when it cannot be played.</summary>
    public void LoadSong(SongDataModel song) => songs.LoadSong(song);

    /// <summary>
    /// Binds a level the loader made ready to the run: its built-in <paramref name="tiles"/>, or with none the tiles
    /// made from its notes (or taken from the tile cache). The run is prepared when they are ready.
    /// </summary>
    public void LoadLevel(LevelDataModel level, SongTileData? tiles) => songs.LoadLevel(level, tiles);

    /// <summary>The words the run shows, in the player's language; each is sized to fit its place.</summary>
    public void ApplyCaptions(RunCaptions captions) => Hud.Apply(captions, Gameplay, Field, Root.Runtime.Services.TextMeasurer);

    /// <summary>
    /// Listen mode's stop becomes the host's own control (a button the pointer routing hands its presses to, so they
    /// never reach the lanes); the run shows and hides it as it did its own pill, which goes.
    /// </summary>
    public void UseStopControl(SceneObject control)
    {
        ArgumentNullException.ThrowIfNull(control);
        Hud.StopPill?.Destroy();
        Hud.StopPill = null;
        Hud.StopCaption = null;
        control.SetActive(Gameplay.CurrentGameStage == TessaroGamePlay.GameState.AutoPlay);
        Gameplay.btnStopAutoPlay = control;
    }

    /// <summary>The catalogue entry a bare MIDI file plays as: one row per quarter note, up to twice its tempo.</summary>
    public static SongDataModel SongFor(MidiData midi) => RunLevels.SongFor(midi);

    /// <summary>A new run of the same song: the field is emptied and the start tile waits again.</summary>
    public void Restart()
    {
        if (!IsReady)
        {
            return;
        }

        IsOver = false;
        Gameplay.PrepareNewGame();

        // The game screen arms the field when it starts a run; the start tile's press needs it.
        Field.gameStarted = true;
    }

    /// <summary>
    /// A new run that plays <paramref name="replay"/> back: the same seed, frame times, input and commands, so it
    /// ends as the recorded one did. False when the tiles are not ready.
    /// </summary>
    public bool PlayBack(RunReplay replay)
    {
        if (!IsReady)
        {
            return false;
        }

        IsOver = false;
        if (!Gameplay.PrepareReplay(replay))
        {
            return false;
        }

        Field.gameStarted = true;
        return true;
    }

    /// <summary>Goes on after a game over when a continue is allowed; the next touch starts the field again.</summary>
    public bool Continue()
    {
        if (!IsOver || Gameplay.isListenThisSong || !Gameplay.CanContinue())
        {
            return false;
        }

        IsOver = false;
        Gameplay.ContinueGame(false);
        return true;
    }

    /// <summary>A new run in listen mode: every tile plays itself until <see cref="StopListening"/> or a wrong press.</summary>
    public void Listen()
    {
        if (!IsReady)
        {
            return;
        }

        Restart();
        Field.PlayAutoGame();
    }

    public void StopListening()
    {
        if (State == TessaroGamePlay.GameState.AutoPlay)
        {
            Gameplay.StopAutoPlay();
        }
    }

    /// <summary>
    /// Removes the run: its objects with their routines, the tweens they run, its drawing, and the field and diamond
    /// effects as the live instances. A scene stack that owns <see cref="Root"/> does the same when it destroys it.
    /// </summary>
    public void Destroy()
    {
        if (Root.IsDestroyed)
        {
            return;
        }

        Root.Runtime.Tweens.KillUnder(Root);
        Root.Destroy();
    }

    private void ApplyRecorded(RunCommand command)
    {
        if (command == RunCommand.Continue)
        {
            if (!IsOver || !Gameplay.CanContinue())
            {
                return;
            }

            IsOver = false;
        }

        Gameplay.ApplyRecorded(command);
    }

    /// <summary>The loaded song's tiles hold a run (<see cref="IsReady"/>).</summary>
    internal void OnTilesReady()
    {
        if (StartsWhenReady)
        {
            Restart();
        }

        TilesReady?.Invoke();
    }

    internal void OnTilesProgress(float progress) => TilesProgress?.Invoke(progress);

    internal void OnTilesFailed(string error) => TilesFailed?.Invoke(error);

    private void OnRunOver()
    {
        IsOver = true;

        // Without a continue the field stops taking touches on notes until the next run.
        if (Gameplay.isListenThisSong || !Gameplay.CanContinue())
        {
            Field.gameStarted = false;
        }

        RunEnded?.Invoke();
    }
}
