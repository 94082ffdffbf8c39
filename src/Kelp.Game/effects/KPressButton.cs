using System.Numerics;
using Kelp.Engine.Core;
using Kelp.Engine.Input;
using Kelp.Engine.Routines;
using Kelp.Game.Framework;

namespace Kelp.Game.Effects;

/// <summary>The press, release and tap handling shared by the press-to-shrink buttons.</summary>
internal static class KPressButton
{
    /// <summary>Only the primary button or first finger presses a button.</summary>
    public static bool Counts(PointerEventData _eventData) => _eventData.PointerId == 0;

    public static Vector3 Pressed(Vector3 _initScale, float _offsetScale) =>
        new(_initScale.X + _offsetScale, _initScale.Y + _offsetScale, 1f);

    /// <summary>The tap's sound plays now; the listeners run one frame later, once this frame's input is settled.</summary>
    public static void Tap(Component _button, string _audioName, Action _responseClick)
    {
        if (!string.IsNullOrEmpty(_audioName) && KelpGame.Exists)
        {
            KelpGame.Instance.SendEvent(KEventName.E_AudioPlay, _audioName);
        }

        if (_button.SceneObject.ActiveInHierarchy && _button.World is not null)
        {
            _button.StartRoutine(RespondNextFrame(_responseClick));
        }
    }

    private static IEnumerator<RoutineWait?> RespondNextFrame(Action _responseClick)
    {
        yield return null;
        _responseClick();
    }
}
