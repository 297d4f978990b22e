using System.Collections;
using Ovra.Utils;

namespace Ovra.Tessaro;

/// <summary>One file asked to join the player's songs: worked on off the frame thread, its outcome applied on it.</summary>
public sealed class UserSongAdd
{
    internal UserSongAdd(string? path, MemoryLog lines)
    {
        Path = path;
        Lines = lines;
    }

    /// <summary>The path as it was typed or dropped.</summary>
    public string? Path { get; }

    /// <summary>The path as the screens show it while the file is added.</summary>
    public string Shown => Key(Path);

    /// <summary>The worker's part: read, parse, import, write. The game counts its outcome only once applied.</summary>
    public Task<UserSongAdded> Work { get; internal set; } = null!;

    /// <summary>Null while the add is under way; set on the frame thread when its outcome is applied.</summary>
    public UserSongAdded? Outcome { get; internal set; }

    public bool IsApplied => Outcome is not null;

    /// <summary>What the worker had to say, said in the game's log when the outcome is applied.</summary>
    internal MemoryLog Lines { get; }

    internal static string Key(string? path) => (path ?? string.Empty).Trim();
}

/// <summary>
/// The player's songs being added, one at a time in the order asked: each file is read, imported and kept on a
/// worker by <see cref="UserSongImport.Add"/>, never two at once, so no add reads the catalogue while another writes
/// it. The outcome is applied on the frame thread, in order, whatever screen shows meanwhile: the song joins the
/// catalogue in memory, the log says how it went, then the screens are shown it.
/// </summary>
public sealed class UserSongAdds
{
    private readonly UserSongCatalogue catalogue;
    private readonly RoutineScheduler scheduler;
    private readonly Action<SongDataModel> keep;

    // Frame thread only: asked and not yet applied, and the end of the workers' chain.
    private readonly Queue<UserSongAdd> underWay = new();
    private Task last = Task.CompletedTask;
    private RoutineHandle? applying;

    /// <param name="scheduler">Where the outcomes are looked for, each frame while any is under way.</param>
    /// <param name="keep">A song just kept: the catalogue in memory takes it.</param>
    public UserSongAdds(UserSongCatalogue catalogue, RoutineScheduler scheduler, Action<SongDataModel> keep)
    {
        ArgumentNullException.ThrowIfNull(catalogue);
        ArgumentNullException.ThrowIfNull(scheduler);
        ArgumentNullException.ThrowIfNull(keep);
        this.catalogue = catalogue;
        this.scheduler = scheduler;
        this.keep = keep;
    }

    /// <summary>The game's: the songs of the runtime's writable folder, kept in the game's catalogue in memory.</summary>
    public static UserSongAdds Of(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return new UserSongAdds(UserSongCatalogue.Of(runtime.Services), runtime.Scheduler, static song => GameManager.Instance.AddUserSong(song));
    }

    /// <summary>How the screens show an outcome once it is applied; null: only the log says.</summary>
    public Action<UserSongAdd>? Show { get; set; }

    /// <summary>Some add was asked for and its outcome is not applied yet.</summary>
    public bool IsBusy => underWay.Count > 0;

    /// <summary>A worker is still on an add: its outcome cannot be applied before it is done.</summary>
    public bool IsWorking => !last.IsCompleted;

    /// <summary>
    /// Done once the workers have finished every add asked so far, however each ended (a failure is an outcome too);
    /// the outcomes are applied at a frame after.
    /// </summary>
    public Task Worked => last.IsCompleted ? Task.CompletedTask
        : last.ContinueWith(static _ => { }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);

    /// <summary>The worker's part; the import itself unless a test holds it.</summary>
    internal Func<UserSongCatalogue, string?, UserSongAdded> Import { get; init; } = UserSongImport.Add;

    /// <summary>That file (as named) is being added.</summary>
    public bool IsAdding(string? path)
    {
        var key = UserSongAdd.Key(path);
        foreach (var add in underWay)
        {
            if (add.Shown == key)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Starts adding the file; null when that file is being added already, which only the log says.</summary>
    public UserSongAdd? Ask(string? path)
    {
        if (IsAdding(path))
        {
            catalogue.Log.Info("A song is being added already from " + LabelText.Fit(UserSongAdd.Key(path)));
            return null;
        }

        var add = new UserSongAdd(path, new MemoryLog());
        var worker = catalogue.LoggingTo(add.Lines);
        var import = Import;
        var work = last.ContinueWith(_ => import(worker, path), CancellationToken.None, TaskContinuationOptions.DenyChildAttach, TaskScheduler.Default);
        add.Work = work;
        last = work;
        underWay.Enqueue(add);
        if (applying is not { IsRunning: true })
        {
            applying = scheduler.Run(C_Apply());
        }

        return add;
    }

    private IEnumerator C_Apply()
    {
        do
        {
            // Never within the asking: whoever asked has its add in hand before its outcome comes.
            yield return null;
            while (underWay.TryPeek(out var next) && next.Work.IsCompleted)
            {
                Apply(underWay.Dequeue());
            }
        }
        while (underWay.Count > 0);
    }

    private void Apply(UserSongAdd add)
    {
        foreach (var line in add.Lines.Lines)
        {
            catalogue.Log.Write(line.Level, line.Text);
        }

        UserSongAdded outcome;
        if (add.Work.IsCompletedSuccessfully)
        {
            outcome = add.Work.GetAwaiter().GetResult();
        }
        else
        {
            var why = add.Work.Exception?.GetBaseException().Message ?? "it was stopped";
            catalogue.Log.Error("Adding a song from " + LabelText.Fit(add.Shown) + " failed: " + why);
            outcome = new UserSongAdded(null, add.Shown + " could not be added: " + why);
        }

        if (outcome.Song is { } song)
        {
            keep(song);
        }
        else
        {
            catalogue.Log.Warning("A song could not be added: " + outcome.Refusal);
        }

        add.Outcome = outcome;
        Show?.Invoke(add);
    }
}
