namespace Ovra.Utils;

/// <summary>What the game's own promotion popup shows: a message, a picture of the game's content, the page it opens.</summary>
public class AdsPopUpModel
{
    public string message = string.Empty;

    /// <summary>The picture's name in the game's content ("Promo/banner"); a web address is not followed.</summary>
    public string imageUrl = string.Empty;

    /// <summary>The page a press on the promotion opens in the browser.</summary>
    public string linkUrl = string.Empty;

    public AdsPopUpModel()
    {
    }

    public AdsPopUpModel(string message, string imageUrl, string linkUrl)
    {
        this.message = message;
        this.imageUrl = imageUrl;
        this.linkUrl = linkUrl;
    }
}
