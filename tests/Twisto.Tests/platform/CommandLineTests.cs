/*
 * Checks how command lines are refused and accepted, at three depths: CommandLine.Parse alone,
 * CommandLine.Prepare in this process, and the built game as a child process through RunGame.
 * Refusals must give exit code 2, name the flag at fault and leave the disk as it was. Accepted
 * values are checked on the parsed object, and once more in the progress store that a real run
 * leaves behind. Tests that touch the disk use a temporary folder with a fresh Guid in its name
 * and delete it in a finally block.
 */
using System.Diagnostics;

namespace Twisto.Tests.Platform;

public class CommandLineTests
{
    [Theory]
    [InlineData("--bogus", "unknown option '--bogus'")]
    [InlineData("--level", "--level needs a value")]
    [InlineData("--level 20", "--level: '20' is not a whole number from 0 to 19")]
    [InlineData("--truck -1", "--truck: '-1' is not a whole number from 0 to 4")]
    [InlineData("--frames abc", "--frames: 'abc'")]
    [InlineData("--scene 9", "--scene: '9'")]
    [InlineData("--data-dir --headless", "--data-dir needs a value")]
    [InlineData("--autoplay --level 1", "--autoplay needs --level and --truck")]
    [InlineData("--quality ultra", "--quality: 'ultra' is not low, medium or high")]
    [InlineData("--quality", "--quality needs a value")]
    public void Bad_arguments_name_what_is_wrong(string args, string message)
    {
        // Split cuts at each space, so "--level 20" arrives as two arguments, while "--data-dir
        // --headless" shows that a following flag is not taken as the missing value.
        var e = Assert.Throws<UsageException>(() => CommandLine.Parse(args.Split(' ')));
        // Only part of the message has to match, so rows such as "--frames: 'abc'" leave the rest
        // of the wording free.
        Assert.Contains(message, e.Message);
    }

    // {dir} is a folder with a file "file", an empty file "empty" and a folder "folder.png" in it.
    // Child rows run the built game, where the exit code itself is the point; the rest run in-process.
    public static TheoryData<string, string[], bool> BadCommandLines() => new()
    {
        { "--level", new[] { "--frames", "5", "--level", "3", "--level", "4" }, true },
        { "--headless", new[] { "--headless", "--frames", "5", "--headless" }, true },
        { "--frames", new[] { "--headless", "--frames", "5", "--frames", "6" }, false },
        { "-h", new[] { "--help", "-h" }, false },
        { "--settings", new[] { "--headless", "--frames", "5", "--settings", "{dir}/missing.json" }, true },
        { "--settings", new[] { "--frames", "5", "--settings", "{dir}/missing.json" }, false },
        { "--settings", new[] { "--headless", "--settings", "{dir}" }, false },
        { "--settings", new[] { "--settings", "" }, false },
        { "--settings", new[] { "--headless", "--settings", "{dir}/empty" }, false },
        { "--settings", new[] { "--settings", "{dir}/file", "--settings", "{dir}/file" }, false },
        { "--screenshot", new[] { "--frames", "5", "--screenshot", "" }, false },
        { "--screenshot", new[] { "--headless", "--frames", "5", "--screenshot", "" }, false },
        { "--screenshot", new[] { "--frames", "5", "--screenshot", "{dir}/no/such/folder/shot.png" }, true },
        { "--screenshot", new[] { "--headless", "--frames", "5", "--screenshot", "{dir}/no/such/folder/shot.png" }, false },
        { "--screenshot", new[] { "--frames", "5", "--screenshot", "{dir}/file/shot.png" }, false },
        { "--screenshot", new[] { "--frames", "5", "--screenshot", "/proc/1/shot.png" }, false },
        { "--screenshot", new[] { "--frames", "5", "--screenshot", "{dir}/folder.png" }, false },
        { "--screenshot", new[] { "--frames", "5", "--screenshot", "{dir}/shot.jpg" }, false },
        { "--screenshot", new[] { "--screenshot", "{dir}/shot.png" }, false },
        { "--screenshot", new[] { "--headless", "--screenshot", "{dir}/shot.png" }, false },
        { "--record-audio", new[] { "--headless", "--frames", "5", "--record-audio", "" }, false },
        { "--record-audio", new[] { "--headless", "--frames", "5", "--record-audio", "{dir}/no/such/folder/sound.wav" }, false },
        { "--record-audio", new[] { "--headless", "--frames", "5", "--record-audio", "{dir}/sound.mp3" }, false },
        { "--screenshot", new[] { "--headless", "--frames", "5", "--screenshot", "{dir}/shot.png" }, true },
        { "--replay", new[] { "--headless", "--replay", "{dir}/missing.twr" }, true },
        { "--replay", new[] { "--headless", "--replay", "{dir}/folder.png" }, false },
        { "--replay", new[] { "--headless", "--replay", "{dir}/empty" }, false },
        { "--replay", new[] { "--headless", "--replay", "" }, false },
        { "--replay", new[] { "--headless", "--replay", "{dir}/file", "--level", "2" }, false },
    };

