/*
 * Renders the icon PNGs from the SVG in one folder, or with --check only compares them and writes
 * nothing. IconSet does the work in both modes. The exit code is 0 on success, 1 when a PNG is
 * missing or differs, 2 for bad usage or no SVG.
 */
using Kelp.IconGen;

// dotnet run --project tools/Kelp.IconGen -- [--check] [icon folder]
var check = args.Contains("--check");
var rest = args.Where(a => a != "--check").ToArray();
if (rest.Length > 1 || rest.Any(a => a.StartsWith("--", StringComparison.Ordinal)))
{
    Console.Error.WriteLine("usage: dotnet run --project tools/Kelp.IconGen -- [--check] [icon folder, default packaging/icon]");
    return 2;
}

// Relative paths resolve against the working directory, the default included.
var folder = Path.GetFullPath(rest.Length == 1 ? rest[0] : Path.Combine("packaging", "icon"));
var svg = Path.Combine(folder, IconSet.SvgName);
if (!File.Exists(svg))
{
    Console.Error.WriteLine($"No {IconSet.SvgName} in {folder}.");
    return 2;
}

if (check)
{
    var problems = IconSet.Check(svg, folder);
    foreach (var problem in problems)
    {
        Console.WriteLine(problem);
    }

    Console.WriteLine(problems.Count == 0 ? $"{IconSet.Sizes.Count} PNGs match {IconSet.SvgName}." : "Run the tool without --check to render them again.");
    return problems.Count == 0 ? 0 : 1;
}

foreach (var path in IconSet.Write(svg, folder))
{
    Console.WriteLine($"{Path.GetFileName(path),-14} {new FileInfo(path).Length,8} bytes");
}

return 0;
