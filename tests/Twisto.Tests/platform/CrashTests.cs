using System.Diagnostics;
using System.Text.RegularExpressions;
using Twisto.Tests.Window;

namespace Twisto.Tests.Platform;

/// <summary>
/// An exception nothing caught, thrown into the unchanged game by the startup hook: the player gets a
/// report in the data folder, one line saying where, and exit code 1, in the window and headless.
/// </summary>
[Collection(Twisto.Tests.Window.WindowCollection.Name)]
public class CrashTests
{
    private static readonly string Game = typeof(CommandLine).Assembly.Location;
    private static readonly string Hook = typeof(CrashTests).Assembly.Location;

    public static (int code, string stdout, string stderr) RunWithFault(string fault, string dir, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Game);
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(dir);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DOTNET_STARTUP_HOOKS"] = Hook;
        psi.Environment[StartupHook.Variable] = fault;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000)) { p.Kill(true); throw new TimeoutException($"the game with the {fault} fault did not exit"); }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    [Theory]
    [InlineData("start", "test fault: the host's start", "main")]
    [InlineData("frame", "test fault: a frame", "main")]
    [InlineData("thread", "test fault: a worker thread", "fault")]
    public void Headless_an_escaped_exception_leaves_a_report_and_exits_1(string fault, string message, string thread)
    {
        // Far more frames than the fault needs: a run that ends by itself would exit 0.
        AssertCrashReported(fault, message, thread, "--headless", "--frames", "1000000");
    }

    [WindowTheory]
    [InlineData("frame", "test fault: a frame", "main")]
    [InlineData("thread", "test fault: a worker thread", "fault")]
    public void In_the_window_an_escaped_exception_leaves_a_report_and_exits_1(string fault, string message, string thread)
    {
        AssertCrashReported(fault, message, thread, "--frames", "100000");
    }

    private static void AssertCrashReported(string fault, string message, string thread, params string[] args)
    {
        string dir = Path.Combine(Path.GetTempPath(), "twisto-crash-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (code, _, stderr) = RunWithFault(fault, dir, args);
            Assert.True(code == 1, $"exit code {code}; stderr:\n{stderr}");

            // One line for the player, naming the report; the stack trace stays in it. (The window's audio
            // library may add lines of its own.)
            var lines = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => l.StartsWith("twisto:", StringComparison.Ordinal)).ToArray();
            Assert.True(lines.Length == 1, $"stderr:\n{stderr}");
            Assert.DoesNotContain("InvalidOperationException", stderr);
            var m = Regex.Match(lines[0], @"^twisto: the game stopped on an unexpected error; the report is in (.+crash-\d{8}T\d{6}Z\.txt)$");
            Assert.True(m.Success, lines[0]);
            string report = m.Groups[1].Value;
            Assert.Equal(Path.GetFullPath(dir), Path.GetDirectoryName(report));

            string text = File.ReadAllText(report);
            Assert.Matches(@"(?m)^time: \d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z$", text);
            Assert.Matches(@"(?m)^version: \S+", text);
            Assert.Contains($"thread: {thread}\n", text);
            Assert.Contains("System.InvalidOperationException: " + message, text);
            Assert.Contains("\nlast log lines:\n", text);
            if (fault != "start")
                Assert.Matches(@"(?m)^\d{4}-\d\d-\d\dT[\d:.]+Z INFO Scene loaded: 0 Splash$", text);

            // The log keeps it too.
            Assert.Contains("ERROR unhandled exception: System.InvalidOperationException: " + message, File.ReadAllText(Path.Combine(dir, "twisto.log")));
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}
