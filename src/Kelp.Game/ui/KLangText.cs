using Kelp.Engine.Core;
using Kelp.Engine.UI;
using Kelp.Game.Assets;

namespace Kelp.Game.UI;

/// <summary>
/// A fixed label of a panel (a title, a button's word) in the player's language: the text on its
/// object is taken from this map when it first shows, with the "en" text as the fallback.
/// </summary>
public sealed class KLangText : Component
{
    public Dictionary<string, string> LangTxt = [];

    protected override void OnStart() => Apply(Utils.SystemLanguage);

    public void Apply(string _lang)
    {
        if (LangTxt.Count > 0 && GetComponent<Text>() is { } text)
        {
            text.Value = Utils.GetLang(_lang, LangTxt);
        }
    }
}
