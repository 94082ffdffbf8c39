/*
 * Runs the install and uninstall scripts against throwaway home folders and compares the folder
 * tree before and after. Most tests plant files that belong to the player or to other programs,
 * take a snapshot, install from a stub published folder, and expect the snapshot to match again
 * once uninstalled. Sh and Run start the real scripts with HOME pointed at the test's folder, so
 * the user's own home is not the target. One test uses a real published build and is skipped
 * unless its folder is named. The attributes at the end decide when tests are skipped.
 */
using System.Diagnostics;
using Kelp.IconGen;
using Xunit.Abstractions;

namespace Kelp.Desktop.Tests;

/// <summary>
/// packaging/install.sh and uninstall.sh in a home of their own: the program, the launcher, the menu
/// entry and the icons land under ~/.local, and uninstalling leaves the home as it was, save included.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class InstallScriptTests(ITestOutputHelper output) : IDisposable
{
    private static readonly string Packaging = Path.Combine(DesktopProgram.RepositoryRoot(), "packaging");

    /// <summary>
    /// xUnit creates a new instance for each test case, so homes and the stub published folder are
    /// not shared between cases.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("kelp-install-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// The second home name has spaces, quotes and a dollar sign: a script that leaves a path
    /// unquoted would split it or expand $pace as a variable.
    /// </summary>
    [ShellTheory]
    [InlineData("home")]
    [InlineData("a home with 'quotes' and $pace")]
    public void Install_puts_everything_under_local_and_uninstall_takes_back_only_that(string homeName)
    {
        var home = Directory.CreateDirectory(Path.Combine(_folder, homeName)).FullName;
        // The planted files are the player's own data and one neighbour from another program in
        // folders the installer also writes to, so removing a whole shared folder would show in
        // the snapshot.
        var save = Plant(home, ".local/share/KelpGame/KGameData.Kelp", "the player's progress");
        Plant(home, ".local/share/KelpGame/kelp-settings.json", "{}");
        Plant(home, ".local/bin/other-tool", "#!/bin/sh\n");
        Plant(home, ".local/share/applications/other.desktop", "[Desktop Entry]\n");
        Plant(home, ".local/share/icons/hicolor/48x48/apps/other.png", "png");
        // The snapshot holds names and kinds, not contents, which is why the save's text is
        // checked separately at the end.
        var before = Snapshot(home);
        var published = FakePublishedFolder();

        var install = Sh(home, Path.Combine(Packaging, "install.sh"), published);

        Assert.True(install.Code == 0, install.Output);
        var data = Path.Combine(home, ".local", "share");
        var prefix = Path.Combine(data, "kelp-game");
        Assert.Equal(File.ReadAllBytes(Path.Combine(published, "content", "labels.json")), File.ReadAllBytes(Path.Combine(prefix, "content", "labels.json")));
        Assert.True(File.Exists(Path.Combine(prefix, "uninstall.sh")), "no uninstall.sh beside the installed program");
        var launcher = Path.Combine(home, ".local", "bin", "kelp");
        Assert.True(File.GetUnixFileMode(launcher).HasFlag(UnixFileMode.UserExecute), "the launcher cannot be run");
        var run = Run(home, launcher, "--frames", "two words");
        // The stub ends each argument with a bar, so this shows that the launcher passes two words
        // on as one argument. A launcher that split it would print --frames|two|words| instead.
        Assert.Equal("stub program: --frames|two words|", run.Output.Trim());

        var entry = File.ReadAllLines(Path.Combine(data, "applications", "kelp.desktop"));
        Assert.Contains("Name=Kelp", entry);
        Assert.Contains("Icon=kelp", entry);
        Assert.Contains("Terminal=false", entry);
        Assert.Contains(entry, line => line.StartsWith("Categories=Game;", StringComparison.Ordinal));
        var exec = Assert.Single(entry, line => line.StartsWith("Exec=", StringComparison.Ordinal));
        // The expected line is built from the launcher's full path, so the awkward home name also
        // tests the escaping in the menu entry.
        Assert.Equal(DesktopExec(launcher), exec);
        foreach (var size in IconSet.Sizes)
        {
            var icon = Path.Combine(data, "icons", "hicolor", $"{size}x{size}", "apps", "kelp.png");
            // In the packaging folder the size is part of the file name; once installed it is part
            // of the folder and the file is called kelp.png.
            Assert.Equal(File.ReadAllBytes(Path.Combine(Packaging, "icon", IconSet.PngName(size))), File.ReadAllBytes(icon));
        }

        // The player plays: the save changes while installed.
        File.WriteAllText(save, "ten levels later");
        // Runs the installed copy of the script, which has to remove the very folder it was
        // started from.
        var uninstall = Sh(home, Path.Combine(prefix, "uninstall.sh"));

        Assert.True(uninstall.Code == 0, uninstall.Output);
        // Equality works both ways: nothing of the install may remain and nothing planted may be
        // gone.
        Assert.Equal(before, Snapshot(home));
        Assert.Equal("ten levels later", File.ReadAllText(save));
    }

    [ShellFact]
    public void In_an_empty_home_uninstall_leaves_only_the_save_made_after_install()
    {
        var home = Directory.CreateDirectory(Path.Combine(_folder, "empty")).FullName;

        Assert.Equal(0, Sh(home, Path.Combine(Packaging, "install.sh"), FakePublishedFolder()).Code);
        // Planted after the install, as a first game would do, so the uninstaller meets a save
        // that was not there when it installed.
        Plant(home, ".local/share/KelpGame/KGameData.Kelp", "first save");
        var uninstall = Sh(home, Path.Combine(Packaging, "uninstall.sh"));

        Assert.True(uninstall.Code == 0, uninstall.Output);
        // Folders the install had to create, such as .local/bin, must go when they end up empty.
        // The three that remain are the parents of the save. Folders sort before files because of
        // the d and f prefixes.
        Assert.Equal(["d .local", "d .local/share", "d .local/share/KelpGame", "f .local/share/KelpGame/KGameData.Kelp"], Snapshot(home));
    }

    [ShellFact]
    public void Installing_again_replaces_the_old_install_and_still_uninstalls_cleanly()
    {
        var home = Directory.CreateDirectory(Path.Combine(_folder, "again")).FullName;
        Plant(home, ".local/share/KelpGame/KGameData.Kelp", "save");
        var before = Snapshot(home);
        var published = FakePublishedFolder();
        Assert.Equal(0, Sh(home, Path.Combine(Packaging, "install.sh"), published).Code);
        // The second build lacks one file and has a new one. Copying it over the old install would
        // leave labels.json behind, and the check on the content folder would catch that.
        File.Delete(Path.Combine(published, "content", "labels.json"));
        Plant(published, "content/new.json", "[]");

        var again = Sh(home, Path.Combine(Packaging, "install.sh"), published);

        Assert.True(again.Code == 0, again.Output);
        var content = Path.Combine(home, ".local", "share", "kelp-game", "content");
        Assert.Equal(["new.json"], Directory.GetFiles(content).Select(Path.GetFileName));
        // Uses the script from the packaging folder, so it has to find the install through the
        // home folder and not through its own location.
        Assert.Equal(0, Sh(home, Path.Combine(Packaging, "uninstall.sh")).Code);
        Assert.Equal(before, Snapshot(home));
    }

    [ShellFact]
    public void A_launcher_of_someone_else_stops_the_install_before_it_changes_anything()
    {
        var home = Directory.CreateDirectory(Path.Combine(_folder, "taken")).FullName;
        // A file at the launcher's path that the installer did not write; it must survive both
        // scripts.
        var theirs = Plant(home, ".local/bin/kelp", "#!/bin/sh\necho another kelp\n");
        var before = Snapshot(home);

        var install = Sh(home, Path.Combine(Packaging, "install.sh"), FakePublishedFolder());

        // Exit code 1 stands for a launcher that is already taken; a folder that cannot be
        // installed from gives 2 in the next test.
        Assert.Equal(1, install.Code);
        Assert.Contains(theirs, install.Output, StringComparison.Ordinal);
        // The refusal has to come before the first write, so not even an empty folder may have
        // been added.
        Assert.Equal(before, Snapshot(home));
        Assert.Equal(1, Sh(home, Path.Combine(Packaging, "uninstall.sh")).Code); // nothing of ours to remove
        Assert.Equal(before, Snapshot(home));
    }

    [ShellFact]
    public void A_folder_without_the_program_is_refused()
    {
        var home = Directory.CreateDirectory(Path.Combine(_folder, "h")).FullName;
        var notPublished = Directory.CreateDirectory(Path.Combine(_folder, "src")).FullName;

        var install = Sh(home, Path.Combine(Packaging, "install.sh"), notPublished);

        Assert.Equal(2, install.Code);
        Assert.Contains("dotnet publish", install.Output, StringComparison.Ordinal);
        // An empty snapshot means that not even .local was created before the folder was refused.
        Assert.Empty(Snapshot(home));
    }

    [InstalledPublishedFact]
    public void The_published_build_installs_and_its_launcher_starts_the_program()
    {
        var home = Directory.CreateDirectory(Path.Combine(_folder, "player")).FullName;
        Plant(home, ".local/share/KelpGame/KGameData.Kelp", "save");
        var before = Snapshot(home);
        // The attribute skips the test when this variable is unset or empty, so the value is
        // present here.
        var published = Environment.GetEnvironmentVariable(PublishedBuildTests.FolderVariable)!;

        // From the published folder itself, as a player who downloaded it would.
        var install = Sh(home, Path.Combine(published, "install.sh"));
        // No folder was passed this time, so the script took the one it lies in as the published
        // build.
        Assert.True(install.Code == 0, install.Output);
        var help = Run(home, Path.Combine(home, ".local", "bin", "kelp"), "--help");

        Assert.True(help.Code == 0, help.Output);
        Assert.Contains("--headless", help.Output, StringComparison.Ordinal);

        // The installed copy of the script does not install over itself.
        Assert.Equal(2, Sh(home, Path.Combine(home, ".local", "share", "kelp-game", "install.sh")).Code);
        // The refused install must also leave the program in place: clearing the target first
        // would have deleted its own source.
        Assert.True(File.Exists(Path.Combine(home, ".local", "share", "kelp-game", "Kelp.Desktop")), "the install went missing");
        Assert.Equal(0, Sh(home, Path.Combine(home, ".local", "share", "kelp-game", "uninstall.sh")).Code);
        Assert.Equal(before, Snapshot(home));
    }

    // The entry's Exec value for a path: quoted, with \ " ` $ escaped and then every \ doubled.
    private static string DesktopExec(string path)
    {
        // The value is unescaped twice when read, once as a string and once as a quoted argument,
        // so it is escaped twice here. A path /a/$b first becomes /a/\$b and then /a/\\$b; a
        // single backslash in the path ends up as four.
        var quoted = new System.Text.StringBuilder();
        foreach (var c in path)
        {
            if (c is '\\' or '"' or '`' or '$')
            {
                quoted.Append('\\');
            }

            quoted.Append(c);
        }

        return "Exec=\"" + quoted.ToString().Replace("\\", "\\\\", StringComparison.Ordinal) + "\"";
    }

    /// <summary>
    /// Creates missing parent folders, replaces a file that is already there, and returns the full
    /// path for later checks.
    /// </summary>
    private static string Plant(string root, string relative, string text)
    {
        var path = Path.Combine(root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>Every folder ("d …") and file ("f …") under the home, relative, sorted.</summary>
    private static List<string> Snapshot(string home) =>
        Directory.EnumerateFileSystemEntries(home, "*", SearchOption.AllDirectories)
            .Select(p => (Directory.Exists(p) ? "d " : "f ") + Path.GetRelativePath(home, p))
            .Order(StringComparer.Ordinal)
            .ToList();

    // A published folder's shape with a stub for the program: it prints the arguments it got.
    private string FakePublishedFolder()
    {
        var folder = Path.Combine(_folder, "published");
        // A second call in the same test returns the existing folder as it stands, including
        // changes the test has made to it.
        if (Directory.Exists(folder))
        {
            return folder;
        }

        // The quoted $@ keeps argument boundaries, so the output shows exactly how the launcher
        // passed them on.
        var program = Plant(folder, "Kelp.Desktop", "#!/bin/sh\nprintf 'stub program: '\nprintf '%s|' \"$@\"\necho\n");
        // WriteAllText does not make a file executable, so the bit is added to the mode it already
        // has.
        File.SetUnixFileMode(program, File.GetUnixFileMode(program) | UnixFileMode.UserExecute);
        Plant(folder, "content/labels.json", "{ \"title\": \"Kelp\" }");
        foreach (var size in IconSet.Sizes)
        {
            Directory.CreateDirectory(Path.Combine(folder, "icon"));
            File.Copy(Path.Combine(Packaging, "icon", IconSet.PngName(size)), Path.Combine(folder, "icon", IconSet.PngName(size)));
        }

        return folder;
    }

    /// <summary>
    /// Passes the script to the shell as an argument, so the script file needs no execute
    /// permission of its own.
    /// </summary>
    private (int Code, string Output) Sh(string home, string script, params string[] args) => Run(home, "/bin/sh", [script, .. args]);

    private (int Code, string Output) Run(string home, string program, params string[] args)
    {
        var start = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = _folder,
        };
        start.Environment["HOME"] = home;
        // With this variable set, a script that honours it would use the user's real data folder
        // instead of the one under the test's HOME.
        start.Environment.Remove("XDG_DATA_HOME");
        foreach (var arg in args)
        {
            // The argument list keeps each entry whole without any quoting, so a path with spaces
            // reaches the program as one argument.
            start.ArgumentList.Add(arg);
        }

        using var process = Process.Start(start)!;
        // Both streams are read while the program runs. If one were left until the end, a full
        // pipe would block the program and the wait would time out.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(TimeSpan.FromSeconds(60)), $"{program} did not end");
        process.WaitForExit();
        // Written before callers check the exit code, so a failed test still shows what the script
        // printed.
        output.WriteLine($"$ {program} {string.Join(' ', args)}\n{stdout.Result}{stderr.Result}");
        // Standard error is appended after standard output, so the text does not show how the two
        // were interleaved.
        return (process.ExitCode, stdout.Result + stderr.Result);
    }
}

/// <summary>Runs where there is a POSIX shell to run the install scripts with.</summary>
public sealed class ShellFactAttribute : FactAttribute
{
    /// <summary>
    /// A null Skip lets the test run; any text skips it and is reported as the reason.
    /// </summary>
    public ShellFactAttribute() => Skip = File.Exists("/bin/sh") ? null : "The install scripts need /bin/sh.";
}

public sealed class ShellTheoryAttribute : TheoryAttribute
{
    /// <summary>
    /// The same condition for tests with a table of cases, which xUnit recognises by a theory
    /// attribute and not a fact.
    /// </summary>
    public ShellTheoryAttribute() => Skip = File.Exists("/bin/sh") ? null : "The install scripts need /bin/sh.";
}

/// <summary>Runs where a published folder is named (CI publishes one first).</summary>
public sealed class InstalledPublishedFactAttribute : FactAttribute
{
    /// <summary>
    /// The folder's existence is not checked here, so a variable that names a wrong path makes the
    /// test fail and not skip.
    /// </summary>
    public InstalledPublishedFactAttribute() => Skip = string.IsNullOrEmpty(Environment.GetEnvironmentVariable(PublishedBuildTests.FolderVariable)) || !File.Exists("/bin/sh")
        ? $"No published build: set {PublishedBuildTests.FolderVariable} to the folder of 'dotnet publish src/Kelp.Desktop -c Release -r linux-x64'."
        : null;
}
