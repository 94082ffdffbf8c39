/*
 * Creates a new controller for each in-game panel name it is asked for; a name not listed sets the
 * caller's reference to null, whatever it held before.
 */
using Kelp.Game.Framework;

namespace Kelp.Game.UI;

public sealed partial class KUIManager
{
    static partial void CreateInGameCtrl(string _name, ref KUICtrlBase? _ctrl)
    {
        _ctrl = _name switch
        {
            KConst.U_GameUI => new PanelCtrl_GameUI(),
            KConst.U_DialogUI => new PanelCtrl_Dialog(),
            KConst.U_GameWinUI => new PanelCtrl_GameWin(),
            KConst.U_GameLoseUI => new PanelCtrl_GameLose(),
            KConst.U_EndingUI => new PanelCtrl_Ending(),
            _ => null,
        };
    }
}
