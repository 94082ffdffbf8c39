using Kelp.Game.Framework;
using Kelp.Game.UI;

namespace Kelp.Composition;

/// <summary>
/// Start-up marks for timing the program from outside: with KELP_START_MARKS set, the program writes a
/// line when its first frame is on screen and when the loading panel takes a tap, each with the managed
/// bytes allocated and the peak resident memory so far, and ends the run after the second.
/// </summary>
public sealed class StartMarks(TextWriter output)
{
    public const string Variable = "KELP_START_MARKS";

    private bool _firstFrame;

    /// <summary>Marks for this process, or null when nobody asked for them.</summary>
    public static StartMarks? FromEnvironment() =>
        string.IsNullOrEmpty(Environment.GetEnvironmentVariable(Variable)) ? null : new StartMarks(Console.Out);

    /// <summary>True when the loading panel's continue button shows and a tap would reach it.</summary>
    public static bool LoadingAcceptsTap() =>
        KelpGame.Exists
        && KelpGame.Instance.KUIManager.ShownView<Panel_Loading>(KConst.U_LoadingUI) is { continueBtn: { } button }
        && button.SceneObject.ActiveInHierarchy
        && !KelpGame.Instance.KelpRacasterManager.IsBanned
        && KUIKeyFocus.Current?.Settling != true;

    /// <summary>A frame is on screen (the first one may come before the world's: the window's backdrop).</summary>
    public void FramePresented()
    {
        if (!_firstFrame)
        {
            _firstFrame = true;
            Write("first-frame");
        }
    }

    /// <summary>Called after each presented frame of the world; true once the last mark is written and the run may end.</summary>
    public bool AfterFrame()
    {
        FramePresented();

        if (!LoadingAcceptsTap())
        {
            return false;
        }

        Write("loading-accepts-tap");
        return true;
    }

    /// <summary>Peak resident memory of this process in bytes (0 where the system does not say).</summary>
    public static long PeakResidentBytes() => ReadStatus("VmHWM:");

    /// <summary>Resident memory of this process now, in bytes (0 where the system does not say).</summary>
    public static long ResidentBytes() => ReadStatus("VmRSS:");

    private void Write(string mark)
    {
        output.WriteLine($"kelp-mark {mark} allocated={GC.GetTotalAllocatedBytes()} peak-rss={PeakResidentBytes()}");
        output.Flush();
    }

    private static long ReadStatus(string field)
    {
        const string status = "/proc/self/status";
        if (!File.Exists(status))
        {
            return 0;
        }

        foreach (var line in File.ReadLines(status))
        {
            if (line.StartsWith(field, StringComparison.Ordinal)
                && long.TryParse(line.AsSpan(field.Length).Trim().TrimEnd("kB").Trim(), out var kib))
            {
                return kib * 1024;
            }
        }

        return 0;
    }
}
