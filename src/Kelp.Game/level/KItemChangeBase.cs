using System.Numerics;

namespace Kelp.Game.Level;

/// <summary>An item of a switching stream: runs, freezes on a picture, is put back.</summary>
public interface KItemChangeBase
{
    void BeginChange();

    void EndChange(object? _arg);

    void ResetSelf();

    void SetTimeScale(float _timeScale);
}

public interface KItemMove
{
    void ItemMove(Vector3 _pos);
}

public interface KItemScale
{
    void ItemScale(float _scale);
}

public interface KItemFade
{
    void ItemFade(float _alpha);
}
