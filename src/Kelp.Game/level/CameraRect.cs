namespace Kelp.Game.Level;

/// <summary>Horizontal bounds of the camera's travel; symmetric around the rest position.</summary>
public struct CameraRect
{
    public float sinX;
    public float maxX;

    public CameraRect(float _sinX, float _maxX)
    {
        sinX = _sinX;
        maxX = _maxX;
    }
}
