using Engine;
using vexmoor;

namespace Vexmoor.Bench;

/// <summary>
/// "alloc-events N": N autoplayed runs (seeds 1..N, typical gems, up to 15 game minutes each) that print every
/// frame after the first 1 200 which allocated, with the bytes by profiler section: the one-off and per-event
/// allocations that the per-frame averages of the game benchmark hide.
/// </summary>
public static class AllocationEvents
{
    public static int Run(int seeds)
    {
        for (int seed = 1; seed <= seeds; seed++)
        {
            string dir = Path.Combine(Path.GetTempPath(), "vexmoor-events-" + Guid.NewGuid().ToString("N"));
            try
            {
                using var host = AutoPlayRunner.Start(seed, dir, battles: 1, AutoPlayRunner.TypicalGems);
                host.Step(1200);
                var p = host.Context.Profiler = new FrameProfiler();
                for (int f = 0; f < 60 * 60 * 15 && !host.Context.QuitRequested; f++)
                {
                    host.Step();
                    var sections = p.Allocations().ToList();
                    if (sections.Count == 0) continue;
                    Console.WriteLine($"seed {seed} frame {host.Context.Time.frameCount} stage {MNBattle.instance?._stageNo}: " +
                        string.Join(", ", sections.Select(a => $"{a.section} {a.bytes} B")));
                    p.Reset();
                }
            }
            finally
            {
                try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            }
        }
        return 0;
    }
}
