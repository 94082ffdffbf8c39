using Kelp.Engine.Core;
using Kelp.Engine.Input;

namespace Kelp.Game.UI;

/// <summary>Over a locked level of the level select: takes the tap the grey item lets through and says it is locked.</summary>
public sealed class KUILockTap : Component, IPointerClickHandler
{
    [NonSerialized]
    public LvItem? mItem;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.PointerId == 0)
        {
            mItem?.DenyLocked();
        }
    }
}
