/*
 * On entry, works out a local X from the part index and the configured spacing, then jumps or
 * tweens the camera there, keeping its Y and Z. The action finishes first, so the graph moves on
 * while the tween still runs.
 */
using System.Numerics;
using Kelp.Engine.Core;
using Kelp.Engine.StateMachines;
using Kelp.Engine.Tweening;
using Kelp.Game.Framework;

namespace Kelp.Game.Level;

/// <summary>Slides the level camera sideways from the middle of the part in play, to show what lies off screen.</summary>
[Serializable]
[ActionCategory("Kelp")]
public sealed class KCameraPan : FsmStateAction
{
    public FsmFloat offsetX = new();
    public FsmFloat time = new();

    public override void OnEnter()
    {
        Finish();
        var camera = (KGameInit.Exists ? KGameInit.Instance.MCamera : null)
            ?? World.Current?.Scenes.FindWithTag(KGameInit.MainCameraTag)?.GetComponent<Engine.Rendering.Camera>();
        if (camera is null || !KelpGame.Exists)
        {
            return;
        }

        var spacing = (KGameInit.Exists ? KGameInit.Instance.KGameConfig : null)?.CameraOffset ?? new KGameConfig().CameraOffset;
        var part = Math.Max(0, KelpGame.Instance.KGameManager.GetPartIndex());
        var position = camera.Transform.LocalPosition;
        // The offset is measured from the part's centre, not from where the camera stands: spacing
        // 20, part 2 and offset 3 give X = 43, and entering again does not add up.
        var target = new Vector3((spacing * part) + offsetX.Value, position.Y, position.Z);
        if (time.Value <= 0.02f)
        {
            camera.Transform.LocalPosition = target;
            return;
        }

        Tween.MoveLocal(camera.Transform, target, time.Value).SetEase(Ease.InOutSine);
    }
}
