using Engine;
using Sdk.Ads;
using vexmoor;

namespace Vexmoor.Bench;

/// <summary>
/// A busy fight with the ad manager running beneath it: its units hold loaded ads and reload in the
/// background (loads of 20 to 40 s, so some complete inside the measured frames). Bytes per frame, and how
/// many frames allocated at all.
/// </summary>
public static class AdsBench
{
    private const int Warmup = 600, Frames = 3000;

    public static IEnumerable<BenchResult> Run()
    {
        var host = BusyStage.Start(seed: 2);
        try
        {
            var net = AdNetwork.Current;
            net.Settings = new AdNetworkSettings { loadSecondsMin = 20f, loadSecondsMax = 40f, interstitialFillRate = 0.5f, rewardedFillRate = 0.5f };
            _ = Tarnwick.AdManager.Instance;
            for (int i = 0; i < Warmup; i++) host.Step();
            GC.Collect();
            GC.WaitForPendingFinalizers();
            int allocFrames = 0, notices = net.Journal.Count;
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < Frames; i++)
            {
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                host.Step();
                if (GC.GetAllocatedBytesForCurrentThread() > b0) allocFrames++;
            }
            long after = GC.GetAllocatedBytesForCurrentThread();
            string note = $"{allocFrames} of {Frames} frames allocated; {net.Journal.Count - notices} ad calls and notices meanwhile";
            Console.Error.WriteLine("  ads: " + note);
            return
            [
                new BenchResult("busy stage, ads loading", "allocated per frame", (after - before) / (double)Frames, "bytes", note),
            ];
        }
        finally
        {
            BusyStage.Stop(host);
        }
    }
}
