using System.Diagnostics;

namespace Quorvex.Tests.Packaging;

/// <summary>The per-user install and uninstall scripts, run with bash on a fake published build.</summary>
public class InstallScriptTests
{
    private const string AppId = Quorvex.Engine.AppInfo.AppId;

    private static readonly string[] Installed =
    [
        "bin/quorvex",
        "lib/quorvex/Assets/Data/with space.txt",
        "lib/quorvex/Assets/Fonts/Face-LICENSE.txt",
        "lib/quorvex/Assets/Icons/quorvex_16.png",
        "lib/quorvex/Assets/Icons/quorvex_48.png",
        "lib/quorvex/installed-files",
        "lib/quorvex/libraylib.so",
        "lib/quorvex/quorvex",
        $"share/applications/{AppId}.desktop",
        $"share/icons/hicolor/16x16/apps/{AppId}.png",
        $"share/icons/hicolor/48x48/apps/{AppId}.png",
    ];

    /// <summary>Folder names that a shell or a desktop entry would misread if pasted in unquoted.</summary>
    public static TheoryData<string> HostilePrefixes => new()
    {
        "with space",
        "it's \"quoted\"",
        "$HOME and $(touch INJECTED)",
        "`touch INJECTED`",
        "a|b&c;d",
        @"back\slash\\n \$x",
        "ünïcödé ✓ 日本語",
        "* ? ~ # < > ( ) [ ] { } ! ^",
    };

    [Theory]
    [MemberData(nameof(HostilePrefixes))]
    public void A_prefix_with_shell_and_desktop_entry_characters_installs_starts_and_uninstalls(string name)
    {
        using var box = new PackagingSandbox();
        string prefix = Path.Combine(box.Root, name);
        // The desktop launcher keeps a cache of its own in the home.
        string[] skip = [prefix, box.RanFile, Path.Combine(box.Home, ".cache")];
        var outside = box.Snapshot(skip);

        var first = box.Install(prefix);
        Assert.True(first.ExitCode == 0, first.ToString());
        // Installing again goes through the uninstall of the first.
        var again = box.Install(prefix);
        Assert.True(again.ExitCode == 0, again.ToString());
        Assert.Equal(Installed, PackagingSandbox.FilesUnder(prefix));

        // The launcher passes its arguments through untouched and expands nothing of the path.
        var launched = box.Run(Path.Combine(prefix, "bin", "quorvex"), ["one", "two words", "$HOME"]);
        Assert.True(launched.ExitCode == 0, launched.ToString());
        Assert.Equal(["one", "two words", "$HOME"], File.ReadAllLines(box.RanFile));
        File.Delete(box.RanFile);

        // The desktop entry validates and a real launcher starts the game from its Exec line.
        string entry = Path.Combine(prefix, "share", "applications", AppId + ".desktop");
        var valid = box.Run("desktop-file-validate", [entry]);
        Assert.True(valid.ExitCode == 0 && valid.Stdout.Length == 0, valid.ToString());
        var gio = box.Run("gio", ["launch", entry]);
        Assert.True(gio.ExitCode == 0, gio.ToString());
        Assert.True(WaitFor(box.RanFile), "the desktop entry did not start the game: " + File.ReadAllText(entry));
        File.Delete(box.RanFile);

        var removed = box.Uninstall(prefix);
        Assert.True(removed.ExitCode == 0, removed.ToString());
        Assert.Contains($"removed {Installed.Length - 1} files", removed.Stdout);
        Assert.Empty(Directory.EnumerateFileSystemEntries(prefix));
        Assert.Equal(outside, box.Snapshot(skip));
    }

    [Theory]
    [InlineData("line\nbreak")]
    [InlineData("tab\there")]
    [InlineData("key=value")]
    [InlineData("100%")]
    public void A_prefix_no_launcher_can_hold_is_refused_before_anything_is_written(string name)
    {
        using var box = new PackagingSandbox();
        var before = box.Snapshot();
        var result = box.Install(Path.Combine(box.Root, name));
        Assert.Equal(2, result.ExitCode);
        Assert.Contains("choose another folder", result.Stderr);
        Assert.Equal(before, box.Snapshot());
    }

    /// <summary>The same prefix however it is spelled: the plain path, a trailing slash, a symlink to it.</summary>
    [Theory]
    [InlineData("prefix", "prefix/")]
    [InlineData("prefix", "link")]
    [InlineData("link", "prefix")]
    [InlineData("prefix/", "sub/../prefix")]
    public void Install_and_uninstall_agree_on_a_prefix_spelled_another_way(string installAs, string uninstallAs)
    {
        using var box = new PackagingSandbox();
        string prefix = Directory.CreateDirectory(Path.Combine(box.Root, "prefix")).FullName;
        Directory.CreateDirectory(Path.Combine(box.Root, "sub"));
        File.CreateSymbolicLink(Path.Combine(box.Root, "link"), prefix);

        var installed = box.Install(Path.Combine(box.Root, installAs));
        Assert.True(installed.ExitCode == 0, installed.ToString());
        Assert.Equal(Installed, PackagingSandbox.FilesUnder(prefix));
        string launcher = File.ReadAllText(Path.Combine(prefix, "bin", "quorvex"));
        Assert.Contains($"'{prefix}/lib/quorvex/quorvex'", launcher);

        var removed = box.Uninstall(Path.Combine(box.Root, uninstallAs));
        Assert.True(removed.ExitCode == 0, removed.ToString());
        Assert.Empty(Directory.EnumerateFileSystemEntries(prefix));
    }

    public enum Fault
    {
        /// <summary>A line that climbs out of the prefix, in a list whose checksum is made to match.</summary>
        ParentLine,

