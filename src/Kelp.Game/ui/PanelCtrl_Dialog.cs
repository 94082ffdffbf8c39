/*
 * Passes each dialog line to a state object: a show wraps the current content, if there is any, in
 * a new DialogStateProcess, and clicks on the response image go to the state held.
 */
using Kelp.Game.Framework;
using Kelp.Game.Level;

namespace Kelp.Game.UI;

/// <summary>Holds the state of the line on show; every show starts the current line afresh.</summary>
public sealed class PanelCtrl_Dialog : KUIViewCtrlTemplate<Panel_Dialog>
{
    public IDialogState? mDialogState;

    public override void OnCreate() => mPanel?.responseImg?.onClick.AddListener(UpdateDialog);

    public override void OnShow(object[] _payload)
    {
        base.OnShow([]);
        if (KelpGame.Instance.GetCurrentContent() is { } line)
        {
            SetDialogState(new DialogStateProcess(line));
        }
    }

    public void SetDialogState(IDialogState _state)
    {
        // The old state ends before it is replaced, and the new one knows its panel before it
        // starts.
        mDialogState?.EndState();
        mDialogState = _state;
        _state.SetDialogPanelCtrl(this);
        _state.StartState();
    }

    public Panel_Dialog? GetView() => mPanel;

    public void UpdateDialog() => mDialogState?.UpdateState();
}
