namespace Breachline.Engine;

/// <summary>
/// Frame times of a whole run for the statistics: a fixed histogram (1 µs steps up to 50 ms, 0.1 ms steps up
/// to 10 s, one bin above), so a run of any length is covered and adding a frame allocates nothing. The mean
/// is exact; a percentile is the top of its step, never above the longest frame seen.
/// </summary>
public sealed class FrameTimes
{
    const double FinePerMs = 1000.0, FineLimitMs = 50.0;    // steps of 1 µs
    const double CoarsePerMs = 10.0, CoarseLimitMs = 10_000.0; // steps of 0.1 ms
    const int FineBins = (int)(FineLimitMs * FinePerMs);
    const int CoarseBins = (int)((CoarseLimitMs - FineLimitMs) * CoarsePerMs);

    readonly int[] fine = new int[FineBins];
    readonly int[] coarse = new int[CoarseBins];
    long above;
    double sum;

    public long Count { get; private set; }
    public double MaxMs { get; private set; }
    public double MeanMs => Count > 0 ? sum / Count : 0;

    public void Add(double ms)
    {
        if (!double.IsFinite(ms) || ms < 0) ms = 0;
        Count++;
        sum += ms;
        if (ms > MaxMs) MaxMs = ms;
        if (ms < FineLimitMs) fine[Math.Min(FineBins - 1, (int)(ms * FinePerMs))]++;
        else if (ms < CoarseLimitMs) coarse[Math.Min(CoarseBins - 1, (int)((ms - FineLimitMs) * CoarsePerMs))]++;
        else above++;
    }

    /// <summary>The time under which the given share of frames (0..1) fell: 0.99 gives the p99.</summary>
    public double Percentile(double share)
    {
        if (Count == 0) return 0;
        long rank = Math.Max(1, (long)Math.Ceiling(Count * Math.Clamp(share, 0, 1)));
        long seen = 0;
        for (int i = 0; i < FineBins; i++)
            if ((seen += fine[i]) >= rank) return Math.Min(MaxMs, (i + 1) / FinePerMs);
        for (int i = 0; i < CoarseBins; i++)
            if ((seen += coarse[i]) >= rank) return Math.Min(MaxMs, FineLimitMs + (i + 1) / CoarsePerMs);
        return MaxMs;
    }
}
