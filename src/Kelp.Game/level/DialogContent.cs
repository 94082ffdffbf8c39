using Kelp.Game.Framework;

namespace Kelp.Game.Level;

/// <summary>The cursor over a running dialog.</summary>
public sealed class DialogContent
{
    public int index;
    public KDialogVo mKDialogVo;
    public bool mIsRetract;

    public DialogContent(KDialogVo _dialogVo)
    {
        mKDialogVo = _dialogVo;
        index = _dialogVo.index;
    }

    public bool HasNext() => index < mKDialogVo.dialogItems.Length - 1;

    public string NextContent()
    {
        index++;
        return mKDialogVo.dialogItems[index].content;
    }

    /// <summary>The current line; the first one asked for gets the indent once, when the configuration wants it.</summary>
    public KDialogItem GetCurrentContent()
    {
        var item = mKDialogVo.dialogItems[index];
        if (!mIsRetract)
        {
            var config = KGameInit.Exists ? KGameInit.Instance.KGameConfig : null;
            if (config is { IsDialogRetract: true })
            {
                item.content = KConst.O_DialogRetract + item.content;
            }

            mIsRetract = true;
        }

        return item;
    }
}
