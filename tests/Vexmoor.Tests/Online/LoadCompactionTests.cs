/*
 * Takes a headless game through two scenes and checks, by the Done flag and the count of matching
 * log lines, that the compaction installed for one named scene happens a single time.
 */
using Engine;

namespace vexmoor.Tests;

[Collection(Sequential.Name)]
public sealed class LoadCompactionTests
{
    private const string Line = "Memory: compacted after loading";

    [Fact]
    public void Collects_once_after_the_first_frame_of_the_named_scene_and_never_for_other_scenes_or_reloads()
    {
        using var host = HeadlessHost.Start();
        LoadCompaction? compaction = null;
        host.Setup(ctx =>
        {
            ctx.Scenes.Register("Intro", _ => new GameObject("logo"));
            ctx.Scenes.Register("Battle", _ => new GameObject("lobby"));
            compaction = LoadCompaction.Install(ctx, "Battle");
        });

        host.LoadScene("Intro");
        host.Step(3);
        Assert.False(compaction!.Done);

        host.LoadScene("Battle");
        Assert.False(compaction.Done);
        host.Step();
        Assert.True(compaction.Done);

        // Back to the lobby after a battle: the scene is built again, but no second pause.
        host.LoadScene("Battle");
        host.Step(3);
        // Done is already true by now and cannot show a second compaction, so the log entries are
        // counted instead; any text may follow the prefix.
        Assert.Single(host.Log.Entries, e => e.Message.StartsWith(Line, StringComparison.Ordinal));
    }
}
