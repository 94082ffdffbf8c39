using Kelp.Engine.StateMachines;
using Kelp.Engine.UI;

namespace Kelp.Game.Sdk;

public static class BRHelpUtils
{
    public static int StageVisbleBox_Switch_Mask = 1;
    public static int StageVisbleBox_Camera_Mask = 2;
    public static RectTransform? ItemDragLayer;

    /// <summary>"zh-cn", "zh-hk", "jp", "ko" or "en", from the device language.</summary>
    public static string SystemLanguage => Assets.Utils.SystemLanguage;

    /// <summary>Puts the machine in a state: at once if it has started, else as the state it starts in.</summary>
    public static void ChangeFSMState(StateMachine? _fsm, string _stateName)
    {
        if (_fsm is null || _fsm.ActiveStateName == _stateName)
        {
            return;
        }

        if (_fsm.Initialized)
        {
            _fsm.SetState(_stateName);
        }
        else
        {
            _fsm.SetStartState(_stateName);
        }
    }
}
