using System.Numerics;
using Kelp.Engine.Core;
using Kelp.Engine.Rendering;
using Kelp.Engine.Tweening;
using Kelp.Game.Data;
using Kelp.Game.Decoration;
using Kelp.Game.Framework;

namespace Kelp.Game.Level;

/// <summary>
/// Moves the scene's camera sideways over a background wider than the screen: idle drift, finger
/// following while the background is dragged, and travel to a proportion of the way for decoration.
/// </summary>
public sealed class KCameraCtrl : SingletonTarn<KCameraCtrl>
{
    public KCameraMoveContext? mContext;
    public Tweener mTweener;
    public Vector3 mMiddlePos = new(0f, 0f, -10f);

    // A decoration box is open: its choices travel the camera, even after a drag handed it to the finger.
    private bool mDecorating;
    private KEventCallBack? mOnFurnitureStyle;
    private KEventCallBack? mOnFabao;

    /// <summary>The 0-or-1 draw that picks the drift direction (1 goes left); tests pin it.</summary>
    public static Func<int> RandomDraw { get; set; } = DefaultRandomDraw;

    /// <summary>The drift's own coin toss, as a fresh process has it.</summary>
    public static int DefaultRandomDraw() => System.Random.Shared.Next(2);

    internal static float PointerX() => World.Current?.Input.PointerPosition.X ?? 0f;

    protected override void OnEnabled() => InitFunc();

    protected override void OnStart()
    {
        Transform.LocalPosition = mMiddlePos;
        if (!KelpGame.Exists)
        {
            return;
        }

        mOnFurnitureStyle ??= CamerMove_Self2Process;
        mOnFabao ??= CamerMove_Self2Process_Fixed;
        KelpGame.Instance.AddEvent(KEventName.E_Camera_FurnitureStyle, mOnFurnitureStyle);
        KelpGame.Instance.AddEvent(KEventName.E_Camera_Fabao, mOnFabao);
    }

    protected override void OnUpdate(float deltaTime)
    {
        if (mContext is not null && mContext.mKCameraMove is not null)
        {
            mContext.UpdateFunc(deltaTime);
        }
    }

    protected override void OnDestroyed()
    {
        if (KelpGame.Exists)
        {
            if (mOnFurnitureStyle is not null)
            {
                KelpGame.Instance.RemoveEvent(KEventName.E_Camera_FurnitureStyle, mOnFurnitureStyle);
            }

            if (mOnFabao is not null)
            {
                KelpGame.Instance.RemoveEvent(KEventName.E_Camera_Fabao, mOnFabao);
            }
        }

        base.OnDestroyed();
    }

    public void InitFunc()
    {
        mContext = new KCameraMoveContext(GetComponent<Camera>() ?? Camera.Main);
        mContext.SetKCameraMove(new KCameraMove_Self(Transform, mContext));
        mContext.Handle();
    }

    public void CameraMove_Self2Finger()
    {
        PauseReturn();
        if (mContext is null)
        {
            return;
        }

        mContext.SetKCameraMove(new KCameraMove_Finger(Transform, mContext));
        mContext.Handle();
    }

    public void CamerMove_Finger2Self() => ReturnToMiddle();

    public void CamerMove_Self2Process(object[] _obj)
    {
        if (mContext is null || _obj.Length == 0 || _obj[0] is not KDressItem { mVo: FurnitureVo vo })
        {
            return;
        }

        StartTravel((float)vo.FurniturePrefProcess);
    }

    public void CamerMove_Self2Process_Fixed(object[] _obj)
    {
        if (mContext is null)
        {
            return;
        }

        StartTravel(0f);
    }

    public void CamerMove_Self2Process(float _process)
    {
        if (mContext is null)
        {
            return;
        }

        if (mContext.IsCameraMove_Process())
        {
            mContext.Handle(_process);
        }
        else if (mDecorating)
        {
            StartTravel(_process);
        }
    }

    public void CamerMove_Process2Self() => OtherState2Self();

    /// <summary>Back from whatever decoration or drag position to the idle drift.</summary>
    public void OtherState2Self()
    {
        mDecorating = false;
        ReturnToMiddle();
    }

    private void StartTravel(float _process)
    {
        if (mContext is null)
        {
            return;
        }

        // A return still under way would hand the camera to the drift when it arrives.
        PauseReturn();
        mDecorating = true;
        mContext.SetKCameraMove(new KCameraMove_Process(Transform, mContext));
        mContext.Handle(_process);
    }

    private void ReturnToMiddle()
    {
        if (mContext is null)
        {
            return;
        }

        mContext.SetKCameraMove(null);
        PauseReturn();
        var d = Vector3.Distance(Transform.LocalPosition, mMiddlePos);
        mTweener = Tween.MoveLocal(Transform, mMiddlePos, d * 0.15f).SetAutoKill(true).OnComplete(OnReturned);
    }

    private void OnReturned()
    {
        if (mContext is null)
        {
            return;
        }

        mContext.SetKCameraMove(new KCameraMove_Self(Transform, mContext));
        mContext.Handle();
    }

    private void PauseReturn()
    {
        if (mTweener.IsActive)
        {
            mTweener.Pause();
        }
    }
}
