using System.Diagnostics;

namespace DojoDuel.Desktop;

/// <summary>Summary of a run of frames: times in milliseconds and managed bytes allocated per frame.</summary>
public readonly record struct FrameStats(
    int frames, double meanMs, double medianMs, double p90Ms, double p99Ms, double minMs, double maxMs,
    double allocatedBytesPerFrame, long allocatedBytesTotal)
{
    public double fps => medianMs > 0 ? 1000.0 / medianMs : 0;

    public override string ToString() =>
        $"{frames} frames: median {medianMs:0.000} ms, p90 {p90Ms:0.000} ms, p99 {p99Ms:0.000} ms, " +
        $"min {minMs:0.000} ms, max {maxMs:0.000} ms, mean {meanMs:0.000} ms, {allocatedBytesPerFrame:0.#} B/frame allocated";
}

/// <summary>
/// Records frame times and the managed bytes each frame allocated (on this thread) into preallocated storage, so
/// measuring adds no garbage of its own. Use <see cref="Begin"/>/<see cref="End"/> around a frame, or <see cref="Measure"/>.
/// </summary>
public sealed class FrameTimer
{
    readonly double[] times;
    readonly long[] bytes;
    readonly double[] sortScratch;
    int count;
    long startTicks;
    long startBytes;

    public FrameTimer(int pCapacity = 10_000)
    {
        times = new double[Math.Max(1, pCapacity)];
        bytes = new long[times.Length];
        sortScratch = new double[times.Length];
    }

    public int Count => count;
    public int Capacity => times.Length;

    public void Reset() => count = 0;

    public void Begin()
    {
        startBytes = GC.GetAllocatedBytesForCurrentThread();
        startTicks = Stopwatch.GetTimestamp();
    }

    public void End()
    {
        long t = Stopwatch.GetTimestamp();
        long b = GC.GetAllocatedBytesForCurrentThread();
        Record((t - startTicks) * 1000.0 / Stopwatch.Frequency, b - startBytes);
    }

    public void Record(double pMs, long pAllocatedBytes)
    {
        if (count >= times.Length) return;
        times[count] = pMs;
        bytes[count] = pAllocatedBytes;
        count++;
    }

    /// <summary>The p-th percentile (0..100) of the recorded times, linearly interpolated.</summary>
    public double Percentile(double p)
    {
        if (count == 0) return 0;
        Array.Copy(times, sortScratch, count);
        Array.Sort(sortScratch, 0, count);
        return PercentileSorted(sortScratch, count, p);
    }

    static double PercentileSorted(double[] sorted, int n, double p)
    {
        if (n == 1) return sorted[0];
        double pos = Math.Clamp(p, 0, 100) / 100.0 * (n - 1);
        int lo = (int)Math.Floor(pos);
        int hi = Math.Min(lo + 1, n - 1);
        return sorted[lo] + (sorted[hi] - sorted[lo]) * (pos - lo);
    }

    public FrameStats Summarize()
    {
        if (count == 0) return default;
        Array.Copy(times, sortScratch, count);
        Array.Sort(sortScratch, 0, count);
        double sum = 0;
        long total = 0;
        for (int i = 0; i < count; i++) { sum += times[i]; total += bytes[i]; }
        return new FrameStats(count, sum / count, PercentileSorted(sortScratch, count, 50), PercentileSorted(sortScratch, count, 90),
            PercentileSorted(sortScratch, count, 99), sortScratch[0], sortScratch[count - 1], total / (double)count, total);
    }

    /// <summary>Runs <paramref name="pFrame"/> <paramref name="pWarmup"/> times unmeasured, then <paramref name="pFrames"/> times measured.</summary>
    public static FrameStats Measure(Func<bool> pFrame, int pWarmup, int pFrames)
    {
        for (int i = 0; i < pWarmup; i++) if (!pFrame()) break;
        var timer = new FrameTimer(pFrames);
        for (int i = 0; i < pFrames; i++)
        {
            timer.Begin();
            bool more = pFrame();
            timer.End();
            if (!more) break;
        }
        return timer.Summarize();
    }
}
