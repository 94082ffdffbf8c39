using Kelp.Engine.Animation;
using Kelp.Engine.Core;
using Kelp.Engine.Rendering;

namespace Kelp.Game.Effects;

/// <summary>
/// One short white flash each time the component is enabled; it disables itself when the flash is over.
/// The variants only differ in what carries the material.
/// </summary>
public abstract class FlashColor_Base : Component
{
    public Material? mShaderMaterial;
    public AnimationCurve mAnimationCurve = new();
    public readonly float maxTime = 0.8f;
    public float mProcess;
    public float mValue;

    /// <summary>Whether the object has what the flash draws on; without it the flash does nothing.</summary>
    protected abstract bool HasTarget { get; }

    protected override void OnCreated() => InitAnimationCurve();

    protected override void OnEnabled()
    {
        if (mShaderMaterial is null && TakeTarget())
        {
            mShaderMaterial = new Material(KShaderNames.FlashWhite) { Name = Name + " flash" };
            GiveMaterial(mShaderMaterial);
            mShaderMaterial.SetFloat(KShaderNames.FillAmount, 0f);
        }

        mProcess = 0f;
    }

    protected override void OnUpdate(float deltaTime)
    {
        if (!HasTarget || mShaderMaterial is null)
        {
            return;
        }

        mProcess += deltaTime;
        mValue = mAnimationCurve.Evaluate(mProcess);
        mShaderMaterial.SetFloat(KShaderNames.FillAmount, mValue);
        if (mProcess >= maxTime)
        {
            Enabled = false;
        }
    }

    /// <summary>Flat keys: a soft start at half strength, a peak at 0.3 s, gone at the end.</summary>
    protected void InitAnimationCurve() =>
        mAnimationCurve = new AnimationCurve(new Keyframe(0f, 0.5f), new Keyframe(0.3f, 0.7f), new Keyframe(maxTime, 0f));

    /// <summary>Takes the image or renderer of the object; false when there is none.</summary>
    protected abstract bool TakeTarget();

    protected abstract void GiveMaterial(Material material);
}
