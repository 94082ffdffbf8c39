using Kelp.Engine.Core;
using Kelp.Engine.UI;
using Kelp.Game.Sdk.QXChannel;

namespace Kelp.Game.Sdk;

/// <summary>A rating button: opens the channel's store page (http and https addresses only).</summary>
public sealed class RateOpenUrlScript : Component, IChannelLink
{
    public const string UrlKey = "Key1";

    public Button? m_Btn;
    public string m_URL = "";

    /// <summary>
    /// Takes web addresses before the browser does, where the host shows them first (the desktop's SDK
    /// simulator asks the player); null: straight to the platform's browser.
    /// </summary>
    public static Func<string, bool>? UrlOpener { get; set; }

    public void ChannelLink(object? _obj)
    {
        if (_obj is IReadOnlyDictionary<string, string> map && map.TryGetValue(UrlKey, out var url))
        {
            m_URL = url;
        }
    }

    /// <summary>Whether an address may be handed to the browser: an absolute http or https address.</summary>
    public static bool IsWebAddress(string? _url) =>
        Uri.TryCreate(_url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    /// <summary>Opens <see cref="m_URL"/>; false (logged) when it is not a web address.</summary>
    public bool OpenUrl()
    {
        if (!IsWebAddress(m_URL))
        {
            Log.Error($"RateOpenUrlScript on '{SceneObject}': '{m_URL}' is not an http or https address; nothing is opened.");
            return false;
        }

        return UrlOpener is { } opener ? opener(m_URL) : World?.Platform.OpenUrl(m_URL) ?? false;
    }

    protected override void OnStart()
    {
        m_Btn = SceneObject.GetComponent<Button>();
        m_Btn?.OnClick.AddListener(onClick);
    }

    private void onClick() => OpenUrl();
}
