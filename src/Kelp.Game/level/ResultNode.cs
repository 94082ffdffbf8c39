using Kelp.Engine.Animation;
using Kelp.Engine.Routines;
using Kelp.Game.Assets;
using Kelp.Game.Framework;

namespace Kelp.Game.Level;

/// <summary>
/// Plays a prop's result animation; the mark is asked for <see cref="mBeforeTime"/> before the clip
/// ends (never sooner than 0.5 s) and the part's win or loss follows <see cref="mAfterTime"/> later.
/// </summary>
public sealed class ResultNode : KResultNode
{
    public const string ChangeOtherState = "S_ChangeOther";

    public bool isWin;

    private readonly float mBeforeTime;
    private readonly float mAfterTime;
    private float mAnimTime;
    private Action<bool>? mCallBack;
    private RoutineHandle mCoroutine;
    private Animator? mAnimator;

    public ResultNode()
    {
        mBeforeTime = 1f;
        mAfterTime = 2f;
    }

    public float AnimTime => mAnimTime;

    public override void ActivateNodeFunc(Action<bool> _callBack)
    {
        mCallBack = _callBack;
        GetAnimatorInfo();
        ShowWinFunc();
        StopRoutine(mCoroutine);
        mCoroutine = StartRoutine(IE_WaitCallBack());
    }

    protected override void OnDestroyed() => StopRoutine(mCoroutine);

    private void GetAnimatorInfo()
    {
        if (mAnimator is not null)
        {
            return;
        }

        mAnimator = GetComponent<Animator>();
        mAnimTime = MathF.Max(0.5f, Utils.GetAnimLength(mAnimator) - mBeforeTime);
    }

    private void ShowWinFunc()
    {
        SceneObject.SendMessage(LevelScene.SetStateMessage, ChangeOtherState, requireReceiver: true);
        mAnimator?.Play(string.Empty);
    }

    private static bool DialogShown() => KelpGame.Instance.KDialogManager.IsShowing;

    private IEnumerator<RoutineWait?> IE_WaitCallBack()
    {
        yield return new WaitSeconds(mAnimTime);
        mCallBack?.Invoke(isWin);
        yield return new WaitSeconds(mAfterTime);

        // A conversation the choice started is heard out before the part ends.
        if (DialogShown())
        {
            yield return new WaitWhile(DialogShown);
        }

        KelpGame.Instance.SendEvent(isWin ? KEventName.E_PartWin : KEventName.E_PartLose);
    }
}
