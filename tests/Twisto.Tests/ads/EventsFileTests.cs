/*
 * Reads analytics events back from disk after two kinds of run. One test plays the whole game
 * through GameRun and parses the file once it has exited; the other logs events in process under a
 * small cap, with something possibly already standing at the file's path. Both parse line by line,
 * so a line that is not a JSON object with the expected properties fails the test by itself.
 */
using System.Text.Json;
using Twisto.Ads;
using Twisto.Platform.Ads;
using Twisto.Tests.Platform;

namespace Twisto.Tests.Ads;

/// <summary>The events file in the data folder: what a run leaves in it, its cap, and what it never writes through.</summary>
public class EventsFileTests
{
    [Fact]
    public void A_run_from_the_splash_into_the_menu_leaves_its_events_one_JSON_object_a_line()
    {
        // The random part keeps runs at the same time out of each other's folder.
        string dir = Path.Combine(Path.GetTempPath(), "twisto-events-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (code, _, stderr) = GameRun.Run("--headless", "--data-dir", dir, "--frames", "3000");
            Assert.True(code == 0, stderr);
            var lines = File.ReadAllLines(Path.Combine(dir, AnalyticsSdk.FileName));
            var events = lines.Select(l =>
            {
                var e = JsonDocument.Parse(l).RootElement;
                Assert.Equal(JsonValueKind.Object, e.GetProperty("params").ValueKind);
                return (frame: e.GetProperty("frame").GetInt64(), name: e.GetProperty("name").GetString()!);
            }).ToList();
            // The SDK's start and the first banner requests, in the order they happened.
            Assert.Equal("Admob_Initializing", events[0].name);
            Assert.Contains(events, e => e.name == "Admob_Initialized");
            Assert.Contains(events, e => e.name == "Admob_SB_Request_H_Ecpm");
            // Sorting must change nothing: frame numbers may repeat, since several events can
            // share a frame, but may not go down.
            Assert.Equal(events.Select(e => e.frame).Order(), events.Select(e => e.frame));
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// What stands at the events path before the first event: no entry, a file close to the cap, a
    /// symbolic link to another file, or a named pipe.
    /// </summary>
    public enum Before { Nothing, Full, Link, Pipe }

    [Theory]
    [InlineData(Before.Nothing)]
    [InlineData(Before.Full)]
    [InlineData(Before.Link)]
    [InlineData(Before.Pipe)]
    public void Events_are_appended_to_a_plain_file_of_their_own_up_to_its_cap(Before before)
    {
        using var kit = new AdsKit();
        string path = AnalyticsSdk.EventsPath!;
        string elsewhere = Path.Combine(kit.Host.DataDir, "elsewhere.txt");
        AnalyticsSdk.FileCap = 1000;
        // 990 characters and a newline make 991 bytes, under the cap of 1000 but with no room for
        // another event line, so the first event has to move this file aside.
        if (before == Before.Full) File.WriteAllText(path, new string('x', 990) + "\n");
        if (before == Before.Link)
        {
            File.WriteAllText(elsewhere, "not the events\n");
            File.CreateSymbolicLink(path, elsewhere);
        }
        // Opening a pipe to append would wait for a reader that never comes.
        if (before == Before.Pipe) System.Diagnostics.Process.Start("mkfifo", [path])!.WaitForExit(10_000);

        for (int i = 0; i < 10; i++) Constant.LogDesignEvent($"Event_{i}");

        // LinkTarget is null for an entry that is no link, so the events went to a new file and
        // not through the planted link.
        Assert.Null(new FileInfo(path).LinkTarget);
        var names = File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("name").GetString());
        Assert.Equal(Enumerable.Range(0, 10).Select(i => $"Event_{i}"), names);
        if (before == Before.Full) Assert.Equal(991, new FileInfo(path + ".1").Length);
        if (before == Before.Link)
        {
            // The link itself was renamed and still points at its target, whose text is unchanged.
            Assert.Equal(elsewhere, new FileInfo(path + ".1").LinkTarget);
            Assert.Equal("not the events\n", File.ReadAllText(elsewhere));
        }

        // Past the cap the file starts again, the earlier events under the ".1" name.
        for (int i = 10; i < 100; i++) Constant.LogDesignEvent($"Event_{i}");
        // Ninety more lines of at least 30 bytes make 2700, more than two files of 1000 can hold,
        // so the file starts again more than once and the oldest events are in neither.
        Assert.InRange(new FileInfo(path).Length, 1, 1000);
        Assert.InRange(new FileInfo(path + ".1").Length, 1, 1000);
        Assert.EndsWith("\"name\":\"Event_99\",\"params\":{}}", File.ReadAllLines(path)[^1]);
    }
}
