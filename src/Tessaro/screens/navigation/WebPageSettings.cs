namespace Ovra.Tessaro;

/// <summary>Addresses of the web pages the game opens in the browser; the host sets them.</summary>
public sealed class WebPageSettings
{
    /// <summary>The application's page in the app store, for rating it.</summary>
    public string StorePage { get; set; } = string.Empty;

    public string PrivacyPolicy { get; set; } = string.Empty;
}
