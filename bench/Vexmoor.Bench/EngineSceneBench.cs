/*
 * Steps one seeded headless scene through two passes: the first sends its allocation report to
 * stderr, the second goes through HeadlessMeasure and yields the two result rows.
 */
using System.Collections;
using Engine;

namespace Vexmoor.Bench;

/// <summary>500 objects that move, run routines and carry colliders and tweens: the engine's own steady-state cost.</summary>
public static class EngineSceneBench
{
    private sealed class Mover : Component
    {
        public float Speed = 1f;
        /// <summary>
        /// One wait object shared by the movers, so the endless routine does not allocate a new one
        /// at each yield.
        /// </summary>
        private static readonly WaitForSeconds Half = new(0.5f);
        public int Ticks;

        protected override void Start() => StartCoroutine(Tick());

        protected override void Update()
        {
            // Changes only X and writes the rest back, which keeps the Y that a move tween sets on
            // some objects.
            var p = transform.localPosition;
            p.X += Speed * Time.deltaTime;
            if (p.X > 10f || p.X < -10f) Speed = -Speed;
            transform.localPosition = p;
        }

        private IEnumerator Tick()
        {
            while (true)
            {
                Ticks++;
                yield return Half;
            }
        }
    }

    public static IEnumerable<BenchResult> Run()
    {
        using var host = HeadlessHost.Start(new HostOptions { Seed = 3 });
        for (int i = 0; i < 500; i++)
        {
            var go = new GameObject("obj" + i);
            go.transform.localPosition = new Vec3(Random.Range(-10f, 10f), Random.Range(-3f, 3f), 0);
            go.AddComponent<Mover>().Speed = Random.Range(0.5f, 2f);
            // Must follow the positioning: Attach reads the local Y as its tween's base, so object
            // 1 swings between y and y + 1.
            EngineSceneExtras.Attach(go, i);
        }
        EngineSceneExtras.ContactCounter.Entered = EngineSceneExtras.ContactCounter.Exited = 0;
        var phases = host.Context.GetSystem<PhaseAllocations>();
        host.Step(300);
        phases.Reset();
        host.Step(3000);
        Console.Error.WriteLine("  engine scene allocations " + phases.Report(3000));
        var (fps, bytes) = HeadlessMeasure.Run(host, 300, 3000);
        // The entries cover both passes with their warm-ups, 2 × (300 + 3000) = 6600 frames, not
        // just the timed 3000.
        string contacts = $"colliders, tweens; {EngineSceneExtras.ContactCounter.Entered} trigger entries";
        yield return new BenchResult("engine 500 objects", "headless frames/s", fps, "fps", contacts);
        yield return new BenchResult("engine 500 objects", "allocated per frame", bytes, "bytes");
    }
}
