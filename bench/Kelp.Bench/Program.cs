using Kelp.Backend.Raylib;
using Kelp.Bench;

// Sprite benchmark: the engine against a raw Raylib-cs loop drawing the same sprites, the engine's
// steady-state allocations on the headless host, and what UI masks cost. Prints figures; asserts nothing.
// --headless skips the window figures; --masks runs only the mask figures.
var headlessOnly = args.Contains("--headless");
const int maskedImages = 2000;
if (args.Contains("--masks"))
{
    MaskBench.RunHeadless(maskedImages);
    if (!headlessOnly && DisplayCheck.FindProblem() is null)
    {
        MaskBench.RunWindow(maskedImages);
    }

    return 0;
}
int[] counts = [1000, 5000];

Console.WriteLine("Kelp sprite benchmark");
foreach (var count in counts)
{
    HeadlessBench.Run(count);
}

HeadlessBench.Run(1000, busy: true);
MaskBench.RunHeadless(maskedImages);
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
MaskBench.RunWindow(maskedImages);
return 0;
