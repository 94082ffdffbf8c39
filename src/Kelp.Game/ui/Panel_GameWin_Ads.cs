using Kelp.Engine.Core;
using Kelp.Game.Level;

namespace Kelp.Game.UI;

/// <summary>The rectangle ad of the win and lose panels, in place of the banner.</summary>
internal static class PanelAds
{
    public static void ShowRect(SceneObject? _adsBox)
    {
        var ads = KLevelAds.Current;
        ads.HideBanner(KAdUnit.Banner);

        // A panel's canvas lays out in the screen's own pixels (y up), so no camera converts its position:
        // the world camera would read it as world units and send the ad far off the screen.
        ads.ShowBanner(KAdUnit.Rect, _adsBox?.Transform.Position ?? default, null);
    }
}
