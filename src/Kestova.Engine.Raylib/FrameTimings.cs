/*
 * Collects one sample per frame after dropping the warm-up frames, keeping every frame time for
 * percentiles but only running totals for the counts, which Summary turns into averages.
 */
using System.Globalization;

namespace Kestova.Engine.Raylib;

/// <summary>Frame times and drawing counts of a window run, summed up after a warm-up.</summary>
public sealed class FrameTimings(int warmUpFrames = 60)
{
    private readonly List<double> _ms = [];
    private long _shadowDraws;
    private long _mainDraws;
    private long _triangles;
    private int _seen;

    public int Count => _ms.Count;

    public void Add(double milliseconds, int shadowDraws, int mainDraws, long triangles)
    {
        // Counts the call and drops it while the warm-up lasts: with 60, calls 1 to 60 are dropped
        // and call 61 is kept.
        if (_seen++ < warmUpFrames)
        {
            return;
        }

        _ms.Add(milliseconds);
        _shadowDraws += shadowDraws;
        _mainDraws += mainDraws;
        _triangles += triangles;
    }

    /// <summary>The value below which the given share of the frames fall.</summary>
    public double Percentile(double share)
    {
        if (_ms.Count == 0)
        {
            return 0;
        }

        var sorted = _ms.Order().ToArray();
        // Nearest-rank pick, clamped to valid indices: for 10 samples, 0.95 gives ceil(9.5) - 1 =
        // 9, the slowest frame.
        return sorted[Math.Clamp((int)Math.Ceiling(share * sorted.Length) - 1, 0, sorted.Length - 1)];
    }

    public string Summary()
    {
        var n = Math.Max(1, _ms.Count);
        return string.Format(
            CultureInfo.InvariantCulture,
            "{0} frames: median {1:F1} ms, p95 {2:F1} ms, {3:F0} fps; draws {4:F0} shadow + {5:F0} main, {6:F0} triangles",
            _ms.Count, Percentile(0.5), Percentile(0.95), 1000.0 / Math.Max(0.001, Percentile(0.5)), _shadowDraws / (double)n, _mainDraws / (double)n, _triangles / (double)n);
    }
}
