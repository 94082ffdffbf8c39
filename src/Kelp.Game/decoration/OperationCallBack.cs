namespace Kelp.Game.Decoration;

/// <summary>Run when a box has finished hiding, to show the next one.</summary>
public delegate void OperationCallBack();