        /// <summary>An absolute path, the checksum made to match.</summary>
        AbsoluteLine,

        /// <summary>A list in another hand: the older install's absolute paths, no header, no checksum.</summary>
        ForgedList,

        /// <summary>A line added to the install's list without its checksum.</summary>
        EditedList,

        /// <summary>A folder inside the prefix replaced by a symlink to a folder outside holding the same files.</summary>
        SymlinkedFolder,

        /// <summary>A listed file replaced by a symlink to a file outside.</summary>
        SymlinkedFile,
    }

    [Theory]
    [InlineData(Fault.ParentLine)]
    [InlineData(Fault.AbsoluteLine)]
    [InlineData(Fault.ForgedList)]
    [InlineData(Fault.EditedList)]
    [InlineData(Fault.SymlinkedFolder)]
    [InlineData(Fault.SymlinkedFile)]
    public void Uninstall_touches_no_file_outside_the_prefix(Fault fault)
    {
        using var box = new PackagingSandbox();
        string prefix = Path.Combine(box.Root, "prefix");
        var installed = box.Install(prefix);
        Assert.True(installed.ExitCode == 0, installed.ToString());

        string victim = box.Write("victim", "someone else's file");
        string victimHash = PackagingSandbox.Sha256("someone else's file");
        string manifest = Path.Combine(prefix, "lib", "quorvex", "installed-files");
        var lines = File.ReadAllLines(manifest).ToList();
        bool listRefused = true;
        switch (fault)
        {
            case Fault.ParentLine:
                Resign(lines, $"f {victimHash} lib/../../victim");
                break;
            case Fault.AbsoluteLine:
                Resign(lines, $"f {victimHash} {victim}");
                break;
            case Fault.ForgedList:
                lines = [$"{prefix}/../victim", $"{prefix}/lib/quorvex/quorvex"];
                break;
            case Fault.EditedList:
                lines.Insert(lines.Count - 1, $"f {victimHash} lib/../../victim");
                break;
            case Fault.SymlinkedFolder:
                // The same icons outside, so that their checksums would pass.
                string icons = Path.Combine(prefix, "share", "icons");
                CopyTree(icons, Path.Combine(box.Root, "outside", "icons"));
                Directory.Delete(icons, recursive: true);
                File.CreateSymbolicLink(icons, Path.Combine(box.Root, "outside", "icons"));
                listRefused = false;
                break;
            case Fault.SymlinkedFile:
                string asset = Path.Combine(prefix, "lib", "quorvex", "Assets", "Data", "with space.txt");
                File.Delete(asset);
                File.CreateSymbolicLink(asset, victim);
                listRefused = false;
                break;
        }

        File.WriteAllLines(manifest, lines);
        var outside = box.Snapshot(prefix);
        var before = PackagingSandbox.FilesUnder(prefix);

        var result = box.Uninstall(prefix);
        Assert.Equal(outside, box.Snapshot(prefix));
        if (listRefused)
        {
            Assert.Equal(1, result.ExitCode);
            Assert.Contains("is not a list that install.sh wrote", result.Stderr);
            Assert.Equal(before, PackagingSandbox.FilesUnder(prefix));
        }
        else
        {
            // The rest goes; what may lie outside is named and left.
            Assert.Contains("left '", result.Stderr);
            var left = PackagingSandbox.FilesUnder(prefix);
            Assert.DoesNotContain("lib/quorvex/quorvex", left);
            Assert.Equal(fault == Fault.SymlinkedFolder ? 1 : 0, result.ExitCode);
        }
    }

    [Fact]
    public void Removing_nothing_of_a_list_that_names_files_is_a_failure()
    {
        using var box = new PackagingSandbox();
        string prefix = Path.Combine(box.Root, "prefix");
        Assert.Equal(0, box.Install(prefix).ExitCode);
        foreach (string file in Installed.Where(f => !f.EndsWith("installed-files", StringComparison.Ordinal)))
        {
            File.Delete(Path.Combine(prefix, file));
        }

        var result = box.Uninstall(prefix);
        Assert.Equal(1, result.ExitCode);
        Assert.Contains("removed 0 files", result.Stdout);
        Assert.Contains("none was removed", result.Stderr);
    }

    [Fact]
    public void Install_writes_nothing_through_a_symlinked_folder_and_leaves_no_half_install()
    {
        using var box = new PackagingSandbox();
        string prefix = Directory.CreateDirectory(Path.Combine(box.Root, "prefix")).FullName;
        Directory.CreateDirectory(Path.Combine(box.Root, "elsewhere"));
        File.CreateSymbolicLink(Path.Combine(prefix, "share"), Path.Combine(box.Root, "elsewhere"));
        var before = box.Snapshot();

        var result = box.Install(prefix);
        Assert.Equal(1, result.ExitCode);
        Assert.Contains("is a symlink", result.Stderr);
        Assert.Equal(before, box.Snapshot());
    }

    /// <summary>Adds a line before the checksum and computes the checksum anew, as install.sh would.</summary>
    private static void Resign(List<string> lines, string line)
    {
        lines.RemoveAt(lines.Count - 1);
        lines.Add(line);
        lines.Add("# sha256 " + PackagingSandbox.Sha256(string.Concat(lines.Select(l => l + "\n"))));
    }

    private static void CopyTree(string from, string to)
    {
        foreach (string file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    /// <summary>A desktop launcher starts the program and returns: wait for it to have run.</summary>
    private static bool WaitFor(string file)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(15))
        {
            if (File.Exists(file))
            {
                return true;
            }

            Task.Delay(20).Wait();
        }

        return false;
    }
}
