using Kelp.Backend.Raylib;
using Kelp.Bench;

// Sprite benchmark: the engine against a raw Raylib-cs loop drawing the same sprites, and the
// engine's steady-state allocations on the headless host. Prints figures; asserts nothing.
var headlessOnly = args.Contains("--headless");
int[] counts = [1000, 5000];

Console.WriteLine("Kelp sprite benchmark");
foreach (var count in counts)
{
    HeadlessBench.Run(count);
}

HeadlessBench.Run(1000, busy: true);
LevelBench.Run("Level2");
LevelBench.Run("Level11");

if (headlessOnly)
{
    return 0;
}

var problem = DisplayCheck.FindProblem();
if (problem is not null)
{
    Console.Error.WriteLine($"{problem} For the window figures run under 'xvfb-run -a'; --headless runs only the headless ones.");
    return 2;
}

WindowBench.Run(counts);
return 0;
