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
        var e = Assert.Throws<UsageException>(() => CommandLine.Parse(args.Split(' ')));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void Good_arguments_are_read()
    {
        var c = CommandLine.Parse("--headless --data-dir /tmp/x --level 4 --truck 2 --frames 120 --seed 9 --quality low".Split(' '));
        Assert.True(c.Headless);
        Assert.Equal("low", c.Quality);
        Assert.Equal("medium", CommandLine.Parse(Array.Empty<string>()).Quality);
        Assert.Equal(("/tmp/x", 4, 2, 120, 9), (c.DataDir, c.Level, c.Truck, c.Frames, c.Seed));
    }

    [Fact]
    public void The_program_exits_2_on_a_bad_flag_without_touching_the_store_and_0_on_a_headless_run()
    {
        string dir = Path.Combine(Path.GetTempPath(), "twisto-cli-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (code, _, err) = RunGame("--headless", "--data-dir", dir, "--level", "4", "--bogus");
            Assert.Equal(2, code);
            Assert.Contains("unknown option '--bogus'", err);
            Assert.Contains("usage:", err);
            Assert.False(Directory.Exists(dir));

            (code, var output, _) = RunGame("--headless", "--data-dir", dir, "--level", "4", "--truck", "2", "--frames", "120");
            Assert.Equal(0, code);
            Assert.Contains("Scene loaded: 3 ", output);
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
        string dll = typeof(CommandLine).Assembly.Location;
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000)) { p.Kill(true); throw new TimeoutException("the game did not exit"); }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }
}
