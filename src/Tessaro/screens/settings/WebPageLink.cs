using Ovra.Utils;

namespace Ovra.Tessaro;

/// <summary>What became of the last attempt to open a page.</summary>
public enum PageOutcome
{
    /// <summary>Not tried yet.</summary>
    None,

    Opened,

    /// <summary>No address, or one that is not an http or https page: nothing was handed to the browser.</summary>
    Missing,

    /// <summary>The address was fine but the browser could not be started.</summary>
    Refused,
}

/// <summary>
/// A web page of the configuration opened in the browser. Only an http or https address leaves the game; what
/// happened is kept so the control can say it rather than do nothing.
/// </summary>
public sealed class WebPageLink(string what, Func<string?> address, Func<IApplication?> application, ILog log)
{
    public const string KEY_MISSING = "settings_page_missing";
    public const string KEY_REFUSED = "settings_page_refused";
    public const string KEY_OPENED = "settings_page_opened";

    public PageOutcome Outcome { get; private set; }

    /// <summary>Whether a usable address is configured.</summary>
    public bool HasAddress => WebAddress.IsOpenable(address()?.Trim());

    /// <summary>The note the control shows: the last outcome, or that no page is set.</summary>
    public string? NoteKey => Outcome switch
    {
        PageOutcome.Opened => KEY_OPENED,
        PageOutcome.Refused => KEY_REFUSED,
        _ => HasAddress ? null : KEY_MISSING,
    };

    public PageOutcome Open()
    {
        var url = address()?.Trim() ?? string.Empty;
        if (!WebAddress.IsOpenable(url))
        {
            // The address is configuration, never shown to the browser unless it is a web page.
            log.Warning(what + ": " + (url.Length == 0 ? "no address is set" : "the address is not an http or https page"));
            return Outcome = PageOutcome.Missing;
        }

        if (application() is not { } app || !app.OpenUrl(url))
        {
            log.Warning(what + ": the browser could not open " + url);
            return Outcome = PageOutcome.Refused;
        }

        return Outcome = PageOutcome.Opened;
    }
}
