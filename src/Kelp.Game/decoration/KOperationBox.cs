using Kelp.Engine.Core;

namespace Kelp.Game.Decoration;

/// <summary>
/// One of the start screen's three boxes. Boxes never call each other: each asks the start panel for
/// the hand-over through its box event, and the callback it sends shows the next box once it has left.
/// </summary>
public abstract class KOperationBox : Component
{
    public OperationCallBack? mCallBack;

    public abstract void ShowBox(OperationCallBack? _callBack);

    public abstract void HideBox(OperationCallBack? _callBack);

    public abstract void InitFunc();
}
