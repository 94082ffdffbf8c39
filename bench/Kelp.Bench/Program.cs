using System.Globalization;
using Kelp.Backend.Raylib;
using Kelp.Bench;
using Kelp.ShotKit;

// The game's figures beside their goals: start-up against a bare Raylib-cs window (child processes),
// memory, draw entries and allocations on the real screens, level switches, the autoplay's speed, and
// the engine's sprites against a raw Raylib-cs loop. Prints figures; asserts nothing.
// --headless runs only what needs no display; --masks only the mask figures; --runs N sets the
// start-up runs (5); the start figures time the program as a player gets it (published for this
// machine, ReadyToRun), --game PATH another build of it (a folder, or "build" for the one built beside
// the bench); --start runs only the start-up figures; --compare BEFORE AFTER compares two folders of
// screenshots pixel by pixel; --draws lists each screen's draws (headless), to see where batches
// break; --switch runs only the level switches and the autoplay.
var headlessOnly = args.Contains("--headless");
const int maskedImages = 2000;
var content = RepositoryFolder.Content;
if (args.Length >= 1 && args[0] == "--screens-child")
{
    return ScreensBench.RunWindowChild(args.Length > 1 ? args[1] : content);
}

if (args.Length >= 3 && args[0] == "--compare")
{
    return ShotCompare.Run(args[1], args[2]);
}

if (args.Contains("--draws"))
{
    DrawDump.Run(content);
    return 0;
}

if (args.Contains("--masks"))
{
    MaskBench.RunHeadless(maskedImages);
    if (!headlessOnly && DisplayCheck.FindProblem() is null)
    {
        MaskBench.RunWindow(maskedImages);
    }

    return 0;
}

string? Option(string name) => Array.IndexOf(args, name) is var i and >= 0 && i + 1 < args.Length ? args[i + 1] : null;
var runs = int.Parse(Option("--runs") ?? "5", CultureInfo.InvariantCulture);
var figures = new Figures();
if (args.Contains("--switch"))
{
    PlayBench.LevelSwitch(figures, content);
    PlayBench.Autoplay(figures, content);
    figures.Print(Console.Out);
    return 0;
}

if (args.Contains("--start"))
{
    using var shipped = StartBench.Program(Option("--game"), Sibling("src", "Kelp.Desktop"));
    StartBench.Run(figures, runs, shipped.Path, Sibling("bench", "Kelp.BareWindow"));
    figures.Print(Console.Out);
    return 0;
}

Console.WriteLine("Kelp benchmark");
HeadlessBench.Run(1000);
HeadlessBench.Run(5000);
HeadlessBench.Run(1000, busy: true);
MaskBench.RunHeadless(maskedImages);
ScreensBench.RunHeadless(figures, content);
PlayBench.LevelSwitch(figures, content);
PlayBench.Autoplay(figures, content);

if (headlessOnly)
{
    figures.Print(Console.Out);
    return 0;
}

var problem = DisplayCheck.FindProblem();
if (problem is not null)
{
    Console.Error.WriteLine($"{problem} For the window figures run under 'xvfb-run -a'; --headless runs only the headless ones.");
    return 2;
}

using (var shipped = StartBench.Program(Option("--game"), Sibling("src", "Kelp.Desktop")))
{
    StartBench.Run(figures, runs, shipped.Path, Sibling("bench", "Kelp.BareWindow"));
}

ScreensBench.RunWindow(figures, Environment.ProcessPath!, content);
var ratio = WindowBench.Run([1000, 5000]);
figures.Add("frame wall, 5,000 sprites vs a raw Raylib-cs loop (median)", Figures.Times(ratio), "≤ 1.05x", ratio <= 1.05);
figures.Print(Console.Out);

// What masks cost in the window, after the table: figures of their own.
MaskBench.RunWindow(maskedImages);
return 0;

// A project's program in its own bin folder, in the configuration and framework the bench was built in.
static string Sibling(string folder, string project)
{
    var framework = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
    var configuration = framework.Parent!;
    return Path.Combine(RepositoryFolder.Root, folder, project, "bin", configuration.Name, framework.Name, project);
}
