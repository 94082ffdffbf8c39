using Kelp.Engine.Core;
using Kelp.Engine.Rendering;

namespace Kelp.Game.Framework;

/// <summary>Gives a scene camera the run's orthographic size (the loading scene's camera needs it).</summary>
public sealed class KCameraSize : Component
{
    public Camera? mCamera;

    protected override void OnStart()
    {
        mCamera = GetComponent<Camera>();
        UpdateCameraSize();
    }

    public void UpdateCameraSize()
    {
        if (mCamera is not null && KGameInit.Exists)
        {
            mCamera.OrthographicSize = KGameInit.Instance.CameraSize;
        }
    }
}
