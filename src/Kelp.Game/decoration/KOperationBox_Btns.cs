/*
 * Runs the start screen's button box and its hand-over to the furniture or treasure box. A click
 * sends the event that asks for this box to be hidden, along with a callback that asks for the
 * next box. HideBox invokes the callback it is given once the box has shrunk away, so the boxes
 * follow one another. Input is blocked during both animations and returns only at the end of
 * ShowBox.
 */
using System.Numerics;
using Kelp.Engine.Core;
using Kelp.Engine.Tweening;
using Kelp.Engine.UI;
using Kelp.Game.Framework;

namespace Kelp.Game.Decoration;

/// <summary>The start screen's main controls; its two buttons enter furniture and treasure decoration.</summary>
public sealed class KOperationBox_Btns : KOperationBox
{
    public CanvasGroup? mCanvasGroup;
    public Button? dressSceneBtn;
    public Button? dressHeroBtn;
    public RectTransform? lvBox;
    public RectTransform? selectLvBox;

    private OperationCallBack? mShowSceneBox;
    private OperationCallBack? mShowHeroBox;

    protected override void OnCreated()
    {
        mCanvasGroup = GetComponent<CanvasGroup>() ?? AddComponent<CanvasGroup>();
        dressSceneBtn?.OnClick.AddListener(OnDressSceneBtn);
        dressHeroBtn?.OnClick.AddListener(OnDressHeroBtn);
        InitFunc();
    }

    /// <summary>
    /// Scale zero keeps the box invisible until ShowBox grows it.
    /// </summary>
    public override void InitFunc() => Transform.LocalScale = Vector3.Zero;

    public void OnDressSceneBtn()
    {
        // The delegate captures nothing, so it is created on the first click and reused.
        mShowSceneBox ??= static () => KelpGame.Instance.SendEvent(KEventName.E_OperSceneBox, true);
        mCallBack = mShowSceneBox;
        KelpGame.Instance.SendEvent(KEventName.E_OperBtnsBox, false, mCallBack);
    }

    public void OnDressHeroBtn()
    {
        mShowHeroBox ??= static () => KelpGame.Instance.SendEvent(KEventName.E_OperHeroBox, true);
        mCallBack = mShowHeroBox;
        KelpGame.Instance.SendEvent(KEventName.E_OperBtnsBox, false, mCallBack);
    }

    public override void HideBox(OperationCallBack? _callBack)
    {
        // Blocked before the shrink starts, so a second click cannot request another hand-over
        // meanwhile.
        SetInput(false);
        Transform.LocalScale = Vector3.One;
        Tween.Scale(Transform, 0f, 0.5f).SetEase(Ease.InBack).SetAutoKill(true).OnComplete(() => _callBack?.Invoke());
    }

    public override void ShowBox(OperationCallBack? _callBack)
    {
        SetInput(false);
        Transform.LocalScale = Vector3.Zero;
        var sequence = Tween.Sequence(this).Append(Tween.Scale(Transform, 1f, 0.5f).SetEase(Ease.OutBack));
        if (lvBox is not null)
        {
            lvBox.LocalScale = Vector3.Zero;
            sequence = sequence.Append(Tween.Scale(lvBox, 1f, 0.3f).SetEase(Ease.OutBack));
        }

        if (selectLvBox is not null)
        {
            selectLvBox.LocalScale = Vector3.Zero;
            var grow = Tween.Scale(selectLvBox, 1f, 0.3f).SetEase(Ease.OutBack);
            // With both boxes present they grow together, from 0.5 s to 0.8 s. Without lvBox,
            // joining would run this alongside the main scale, so it is appended to keep its place
            // after it.
            sequence = lvBox is not null ? sequence.Join(grow) : sequence.Append(grow);
        }

        sequence.SetAutoKill(true).OnComplete(() =>
        {
            // Input comes back before the callback runs, so the callback finds the box ready for
            // use.
            SetInput(true);
            _callBack?.Invoke();
        });
    }

    private void SetInput(bool _on)
    {
        if (mCanvasGroup is not null)
        {
            mCanvasGroup.BlocksRaycasts = _on;
        }
    }
}