    [Theory]
    [MemberData(nameof(BadCommandLines))]
    public void A_bad_command_line_exits_2_naming_its_flag_and_writes_nothing(string flag, string[] args, bool child)
    {
        // The names made here are the ones the rows refer to through {dir}. Creating folder.png
        // also creates its parent, so the two files can be written straight after it. The data
        // folder is left unmade on purpose, because its absence is checked at the end.
        string dir = Path.Combine(Path.GetTempPath(), "twisto-cli-" + Guid.NewGuid().ToString("N"));
        string data = Path.Combine(dir, "data");
        Directory.CreateDirectory(Path.Combine(dir, "folder.png"));
        File.WriteAllText(Path.Combine(dir, "file"), "{}");
        File.WriteAllText(Path.Combine(dir, "empty"), "");
        try
        {
            var line = new List<string> { "--data-dir", data };
            // The real folder is known only now, so it is put into the rows here:
            // "{dir}/file/shot.png" becomes a path that runs through a plain file, where no folder
            // can exist.
            line.AddRange(args.Select(a => a.Replace("{dir}", dir, StringComparison.Ordinal)));
            int code;
            string err;
            if (child)
            {
                (code, _, err) = RunGame(line.ToArray());
            }
            else
            {
                var error = new StringWriter();
                // A null result becomes -1, which can't equal 2, so a command line that Prepare
                // lets through fails the assert below.
                code = CommandLine.Prepare(line, new StringWriter(), error, out _) ?? -1;
                err = error.ToString();
            }
            Assert.Equal(2, code);
            // The flag must come right after the prefix. For the row with --level given twice, the
            // error text has to begin with "twisto: --level".
            Assert.StartsWith($"twisto: {flag}", err, StringComparison.Ordinal);
            Assert.False(Directory.Exists(data), "the data folder was made");
            // The folder must hold just the three entries made above, so a leftover shot.png or
            // probe file fails the test. Listing order is not guaranteed by the file system, hence
            // the ordinal sort: "file" comes before "folder.png" because i sorts before o. Names
            // are compared, not contents.
            Assert.Equal(new[] { "empty", "file", "folder.png" }, Directory.GetFileSystemEntries(dir).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Good_arguments_are_read()
    {
        var c = CommandLine.Parse("--headless --data-dir /tmp/x --level 4 --truck 2 --frames 120 --seed 9 --quality low".Split(' '));
        Assert.True(c.Headless);
        Assert.Equal("low", c.Quality);
        // With no arguments Quality stays null, which keeps "not given" apart from a chosen level.
        Assert.Null(CommandLine.Parse(Array.Empty<string>()).Quality);
        Assert.Equal(("/tmp/x", 4, 2, 120, 9), (c.DataDir, c.Level, c.Truck, c.Frames, c.Seed));
    }

    [Fact]
    public void The_program_exits_2_on_a_bad_flag_without_touching_the_store_and_0_on_a_headless_run()
    {
        string dir = Path.Combine(Path.GetTempPath(), "twisto-cli-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The bad flag comes last, after valid ones, so the run shows that nothing is stored
            // for the good part of a refused line. This must come before the accepted run, which
            // uses the same folder and creates it.
            var (code, _, err) = RunGame("--headless", "--data-dir", dir, "--level", "4", "--bogus");
            Assert.Equal(2, code);
            Assert.Contains("unknown option '--bogus'", err);
            Assert.Contains("usage:", err);
            Assert.False(Directory.Exists(dir));

            (code, var output, _) = RunGame("--headless", "--verbose", "--data-dir", dir, "--level", "4", "--truck", "2", "--frames", "120");
            Assert.Equal(0, code);
            Assert.Contains("Scene loaded: 3 ", output);
            // The store is opened only after the child has exited, so it reads what that run
            // saved: --level 4 is kept as LevelNum 4 and --truck 2 as CurrnetTruck 2, with no
            // shift by one. The odd spelling is the stored key and has to match.
            var store = new Twisto.Platform.ProgressStore(dir);
            Assert.Equal(4, store.GetInt("LevelNum"));
            Assert.Equal(2, store.GetInt("CurrnetTruck"));
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    /// <summary>Runs the built game as a child process.</summary>
    public static (int code, string stdout, string stderr) RunGame(params string[] args)
    {
        // The test process has the game's assembly loaded, so its location gives the dll to hand
        // to dotnet.
        string dll = typeof(CommandLine).Assembly.Location;
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(dll);
        // ArgumentList passes each entry as one argument, so a path with spaces or an empty string
        // reaches the game whole.
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both pipes are read from the start, before the wait. A child that fills a pipe nobody
        // reads would block on its write and never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        // The limit is two minutes, in milliseconds. Kill(true) also ends processes the child
        // started, so a hung run leaves none of them behind.
        if (!p.WaitForExit(120_000)) { p.Kill(true); throw new TimeoutException("the game did not exit"); }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }
}
