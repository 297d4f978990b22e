using System.Collections;
using Ovra.Utils.MessageBus;

namespace Ovra.Utils;

/// <summary>
/// A native advert inside the interface: labels for its title, subtitle, social context and call to action, an
/// icon, the call-to-action button and the canvas it is seen through, all set by whoever builds the row. A load
/// fills them and announces <c>NativeAdItemLoaded</c> (or <c>NativeAdItemFailedToLoad</c>) with the item's object.
/// </summary>
public sealed class NativeAdsItem : Component
{
    public const string CLICK_NATIVE_AD = "Native Ad";
    public const float ICON_CHECK_SECONDS = 0.25f;
    public const string LOG_NO_CAMERA = "Impression camera for native ads is null, no native ads will be created";

    private static readonly WaitForSeconds iconCheck = new(ICON_CHECK_SECONDS);

    public UiLabel? lbTitle;
    public UiLabel? lbSubtitle;
    public UiLabel? lbSocialContext;
    public UiLabel? lbCallToAction;
    public INativeAdIcon? iconImage;
    public UiButton? btnCallToAction;
    public UiCanvas? impressionCamera;

    public int loadedCount;
    public int failedCount;

    private INativeAd? nativeAd;
    private RoutineHandle? iconWait;

    /// <summary>An advert loaded and its texts are filled: the row can be shown.</summary>
    public event Action<NativeAdsItem>? Loaded;

    /// <summary>Where adverts come from; none (adverts off) loads nothing.</summary>
    public INativeAdSource? Source { get; set; }

    /// <summary>Null: nothing is reported.</summary>
    public AnalyticsHelper? Analytics { get; set; }

    public bool IsLoaded { get; private set; }

    public INativeAd? NativeAd => nativeAd;

    public void LoadNativeAds(string placementID)
    {
        if (impressionCamera is null)
        {
            Runtime.Log.Warning(LOG_NO_CAMERA);
            return;
        }

        if (Source is null)
        {
            return;
        }

        Detach();
        IsLoaded = false;
        nativeAd = Source.Create(placementID);
        nativeAd.Register(SceneObject, Clickables(), impressionCamera);
        nativeAd.Loaded += OnLoaded;
        nativeAd.FailedToLoad += OnFailed;
        nativeAd.Clicked += OnClicked;
        nativeAd.Load();
    }

    protected internal override void OnDestroy() => Detach();

    private void OnLoaded()
    {
        var ad = nativeAd!;
        loadedCount++;
        ad.Register(SceneObject, Clickables(), impressionCamera!);
        lbTitle?.SetText(ad.Title);
        lbCallToAction?.SetText(ad.CallToAction);
        lbSubtitle?.SetText(ad.Subtitle);
        if (lbSocialContext is not null)
        {
            var social = ad.SocialContext;
            lbSocialContext.SceneObject.SetActive(!string.IsNullOrEmpty(social));
            lbSocialContext.SetText(social);
        }

        if (iconImage is not null)
        {
            ad.LoadIcon();
            StopCoroutine(iconWait);
            iconWait = StartCoroutine(C_WaitForIcon(ad));
        }

        IsLoaded = true;
        Loaded?.Invoke(this);
        MessageBus.MessageBus.Annouce(new Message(MessageBusType.NativeAdItemLoaded, SceneObject));
    }

    private void OnFailed(string error)
    {
        failedCount++;
        Runtime.Log.Warning("Native advert failed to load: " + error);
        MessageBus.MessageBus.Annouce(new Message(MessageBusType.NativeAdItemFailedToLoad, SceneObject));
    }

    private void OnClicked() => Analytics?.LogClickItem(CLICK_NATIVE_AD);

    private IEnumerator C_WaitForIcon(INativeAd ad)
    {
        while (!ad.IsIconLoaded)
        {
            yield return iconCheck;
        }

        iconImage?.ShowIcon(ad.IconAddress);
    }

    private UiButton[] Clickables() => btnCallToAction is null ? [] : [btnCallToAction];

    private void Detach()
    {
        if (nativeAd is null)
        {
            return;
        }

        nativeAd.Loaded -= OnLoaded;
        nativeAd.FailedToLoad -= OnFailed;
        nativeAd.Clicked -= OnClicked;
        if (impressionCamera is not null)
        {
            nativeAd.Register(SceneObject, [], impressionCamera);
        }

        nativeAd = null;
    }
}
