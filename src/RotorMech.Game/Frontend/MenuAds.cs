using RotorMech.Game.Ads;

namespace RotorMech.Game.Frontend;

/// <summary>The menus' ad pattern. Hiding first keeps one banner on screen: showing a banner
/// forgets the one it replaces.</summary>
public static class MenuAds
{
    public static void ShowAds(AdPlacement placement, string sceneName)
    {
        Kivo_AdsManager.HideBanner();
        Kivo_AdsManager.ShowBanner(placement, sceneName);
        Kivo_AdsManager.ShowInterstitial(placement, sceneName);
    }
}
