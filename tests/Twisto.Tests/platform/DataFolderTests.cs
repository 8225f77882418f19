/*
 * Checks that the game refuses a data folder it can't use, that one folder serves one running copy
 * at a time, and that stored values are brought into range at start. Each test works below its own
 * root folder, made in the constructor and removed in Dispose. Most runs go through GameRun.Run;
 * folders that need a special file system go through RunInMount, which mounts a tmpfs first.
 * CanMount decides which of those cases this machine can offer, and UnusableFolders leaves out the
 * others.
 */
using System.Diagnostics;
using Twisto.Platform;

namespace Twisto.Tests.Platform;

/// <summary>Data folders the game cannot use, and two copies of the game on one folder.</summary>
public class DataFolderTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so every row of a theory gets its own root.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "twisto-folder-" + Guid.NewGuid().ToString("N"));

    public DataFolderTests() => Directory.CreateDirectory(root);

    public void Dispose()
    {
        if (Directory.Exists(root)) Directory.Delete(root, true);
        GC.SuppressFinalize(this);
    }

    private static bool IsRoot => Environment.UserName == "root";

    // The superuser writes anywhere, so a read-only folder or a full disk is made in a mount namespace of its own.
    private static readonly Lazy<bool> CanMount = new(() =>
    {
        // Mounting is tried out by running true under unshare, with -r for root inside a new user
        // namespace and -m for a private mount table. A system that forbids this gives a non-zero
        // exit code, and the answer is then false. Lazy keeps the result, so the trial runs once.
        if (!OperatingSystem.IsLinux() || !System.IO.File.Exists("/usr/bin/unshare")) return false;
        try
        {
            using var p = Process.Start(new ProcessStartInfo("/usr/bin/unshare", "-rm true") { UseShellExecute = false, RedirectStandardError = true })!;
            Processes.Exit(p, "unshare");
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    });

    public static TheoryData<string, string> UnusableFolders()
    {
        var d = new TheoryData<string, string>
        {
            { "a file", "is a file, not a folder" },
            { "under a file", "cannot be made" },
            { "a name too long", "too long" },
        };
        // A read-only folder can be made by a mount, or by permission bits where the user is not
        // root, since root is not held back by them. A full disk needs the mount. With neither at
        // hand, three rows remain.
        if (CanMount.Value || (!IsRoot && !OperatingSystem.IsWindows())) d.Add("read-only", "not writable");
        if (CanMount.Value) d.Add("on a full disk", "full disk");
        return d;
    }

    [Theory]
    [MemberData(nameof(UnusableFolders))]
    public void An_unusable_data_folder_is_named_in_one_line_and_the_start_exits_2(string kind, string says)
    {
        string dir = Path.Combine(root, "data");
        string? mount = null;
        switch (kind)
        {
            case "a file": System.IO.File.WriteAllText(dir, "x"); break;
            case "under a file":
                System.IO.File.WriteAllText(Path.Combine(root, "plain"), "x");
                dir = Path.Combine(root, "plain", "data");
                break;
            // Common file systems allow 255 bytes in one name, so 300 letters go over the limit
            // while the rest of the path stays ordinary.
            case "a name too long": dir = Path.Combine(root, new string('d', 300)); break;
            case "read-only":
                Directory.CreateDirectory(dir);
                if (CanMount.Value) mount = "-o ro";
                else if (!OperatingSystem.IsWindows()) System.IO.File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserExecute);
                break;
            case "on a full disk":
                Directory.CreateDirectory(dir);
                mount = "-o size=16k";
                break;
        }

        var (code, stdout, stderr) = mount is null
            ? GameRun.Run("--headless", "--data-dir", dir, "--frames", "5")
            : RunInMount(dir, mount, fill: kind == "on a full disk");

        // Undoes the mode set above when no mount was used. It stands before the asserts so that a
        // failing one can't skip it.
        if (kind == "read-only" && mount is null && !OperatingSystem.IsWindows())
            System.IO.File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        Assert.Equal(2, code);
        string line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("twisto: ", line);
        Assert.Contains(says, line);
        Assert.DoesNotContain("Unhandled", stdout + stderr);
    }

    /// <summary>Runs the game with a fresh tmpfs mounted on the folder, filled first when asked.</summary>
    private static GameRun.Result RunInMount(string dir, string options, bool fill)
    {
        string dll = typeof(CommandLine).Assembly.Location;
        // The mount exists only in the namespace of this shell, so the host's folder stays as it
        // was. Exit code 99 keeps a failed mount apart from the game's 2. dd has no count and runs
        // until the 16k are used up; it then ends with an error, which is why a semicolon follows
        // it and not &&. With exec the game takes the shell's place, and its exit code is the one
        // returned.
        string script = $"mount -t tmpfs {options} tmpfs \"$1\" || exit 99; "
                        + (fill ? "dd if=/dev/zero of=\"$1/fill\" bs=4k 2>/dev/null; " : "")
                        + "exec dotnet \"$2\" --headless --data-dir \"$1\" --frames 5";
        var psi = new ProcessStartInfo("/usr/bin/unshare") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // The "sh" after the script fills $0, which makes dir $1 and dll $2. Passing them as
        // arguments avoids quoting paths inside the script.
        foreach (var a in new[] { "-rm", "sh", "-c", script, "sh", dir, dll }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000)) { p.Kill(true); throw new TimeoutException("the game did not exit"); }
        return new GameRun.Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    [Fact]
    public void A_second_copy_on_the_same_folder_is_turned_away_and_the_lock_goes_with_the_first()
    {
        string dir = Path.Combine(root, "data");
        // While this process holds the lease, a second Open here and a start of the real game must
        // both fail, the latter without leaving a progress file.
        using (var first = DataFolderLease.Open(dir))
        {
            var e = Assert.Throws<DataFolderException>(() => DataFolderLease.Open(dir));
            Assert.Contains("in use", e.Message);

            var (code, _, stderr) = GameRun.Run("--headless", "--data-dir", dir, "--frames", "5");
            Assert.Equal(2, code);
            Assert.StartsWith("twisto: the data folder", stderr);
            Assert.Contains("in use by another copy", stderr);
            Assert.False(System.IO.File.Exists(Path.Combine(dir, ProgressStore.FileName)));
        }
        // Opening again shows that the lock went with the first lease. It is disposed at once, or
        // the child started below would be refused.
        DataFolderLease.Open(dir).Dispose();

        // A copy that is killed holds the lock no longer: the system let go of it.
        string dll = typeof(CommandLine).Assembly.Location;
        // The frame count is high enough that the child should still be running when it is killed.
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { dll, "--headless", "--verbose", "--data-dir", dir, "--frames", "3000000" }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        _ = p.StandardError.ReadToEndAsync();
        string? line;
        // Waits until the child has loaded a scene, by which time it must hold the lock. A null
        // line means its output ended first, and the next assert fails on that.
        while ((line = p.StandardOutput.ReadLine()) is not null && !line.Contains("Scene loaded")) { }
        Assert.NotNull(line);
        Assert.Throws<DataFolderException>(() => DataFolderLease.Open(dir));
        p.Kill(entireProcessTree: true);
        // The process has to be gone before the folder is opened again, because Kill only asks for
        // the end and does not wait for it.
        Processes.Exit(p, "the killed game");
        DataFolderLease.Open(dir).Dispose();
    }

    [Fact]
    public void The_game_brings_the_files_values_into_range_when_it_starts()
    {
        string dir = Path.Combine(root, "data");
        Directory.CreateDirectory(dir);
        // Two values lie outside their range and one inside: truck 9 comes down to 4, the score of
        // -40 goes up to 0, and LevelUnloedd stays 3, so valid progress is not reset along with
        // the bad values.
        System.IO.File.WriteAllText(Path.Combine(dir, ProgressStore.FileName),
            "{ \"version\": 1, \"ints\": { \"CurrnetTruck\": 9, \"TotalScore\": -40, \"LevelUnloedd\": 3 } }");
        var (code, _, _) = GameRun.Run("--headless", "--data-dir", dir, "--frames", "5");
        Assert.Equal(0, code);
        var s = new ProgressStore(dir);
        Assert.Equal(4, s.GetInt("CurrnetTruck"));
        Assert.Equal(0, s.GetInt("TotalScore"));
        Assert.Equal(3, s.GetInt("LevelUnloedd"));
    }
}
