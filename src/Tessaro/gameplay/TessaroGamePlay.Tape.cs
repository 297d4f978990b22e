using Ovra.Utils;

namespace Ovra.Tessaro;

/// <summary>
/// How a run is laid out: written down as it is played, played back from a recording, or practised as a section at
/// a share of the song's speed with nothing at stake.
/// </summary>
public partial class TessaroGamePlay
{
    private TapeRandom? runRandom;
    private PracticeSection? practice;

    /// <summary>The run's input as received, written down or played back.</summary>
    public RunTape Tape { get; } = new();

    /// <summary>Every run is written down while it is played, so the best one can be kept.</summary>
    public bool RecordsRuns { get; set; } = true;

    /// <summary>The draws that place this run's lanes and diamonds, written down or played back with the run.</summary>
    public IRandom RunRandom => runRandom ??= new TapeRandom(Runtime.Services.Random);

    /// <summary>
    /// The frames of a run through the song once at its own pace, with room for the countdown and a pause or two;
    /// the run's speed-ups only shorten it.
    /// </summary>
    private int ExpectedRecordedFrames()
    {
        const int FramesPerSecond = 60;
        const float Margin = 1.25f;
        const int ExtraFrames = 60 * 30;
        const float LongestSeconds = 60 * 60;
        var last = listTilesData.Count > 0 ? listTilesData[^1] : null;
        var seconds = last is null ? 0f : last.startTime + last.duration;
        // A tile file's times are outside input: an hour at most, and nothing for a time that is no number
        seconds = float.IsFinite(seconds) ? Math.Clamp(seconds, 0f, LongestSeconds) : 0f;
        return (int)(seconds * FramesPerSecond * Margin) + ExtraFrames;
    }

    /// <summary>Lays out the recorded run again, with its draws, and plays its input back instead of the player's.</summary>
    public bool PrepareReplay(RunReplay replay)
    {
        ArgumentNullException.ThrowIfNull(replay);
        return Prepare(replay);
    }

    /// <summary>The practice section of the runs from now on; null plays the whole song for real. Held to the song's tiles.</summary>
    public PracticeSection? Practice
    {
        get => practice;
        set => practice = value?.Within(GetTotalTitles());
    }

    /// <summary>The share of the song's speed the field scrolls at: 1 outside practice.</summary>
    public float PracticeRate => practice?.Rate ?? 1f;

    /// <summary>A command of the tape played back, given as the run was given it.</summary>
    internal void ApplyRecorded(RunCommand command)
    {
        switch (command)
        {
            case RunCommand.Pause:
                currentState = GameState.Paused;
                break;
            case RunCommand.Resume:
                GoOn(true);
                break;
            case RunCommand.Continue:
                GoOn(false);
                break;
            case RunCommand.FocusLost:
            case RunCommand.FocusBack:
                ChangeFocus(command == RunCommand.FocusLost);
                break;
        }
    }

    private bool Prepare(RunReplay? replay)
    {
        if (PlayProblem() is { } problem)
        {
            Runtime.Log.Warning("No run: " + problem);
            return false;
        }

        runRandom ??= new TapeRandom(Runtime.Services.Random);

        // A watched run gives nothing and reports nothing; the next played run has the game's services again.
        if (services is QuietGameplayServices quiet)
        {
            services = quiet.Game;
        }

        if (replay is not null || practice is not null)
        {
            services = new QuietGameplayServices(services);
        }

        Tape.Stop();
        runRandom.Stop();

        // The opening ramp is held to the ceiling the run before left; a replay starts from the recorded one.
        var openingCeiling = maxRunSpeed;
        if (replay is not null)
        {
            maxRunSpeed = replay.OpeningCeiling;
        }

        ResetGame();
        if (replay is not null)
        {
            Field.PlaceStartLane(replay.StartLane);
            runRandom.Play(replay.Draws);
            Tape.Play(replay);
        }
        else if (RecordsRuns && practice is null)
        {
            Tape.Record(RunFingerprint.Of(this), Field.StartLane);
            Tape.Replay!.OpeningCeiling = openingCeiling;
            Tape.Replay.Reserve(ExpectedRecordedFrames(), listTilesData.Count);
            runRandom.Record(Tape.Replay.Draws);
        }

        for (var i = 0; i < INITIAL_TILES; i++)
        {
            GenerateNextTile();
        }

        StartCoroutine(C_WaitForStartTile());
        return true;
    }
}
