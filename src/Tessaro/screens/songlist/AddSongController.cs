namespace Ovra.Tessaro;

/// <summary>
/// The song list's "Add a song": a MIDI file named by its path (typed, or dropped on the window) joins the player's
/// songs and the list, or the panel says why it cannot. The file is added off the frame thread; meanwhile the card
/// says so and its confirm starts no second add. State and commands only; <see cref="AddSongPanel"/> draws it.
/// </summary>
public sealed class AddSongController
{
    public const string KEY_ADD = "songlist_add";
    public const string KEY_PATH = "songlist_add_path";
    public const string KEY_CONFIRM = "songlist_add_confirm";
    public const string KEY_CANCEL = "songlist_add_cancel";
    public const string KEY_DROP = "songlist_add_drop";
    public const string KEY_ADDED = "songlist_add_done";
    public const string KEY_REFUSED = "songlist_add_refused";
    public const string KEY_ADDING = "songlist_add_adding";

    private readonly UserSongAdds adds;
    private readonly List<UserSongAdd> underWay = [];

    public AddSongController(UserSongAdds adds)
    {
        ArgumentNullException.ThrowIfNull(adds);
        this.adds = adds;
    }

    public bool IsOpen { get; private set; }

    /// <summary>
    /// What the card says: <see cref="KEY_ADDING"/> while a file is being added, then <see cref="KEY_ADDED"/> or
    /// <see cref="KEY_REFUSED"/>; null before any.
    /// </summary>
    public string? OutcomeKey { get; private set; }

    /// <summary>The path being added, the song's name, or why the file was refused.</summary>
    public string OutcomeDetail { get; private set; } = string.Empty;

    public bool Refused => OutcomeKey == KEY_REFUSED;

    /// <summary>A file this card asked for is still being added.</summary>
    public bool IsAdding => underWay.Count > 0;

    /// <summary>Said whenever the panel opens or closes or has something new to say.</summary>
    public event Action? Changed;

    public void Open()
    {
        IsOpen = true;
        if (!IsAdding)
        {
            OutcomeKey = null;
            OutcomeDetail = string.Empty;
        }

        Changed?.Invoke();
    }

    public void Close()
    {
        IsOpen = false;
        Changed?.Invoke();
    }

    /// <summary>
    /// Starts adding the file; the panel opens (if it was closed, as for a dropped file) to say so, and again to
    /// show how it went. Null when that file is being added already: nothing more is asked.
    /// </summary>
    public UserSongAdd? Submit(string? path)
    {
        if (adds.Ask(path) is not { } add)
        {
            return null;
        }

        underWay.Add(add);
        (OutcomeKey, OutcomeDetail) = (KEY_ADDING, add.Shown);
        IsOpen = true;
        Changed?.Invoke();
        return add;
    }

    /// <summary>
    /// An add's outcome, applied. <paramref name="reveal"/>: the list is in front, so the card opens to show it;
    /// otherwise it is said only in place of the card's own "adding".
    /// </summary>
    public void Show(UserSongAdd add, bool reveal)
    {
        ArgumentNullException.ThrowIfNull(add);
        var own = underWay.Remove(add);
        if (add.Outcome is not { } outcome || (!reveal && !own))
        {
            return;
        }

        (OutcomeKey, OutcomeDetail) = outcome.Song is { } song ? (KEY_ADDED, song.name ?? string.Empty) : (KEY_REFUSED, outcome.Refusal ?? string.Empty);
        IsOpen |= reveal;
        Changed?.Invoke();
    }
}
