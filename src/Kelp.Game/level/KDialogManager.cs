using System.Globalization;
using Kelp.Game.Assets;
using Kelp.Game.Data;
using Kelp.Game.Framework;

namespace Kelp.Game.Level;

/// <summary>Turns a row of the dialog table into a sequence of lines in the player's language and walks it.</summary>
public sealed class KDialogManager : IGameManagerBase
{
    private int mDialogIndex;
    private DialogContent? mDialogContent;

    public KDialogManager(KelpGame _kelpGame)
        : base(_kelpGame)
    {
    }

    public int DialogIndex => mDialogIndex;

    /// <summary>True while a dialog line is on screen.</summary>
    public bool IsShowing => mKelpGame.KUIManager.ShownView<UI.Panel_Dialog>(KConst.U_DialogUI) is not null;

    public override void InitFunc() => mKelpGame.AddEvent(KEventName.E_DialogShow, DialogShowFunc);

    /// <summary>True while the running dialog has a line after the current one; an empty line still counts.</summary>
    public bool HasNextLine => mDialogContent?.HasNext() == true;

    /// <summary>The next line's text with the cursor on it, or empty after the last line.</summary>
    public string PushNext()
    {
        if (mDialogContent is null || !mDialogContent.HasNext())
        {
            return string.Empty;
        }

        return mDialogContent.NextContent();
    }

    public KDialogItem? GetCurrentContent() => mDialogContent?.GetCurrentContent();

    private void DialogShowFunc(object[] _payload)
    {
        if (_payload.Length == 0 || _payload[0] is not int key)
        {
            return;
        }

        var suffix = _payload.Length >= 2 ? _payload[1] as string ?? string.Empty : string.Empty;
        var row = DialogVoCfgMgr.Instance.GetConfig(key);
        mDialogIndex = key;
        if (row is null)
        {
            // The count check would not catch a missing row; treat it as a mismatch.
            KDebug.LogError("对话配置参数的个数不匹配!  " + key.ToString(CultureInfo.InvariantCulture));
            return;
        }

        var language = Utils.SystemLanguage;
        var lines = Utils.GetLang(language, row.LangTxt).Split('|');
        var names = Utils.GetLang(language, row.LangName).Split('|');
        var heads = (row.HeadIndex ?? string.Empty).Split('|');
        var headUrls = (row.HeadUrl ?? string.Empty).Split('|');
        lines[0] += suffix;
        if (lines.Length != heads.Length || lines.Length != headUrls.Length)
        {
            KDebug.LogError("对话配置参数的个数不匹配!  " + key.ToString(CultureInfo.InvariantCulture));
            return;
        }

        mDialogContent = new DialogContent(new KDialogVo(0, lines, names, heads, headUrls));
        mKelpGame.SendEvent(KEventName.E_UIShow, KConst.U_DialogUI);
    }
}
