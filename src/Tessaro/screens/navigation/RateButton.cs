using Ovra.Tessaro;
using Ovra.Utils;

namespace Ovra;

/// <summary>A button that opens the application's store page, where the player can rate it.</summary>
public sealed class RateButton : Component
{
    public IApplication? Application { get; set; }

    public WebPageSettings? Pages { get; set; }

    /// <summary>True when the browser was asked to open the page. Only an http or https address is handed on.</summary>
    public bool OnClick()
    {
        var url = Pages?.StorePage ?? string.Empty;
        if (!WebAddress.IsOpenable(url))
        {
            Runtime.Log.Warning("RateButton: the store page address is not a web page: \"" + url + "\"");
            return false;
        }

        if (Application is null)
        {
            Runtime.Log.Warning("RateButton: no application to open the store page");
            return false;
        }

        return Application.OpenUrl(url);
    }
}
