using Kelp.Game.Framework;
using Kelp.Game.Sdk.Dialog;

namespace Kelp.Game.Sdk;

/// <summary>
/// The one entry for rewards paid by watching a video: checks the video may and can be shown, shows
/// it or tells the player why not, and hands the result back to the latest caller.
/// </summary>
public sealed class AdsUtils : Singleton<AdsUtils>
{
    private bool m_IsInit;
    private string m_NoPermission = "";
    private string m_NoReady = "";
    private string m_CloseBtn = "";
    private KEventCallBack? m_Handler;

    public AdsUtils()
    {
        if (KelpGame.Exists)
        {
            KelpGame.Instance.AddEvent(KEventName.RewardedVideoOverADS, onRewardedVideoOver);
        }
    }

    /// <summary>Whether a caller waits for a video's result.</summary>
    public bool HasPendingHandler => m_Handler is not null;

    /// <summary>Shows a rewarded video; <paramref name="_handler"/> later gets one bool: true when it was watched to the end.</summary>
    public void ShowRewardedVideo(KEventCallBack _handler)
    {
        // The game singleton's bus is remade when a new run starts in the same process; re-adding is ignored otherwise.
        if (KelpGame.Exists)
        {
            KelpGame.Instance.AddEvent(KEventName.RewardedVideoOverADS, onRewardedVideoOver);
        }

        if (!m_IsInit)
        {
            m_IsInit = true;
            if (BRHelpUtils.SystemLanguage == "zh-cn")
            {
                m_NoPermission = "没有权限，无法获得广告!";
                m_NoReady = "视频广告未填充!";
                m_CloseBtn = "关闭";
            }
            else
            {
                m_NoPermission = "No Permission!";
                m_NoReady = "No RewardedVideo!";
                m_CloseBtn = "close";
            }
        }

        if (!BRADSManager.AdsIsPermission(BRADSManager.RewardedvideoAdsID))
        {
            QXDialogManager.SP.ShowDialogClose("", m_NoPermission, m_CloseBtn, null);
            return;
        }

        if (!BRADSManager.AdsIsReady(BRADSManager.RewardedvideoAdsID))
        {
            QXDialogManager.SP.ShowDialogClose("", m_NoReady, m_CloseBtn, null);
            return;
        }

        m_Handler = _handler;
        BRADSManager.ShowRewardedVideo();
    }

    private void onRewardedVideoOver(object[] _payload)
    {
        var handler = m_Handler;
        if (handler is null)
        {
            return;
        }

        m_Handler = null;
        var completed = _payload.Length > 0 && _payload[0] is true;
        handler([completed]);
    }
}
