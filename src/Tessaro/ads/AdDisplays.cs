namespace Ovra.Utils;

/// <summary>Where the game's own adverts are shown: the screens open a scene over whatever shows.</summary>
public interface IHouseAdDisplay
{
    /// <summary>Whether a card can be shown at all (the scene that shows it exists).</summary>
    bool CanOpen { get; }

    /// <summary>Opens the show over the screen; false when it cannot be shown.</summary>
    bool Open(HouseAdShow show);
}

/// <summary>What following one of the game's own adverts does: play its song, open the feature it tells of.</summary>
public interface IHouseAdActions
{
    void Open(HouseCard card);
}

/// <summary>The notices the advert facade gives the player, through the screens' message dialog.</summary>
public interface IAdNotices
{
    void HideLoading();

    /// <summary>A message with one button that only closes it.</summary>
    void ShowMessage(string message, string button);
}

/// <summary>Shows a native advert's icon once it has arrived.</summary>
public interface INativeAdIcon
{
    void ShowIcon(string iconAddress);
}
