/*
 * Collects benchmark results as ready-made text and prints them as a Markdown table in the order
 * they were added. Callers format values with the static helpers, which use the invariant culture
 * so the decimal separator is the same on every machine.
 */
using System.Globalization;

namespace Kelp.Bench;

/// <summary>The table the bench ends with: each figure beside its goal, and whether it meets it.</summary>
internal sealed class Figures
{
    private readonly List<(string Name, string Measured, string Goal, bool? Met)> _rows = [];

    /// <summary>
    /// The caller judges met on the unrounded value, so a ratio of 1.052 against 1.05 shows as
    /// 1.05x and OVER; null leaves the mark blank.
    /// </summary>
    public void Add(string name, string measured, string goal, bool? met) => _rows.Add((name, measured, goal, met));

    public void Print(TextWriter output)
    {
        output.WriteLine();
        output.WriteLine("| figure | measured | goal | |");
        output.WriteLine("|---|---|---|---|");
        foreach (var (name, measured, goal, met) in _rows)
        {
            var mark = met switch { true => "pass", false => "OVER", null => "" };
            output.WriteLine($"| {name} | {measured} | {goal} | {mark} |");
        }
    }

    public static string Seconds(double seconds) => string.Create(CultureInfo.InvariantCulture, $"{seconds:0.000} s");

    public static string Ms(double ms) => string.Create(CultureInfo.InvariantCulture, $"{ms:0.0} ms");

    public static string MiB(double bytes) => string.Create(CultureInfo.InvariantCulture, $"{bytes / (1024 * 1024):0} MiB");

    public static string Times(double ratio) => string.Create(CultureInfo.InvariantCulture, $"{ratio:0.00}x");
}
