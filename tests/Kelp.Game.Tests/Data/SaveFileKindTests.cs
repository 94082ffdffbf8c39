/*
 * Runs the real SaveFileSystem against a temporary directory to pin down what it reports for
 * links, pipes, devices and missing entries, and how much it reads. Further tests start a SaveRun
 * among leftover temporary files and create a data folder whose parents are missing. The pipe and
 * device cases rely on mkfifo and /dev/zero, so they need a Unix-like system.
 */
using System.Diagnostics;
using Kelp.Engine.Core;
using Kelp.Engine.Platform;
using Kelp.Game.Data;

namespace Kelp.Game.Tests.Data;

/// <summary>What the save's disk operations make of entries that are not plain files, and the temporary files a stopped run leaves.</summary>
public sealed class SaveFileKindTests : IDisposable
{
    private readonly LogCapture _log = new();
    private readonly string _directory = Directory.CreateTempSubdirectory("kelp-save-kinds-").FullName;

    public void Dispose()
    {
        _log.Dispose();
        Directory.Delete(_directory, recursive: true);
    }

    private string At(string name) => Path.Combine(_directory, name);

    /// <summary>
    /// The kind is that of a link's target, while LinkTarget tells that the entry is a link. Not
    /// opening matters: opening a pipe for reading can block until a writer comes, and /dev/zero
    /// never reaches an end.
    /// </summary>
    [Theory]
    [InlineData("regular", FileEntryKind.Regular, false)]
    [InlineData("directory", FileEntryKind.Directory, false)]
    [InlineData("pipe", FileEntryKind.Pipe, false)]
    [InlineData("missing", FileEntryKind.Missing, false)]
    [InlineData("link to a device", FileEntryKind.Device, true)]
    [InlineData("link to a file", FileEntryKind.Regular, true)]
    [InlineData("link to nothing", FileEntryKind.Missing, true)]
    public void Entries_are_told_apart_without_being_opened(string kind, FileEntryKind expected, bool isLink)
    {
        var path = At("entry");
        switch (kind)
        {
            case "regular":
                File.WriteAllText(path, "x");
                break;
            case "directory":
                Directory.CreateDirectory(path);
                break;
            case "pipe":
                using (var mkfifo = Process.Start("mkfifo", [path]))
                {
                    mkfifo.WaitForExit();
                }

                break;
            case "link to a device":
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case "link to a file":
                File.WriteAllText(At("target"), "x");
                File.CreateSymbolicLink(path, At("target"));
                break;
            case "link to nothing":
                File.CreateSymbolicLink(path, At("nowhere"));
                break;
        }

        var entry = new SaveFileSystem().Inspect(path);

        Assert.Equal(expected, entry.Kind);
        Assert.Equal(isLink, entry.LinkTarget is not null);
        // A link to nothing has the kind Missing but still counts as existing, because the name is
        // taken in the directory.
        Assert.Equal(kind != "missing" || isLink, new SaveFileSystem().Exists(path));
    }

    [Fact]
    public void A_read_stops_one_byte_past_the_limit()
    {
        File.WriteAllBytes(At("big"), new byte[3 << 20]);

        // The one byte past the limit lets a caller tell a file that is too large from one of
        // exactly 1000 bytes.
        Assert.Equal(1001, new SaveFileSystem().ReadAll(At("big"), 1000).Length);
        Assert.Equal(3 << 20, new SaveFileSystem().ReadAll(At("big"), 4 << 20).Length);
    }

    [Fact]
    public void Temporary_files_an_earlier_run_left_are_removed_at_start_and_nothing_else()
    {
        string[] stale = ["KGameData.Kelp.tmp-5f1d", "KGameData.Kelp.bak.tmp-77aa"];
        // Near misses for the clean-up: a name without the hyphen after .tmp, a temporary file of
        // another base name, and a damaged save that was set aside.
        string[] kept = ["KGameData.Kelp.tmpnotes", "Other.tmp-1", "KGameData.Kelp.broken-20260101-000000"];
        foreach (var name in stale.Concat(kept))
        {
            File.WriteAllText(At(name), "");
        }

        new SaveRun(new SaveFileSystem(), _directory).Start();

        var left = Directory.GetFiles(_directory).Select(f => Path.GetFileName(f)!).Order(StringComparer.Ordinal);
        // The save itself is added to the expected names because this start finds none and writes
        // a new one.
        Assert.Equal(kept.Append("KGameData.Kelp").Order(StringComparer.Ordinal), left);
        Assert.All(stale, name => Assert.True(_log.Has(LogLevel.Info, "Removed", At(name))));
    }

    [Fact]
    public void The_data_folder_is_made_with_its_missing_parents()
    {
        // None of the three levels exists yet; only the temporary root does.
        var folder = Path.Combine(_directory, "a", "b", "KelpGame");

        Assert.Equal(folder, new DesktopPlatformServices(16, 16, folder).DataDirectory);
        Assert.True(Directory.Exists(folder));
    }
}
