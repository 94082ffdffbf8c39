using System.Numerics;
using Kelp.Engine.Core;
using Kelp.Engine.Rendering;
using Kelp.Engine.Tweening;
using Kelp.Engine.UI;
using Kelp.Game.Framework;

namespace Kelp.Game.UI;

/// <summary>
/// Says "not now" where the player tapped something they cannot have: it shakes (a lock wobbles), its
/// price flashes red, and a short low sound plays. Put on the object on first use; a second tap while
/// it plays starts it again from the rest pose.
/// </summary>
public sealed class KUIDeny : Component
{
    public const string AudioName = "deny";
    public const float Seconds = 0.4f;
    private const float ShakePixels = 12f;
    private const float WobbleDegrees = 14f;
    private const float Swings = 3f;

    /// <summary>The red a price turns when the coins do not reach it.</summary>
    public static readonly Color ShortRed = new(0.9f, 0.16f, 0.12f, 1f);

    [NonSerialized]
    private Tweener mTween;

    [NonSerialized]
    private Vector3 mRestPosition;

    [NonSerialized]
    private Vector3 mRestAngles;

    [NonSerialized]
    private Text? mPrice;

    [NonSerialized]
    private Color mPriceColor;

    [NonSerialized]
    private bool mWobble;

    [NonSerialized]
    private float mProgress = 1f;

    /// <summary>True while the shake or wobble runs.</summary>
    public bool IsPlaying => mTween.IsActive;

    /// <summary>How many times it has said no, for whoever watches (tests, the random player).</summary>
    public int Count { get; private set; }

    /// <summary>Shakes <paramref name="_target"/> (or wobbles it, for a lock), flashes <paramref name="_price"/> red and plays the sound.</summary>
    public static KUIDeny Play(Component _target, Text? _price = null, bool _wobble = false)
    {
        var deny = _target.GetComponent<KUIDeny>() ?? _target.SceneObject.AddComponent<KUIDeny>();
        deny.Run(_price, _wobble);
        return deny;
    }

    private void Run(Text? _price, bool _wobble)
    {
        Restore();
        Count++;
        mWobble = _wobble;
        mRestPosition = Transform.LocalPosition;
        mRestAngles = Transform.LocalEulerAngles;
        mPrice = _price;
        if (_price is not null)
        {
            mPriceColor = _price.Color;
            _price.Color = ShortRed;
        }

        mProgress = 0f;
        mTween = Tween.To(() => mProgress, Apply, 1f, Seconds, this).SetEase(Ease.Linear).OnComplete(Restore);
        if (KelpGame.Exists)
        {
            KelpGame.Instance.SendEvent(KEventName.E_AudioPlay, AudioName);
        }
    }

    // A swing that dies away: sin over a few periods, scaled down to nothing at the end.
    private void Apply(float _t)
    {
        mProgress = _t;
        var swing = MathF.Sin(_t * Swings * 2f * MathF.PI) * (1f - _t);
        if (mWobble)
        {
            Transform.LocalEulerAngles = mRestAngles + new Vector3(0f, 0f, swing * WobbleDegrees);
        }
        else
        {
            Transform.LocalPosition = mRestPosition + new Vector3(swing * ShakePixels, 0f, 0f);
        }
    }

    private void Restore()
    {
        if (mTween.IsActive)
        {
            mTween.Kill();
        }

        if (mProgress < 1f)
        {
            Transform.LocalPosition = mRestPosition;
            Transform.LocalEulerAngles = mRestAngles;
        }

        mProgress = 1f;
        if (mPrice is not null)
        {
            mPrice.Color = mPriceColor;
            mPrice = null;
        }
    }

    protected override void OnDisabled() => Restore();
}
