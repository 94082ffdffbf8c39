using Kelp.Game.Framework;
using Kelp.SdkCfg;

// Usage: Kelp.SdkCfg [--check] [plain-dir] [resource-dir]
// The key is the game's SDK key setting (KELP_SDK_KEY, else the built-in default); it is never printed.
var check = args.Contains("--check");
var paths = args.Where(a => !a.StartsWith("--", StringComparison.Ordinal)).ToArray();
var toolDir = FindToolDir();
var plainDir = paths.Length > 0 ? paths[0] : Path.Combine(toolDir, "plain");
var outDir = paths.Length > 1 ? paths[1] : Path.GetFullPath(Path.Combine(toolDir, "..", "..", "content", "Resources"));
var key = KelpSettings.Load(null, Environment.GetEnvironmentVariable).SdkKey;

try
{
    if (check)
    {
        var stale = SdkCfgFiles.Stale(plainDir, outDir, key);
        foreach (var name in stale)
        {
            Console.Error.WriteLine($"{name}: {outDir} does not hold its source {plainDir} enciphered; run the tool without --check.");
        }

        return stale.Count == 0 ? 0 : 1;
    }

    foreach (var file in SdkCfgFiles.Encipher(plainDir, outDir, key))
    {
        Console.WriteLine("wrote " + file);
    }

    return 0;
}
catch (IOException e)
{
    Console.Error.WriteLine(e.Message);
    return 2;
}

// The sources live beside the project, found from the working directory or the build output.
static string FindToolDir()
{
    foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
    {
        for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "tools", "Kelp.SdkCfg");
            if (File.Exists(Path.Combine(candidate, "Kelp.SdkCfg.csproj")))
            {
                return candidate;
            }
        }
    }

    return Directory.GetCurrentDirectory();
}
