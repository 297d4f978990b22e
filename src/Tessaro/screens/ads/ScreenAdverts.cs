using Ovra.Utils;

namespace Ovra.Tessaro;

/// <summary>
/// What the screens show of the adverts inside themselves: a banner strip at the screen's edge and native advert
/// rows in the song list. Made only while adverts are on (<see cref="Of"/>), so a screen without one places
/// nothing and leaves its layout as it is. A screen places its banner with one line:
/// <c>services.ScreenAdverts?.PlaceBanner(root, marginForItsOwnBar, rectsThatMustNotGoUnderIt)</c>.
/// </summary>
public sealed class ScreenAdverts
{
    /// <summary>Without configured positions: one native row after every this many songs.</summary>
    public const int DEFAULT_NATIVE_EVERY = 8;

    /// <summary>At most this many native rows in one list; each is one advert loaded for the whole list.</summary>
    public const int MAX_NATIVE_ROWS = 4;

    public const string DEFAULT_NATIVE_PLACEMENT = "songlist";

    private readonly Func<GameConfigModel?> config;
    private int bannersShowing;

    private ScreenAdverts(AdServices ads, Func<GameConfigModel?> config)
    {
        Ads = ads;
        this.config = config;
    }

    public AdServices Ads { get; }

    public INativeAdSource? NativeAds => Ads.NativeAds;

    /// <summary>The screens' adverts, or none while adverts are off.</summary>
    public static ScreenAdverts? Of(AdServices? ads, Func<GameConfigModel?>? config = null) =>
        ads is { Settings.Enabled: true } ? new ScreenAdverts(ads, config ?? (static () => null)) : null;

    /// <summary>
    /// A banner strip on a screen: it asks for a banner each time its screen shows and lets it go once no screen
    /// with a strip shows. While a banner shows, each of <paramref name="around"/> gives up the strip's room on
    /// that edge, so nothing the player presses lies under it.
    /// </summary>
    /// <param name="margin">Room between the strip and its edge: a bar of the screen's own, or the menu's.</param>
    public BannerStrip PlaceBanner(SceneObject root, float margin = 0f, params UiRect[] around)
    {
        ArgumentNullException.ThrowIfNull(root);
        var strip = BannerStrip.Create(root, Ads.House, margin, around);
        strip.Shown = OnStripShown;
        strip.Gone = OnStripGone;
        return strip;
    }

    /// <summary>
    /// The list positions (0 the top row) of native rows for a list of songs: the configured ones that are sound,
    /// in order, or one after every <see cref="DEFAULT_NATIVE_EVERY"/> songs; never more than
    /// <see cref="MAX_NATIVE_ROWS"/>, and none past the songs there are.
    /// </summary>
    public int[] NativeRowPositions(int songs)
    {
        var configured = config()?.indexNativeAds;
        var positions = new List<int>(MAX_NATIVE_ROWS);
        if (configured is { Count: > 0 })
        {
            foreach (var p in configured.Where(p => p >= 0).Distinct().Order())
            {
                // A row at p has p rows above it, the rows before it among them.
                if (positions.Count < MAX_NATIVE_ROWS && p - positions.Count <= songs)
                {
                    positions.Add(p);
                }
            }
        }
        else
        {
            for (var k = 1; k <= MAX_NATIVE_ROWS && k * DEFAULT_NATIVE_EVERY <= songs; k++)
            {
                positions.Add((k * DEFAULT_NATIVE_EVERY) + (k - 1));
            }
        }

        return [.. positions];
    }

    /// <summary>The native placement of the song list: the first configured slot, or the list's own name.</summary>
    public string NativePlacement =>
        config()?.nativeAdsSlot1 is { Count: > 0 } slots && !string.IsNullOrWhiteSpace(slots[0]) ? slots[0].Trim() : DEFAULT_NATIVE_PLACEMENT;

    private void OnStripShown()
    {
        bannersShowing++;
        Ads.Banner.RequestBanner();
    }

    private void OnStripGone()
    {
        bannersShowing = Math.Max(0, bannersShowing - 1);
        if (bannersShowing == 0)
        {
            Ads.Banner.HideBanner();
        }
    }
}
