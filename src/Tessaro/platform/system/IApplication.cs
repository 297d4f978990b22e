namespace Ovra.Utils;

/// <summary>The application around the game: quitting, the browser, the display's pace and its sleep.</summary>
public interface IApplication
{
    /// <summary>Asks the host to end the application; it goes to the background first, as a closed window does.</summary>
    void Quit();

    /// <summary>Opens a web page in the browser. Only absolute http and https addresses are opened; false when refused or not possible.</summary>
    bool OpenUrl(string url);

    /// <summary>Frames per second the host aims at; 0 follows the display.</summary>
    int TargetFrameRate { get; set; }

    /// <summary>Keeps the screen from dimming or sleeping while the application runs.</summary>
    bool NeverSleep { get; set; }
}
