/*
 * Plants damaged, misplaced or out-of-range content where the progress store keeps its save, opens
 * the store on it, and checks the values read, what was moved aside and what the next flush
 * writes. Each test has a temporary folder of its own, made by the constructor and removed by
 * Dispose. The order within a test matters: the content is planted first, a TestHost then supplies
 * the engine and its log, and only then is the store opened. Open does this on another thread with
 * a time limit, since some planted entries could block a reader for good.
 */
using System.Diagnostics;
using System.Text;
using Twisto.Platform;

namespace Twisto.Tests.Platform;

/// <summary>Save files of every kind of damage, things in their place, and values that make no sense.</summary>
public class StoreFaultTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the GUID gives each case its own folder
    /// and no save leaks from one into another.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "twisto-fault-" + Guid.NewGuid().ToString("N"));
    private readonly string victim;
    /// <summary>
    /// Inside this class the name hides System.IO.File, which is why calls to that type are written
    /// out in full.
    /// </summary>
    private string File => Path.Combine(dir, ProgressStore.FileName);

    public StoreFaultTests()
    {
        Directory.CreateDirectory(dir);
        // A file outside the data folder that a link might point at; it must never change.
        victim = dir + "-victim.json";
        // No test saves 777, so reading that score would show that a store had followed a link to
        // this file.
        System.IO.File.WriteAllText(victim, "{ \"ints\": { \"TotalScore\": 777 } }");
    }

    public void Dispose()
    {
        // The victim lies beside the folder, not in it, so the recursive delete below does not
        // reach it. A failure here is swallowed so that the folder still gets removed.
        try { System.IO.File.Delete(victim); } catch (IOException) { }
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
        GC.SuppressFinalize(this);
    }

    private static bool IsRoot => Environment.UserName == "root";

    /// <summary>
    /// The strings are both the test names and the switch keys of MakeDamaged, so a kind added here
    /// needs a case there or it throws. Kinds the current platform or user cannot produce are left
    /// out of the list.
    /// </summary>
    public static TheoryData<string> DamagedFiles()
    {
        var d = new TheoryData<string>
        {
            "a number as a string", "null for an int", "true for an int", "a float for an int", "a whole number beyond 32 bits",
            "a float beyond float range", "a version that is not a number", "ints that are a list", "a key that is an int and a float",
            "nesting too deep", "bytes that are not UTF-8", "an empty file", "a file of more than a megabyte",
            "a folder", "a link to a file elsewhere", "a dangling link",
        };
        if (OperatingSystem.IsLinux())
        {
            // A pipe blocks its reader until a writer appears and /dev/zero has no end, so a store
            // that simply read either would hang.
            d.Add("a named pipe");
            d.Add("a link to /dev/zero");
        }
        // The superuser reads any file, so an unreadable one exists only for other users.
        if (!OperatingSystem.IsWindows() && !IsRoot) d.Add("a file nobody may read");
        return d;
    }

    /// <summary>
    /// Puts one kind of damage at the save path. The folder must exist and the path must be free,
    /// because creating a link over an existing entry fails.
    /// </summary>
    private void MakeDamaged(string kind)
    {
        void Text(string s) => System.IO.File.WriteAllText(File, s);
        switch (kind)
        {
            case "a number as a string": Text("{ \"version\": 1, \"ints\": { \"TotalScore\": \"12\" } }"); break;
            case "null for an int": Text("{ \"ints\": { \"LevelNum\": null } }"); break;
            case "true for an int": Text("{ \"ints\": { \"Sound\": true } }"); break;
            case "a float for an int": Text("{ \"ints\": { \"TotalScore\": 1.5 } }"); break;
            // Open passes no rules for this case and the file is kept aside. With the rules from
            // GameWiring, the range test further down expects the same number under TotalScore to
            // become int.MaxValue instead.
            case "a whole number beyond 32 bits": Text("{ \"ints\": { \"LevelInt\": 99999999999 } }"); break;
            // 1e40 fits a double but is beyond the largest float, about 3.4e38.
            case "a float beyond float range": Text("{ \"floats\": { \"MusicVolume\": 1e40 } }"); break;
            case "a version that is not a number": Text("{ \"version\": \"1\", \"ints\": {} }"); break;
            case "ints that are a list": Text("{ \"ints\": [1, 2] }"); break;
            // A float written as a string is accepted in itself, as the "0.25" case further down
            // shows; the damage is the same key standing in both sections.
            case "a key that is an int and a float": Text("{ \"ints\": { \"Sound\": 1 }, \"floats\": { \"Sound\": \"0.5\" } }"); break;
            case "nesting too deep": Text(new string('[', 200) + new string(']', 200)); break;
            // WriteAllText would encode its string as valid UTF-8, so these have to be written as
            // raw bytes.
            case "bytes that are not UTF-8": System.IO.File.WriteAllBytes(File, [0x7B, 0x22, 0xFF, 0xFE, 0x22, 0x3A, 0x31, 0x7D]); break;
            case "an empty file": Text(""); break;
            // The JSON in front is well formed and 2 << 20 adds 2,097,152 spaces, so size alone
            // makes this file unacceptable.
            case "a file of more than a megabyte": Text("{ \"ints\": { \"TotalScore\": 5 } }" + new string(' ', 2 << 20)); break;
            case "a folder":
                Directory.CreateDirectory(File);
                // With a file inside, the folder cannot be removed by a plain delete; it has to be
                // moved as a whole.
                System.IO.File.WriteAllText(Path.Combine(File, "inside"), "x");
                break;
            case "a link to a file elsewhere": System.IO.File.CreateSymbolicLink(File, victim); break;
            case "a dangling link": System.IO.File.CreateSymbolicLink(File, Path.Combine(dir, "nowhere")); break;
            case "a link to /dev/zero": System.IO.File.CreateSymbolicLink(File, "/dev/zero"); break;
            case "a named pipe": Run("mkfifo", File); break;
            case "a file nobody may read":
                Text("{ \"ints\": { \"TotalScore\": 5 } }");
                // DamagedFiles does not list this kind on Windows, but SetUnixFileMode throws
                // there, so the call is guarded as well.
                if (!OperatingSystem.IsWindows()) System.IO.File.SetUnixFileMode(File, UnixFileMode.None);
                break;
            default: throw new ArgumentException(kind);
        }
    }

    private static void Run(string program, params string[] args)
    {
        var psi = new ProcessStartInfo(program) { UseShellExecute = false };
        // Each argument is passed on its own and without a shell, so a path with spaces needs no
        // quoting.
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        Processes.Exit(p, program);
        // ExitCode throws while the process is still running, so it is read only after
        // Processes.Exit.
        Assert.Equal(0, p.ExitCode);
    }

    /// <summary>Opens the store off the test's thread, so a store that hangs fails the test instead of the run.</summary>
    private ProgressStore Open(StoreRules? rules = null)
    {
        // The store logs to the game that opens it.
        var game = Engine.Current;
        // The current engine belongs to a thread, so it is taken on the test's thread and made
        // current inside the task by Within. A host must therefore exist before Open is called.
        var opening = Task.Run(() =>
        {
            ProgressStore? store = null;
            game.Within(() => store = new ProgressStore(dir, rules));
            return store!;
        });
        // Wait returns false only on the time limit; an exception from the constructor is rethrown
        // here, wrapped in an AggregateException, and fails the test as well.
        if (!opening.Wait(TimeSpan.FromSeconds(20)))
        {
            // Let a reader stuck on a pipe go, then fail.
            try { using var w = new FileStream(File, FileMode.Open, FileAccess.Write); } catch (IOException) { }
            Assert.Fail("opening the store hung");
        }
        return opening.Result;
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void Whatever_lies_in_the_files_place_is_kept_aside_unopened_and_saving_goes_on(string kind)
    {
        MakeDamaged(kind);
        var before = FileKinds.Look(File).Kind;
        // Contents are compared only for a regular file that can be read: reading a pipe or
        // /dev/zero here would hang the test itself, and the "nobody" kind would throw.
        byte[]? bytes = before == FileKind.Regular && !kind.Contains("nobody") ? System.IO.File.ReadAllBytes(File) : null;
        using var game = TestHost.Create();
        var log = game.Log;
        var s = Open();
        // Some kinds do hold a readable score, such as 5 in the oversized file or 777 behind the
        // link. Nothing may be taken from them, so the store starts empty.
        Assert.False(s.HasKey("TotalScore"));
        Assert.Equal(0, s.GetInt("TotalScore"));

        // The entry itself is moved, whatever it is: a link stays a link, a pipe a pipe.
        string aside = Assert.Single(Directory.GetFileSystemEntries(dir, "progress.json.damaged-*"));
        Assert.Equal(before, FileKinds.Look(aside).Kind);
        if (bytes is not null) Assert.Equal(bytes, System.IO.File.ReadAllBytes(aside));
        Assert.Single(log, l => l.Contains("damaged") && l.Contains(aside));

        s.SetInt("TotalScore", 5);
        s.Flush();
        // A regular file here means the save replaced the entry and did not write through a link
        // or into a pipe.
        Assert.Equal(FileKind.Regular, FileKinds.Look(File).Kind);
        Assert.Equal(5, Open().GetInt("TotalScore"));
        Assert.Equal("{ \"ints\": { \"TotalScore\": 777 } }", System.IO.File.ReadAllText(victim));
        Assert.DoesNotContain(log, l => l.Contains("could not save"));
    }

    /// <summary>Makes the folder refuse renames, for the superuser too; false where that cannot be done here.</summary>
    private bool Freeze(bool frozen)
    {
        if (OperatingSystem.IsWindows()) return false;
        if (!IsRoot)
        {
            // A rename needs write permission on the folder, not on the file, so dropping that one
            // bit blocks it. Read and execute stay, so the store can still open the save inside.
            var mode = UnixFileMode.UserRead | UnixFileMode.UserExecute | (frozen ? 0 : UnixFileMode.UserWrite);
            System.IO.File.SetUnixFileMode(dir, mode);
            return true;
        }
        // Permission bits do not stop the superuser, so the folder gets the immutable flag
        // instead, which does.
        if (!System.IO.File.Exists("/usr/bin/chattr")) return false;
        using var p = Process.Start(new ProcessStartInfo("/usr/bin/chattr", [frozen ? "+i" : "-i", dir]) { UseShellExecute = false, RedirectStandardError = true })!;
        Processes.Exit(p, "chattr");
        // chattr exits with an error where the file system does not support the flag, and the
        // caller then skips its checks.
        return p.ExitCode == 0;
    }

    [Fact]
    public void A_damaged_file_that_cannot_be_moved_aside_is_never_written_over()
    {
        const string damaged = "{ \"ints\": { \"TotalScore\": \"12\" } }";
        System.IO.File.WriteAllText(File, damaged);
        if (!Freeze(true)) return;
        using var game = TestHost.Create();
        var log = game.Log;
        try
        {
            var s = new ProgressStore(dir);
            Assert.Equal(0, s.GetInt("TotalScore"));
            Assert.Single(log, l => l.Contains("could not be moved aside"));
            // The folder is writable again before the flushes, so from here on only the store's
            // own refusal keeps the damaged file in place.
            Freeze(false);
            s.SetInt("TotalScore", 5);
            s.Flush();
            // The second flush shows that the refusal lasts: a store that gave up its guard after
            // one failed attempt would overwrite the file now.
            s.Flush();
            Assert.True(s.Failing);
            Assert.Equal(0, s.Writes);
            Assert.Equal(damaged, System.IO.File.ReadAllText(File));
        }
        finally
        {
            // An assertion may have failed before the folder was released, and Dispose could not
            // empty a frozen one. Releasing it twice does no harm.
            Freeze(false);
        }
    }

    public static TheoryData<string> TemporaryObstacles()
    {
        var d = new TheoryData<string> { "a folder", "a link to a file elsewhere", "a file" };
        if (OperatingSystem.IsLinux()) d.Add("a named pipe");
        return d;
    }

    [Theory]
    [MemberData(nameof(TemporaryObstacles))]
    public void Whatever_lies_where_a_temporary_file_was_never_stops_saving(string kind)
    {
        // A good save of 100 has to be on disk first. The leftover file holds 1 and the link leads
        // to 777, so reading 100 later shows that neither was taken for the save.
        var first = new ProgressStore(dir);
        first.SetInt("TotalScore", 100);
        first.Flush();
        string tmp = File + ".tmp";
        switch (kind)
        {
            // Creating the inner folder creates the outer one too, which leaves a folder that is
            // not empty at the temporary path.
            case "a folder": Directory.CreateDirectory(Path.Combine(tmp, "inside")); break;
            case "a link to a file elsewhere": System.IO.File.CreateSymbolicLink(tmp, victim); break;
            case "a file": System.IO.File.WriteAllText(tmp, "{ \"ints\": { \"TotalScore\": 1 } }"); break;
            case "a named pipe": Run("mkfifo", tmp); break;
        }
        using var game = TestHost.Create();
        var log = game.Log;
        var s = Open();
        Assert.Equal(100, s.GetInt("TotalScore"));
        s.SetInt("TotalScore", 200);
        s.Flush();
        // Writes counts for this store object alone; the save made by the first store is not
        // included.
        Assert.Equal(1, s.Writes);
        Assert.Equal(200, Open().GetInt("TotalScore"));
        Assert.Equal("{ \"ints\": { \"TotalScore\": 777 } }", System.IO.File.ReadAllText(victim));
        Assert.DoesNotContain(log, l => l.Contains("could not save"));
        Assert.Empty(Directory.GetFileSystemEntries(dir, "progress.json.damaged-*"));
    }

    // A version this build does not know is kept aside untouched; a file without a version is one of the first builds'.
    [Theory]
    [InlineData("{ \"version\": 2, \"ints\": { \"TotalScore\": 9 }, \"wallet\": { \"gems\": 4 } }", 0, "progress.json.newer-1")]
    [InlineData("{ \"version\": 7 }", 0, "progress.json.newer-1")]
    [InlineData("{ \"ints\": { \"TotalScore\": 9 }, \"floats\": {} }", 9, null)]
    [InlineData("{ \"version\": 1, \"ints\": { \"TotalScore\": 9 } }", 9, null)]
    public void A_file_from_a_newer_version_is_kept_aside_before_anything_is_written(string text, int coins, string? aside)
    {
        System.IO.File.WriteAllText(File, text);
        using var game = TestHost.Create();
        var log = game.Log;
        var s = new ProgressStore(dir);
        Assert.Equal(coins, s.GetInt("TotalScore"));
        // The change gives Flush something to write, so a store that had left the newer file in
        // place would overwrite it here.
        s.SetInt("LevelInt", 3);
        s.Flush();
        if (aside is null)
        {
            // The pattern covers both the "damaged-" and the "newer-" names, so a file of a known
            // version must not be set aside under either.
            Assert.Empty(Directory.GetFileSystemEntries(dir, "progress.json.*-*"));
            return;
        }
        // The whole text is compared, so sections this store has no use for, such as "wallet",
        // must survive too.
        Assert.Equal(text, System.IO.File.ReadAllText(Path.Combine(dir, aside)));
        Assert.Single(log, l => l.Contains("newer version") && l.Contains(aside));
        Assert.Contains("\"version\": 1", System.IO.File.ReadAllText(File));
    }

    // Key, the value in the file, what the game reads.
    [Theory]
    [InlineData("MusicVolume", "\"NaN\"", 0f)]
    [InlineData("MusicVolumeGamePlay", "\"7.5\"", 1f)]
    [InlineData("StartSliderValue", "-1", 0f)]
    [InlineData("MusicVolume", "\"0.25\"", 0.25f)]
    public void Volumes_that_make_no_sense_are_brought_into_range(string key, string stored, float reads)
    {
        // Doubled braces stand for single ones in an interpolated string: the first case yields {
        // "version": 1, "floats": { "MusicVolume": "NaN" } }.
        System.IO.File.WriteAllText(File, $"{{ \"version\": 1, \"floats\": {{ \"{key}\": {stored} }} }}");
        using var game = TestHost.Create();
        var log = game.Log;
        var s = new ProgressStore(dir, GameWiring.StoreRules());
        Assert.Equal(reads, s.GetFloat(key));
        // Only 0.25 is in range already and must pass without a log line; the others are logged
        // once. Comparing floats with == works here because 0.25 has an exact binary form.
        Assert.Equal(reads == 0.25f ? 0 : 1, log.Count(l => l.Contains($"\"{key}\"")));
    }

    // Key, the value in the file, what the game reads.
    [Theory]
    [InlineData("LevelNum", "-3", 0)]
    [InlineData("LevelNum", "57", 20)]
    [InlineData("LevelNum", "20", 20)]
    [InlineData("LevelNum", "19", 19)]
    [InlineData("CurrnetTruck", "9", 4)]
    [InlineData("CurrnetTruck", "-1", 0)]
    [InlineData("CurrnetTruck", "4", 4)]
    [InlineData("LevelUnloedd", "-5", 0)]
    [InlineData("LevelUnloedd", "400", 20)]
    [InlineData("LevelUnloedd", "0", 0)]
    [InlineData("TotalScore", "-100", 0)]
    [InlineData("TotalScore", "99999999999", int.MaxValue)]
    [InlineData("TotalScore", "-99999999999", 0)]
    [InlineData("TotalScore", "2147483647", int.MaxValue)]
    [InlineData("TempScore", "-1", 0)]
    public void Values_that_make_no_sense_are_brought_into_range_with_one_line(string key, string stored, int reads)
    {
        // Sound is a sound value beside the bad one: it must still read 1, which shows that one
        // wrong number does not cost the player the rest of the file.
        System.IO.File.WriteAllText(File, $"{{ \"version\": 1, \"ints\": {{ \"{key}\": {stored}, \"Sound\": 1 }} }}");
        using var game = TestHost.Create();
        var log = game.Log;
        var s = new ProgressStore(dir, GameWiring.StoreRules());
        Assert.Equal(reads, s.GetInt(key));
        Assert.Equal(1, s.GetInt("Sound"));
        Assert.Empty(Directory.GetFileSystemEntries(dir, "progress.json.*-*"));
        // A correction is recognised by the text: "57" read as 20 differs and needs one log line,
        // while "20" or "2147483647" comes back the same and needs none.
        bool corrected = stored != reads.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(corrected ? 1 : 0, log.Count(l => l.Contains($"\"{key}\"")));
        // The corrected value is what the next save writes.
        s.Flush();
        // This store is opened without rules, so it shows the number on disk and not one corrected
        // again while reading.
        Assert.Equal(reads, new ProgressStore(dir).GetInt(key));
    }
}
