using Ovra.Utils;

namespace Ovra.Tessaro;

/// <summary>
/// The song list's "Add a song": a MIDI file named by its path (typed, or dropped on the window) joins the player's
/// songs and the list, or the panel says why it cannot. State and commands only; <see cref="AddSongPanel"/> draws it.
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

    private readonly UserSongCatalogue catalogue;
    private readonly Action<SongDataModel> added;

    /// <param name="added">A song just kept: the list takes it.</param>
    public AddSongController(UserSongCatalogue catalogue, Action<SongDataModel> added)
    {
        ArgumentNullException.ThrowIfNull(catalogue);
        ArgumentNullException.ThrowIfNull(added);
        this.catalogue = catalogue;
        this.added = added;
    }

    public bool IsOpen { get; private set; }

    /// <summary>The last outcome's text key (<see cref="KEY_ADDED"/> or <see cref="KEY_REFUSED"/>), null before any.</summary>
    public string? OutcomeKey { get; private set; }

    /// <summary>The song's name, or why the file was refused.</summary>
    public string OutcomeDetail { get; private set; } = string.Empty;

    public bool Refused => OutcomeKey == KEY_REFUSED;

    /// <summary>Said whenever the panel opens or closes or has an outcome to show.</summary>
    public event Action? Changed;

    public void Open()
    {
        IsOpen = true;
        OutcomeKey = null;
        OutcomeDetail = string.Empty;
        Changed?.Invoke();
    }

    public void Close()
    {
        IsOpen = false;
        Changed?.Invoke();
    }

    /// <summary>Adds the file; the panel opens (if it was closed, as for a dropped file) to show how it went.</summary>
    public UserSongAdded Submit(string? path)
    {
        var result = UserSongImport.Add(catalogue, path);
        if (result.Song is { } song)
        {
            added(song);
            (OutcomeKey, OutcomeDetail) = (KEY_ADDED, song.name ?? string.Empty);
        }
        else
        {
            catalogue.Log.Warning("A song could not be added: " + result.Refusal);
            (OutcomeKey, OutcomeDetail) = (KEY_REFUSED, result.Refusal ?? string.Empty);
        }

        IsOpen = true;
        Changed?.Invoke();
        return result;
    }
}
