namespace Kelp.Game.Framework;

/// <summary>An event handler; payload elements are read by position.</summary>
public delegate void KEventCallBack(object[] _payload);
