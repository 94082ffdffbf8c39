/*
 * Scales a part's group of props up on E_LevelProcess_Prop_Show and down on
 * E_LevelProcess_Prop_Hide, both for its own propIndex alone. The two tweens share mTweener, and
 * the old one is killed before a new one starts. When a shrink ends, the group is switched off,
 * its items are reset and pointer input is given back.
 */
using System.Numerics;
using Kelp.Engine.Core;
using Kelp.Engine.Tweening;
using Kelp.Game.Framework;

namespace Kelp.Game.Level;

/// <summary>The props of one part: grows them in when the part asks, shrinks them away after a choice.</summary>
public sealed class KLevelProcess_Prop : ILevelProcess
{
    private static readonly Vector3 Hidden = new(0.01f);

    public int propIndex;
    public float animTime = 0.5f;

    private Tweener mTweener;
    private IPropItem[] mIPropItem = [];
    private int mPropItemLeneth;

    public IReadOnlyList<IPropItem> PropItems => mIPropItem;

    protected override void OnCreated()
    {
        base.OnCreated();
        Transform.LocalScale = Hidden;
        SceneObject.SetActive(false);
        // The group has just been switched off, so the search must take in inactive objects to
        // find its items.
        mIPropItem = [.. SceneObject.GetComponentsInChildren<IPropItem>(includeInactive: true)];
        mPropItemLeneth = mIPropItem.Length;
    }

    public override void RegisterEvent()
    {
        var game = KelpGame.Instance;
        game.AddEvent(KEventName.E_LevelProcess_Prop_Show, LevelProcessPropShowFunc);
        game.AddEvent(KEventName.E_LevelProcess_Prop_Hide, LevelProcessPropHideFunc);
        game.AddEvent(KEventName.E_LevelProcess_Obj_Show, LevelProcessObjShow);
    }

    public override void RemoveEvent()
    {
        var game = KelpGame.Instance;
        game.RemoveEvent(KEventName.E_LevelProcess_Prop_Show, LevelProcessPropShowFunc);
        game.RemoveEvent(KEventName.E_LevelProcess_Prop_Hide, LevelProcessPropHideFunc);
        game.RemoveEvent(KEventName.E_LevelProcess_Obj_Show, LevelProcessObjShow);
    }

    public override void DestroySelf() => PauseTween();

    private void LevelProcessObjShow(object[] _payload)
    {
        if (TryIndex(_payload, out var index))
        {
            // A foreign index matters here, unlike in the other two handlers: with propIndex 1,
            // index 1 switches the parent on, while 0 or 2 switches it off.
            SceneObject.Parent?.SetActive(index == propIndex);
        }
    }

    private void LevelProcessPropShowFunc(object[] _payload)
    {
        if (!TryIndex(_payload, out var index) || index != propIndex)
        {
            return;
        }

        // A shrink still under way has to go first, or its completion would switch off the group
        // that has just come back.
        PauseTween();
        SceneObject.SetActive(true);
        mTweener = Tween.Scale(Transform, Vector3.One, animTime).SetEase(Ease.OutBack);
    }

    private void LevelProcessPropHideFunc(object[] _payload)
    {
        if (!TryIndex(_payload, out var index) || index != propIndex)
        {
            return;
        }

        PauseTween();
        mTweener = Tween.Scale(Transform, Hidden, animTime).SetEase(Ease.InBack).OnComplete(OnShrunk);
    }

    /// <summary>
    /// Runs only when a shrink reaches its end; one cut short by a new show or by DestroySelf skips
    /// all three steps. The items are reset after the group is off, so the player does not see
    /// their marks vanish.
    /// </summary>
    private void OnShrunk()
    {
        SceneObject.SetActive(false);
        ResetAllProp();
        KelpGame.Instance.SendEvent(KEventName.E_BanRaycaster, false);
    }

    private void ResetAllProp()
    {
        for (var i = 0; i < mPropItemLeneth; i++)
        {
            mIPropItem[i].ResetSelf();
        }
    }

    // A stopped tween's completion never runs; killing it rather than pausing keeps no dead tween around.
    private void PauseTween()
    {
        if (mTweener.IsActive)
        {
            mTweener.Kill();
        }
    }
}
