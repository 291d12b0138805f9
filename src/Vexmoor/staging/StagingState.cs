using Engine;

namespace vexmoor;

/// <summary>
/// What the staging switches have done so far in the running game. Kept per engine context, so every host
/// (and every test) starts with nothing staged.
/// </summary>
internal sealed class StagingState
{
    /// <summary>Whether the <c>--demo</c> staging has run: only the first battle is staged.</summary>
    public bool demoDone;

    public static StagingState Current => Singleton<StagingState>.Instance;
}
