using System.Diagnostics;

namespace Twisto.Tests;

/// <summary>Waits on the programs a test starts, never forever.</summary>
public static class Processes
{
    /// <summary>Waits for the program to exit; one that outlasts the limit is killed and fails the test.</summary>
    public static void Exit(Process p, string what, int seconds = 120)
    {
        if (p.WaitForExit(TimeSpan.FromSeconds(seconds))) return;
        p.Kill(entireProcessTree: true);
        throw new TimeoutException($"{what} did not exit within {seconds} s");
    }
}
