namespace Ovra.Tessaro;

/// <summary>What the persistent menu bar shows.</summary>
public enum MainMenuState
{
    HideAll = 0,
    ShowTopBar = 1,
    ShowBottomBar = 2,
    ShowAll = 3,
}
