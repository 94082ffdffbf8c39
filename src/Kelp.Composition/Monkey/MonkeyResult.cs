using System.Globalization;
using System.Text;

namespace Kelp.Composition.Monkey;

/// <summary>The first rule a run broke: which, how, and where the game was.</summary>
public sealed record MonkeyViolation(string Invariant, string Detail, long Frame, double Time, string Situation);

/// <summary>How far a run got: the scenes and panels it saw, the levels it won, the native views it met.</summary>
public sealed class MonkeyStats
{
    public SortedSet<string> Scenes { get; } = new(StringComparer.Ordinal);

    public SortedSet<string> Panels { get; } = new(StringComparer.Ordinal);

    public int WinPanels { get; set; }

    public int ReliveOffers { get; set; }

    public int NativeViews { get; set; }

    public int Purchases { get; set; }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"{Scenes.Count} scene(s), {WinPanels} level(s) won, {ReliveOffers} relive offer(s), {Purchases} unlock(s), {NativeViews} native view(s); panels: {string.Join(", ", Panels)}");
}

/// <summary>What one run of the random player did, and the first rule it broke, if any.</summary>
public sealed record MonkeyResult(int Seed, long Frames, double Seconds, IReadOnlyList<MonkeyInput> Inputs, MonkeyViolation? Violation, MonkeyStats Stats)
{
    public const int ReportedInputs = 50;

    public bool Passed => Violation is null;

    /// <summary>The inputs up to the violation (or the end), the last <paramref name="count"/> of them.</summary>
    public IReadOnlyList<MonkeyInput> LastInputs(int count = ReportedInputs) =>
        Inputs.Count <= count ? Inputs : Inputs.Skip(Inputs.Count - count).ToArray();

    /// <summary>The report a person reads: the seed, the frame, the rule and the inputs that led there.</summary>
    public string Report()
    {
        var text = new StringBuilder();
        if (Violation is not { } v)
        {
            text.Append(CultureInfo.InvariantCulture, $"Monkey: seed {Seed}: {Seconds:0.###} s ({Frames} frames, {Inputs.Count} inputs), every invariant held; {Stats}").AppendLine();
            return text.ToString();
        }

        text.Append(CultureInfo.InvariantCulture, $"Monkey: seed {Seed}: invariant broken at frame {v.Frame} ({v.Time:0.000} s): {v.Invariant}").AppendLine();
        text.Append("  ").AppendLine(v.Detail);
        text.Append("  where: ").AppendLine(v.Situation);
        var last = LastInputs();
        text.Append(CultureInfo.InvariantCulture, $"Last {last.Count} inputs, oldest first:").AppendLine();
        foreach (var input in last)
        {
            text.Append("  ").AppendLine(input.ToString());
        }

        text.Append(CultureInfo.InvariantCulture, $"So far: {Stats}").AppendLine();
        return text.ToString();
    }
}
