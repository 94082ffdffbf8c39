/*
 * Samples a curve into pointsList on each enable, then walks the object from point to point in
 * OnUpdate. Reaching a point advances index, turns the object towards the next one and takes one
 * step off its scale. The last point ends the run and hands over to the state machine, if there is
 * one. The curve starts from the position stored at creation, not from where the object stands.
 */
using System.Numerics;
using Kelp.Engine.Core;
using Kelp.Engine.StateMachines;
using Kelp.Game.Assets;
using Kelp.Game.Framework;

namespace Kelp.Game.Effects;

/// <summary>
/// Flies along a quadratic curve to a target each time it is enabled, turning along the path and
/// shrinking towards <see cref="mTargetScale"/>; at the end its state machine enters <see cref="fsmName"/>.
/// </summary>
public sealed class KMoveToTargetByCurve : Component
{
    private const float ReachDistance = 0.01f;
    private const float RadToDeg = 57.29578f;

    public string fsmName = "S_End";
    public float speed;
    public Transform? controlTrans;
    public Transform? mTargetTrans;
    public float mTargetScale;
    public int mContrlPoints = 20;
    public bool mIsRotate = true;
    public float mOffsetRange;
    public StateMachine? mFsm;
    public List<Vector3> pointsList = [];
    public Vector3 mOringinPos;
    public Quaternion mOringinRotate = Quaternion.Identity;
    public bool isRun;
    public int index;
    public float mOffsetScale;

    /// <summary>Where the random displacement comes from; tests may seed it.</summary>
    [NonSerialized]
    public Random mRandom = Random.Shared;

    protected override void OnCreated()
    {
        mOringinPos = Transform.LocalPosition;
        mOringinRotate = Transform.LocalRotation;
        mFsm = GetComponent<StateMachine>();
        fsmName = "S_End";
        index = 0;
        Transform.LocalPosition = mOringinPos;
        Transform.LocalRotation = mOringinRotate;
        pointsList.Clear();
    }

    protected override void OnEnabled() => StartFunc();

    public void StartFunc()
    {
        isRun = true;
        pointsList.Clear();
        // Without both transforms the list stays empty, so the object does not move and the end
        // state is not entered.
        if (mTargetTrans is null || controlTrans is null)
        {
            KDebug.LogWarning($"{SceneObject}: KMoveToTargetByCurve 缺少目标点或控制点");
            isRun = false;
            return;
        }

        // Both positions are read once here, so a target that moves during the flight is not
        // followed.
        var end = mTargetTrans.LocalPosition;
        var control = controlTrans.LocalPosition;
        if (mOffsetRange != 0f)
        {
            // One sign serves both points, so target and control shift to the same side along the
            // X = Y diagonal, by separate amounts.
            var sign = mRandom.Next(2) == 0 ? -1f : 1f;
            var d1 = RandomInRange();
            end += new Vector3(sign * d1, sign * d1, 0f);
            var d2 = RandomInRange();
            control += new Vector3(sign * d2, sign * d2, 0f);
        }

        pointsList.AddRange(Utils.GetBersaier2(Math.Max(1, mContrlPoints), mOringinPos, end, control, Transform.Parent));
        index = 0;
        // The scale loss per point: a target scale of 0.5 over 20 points gives 0.025.
        mOffsetScale = (1f - mTargetScale) / pointsList.Count;
    }

    protected override void OnUpdate(float deltaTime)
    {
        if (!isRun || index >= pointsList.Count)
        {
            return;
        }

        var target = pointsList[index];
        // At most one point is reached per frame and leftover distance is dropped, so closely
        // spaced points can hold the object below speed.
        var position = MoveTowards(Transform.LocalPosition, target, deltaTime * speed);
        Transform.LocalPosition = position;
        if (Vector3.Distance(position, target) >= ReachDistance)
        {
            return;
        }

        index++;
        if (index >= pointsList.Count)
        {
            // Cleared before the state change, so a state that calls StartFunc again keeps its new
            // run.
            isRun = false;
            mFsm?.SetState(fsmName);
            return;
        }

        if (mIsRotate)
        {
            // index was just raised, so index - 1 is valid. A segment of (1, 1) gives 45 degrees,
            // which suits a picture facing right when unrotated.
            var delta = pointsList[index] - pointsList[index - 1];
            Transform.LocalEulerAngles = new Vector3(0f, 0f, MathF.Atan2(delta.Y, delta.X) * RadToDeg);
        }

        if (mTargetScale != 1f)
        {
            Transform.LocalScale -= new Vector3(mOffsetScale);
        }
    }

    /// <summary>
    /// Between half and the full range: 4 gives 2 up to 4, so a displaced point moves noticeably.
    /// </summary>
    private float RandomInRange() => (mOffsetRange / 2f) + (mRandom.NextSingle() * (mOffsetRange / 2f));

    private static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxStep)
    {
        var delta = to - from;
        var distance = delta.Length();
        // Lands exactly on the point when it is within the step, which avoids overshoot; the zero
        // check prevents a division by zero.
        return distance <= maxStep || distance == 0f ? to : from + (delta / distance * maxStep);
    }
}
