/*
 * Moves a box's background between the place it held at creation and a fixed hidden position.
 * OnCreated records that place, wires the close button and builds the view, then InitFunc hides
 * the box. ShowBox activates the object before the tween starts, while HideBox deactivates it only
 * after the tween ends. A subclass supplies Bg and OnClose, which leads to CloseTo, and may
 * override OnShown.
 */
using System.Numerics;
using Kelp.Engine.Core;
using Kelp.Engine.Tweening;
using Kelp.Engine.UI;
using Kelp.Game.Effects;
using Kelp.Game.Framework;

namespace Kelp.Game.Decoration;

/// <summary>What the furniture and treasure boxes share: a background strip that slides up from below.</summary>
public abstract class KOperationBox_Slide : KOperationBox
{
    public KClickScale_Texture? mCloseBtn;
    public Vector3 mOriginPos;
    public KOperationView? mKOperationView;

    /// <summary>Hidden position of the background; fixed, not a content setting.</summary>
    protected readonly Vector3 mBottomPos = new(0f, -50f, 0f);

    protected abstract RectTransform? Bg { get; }

    protected override void OnCreated()
    {
        mCloseBtn?.onClick.AddListener(OnClose);
        mKOperationView = GetComponent<KOperationView>();
        mKOperationView?.InitView();
        if (Bg is not null)
        {
            // Read before InitFunc moves the strip to mBottomPos; after that the position ShowBox
            // slides back to would be lost.
            mOriginPos = new Vector3(Bg.AnchoredPosition, 0f);
        }

        InitFunc();
    }

    protected abstract void OnClose();

    private AnchoredTarget? mBgTarget;

    /// <summary>
    /// Reuses one wrapper while Bg stays the same object and makes a new one when it changes.
    /// Callers check Bg for null first.
    /// </summary>
    private AnchoredTarget AnchoredBg() => mBgTarget is not null && ReferenceEquals(mBgTarget.Rect, Bg) ? mBgTarget : mBgTarget = new AnchoredTarget(Bg!);

    private sealed class AnchoredTarget(RectTransform _rect) : IAnchoredPositionTarget
    {
        public RectTransform Rect => _rect;

        public Vector2 AnchoredPosition
        {
            get => _rect.AnchoredPosition;
            set => _rect.AnchoredPosition = value;
        }
    }

    protected virtual void OnShown()
    {
    }

    public Vector3 BottomPos => mBottomPos;

    public override void InitFunc()
    {
        SceneObject.SetActive(false);
        if (Bg is not null)
        {
            Bg.AnchoredPosition = new Vector2(mBottomPos.X, mBottomPos.Y);
        }
    }

    public override void ShowBox(OperationCallBack? _callBack)
    {
        SceneObject.SetActive(true);
        if (Bg is null)
        {
            _callBack?.Invoke();
            OnShown();
            return;
        }

        Tween.MoveAnchored(AnchoredBg(), new Vector2(mOriginPos.X, mOriginPos.Y), 0.5f).SetEase(Ease.OutBack).SetAutoKill(true).OnComplete(() =>
        {
            // The caller's callback runs before OnShown, as in the branch without a background,
            // but here only once the 0.5 s slide completes.
            _callBack?.Invoke();
            OnShown();
        });
    }

    public override void HideBox(OperationCallBack? _callBack)
    {
        if (Bg is null)
        {
            _callBack?.Invoke();
            SceneObject.SetActive(false);
            return;
        }

        Tween.MoveAnchored(AnchoredBg(), new Vector2(mBottomPos.X, mBottomPos.Y), 0.5f).SetEase(Ease.InBack).SetAutoKill(true).OnComplete(() =>
        {
            _callBack?.Invoke();
            SceneObject.SetActive(false);
        });
    }

    /// <summary>Hands back to the button box, and the camera back to its idle drift.</summary>
    protected void CloseTo(Framework.KEventName _boxEvent)
    {
        // An mCallBack that is already set is kept; otherwise this one opens the button box.
        mCallBack ??= static () => Framework.KelpGame.Instance.SendEvent(Framework.KEventName.E_OperBtnsBox, true);
        Framework.KelpGame.Instance.SendEvent(_boxEvent, false, mCallBack);
        Level.KCameraCtrl.Instance?.OtherState2Self();
    }
}
