using Kelp.Game.Assets;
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

    // What the player reads in the native dialog when no video can be shown, in the game's five languages.
    private static readonly Dictionary<string, string> NoPermissionTexts = new()
    {
        ["en"] = "Videos can't be played right now.",
        ["zh-cn"] = "暂时无法播放视频。",
        ["zh-hk"] = "暫時無法播放影片。",
        ["jp"] = "現在、動画を再生できません。",
        ["ko"] = "지금은 동영상을 재생할 수 없어요.",
    };

    private static readonly Dictionary<string, string> NoReadyTexts = new()
    {
        ["en"] = "No video is ready yet. Please try again in a moment.",
        ["zh-cn"] = "视频还没准备好，请稍后再试。",
        ["zh-hk"] = "影片還沒準備好，請稍後再試。",
        ["jp"] = "動画の準備ができていません。少し待ってからもう一度お試しください。",
        ["ko"] = "아직 동영상이 준비되지 않았어요. 잠시 후 다시 시도해 주세요.",
    };

    private static readonly Dictionary<string, string> CloseTexts = new()
    {
        ["en"] = "Close",
        ["zh-cn"] = "关闭",
        ["zh-hk"] = "關閉",
        ["jp"] = "閉じる",
        ["ko"] = "닫기",
    };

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
            var lang = BRHelpUtils.SystemLanguage;
            m_NoPermission = Utils.GetLang(lang, NoPermissionTexts);
            m_NoReady = Utils.GetLang(lang, NoReadyTexts);
            m_CloseBtn = Utils.GetLang(lang, CloseTexts);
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
