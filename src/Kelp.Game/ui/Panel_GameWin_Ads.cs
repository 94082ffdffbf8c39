using Kelp.Engine.Core;
using Kelp.Game.Framework;
using Kelp.Game.Level;

namespace Kelp.Game.UI;

/// <summary>The rectangle ad of the win and lose panels, in place of the banner.</summary>
internal static class PanelAds
{
    public static void ShowRect(SceneObject? _adsBox)
    {
        var ads = KLevelAds.Current;
        ads.HideBanner(KLevelAds.BannerAdsID);
        var camera = KGameInit.Exists ? KGameInit.Instance.MCamera : null;
        ads.ShowBanner(KLevelAds.RectAdsID, _adsBox?.Transform.Position ?? default, camera);
    }
}
