using System.Numerics;
using Kelp.Engine.Core;
using Kelp.Engine.Input;
using Kelp.Game.Framework;
using Kelp.Game.Sdk.Dialog;

namespace Kelp.Game.Sdk;

/// <summary>
/// Development keys for trying the ads before the panels that use them exist: F5 banner on/off,
/// F6 rectangle banner on/off at the screen's centre, F7 interstitial, F8 rewarded video (its result
/// is shown as a native dialog). Added to the world by the desktop host on request.
/// </summary>
public sealed class SdkDebugKeys : IFrameSystem
{
    private bool m_banner;
    private bool m_rect;

    public FramePhase Phase => FramePhase.Input;

    public int Order => 0;

    /// <summary>The last video result, for the log and tests: null until one arrives.</summary>
    public bool? LastReward { get; private set; }

    public void Run(World world)
    {
        var input = world.Input;
        if (input.IsKeyDown(Key.F5))
        {
            m_banner = !m_banner;
            if (m_banner)
            {
                BRADSManager.ShowBanner(BRADSManager.BannerAdsID);
            }
            else
            {
                BRADSManager.HideBanner(BRADSManager.BannerAdsID);
            }
        }

        if (input.IsKeyDown(Key.F6))
        {
            m_rect = !m_rect;
            if (m_rect)
            {
                var centre = new Vector2(world.Platform.ScreenWidth * 0.5f, world.Platform.ScreenHeight * 0.5f);
                BRADSManager.ShowBanner(BRADSManager.RectAdsID, centre, null);
            }
            else
            {
                BRADSManager.HideBanner(BRADSManager.RectAdsID);
            }
        }

        if (input.IsKeyDown(Key.F7))
        {
            Log.Info($"Debug keys: interstitial answered {BRADSManager.ShowInterstitial()}.");
        }

        if (input.IsKeyDown(Key.F8))
        {
            AdsUtils.Instance.ShowRewardedVideo(onReward);
        }
    }

    private void onReward(object[] _payload)
    {
        var completed = _payload.Length > 0 && _payload[0] is true;
        LastReward = completed;
        Log.Info($"Debug keys: rewarded video {(completed ? "complete" : "not complete")}.");
        QXDialogManager.SP.ShowDialog("Rewarded video", completed ? "Reward: complete" : "Reward: not complete", null);
    }
}
