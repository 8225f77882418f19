using System.Globalization;

namespace Twisto.Platform.Window;

/// <summary>Frame times of a run, summarised as median, 95th percentile and maximum.</summary>
public sealed class FrameStats
{
    private double[] ms = new double[4096];
    public int Count { get; private set; }

    public void Clear() => Count = 0;

    public void Add(double milliseconds)
    {
        if (Count == ms.Length) Array.Resize(ref ms, ms.Length * 2);
        ms[Count++] = milliseconds;
    }

    /// <summary>The value below which the given fraction of frames fall (nearest rank).</summary>
    public double Percentile(double fraction)
    {
        if (Count == 0) return 0;
        var sorted = ms.AsSpan(0, Count).ToArray();
        Array.Sort(sorted);
        int rank = (int)Math.Ceiling(fraction * Count) - 1;
        return sorted[Math.Clamp(rank, 0, Count - 1)];
    }

    public double Max
    {
        get
        {
            double m = 0;
            for (int i = 0; i < Count; i++) m = Math.Max(m, ms[i]);
            return m;
        }
    }

    public string Summary() => string.Format(CultureInfo.InvariantCulture,
        "frames: {0}, frame ms median: {1:0.00}, p95: {2:0.00}, max: {3:0.00}", Count, Percentile(0.5), Percentile(0.95), Max);
}
