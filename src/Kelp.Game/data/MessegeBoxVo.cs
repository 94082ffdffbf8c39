namespace Kelp.Game.Data;

/// <summary>One text shown by a scripted message box.</summary>
[Serializable]
public sealed class MessegeBoxVo : ITabItemWith1Key<int>
{
    public int ID;

    /// <summary>Language code → the message.</summary>
    public Dictionary<string, string>? LangTxt;

    public int GetKey1() => ID;
}
