namespace Kelp.NativeSim;

/// <summary>The exit question's words in the device's language, as the publisher's own dialog words them.</summary>
internal readonly record struct SimExitWords(string Title, string Message, string Quit, string Stay)
{
    private static readonly SimExitWords[] ByLanguage =
    [
        new("Quit the game?", "Your progress is saved.", "Quit", "Keep playing"),
        new("退出游戏？", "你的进度已保存。", "退出", "继续玩"),
        new("退出遊戲？", "你的進度已儲存。", "退出", "繼續玩"),
        new("ゲームを終了しますか？", "進行状況は保存されます。", "終了", "続ける"),
        new("게임을 종료할까요?", "진행 상황이 저장됩니다.", "종료", "계속하기"),
    ];

    /// <summary>The words for a language tag ("zh-CN", "zh-Hant-TW", "ja-JP", "ko"); English for any other.</summary>
    public static SimExitWords For(string? tag) => ByLanguage[(int)SimLanguage.Of(tag)];
}
