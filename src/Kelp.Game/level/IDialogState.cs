using Kelp.Engine.Tweening;
using Kelp.Engine.UI;
using Kelp.Game.Assets;
using Kelp.Game.Framework;
using Kelp.Game.UI;

namespace Kelp.Game.Level;

public enum DialogStateType
{
    DialogStateType_Hide = 0,
    DialogStateType_Process = 1,
    DialogStateType_Over = 2,
}

/// <summary>One of the three states the dialog panel passes through for each line.</summary>
public abstract class IDialogState
{
    public PanelCtrl_Dialog? dialogPanel;

    public void SetDialogPanelCtrl(PanelCtrl_Dialog _panel) => dialogPanel = _panel;

    public abstract void StartState();

    public virtual void EndState()
    {
    }

    public virtual void UpdateState()
    {
    }
}

/// <summary>The line is being typed; a tap completes it.</summary>
public sealed class DialogStateProcess : IDialogState
{
    public KDialogItem mKDialogItem;
    public Tweener mTyperObj;

    public DialogStateProcess(KDialogItem _item) => mKDialogItem = _item;

    public override void StartState()
    {
        var view = dialogPanel?.GetView();
        if (view?.contentTxt is not { } content)
        {
            return;
        }

        content.Value = string.Empty;
        if (view.nameTxt is { } name)
        {
            var hasName = !string.IsNullOrEmpty(mKDialogItem.name);
            name.Enabled = hasName;
            if (hasName)
            {
                name.Value = mKDialogItem.name;
            }
        }

        var panel = dialogPanel!;
        mTyperObj = Tween.Type(new TextTyping(content), mKDialogItem.content, Utils.GetTimeByStr(mKDialogItem.content))
            .OnComplete(() => panel.SetDialogState(new DialogStateOver()));
    }

    public override void UpdateState() => dialogPanel?.SetDialogState(new DialogStateOver());

    public override void EndState()
    {
        if (mTyperObj.IsActive)
        {
            mTyperObj.Kill();
        }
    }

    private sealed class TextTyping(Text _text) : ITypingTarget
    {
        public string Text
        {
            get => _text.Value;
            set => _text.Value = value;
        }
    }
}

/// <summary>The whole line shows; a tap dismisses it.</summary>
public sealed class DialogStateOver : IDialogState
{
    public override void StartState()
    {
        if (dialogPanel?.GetView()?.contentTxt is { } content && KelpGame.Instance.GetCurrentContent() is { } item)
        {
            content.Value = item.content;
        }
    }

    public override void UpdateState() => dialogPanel?.SetDialogState(new DialogStateHide());
}

/// <summary>The line is dismissed: the next one is shown, or the dialog ends.</summary>
public sealed class DialogStateHide : IDialogState
{
    public override void StartState()
    {
        var game = KelpGame.Instance;

        // The line count ends the dialog: an empty line in the table is a line like any other.
        if (!game.KDialogManager.HasNextLine)
        {
            game.SendEvent(KEventName.E_DialogOver);
            dialogPanel?.HideFunc();
            return;
        }

        game.PushNext();
        game.SendEvent(KEventName.E_UIShow, KConst.U_DialogUI);
    }
}
