using Kelp.Engine.Core;
using Kelp.Engine.Input;

namespace Kelp.Game.Level;

/// <summary>On the draggable background: a drag hands the camera to the finger and back.</summary>
public sealed class SceneBgDrag : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerClickHandler
{
    public void OnBeginDrag(PointerEventData eventData) => KCameraCtrl.Instance?.CameraMove_Self2Finger();

    public void OnDrag(PointerEventData eventData)
    {
    }

    public void OnEndDrag(PointerEventData eventData) => KCameraCtrl.Instance?.CamerMove_Finger2Self();

    public void OnPointerClick(PointerEventData eventData)
    {
    }
}
