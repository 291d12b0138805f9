/*
 * Charges the bytes a thread allocates to the phase that has just ended: each hook adds what was
 * allocated since the previous hook to the counter of the phase before it, then moves the shared
 * mark.
 */
using Engine;

namespace Vexmoor.Bench;

/// <summary>Bytes allocated on the main thread between the frame's phase hooks, to find which phase allocates.</summary>
public sealed class PhaseAllocations : EngineSystem
{
    public long input, update, late, draw, endFrame;
    private long _mark;

    private static long Now => GC.GetAllocatedBytesForCurrentThread();

    protected override void OnInput() { endFrame += Now - _mark; _mark = Now; }
    protected override void OnPhysics() { input += Now - _mark; _mark = Now; }
    protected override void OnAfterRoutines() { update += Now - _mark; _mark = Now; }
    protected override void OnBeforeDraw() { late += Now - _mark; _mark = Now; }
    protected override void OnEndOfFrame() { draw += Now - _mark; _mark = Now; }

    /// <summary>
    /// Moves the mark as well as clearing the totals; otherwise the next hook would also charge
    /// what was allocated before the reset.
    /// </summary>
    public void Reset() { input = update = late = draw = endFrame = 0; _mark = Now; }

    public string Report(int frames) =>
        $"per frame: input+queue+start {input / (double)frames:0.#}, update+routines {update / (double)frames:0.#}, " +
        $"tweens+late {late / (double)frames:0.#}, draw+end-of-frame routines+destroy {draw / (double)frames:0.#}, end-of-frame systems+scene {endFrame / (double)frames:0.#}";
}
