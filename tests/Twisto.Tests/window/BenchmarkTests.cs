/*
 * Runs the whole benchmark in one real window with very few frames per scene, then parses the
 * printed table to check that each expected scene has a row, in order, with a positive frame rate.
 */
using Twisto.Platform;
using Twisto.Platform.Window;

namespace Twisto.Tests.Window;

[Collection(WindowCollection.Name)]
public class BenchmarkTests
{
    [WindowFact]
    public void The_benchmark_times_the_floor_the_menus_and_every_level_in_one_window_and_prints_one_table()
    {
        string dir = Path.Combine(Path.GetTempPath(), "twisto-bench-" + Guid.NewGuid().ToString("N"));
        var options = new HostOptions { LogToConsole = false, Input = new ScriptedInput(), LogToFile = false, DataDir = dir, Build = Twisto.Scenes.SceneCatalog.Build };
        var output = new StringWriter();
        try
        {
            using var host = new WindowHost(options, new WindowOptions { VSync = false, FixedFrameTime = 1f / 60f });
            GameStartup.WireGame();
            Assert.Equal(0, Benchmark.Run(host, output, frames: 3, warmup: 2));
            Assert.False(Twisto.Scenes.Level.LevelAutoplay.Requested, "the autopilot is handed back");
        }
        finally
        {
            // The host is disposed on leaving the try block, before this runs. Directory.Delete
            // throws if the directory is missing, hence the check.
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
        var rows = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => l.StartsWith("| ") && !l.StartsWith("| scene")).ToList();
        // Each row starts with a bar, so splitting gives an empty cell 0 and the scene's name in
        // cell 1.
        var names = rows.Select(r => r.Split('|')[1].Trim()).ToList();
        Assert.Equal(new[] { "floor", "main menu", "garage" }.Concat(Enumerable.Range(1, 20).Select(i => $"level {i}")), names);
        Assert.Equal("1.00", rows[0].Split('|')[7].Trim());
        foreach (var r in rows)
        {
            var cells = r.Split('|');
            // Parsed with the invariant culture so a decimal point reads the same under any
            // locale.
            Assert.True(double.Parse(cells[4], System.Globalization.CultureInfo.InvariantCulture) > 0, $"fps of {cells[1].Trim()}");
        }
    }
}
