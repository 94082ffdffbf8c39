/*
 * Picks one mode per run and returns its exit code: lint goes before autoplay, autoplay before the
 * random player, and otherwise Boot runs the entry PickEntry chooses, where --demo wins over
 * --scene.
 */
using Kelp.Desktop;
using Kelp.Desktop.Demo;

return GameCommandLine.Run(args, options =>
    options.Lint ? Kelp.Lint.LintCommand.Run(options.ContentDirectory, Console.Out, Kelp.Composition.Layout.LevelLayoutCheck.Lint)
    : options.Autoplay ? AutoplayCommand.Run(options)
    : options.MonkeySeconds > 0 ? MonkeyCommand.Run(options)
    : Boot.Run(options, PickEntry(options)));

static IGameEntry PickEntry(GameOptions options) =>
    options.Demo ? new DemoScene()
    : options.Scene is { } scene ? new ContentSceneEntry(scene)
    : new KelpGameEntry();
