/*
 * Plays a part's opening animation on E_LevelProcess_Part and, once it has run out, sends
 * E_LevelProcess_Prop_Show with the same index so that the props grow in. Both handlers ignore a
 * payload whose index is not partIndex. The object is inactive from creation until a matching
 * event switches it on and starts the waiting routine. E_PartReset does not replay the opening: it
 * goes through a white fade to the props event.
 */
using System.Globalization;
using Kelp.Engine.Animation;
using Kelp.Engine.Core;
using Kelp.Engine.Routines;
using Kelp.Game.Assets;
using Kelp.Game.Framework;

namespace Kelp.Game.Level;

/// <summary>The opening animation of one part; when it has played, the part's props come in.</summary>
public sealed class KLevelProcess_Part : ILevelProcess
{
    public const string ResetState = "S_Reset";

    public int partIndex = -1;

    private Animator? mAnimator;
    private float mAnimTime;
    private RoutineHandle mCoroutine;

    public float AnimTime => mAnimTime;

    protected override void OnCreated()
    {
        base.OnCreated();
        mAnimator = GetComponent<Animator>();
        mAnimTime = Utils.GetAnimLength(mAnimator);
        SceneObject.SetActive(false);
    }

    public override void RegisterEvent()
    {
        KelpGame.Instance.AddEvent(KEventName.E_LevelProcess_Part, LevelProcessPartFunc);
        KelpGame.Instance.AddEvent(KEventName.E_PartReset, ResetLevelPartFunc);
    }

    public override void RemoveEvent()
    {
        KelpGame.Instance.RemoveEvent(KEventName.E_LevelProcess_Part, LevelProcessPartFunc);
        KelpGame.Instance.RemoveEvent(KEventName.E_PartReset, ResetLevelPartFunc);
    }

    public override void DestroySelf()
    {
        // Stopping the routine skips its own restoring of the speed, which an open dialog may have
        // left at 0, so that is done here.
        StopRoutine(mCoroutine);
        if (mAnimator is not null)
        {
            mAnimator.Speed = 1f;
        }
    }

    private void LevelProcessPartFunc(object[] _payload)
    {
        if (TryIndex(_payload, out var index) && index == partIndex)
        {
            PlayPartAnim();
        }
    }

    private void ResetLevelPartFunc(object[] _payload)
    {
        if (TryIndex(_payload, out var index) && index == partIndex)
        {
            ResetLevelPart();
        }
    }

    private void PlayPartAnim()
    {
        if (mAnimator is null)
        {
            // With no animator there is nothing to wait for, and without this event the props
            // would not come in.
            KelpGame.Instance.SendEvent(KEventName.E_LevelProcess_Prop_Show, partIndex);
            KDebug.Log(partIndex.ToString(CultureInfo.InvariantCulture) + " 部分的对话动画不存在");
            return;
        }

        SceneObject.SetActive(true);
        // A repeated event for the part must not leave two routines running, since each would send
        // the props event.
        StopRoutine(mCoroutine);
        mCoroutine = StartRoutine(IE_WaitShowProp());
    }

    private IEnumerator<RoutineWait?> IE_WaitShowProp()
    {
        var animator = mAnimator!;
        animator.Speed = 1f;
        animator.Play(string.Empty);

        // A conversation the opening starts holds the opening: what comes after it (a face, a line, a
        // leave) plays once the player has read it, and the cards after that.
        var left = mAnimTime;
        // Time is counted frame by frame because frames with a dialog on screen must not use up
        // the clip: a 2-second clip held by a 3-second dialog ends about 5 seconds after it began.
        while (left > 0f)
        {
            yield return null;
            var held = DialogShown();
            animator.Speed = held ? 0f : 1f;
            if (!held && World is { } world)
            {
                left -= world.Time.Delta;
            }
        }

        animator.Speed = 1f;
        // With a length of 0 the loop above never runs, so this is where an open dialog still
        // holds back the props.
        if (DialogShown())
        {
            yield return new WaitWhile(DialogShown);
        }

        KelpGame.Instance.SendEvent(KEventName.E_LevelProcess_Prop_Show, partIndex);
    }

    private static bool DialogShown() => KelpGame.Instance.KDialogManager.IsShowing;

    private void ResetLevelPart()
    {
        var index = partIndex;
        KelpGame.Instance.Fade_Color2Clear(() => KelpGame.Instance.SendEvent(KEventName.E_LevelProcess_Prop_Show, index), Color.White);
        Log.Info("ResetLevelPart");
        SceneObject.SendMessage(LevelScene.SetStateMessage, ResetState, requireReceiver: false);
    }
}
