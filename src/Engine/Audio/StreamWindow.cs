namespace Engine;

/// <summary>
/// A few thousand frames of a streamed clip held for one voice: the small ring a long piece plays through
/// instead of lying in memory whole. It holds frames [<see cref="Start"/>, <see cref="Start"/> + <see cref="Count"/>)
/// counted round the loop, so a loop's seam reads on without a refill.
/// </summary>
internal sealed class StreamWindow
{
    public const int Frames = 8192;

    public readonly float[] Samples = new float[Frames * 2];
    public AudioClip? Clip;
    public long Start;
    public int Count;
}
