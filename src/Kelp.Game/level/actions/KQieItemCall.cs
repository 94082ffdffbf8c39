using Kelp.Engine.StateMachines;

namespace Kelp.Game.Level;

/// <summary>What a level's graph asks of a stream of switching items.</summary>
public enum QieItemOperation
{
    Pause,
    Continue,
    FadeEnd,
}

/// <summary>Freezes, resumes or fades out a stream of switching items from a level's graph.</summary>
[Serializable]
[ActionCategory("Kelp")]
public sealed class KQieItemCall : FsmStateAction
{
    public QieItemCtrl? qieCtrl;
    public QieItemOperation operation;

    public override void OnEnter()
    {
        Finish();
        switch (operation)
        {
            case QieItemOperation.Pause:
                qieCtrl?.OnPauseFunc();
                break;
            case QieItemOperation.Continue:
                qieCtrl?.OnContinue();
                break;
            case QieItemOperation.FadeEnd:
                qieCtrl?.OnFadeEnd();
                break;
        }
    }
}
