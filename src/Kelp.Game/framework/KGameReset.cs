using Kelp.Game.Data;
using Kelp.Game.Decoration;
using Kelp.Game.Level;
using Kelp.Game.Sdk;
using Kelp.Game.UI;

namespace Kelp.Game.Framework;

/// <summary>
/// Returns every process-wide piece of the game's state to what a fresh process has: the singletons
/// (the game and its managers, every table, the ad manager), the asset factory, the settings, the SDK
/// utilities and their hooks, the main-thread queue and the task schedule. One game runs per process;
/// a host that starts another in the same process (tests, tools, the autoplay) calls this first.
/// </summary>
public static class KGameReset
{
    public static void ToFirstRun()
    {
        BRPluginSDKUtil.ResetForNewRun();
        BRPluginSDKUtil.UseAdsDebug = false;
        BRPluginSDKUtil.IsAndroid = false;
        KSceneState_Main.HideBannerAds = null;
        KLevelAds.Forget();
        KDressHooks.RewardedVideo = null;
        KCameraCtrl.RandomDraw = KCameraCtrl.DefaultRandomDraw;
        BRHelpUtils.ItemDragLayer = null;
        KelpGame.ForgetEscapeHandlers();
        KGameInit.ForgetRun();
        KUIKeyFocus.Forget();
        KelpGameFactory.SetAssetFactory(null);
        KelpSettings.Forget();
        QXSchedule.SP = null;
        Loom.ResetForNewWorld();
        KConfigTables.ForgetAll();
        KSingletons.ForgetAll();
    }
}
