using Kelp.Engine.Rendering;
using Kelp.Game.Framework;

namespace Kelp.Game.Level;

/// <summary>Holds the camera's current strategy and its bounds (computed once, when the context is made).</summary>
public sealed class KCameraMoveContext
{
    public const float BgWidth = 1440f;

    public KCameraMove? mKCameraMove;
    public CameraRect mCameraRect;

    public KCameraMoveContext(Camera? _camera)
    {
        mCameraRect = CalculateFunc(_camera);
    }

    public CameraRect CameraRect => mCameraRect;

    /// <summary>Makes <paramref name="_move"/> current; the one it replaces stops moving the camera.</summary>
    public void SetKCameraMove(KCameraMove? _move)
    {
        if (!ReferenceEquals(mKCameraMove, _move))
        {
            mKCameraMove?.Leave();
        }

        mKCameraMove = _move;
    }

    public void Handle(params object[] _args) => mKCameraMove?.Handle(_args);

    public void UpdateFunc(float _dt) => mKCameraMove?.Update(_dt);

    public bool IsCameraMove_Process() => mKCameraMove is KCameraMove_Process;

    public Type? GetCameraMoveType() => mKCameraMove?.GetType();

    public static CameraRect CalculateFunc(Camera? _camera)
    {
        var rect = _camera?.PixelRect;
        float width = rect?.Width ?? 0f;
        float height = rect?.Height ?? 0f;
        var reference = KGameInit.Exists && KGameInit.Instance.KGameConfig is { } config ? config.ReferenceResolution : new System.Numerics.Vector2(1280f, 720f);
        return CalculateFunc(width, height, reference.X, reference.Y);
    }

    /// <summary>Bounds for a screen of the given pixel size: half of the hidden background width to either side.</summary>
    public static CameraRect CalculateFunc(float _pixelWidth, float _pixelHeight, float _refX, float _refY)
    {
        var r = _pixelWidth > 0f ? _pixelHeight / _pixelWidth : _refY / _refX;
        var w = r >= _refY / _refX ? _refX : _refY / r;
        // A view wider than the background has nothing hidden to travel to; negative bounds would
        // swap left and right and throw the drift from side to side.
        var maxX = MathF.Max(0f, (BgWidth - w) * 0.005f);
        return new CameraRect(-maxX, maxX);
    }
}
