/*
 * Checks EngineLog against real files and console writers: what happens to whatever stood at the
 * log path, the line format, the size cap, the console filter, allocation, and a whole game run.
 * The test class is built anew for each case, so each has its own temporary folder and its own
 * engine, whose log settings it can change freely. Most tests set options, open the file, log,
 * close it and then read the text back. The last one starts the game through GameRun and looks at
 * the files it left in the same folder.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Twisto.Platform;

namespace Twisto.Tests.Platform;

/// <summary>The log file in the data folder and what the console shows of it.</summary>
public sealed class EngineLogTests : IDisposable
{
    /// <summary>
    /// UTC time to the millisecond with a closing Z. It checks the shape alone; the value is parsed
    /// and compared in the test of each line's time.
    /// </summary>
    private const string Stamp = @"\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z";

    /// <summary>
    /// The random part keeps cases that run at the same time out of each other's folders.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "twisto-log-" + Guid.NewGuid().ToString("N"));
    // The log is the engine's: each test logs through an engine of its own, quiet on the console.
    private readonly TestHost game = TestHost.Create();
    private string LogPath => Path.Combine(dir, "twisto.log");

    public EngineLogTests()
    {
        Directory.CreateDirectory(dir);
        // Field initialisers run before this body, so the host already exists and the call reaches
        // its engine's log.
        EngineLog.StopCapture();
    }

    public void Dispose()
    {
        // The host goes before the folder, because some tests leave the log file open.
        game.Dispose();
        Directory.Delete(dir, true);
    }

    public enum Before { Nothing, File, Link, DanglingLink, LinkToFolder, Folder }

    [Theory]
    [InlineData(Before.Nothing)]
    [InlineData(Before.File)]
    [InlineData(Before.Link)]
    [InlineData(Before.DanglingLink)]
    [InlineData(Before.LinkToFolder)]
    [InlineData(Before.Folder)]
    public void A_run_starts_a_new_log_keeps_the_last_one_and_never_writes_through_a_link(Before before)
    {
        // Stands for a file or folder outside the log's care: the link cases check that no log
        // text ends up in it.
        string target = Path.Combine(dir, "elsewhere.txt");
        switch (before)
        {
            case Before.File: File.WriteAllText(LogPath, "the last run\n"); break;
            case Before.Link:
                File.WriteAllText(target, "not the log\n");
                File.CreateSymbolicLink(LogPath, target);
                break;
            case Before.DanglingLink: File.CreateSymbolicLink(LogPath, target); break;
            case Before.LinkToFolder:
                Directory.CreateDirectory(target);
                Directory.CreateSymbolicLink(LogPath, target);
                break;
            case Before.Folder: Directory.CreateDirectory(LogPath); break;
        }

        EngineLog.OpenFile(LogPath);
        EngineLog.Log("hello");
        EngineLog.CloseFile();

        // The new log has to be a plain file holding just the one line, whatever was at the path
        // before.
        Assert.Null(new FileInfo(LogPath).LinkTarget);
        Assert.Matches($"^{Stamp} INFO hello\n$", File.ReadAllText(LogPath));
        // What stood at the path is moved aside under this name as it is: a file with its text, a
        // link as a link, a folder as a folder.
        var kept = new FileInfo(LogPath + ".1");
        switch (before)
        {
            case Before.Nothing: Assert.False(kept.Exists); break;
            case Before.File: Assert.Equal("the last run\n", File.ReadAllText(kept.FullName)); break;
            case Before.Link:
                Assert.Equal(target, kept.LinkTarget);
                Assert.Equal("not the log\n", File.ReadAllText(target));
                break;
            case Before.DanglingLink:
                Assert.Equal(target, kept.LinkTarget);
                // Writing through a dangling link would have created its target, so the target's
                // absence is the proof.
                Assert.False(File.Exists(target));
                break;
            case Before.LinkToFolder:
                Assert.Equal(target, kept.LinkTarget);
                Assert.Empty(Directory.GetFileSystemEntries(target));
                break;
            case Before.Folder: Assert.True(Directory.Exists(kept.FullName)); break;
        }
    }

#pragma warning disable RS0030 // the log stamps wall time, so the check reads it too
    private static DateTime WallNow => DateTime.UtcNow;
#pragma warning restore RS0030

    [Fact]
    public void Each_line_carries_its_time_and_level_and_the_message_unchanged()
    {
        EngineLog.OpenFile(LogPath);
        // A second of slack on both sides, since the stamp drops everything below a millisecond
        // and could otherwise read earlier than the clock did.
        DateTime before = WallNow.AddSeconds(-1);
        EngineLog.Log("Run");
        EngineLog.Warning("KX >> Admob:iad:LoadRequest_H_Ecpm");
        // A message with a line break stays one entry: its second line gets no stamp or level of
        // its own.
        EngineLog.Error("line one\nline two");
        Debug.LogWarning("w");
        EngineLog.CloseFile();

        var text = File.ReadAllText(LogPath);
        var m = Regex.Match(text, $"^({Stamp}) INFO Run\n{Stamp} WARN KX >> Admob:iad:LoadRequest_H_Ecpm\n{Stamp} ERROR line one\nline two\n{Stamp} WARN w\n$");
        Assert.True(m.Success, text);
        // The Z is quoted in the format and so is mere text to the parser; the styles are what
        // make the result UTC.
        var at = DateTime.ParseExact(m.Groups[1].Value, "yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);
        Assert.InRange(at, before, WallNow.AddSeconds(1));
    }

    [Fact]
    public void Past_its_cap_the_log_moves_to_the_old_name_and_goes_on_without_losing_a_line()
    {
        // A line here is 39 bytes (stamp 24, " INFO " 6, text 8, line break 1), so 300 lines make
        // 11,700 bytes and the log has to move over several times.
        EngineLog.FileCap = 2000;
        EngineLog.OpenFile(LogPath);
        for (int i = 0; i < 300; i++) EngineLog.Log($"line {i:000}");
        EngineLog.CloseFile();

        Assert.InRange(new FileInfo(LogPath).Length, 1, 2000);
        Assert.InRange(new FileInfo(LogPath + ".1").Length, 1, 2000);
        // Old file first, then the current one, each line reduced to its last three digits.
        // Earlier lines may be gone with older files, but the rest must run without a gap up to
        // 299, across the switch as well.
        var numbers = File.ReadAllLines(LogPath + ".1").Concat(File.ReadAllLines(LogPath))
            .Select(l => int.Parse(l[^3..], CultureInfo.InvariantCulture)).ToArray();
        Assert.Equal(299, numbers[^1]);
        Assert.Equal(Enumerable.Range(numbers[0], numbers.Length), numbers);
    }

    [Theory]
    [InlineData(false, "", "careful\nbroken\n")]
    [InlineData(true, "Run\n", "careful\nbroken\n")]
    public void The_console_shows_warnings_and_errors_and_the_rest_only_when_verbose(bool verbose, string stdout, string stderr)
    {
        var (o, e) = (new StringWriter(), new StringWriter());
        // The game's console writers: the process's console by default, these here.
        EngineLog.Out = o;
        EngineLog.Err = e;
        // The test engine is quiet on the console, so it is switched on here. Warnings and errors
        // are expected on Err in either mode, plain lines on Out when verbose, both without stamp
        // or level.
        EngineLog.ToConsole = true;
        EngineLog.Verbose = verbose;
        EngineLog.OpenFile(LogPath);
        EngineLog.Log("Run");
        EngineLog.Warning("careful");
        EngineLog.Error("broken");
        // Console writers end lines the platform's way, so the endings are evened out before
        // comparing.
        Assert.Equal(stdout, o.ToString().ReplaceLineEndings("\n"));
        Assert.Equal(stderr, e.ToString().ReplaceLineEndings("\n"));
        // The file has every line whatever the console shows.
        Assert.Equal(3, File.ReadAllLines(LogPath).Length);
    }

    [Fact]
    public void A_line_written_every_frame_allocates_nothing()
    {
        EngineLog.OpenFile(LogPath);
        // Warm-up, so that one-time costs of the first lines stay out of the measurement. The
        // counter covers the current thread.
        for (int i = 0; i < 100; i++) EngineLog.Log("Run");
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) EngineLog.Log("Run");
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated == 0, $"1000 lines allocated {allocated} bytes");
    }

    [Fact]
    public void A_game_run_keeps_every_line_in_the_log_the_console_only_with_verbose_and_the_last_run_as_twisto_log_1()
    {
        string[] level = { "--headless", "--data-dir", dir, "--level", "2", "--truck", "0", "--frames", "120" };
        var (code, stdout, stderr) = GameRun.Run(level);
        Assert.True(code == 0, stderr);
        Assert.Equal("", stdout);
        Assert.DoesNotContain("Run", stderr);
        var first = File.ReadAllLines(LogPath);
        // The camera's line of every frame is kept in the file.
        Assert.InRange(first.Count(l => Regex.IsMatch(l, $"^{Stamp} INFO Run$")), 100, 120);
        Assert.Contains(first, l => l.EndsWith(" INFO Scene loaded: 3 Level", StringComparison.Ordinal));

        (code, stdout, stderr) = GameRun.Run([.. level, "--verbose"]);
        // Equal down to the stamps: the second run moved the first run's log aside instead of
        // rewriting it.
        Assert.True(code == 0, stderr);
        Assert.Contains("Scene loaded: 3 Level\n", stdout.ReplaceLineEndings("\n"));
        Assert.Contains("\nRun\n", stdout.ReplaceLineEndings("\n"));
        Assert.Equal(first, File.ReadAllLines(LogPath + ".1"));
    }
}
