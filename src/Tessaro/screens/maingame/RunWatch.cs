using System.Collections;
using Ovra.Utils;
using ProjectConstants;

namespace Ovra.Tessaro;

/// <summary>
/// Watching a song's best run on the game screen: the replay is loaded for the song as it is now and played back
/// at its recorded frame times; it takes no life, and neither the player's input nor anything the run does reaches
/// the game. When the recording is over (and the run with it) the song list shows again. A replay that cannot be
/// played says why in a message and plays nothing.
/// </summary>
internal sealed class RunWatch(Runtime runtime, MainGameServices services, Localization? texts)
{
    /// <summary>Seconds the field stays after the recording is over before the song list shows.</summary>
    public const float END_SECONDS = 1.5f;

    /// <summary>The run's last seconds with no input left are not waited for longer than this.</summary>
    public const float TAIL_SECONDS = 4f;

    /// <summary>The opening asked to watch, not to play.</summary>
    public bool Requested { get; set; }

    public bool IsWatching { get; private set; }

    /// <summary>The replay was refused and its message is showing.</summary>
    public bool IsRefused { get; private set; }

    /// <summary>Why the last replay was refused, as the log says it; null when none was.</summary>
    public string? Refusal { get; private set; }

    public bool TryStart(RunScene run, SongDataModel? song, Action finished)
    {
        var id = song?.storeID;
        var error = ReplayFile.MESSAGE_NONE;
        RunReplay? replay = null;
        if (services.BestRuns is { } best && !string.IsNullOrEmpty(id) && best.TryLoad(id, RunFingerprint.Of(run.Gameplay), out var loaded, out error))
        {
            replay = loaded;
        }

        if (replay is null || !run.PlayBack(replay))
        {
            Refuse(error);
            return false;
        }

        IsWatching = true;
        runtime.FramePace = run.Gameplay.Tape.Pace;
        runtime.Scheduler.Run(C_Watch(run, finished), RoutineSegment.EveryFrame, this);
        return true;
    }

    public void Stop()
    {
        runtime.Scheduler.StopAll(this);
        if (IsWatching)
        {
            runtime.FramePace = null;
        }

        IsWatching = false;
        IsRefused = false;
    }

    private void Refuse(string error)
    {
        Refusal = error;
        IsRefused = true;
        runtime.Log.Warning("Game screen: the replay is not played: " + error);
        var ok = Text("pu_rewardloadfailed_btn_ok");
        services.Navigation.OpenPopup(Scenes.MessageBoxPopup, new MessageBoxDataModel(Text(BestRuns.MessageKey(error)), ok, null, string.Empty, null));
    }

    private IEnumerator C_Watch(RunScene run, Action finished)
    {
        var tape = run.Gameplay.Tape;
        while (!tape.PlaybackDone)
        {
            yield return null;
        }

        runtime.FramePace = null;
        var tail = 0f;
        while (!run.IsOver && tail < TAIL_SECONDS)
        {
            tail += runtime.DeltaTime;
            yield return null;
        }

        run.Gameplay.ApplyRecorded(RunCommand.Pause);
        yield return new WaitForSeconds(END_SECONDS);
        IsWatching = false;
        finished();
    }

    private string Text(string key) => texts?.Get(key) ?? key;
}
