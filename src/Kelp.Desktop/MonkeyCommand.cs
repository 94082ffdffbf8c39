using Kelp.Composition.Monkey;

namespace Kelp.Desktop;

/// <summary>--monkey N --seed S: the seeded random player on the headless host, with its report.</summary>
public static class MonkeyCommand
{
    public static int Run(GameOptions options)
    {
        var result = MonkeyPlayer.Play(new MonkeyOptions
        {
            ContentDirectory = options.ContentDirectory,
            Seed = options.Seed,
            Seconds = options.MonkeySeconds,
            ScreenWidth = options.ScreenWidth,
            ScreenHeight = options.ScreenHeight,
            DataDirectory = options.DataDirectory,
            Language = options.Language ?? "en",
        });
        Console.Out.Write(result.Report());
        return result.Passed ? 0 : 1;
    }
}
