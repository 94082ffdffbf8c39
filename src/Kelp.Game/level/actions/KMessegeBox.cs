/*
 * On entry, finds the message row by ID, writes its text in the system language into the owner's
 * Text, then lowers the font size until all characters are visible. The action finishes once the
 * text is set.
 */
using System.Globalization;
using Kelp.Engine.Core;
using Kelp.Engine.StateMachines;
using Kelp.Engine.UI;
using Kelp.Game.Assets;
using Kelp.Game.Data;

namespace Kelp.Game.Level;

/// <summary>Puts a localised message into the owner's text and shrinks the font until it fits.</summary>
[Serializable]
[ActionCategory("Brindle")]
public sealed class KMessegeBox : FsmStateAction
{
    public const int MinFontSize = 10;

    public FsmInt messegeID = new();

    [NonSerialized]
    private Text? mText;

    public override void OnEnter()
    {
        mText ??= Owner.GetComponent<Text>();
        if (mText is null)
        {
            return;
        }

        var row = MessegeBoxVoCfgMgr.Instance.GetConfig(messegeID.Value);
        if (row is null)
        {
            Log.Error("未找到文字内容: " + messegeID.Value.ToString(CultureInfo.InvariantCulture));
            return;
        }

        mText.Value = Utils.GetLang(Utils.SystemLanguage, row.LangTxt);
        // The text must be assigned first, because the fitting measures what the component holds.
        mText.FontSize = AdaptFontSizeFunc(mText.Value);
        Finish();
    }

    // Never grows the text back: the search starts at the current size.
    private int AdaptFontSizeFunc(string _context)
    {
        var text = mText!;
        var length = _context.Length;
        var size = text.FontSize;
        if (size < MinFontSize)
        {
            return size;
        }

        // Tries sizes one by one downwards, so the first fit is the largest. From 14, if 14 and 13
        // cut characters off and 12 shows them all, the result is 12.
        for (var s = size; s >= MinFontSize; s--)
        {
            if (text.GetVisibleCharacterCount(s) >= length)
            {
                return s;
            }
        }

        // Nothing fitted, so the text stays at the minimum even though part of it is cut off.
        return MinFontSize;
    }
}
