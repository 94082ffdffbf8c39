namespace Kelp.NativeSim;

/// <summary>The exit question's words in the device's language, as the publisher's own dialog words them.</summary>
internal readonly record struct SimExitWords(string Title, string Message, string Quit, string Stay)
{
    private static readonly SimExitWords English = new("Quit the game?", "Your progress is saved.", "Quit", "Keep playing");
    private static readonly SimExitWords Simplified = new("退出游戏？", "你的进度已保存。", "退出", "继续玩");
    private static readonly SimExitWords Traditional = new("退出遊戲？", "你的進度已儲存。", "退出", "繼續玩");
    private static readonly SimExitWords Japanese = new("ゲームを終了しますか？", "進行状況は保存されます。", "終了", "続ける");
    private static readonly SimExitWords Korean = new("게임을 종료할까요?", "진행 상황이 저장됩니다.", "종료", "계속하기");

    /// <summary>The words for a language tag ("zh-CN", "zh-Hant-TW", "ja-JP", "ko"); English for any other.</summary>
    public static SimExitWords For(string? tag)
    {
        var parts = (tag ?? string.Empty).Replace('_', '-').ToLowerInvariant().Split('-');
        switch (parts[0])
        {
            case "zh":
                foreach (var part in parts)
                {
                    if (part is "hant" or "tw" or "hk" or "mo")
                    {
                        return Traditional;
                    }
                }

                return Simplified;
            case "ja":
                return Japanese;
            case "ko":
                return Korean;
            default:
                return English;
        }
    }
}
