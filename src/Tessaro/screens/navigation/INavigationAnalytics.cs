namespace Ovra.Tessaro;

/// <summary>The analytics events the navigation reports.</summary>
public interface INavigationAnalytics
{
    void LogOpenScene(string sceneName);

    void LogClickItem(string item);
}

/// <summary>The adverts the navigation asks for.</summary>
public interface INavigationAdverts
{
    void ShowFullScreenAdvert();

    void ShowRewardedVideo();
}
