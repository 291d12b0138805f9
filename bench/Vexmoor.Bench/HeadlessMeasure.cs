using System.Diagnostics;
using Engine;

namespace Vexmoor.Bench;

/// <summary>Steps a headless host and measures frames per second and managed bytes allocated per frame.</summary>
public static class HeadlessMeasure
{
    public static (double fps, double bytesPerFrame) Run(HeadlessHost host, int warmupFrames, int frames)
    {
        host.Step(warmupFrames);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var sw = new Stopwatch();
        long before = GC.GetAllocatedBytesForCurrentThread();
        sw.Start();
        host.Step(frames);
        sw.Stop();
        long after = GC.GetAllocatedBytesForCurrentThread();
        return (frames / sw.Elapsed.TotalSeconds, (after - before) / (double)frames);
    }
}
