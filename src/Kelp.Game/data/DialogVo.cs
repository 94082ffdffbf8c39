namespace Kelp.Game.Data;

/// <summary>One dialog sequence; every "|"-separated list holds one entry per line.</summary>
[Serializable]
public sealed class DialogVo : ITabItemWith1Key<int>
{
    public int ID;

    /// <summary>Per line, a portrait reference.</summary>
    public string? HeadIndex;

    /// <summary>Per line, the portrait's address.</summary>
    public string? HeadUrl;

    /// <summary>Language code → the lines.</summary>
    public Dictionary<string, string>? LangTxt;

    /// <summary>Language code → the speakers' names.</summary>
    public Dictionary<string, string>? LangName;

    public int GetKey1() => ID;
}
