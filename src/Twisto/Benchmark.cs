/*
 * Steps one host through a fixed list of scenes and prints a single table of drawing costs. Run
 * hands Measure a load action for each scene; Measure loads it, runs the warm-up and measured
 * frames and returns a Row, and Table turns the rows into text at the end. The scenes share the
 * host's statistics, the autopilot flag and the stored preferences, so they have to run one after
 * another. The floor must stay the first row, because Table compares the others with it.
 */
using System.Globalization;
using System.Text;
using Twisto.Platform;
using Twisto.Platform.Window;
using Twisto.Scenes;

namespace Twisto;

/// <summary>
/// Times the drawing of every scene in one window, one after another: an empty floor (a cleared
/// frame and one panel), the main menu, the garage and each level driven by the autopilot. Each
/// scene's first frames (loading, shader compiles, merging) are left out of the figures.
/// </summary>
public static class Benchmark
{
    public const int WarmupFrames = 60;
    public const int MeasuredFrames = 240;

    private readonly struct Row
    {
        public readonly string name;
        public readonly double median, p95;
        public readonly int draws;
        public readonly double bytesPerFrame;

        public Row(string name, double median, double p95, int draws, double bytesPerFrame)
        {
            this.name = name; this.median = median; this.p95 = p95; this.draws = draws; this.bytesPerFrame = bytesPerFrame;
        }

        /// <summary>
        /// Derived from the median frame time, so a few slow frames hardly move it: 4 ms gives 250.
        /// A median of zero gives 0 instead of infinity.
        /// </summary>
        public double Fps => median > 0 ? 1000.0 / median : 0;
    }

    public static int Run(WindowHost host, TextWriter output, int frames = MeasuredFrames, int warmup = WarmupFrames)
    {
        var rows = new List<Row>();
        Scenes.Level.LevelAutoplay.Requested = false;
        rows.Add(Measure(host, "floor", () => Engine.Current.LoadSceneNow("Floor", BuildFloor), frames, warmup));
        rows.Add(Measure(host, "main menu", () => host.Start(SceneCatalog.MainMenu), frames, warmup));
        rows.Add(Measure(host, "garage", () => host.Start(SceneCatalog.Garage), frames, warmup));
        Scenes.Level.LevelAutoplay.Requested = true;
        foreach (var plan in Scenes.Level.LevelCatalog.All)
        {
            // A quit request ends the level loop, but the rows gathered so far are still printed.
            if (Engine.Current.QuitRequested) break;
            int level = plan.Index;
            Scenes.Level.LevelAutoplay.ForgetResult();
            rows.Add(Measure(host, $"level {level + 1}", () =>
            {
                // The level scene is chosen through stored preferences, so both keys must match
                // those GameStartup.FirstScene writes, spelling included. Truck 0 is used
                // throughout to keep the levels comparable.
                PlayerPrefs.SetInt("LevelNum", level);
                PlayerPrefs.SetInt("CurrnetTruck", 0);
                host.Start(SceneCatalog.Level);
            }, frames, warmup));
        }
        Scenes.Level.LevelAutoplay.Requested = false;
        output.Write(Table(rows, RenderSettings.quality, frames, warmup));
        return 0;
    }

    private static Row Measure(WindowHost host, string name, Action load, int frames, int warmup)
    {
        load();
        for (int i = 0; i < warmup && !Engine.Current.QuitRequested; i++) host.Step();
        // Clearing here keeps the load and the warm-up frames out of the percentiles below.
        host.Stats.Clear();
        // Counts what this thread allocates, including memory already collected; work on other
        // threads is not in the figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        int ran = 0;
        // The counter outlives the loop because a quit can cut the run short, and the bytes are
        // divided by the frames that really ran.
        for (; ran < frames && !Engine.Current.QuitRequested; ran++) host.Step();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return new Row(name, host.Stats.Percentile(0.5), host.Stats.Percentile(0.95), host.DrawCalls, ran > 0 ? bytes / (double)ran : 0);
    }

    /// <summary>The floor: nothing but a cleared frame and one panel.</summary>
    private static void BuildFloor()
    {
        var canvas = Ui.Canvas("Floor UI");
        var panel = Ui.Image("Panel", canvas.transform, Ui.PanelColor).At(0.5f, 0.5f, 0, 0, 440, 300);
        panel.GetComponent<Image>()!.cornerRadius = 24;
    }

    private static string Table(List<Row> rows, RenderQuality quality, int frames, int warmup)
    {
        var ci = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.Append(ci, $"quality: {quality.ToString().ToLowerInvariant()}, {Screen.width}x{Screen.height}, {frames} frames a scene after {warmup}\n");
        sb.Append("| scene | median ms | p95 ms | fps | draw calls | bytes/frame | vs floor |\n");
        sb.Append("|---|---|---|---|---|---|---|\n");
        // The last column is a scene's rate over this one: a floor at 2000 fps and a level at 500
        // give 0.25.
        double floor = rows.Count > 0 ? rows[0].Fps : 0;
        foreach (var r in rows)
            sb.Append(ci, $"| {r.name} | {r.median:0.00} | {r.p95:0.00} | {r.Fps:0} | {r.draws} | {r.bytesPerFrame:0.0} | {(floor > 0 ? r.Fps / floor : 0):0.00} |\n");
        return sb.ToString();
    }
}
