using Kelp.Engine.Core;

namespace Kelp.NativeSim;

/// <summary>
/// Where a web address from the game would go on a phone, shown on the desktop first: a native-style
/// dialog with the address, whose "Open" hands it to the system browser (the platform's service) and
/// whose other button leaves it unopened. Nothing is opened before the player presses "Open".
/// </summary>
public sealed class SimBrowser
{
    private readonly NativeSimulator _sim;
    private readonly List<string> _asked = [];

    internal SimBrowser(NativeSimulator sim) => _sim = sim;

    /// <summary>The address dialog while it is on screen.</summary>
    public SimDialog? Prompt { get; private set; }

    /// <summary>The address the dialog on screen shows, or null.</summary>
    public string? PendingUrl { get; private set; }

    /// <summary>Every address the game asked to open, in order, whether or not the player opened it.</summary>
    public IReadOnlyList<string> Asked => _asked;

    /// <summary>
    /// Shows the address with "Open" and a cancel button in the device's language. A second address
    /// while one is asked about replaces nothing: the first question stays. True: the address was taken.
    /// </summary>
    public bool Show(string url)
    {
        _asked.Add(url);
        if (Prompt is not null)
        {
            return true;
        }

        var words = SimBrowserWords.For(_sim.World.Platform.SystemLanguage);
        PendingUrl = url;
        Prompt = _sim.Dialogs.ShowOwn(words.Title, url, words.Open, words.Cancel, OnAnswer);
        return true;
    }

    private void OnAnswer(bool open)
    {
        var url = PendingUrl;
        Prompt = null;
        PendingUrl = null;
        if (open && url is not null && !_sim.World.Platform.OpenUrl(url))
        {
            Log.Warning($"Simulated SDK: the browser did not open '{url}'.");
        }
    }
}

/// <summary>The address dialog's words, as a phone's own dialog words them in the device's language.</summary>
public readonly record struct SimBrowserWords(string Title, string Open, string Cancel)
{
    private static readonly SimBrowserWords[] ByLanguage =
    [
        new("Open in your browser?", "Open", "Cancel"),
        new("在浏览器中打开？", "打开", "取消"),
        new("在瀏覽器中開啟？", "開啟", "取消"),
        new("ブラウザで開きますか？", "開く", "キャンセル"),
        new("브라우저에서 열까요?", "열기", "취소"),
    ];

    /// <summary>The words for a device language tag ("zh-CN", "zh-HK", "ja-JP", "ko"); English for any other.</summary>
    public static SimBrowserWords For(string? tag) => ByLanguage[(int)SimLanguage.Of(tag)];
}
