/*
 * Checks how AnimationState turns elapsed time into clip events, completions and a pose, using the
 * arm fixture's looping "Walk" and one-shot "Shot". Most tests subscribe to the state, set a clip,
 * step it with Update and compare the log, where order matters as much as content. Apply is needed
 * only where a skeleton's pose is checked.
 */
namespace Engine.Tests.Animation;

public class AnimationStateTests
{
    /// <summary>Plays a clip and records events and completions in order ("C" marks a completion).</summary>
    private static List<string> Play(AnimationState state, string clip, bool loop, float timeScale, float dt, int steps)
    {
        var log = new List<string>();
        // Subscribed before the clip is set, so the event at time 0 is logged whichever call
        // raises it.
        state.Event += (_, name) => log.Add(name);
        state.Complete += _ => log.Add("C");
        state.timeScale = timeScale;
        state.SetAnimation(clip, loop);
        for (int i = 0; i < steps; i++) state.Update(dt);
        return log;
    }

    // The clips are 1 s long with events at 0 ("e0"), 0.5 ("mid") and 1 ("end"). Steps are binary fractions
    // so the sums are exact and the boundaries are hit on the dot.
    [Theory]
    [InlineData("Walk", true, 1f, 0.25f, 3, "e0 mid")]
    [InlineData("Walk", true, 1f, 0.25f, 4, "e0 mid end C e0")]
    [InlineData("Walk", true, 2f, 0.25f, 4, "e0 mid end C e0 mid end C e0")]
    [InlineData("Walk", true, 0.5f, 0.25f, 4, "e0 mid")]
    [InlineData("Walk", true, 0f, 0.25f, 4, "e0")]
    [InlineData("Walk", true, 1f, 3.25f, 1, "e0 mid end C e0 mid end C e0 mid end C e0")]
    [InlineData("Walk", true, 1f, 0.375f, 6, "e0 mid end C e0 mid end C e0")] // 2.25 s in uneven steps
    [InlineData("Shot", false, 1f, 0.25f, 8, "e0 mid end C")]
    [InlineData("Shot", false, 1f, 5f, 1, "e0 mid end C")]
    [InlineData("Shot", false, 2f, 0.25f, 2, "e0 mid end C")]
    [InlineData("Shot", false, 1f, 0.25f, 3, "e0 mid")]
    public void Events_and_completions_follow_time_loops_and_speed(string clip, bool loop, float timeScale, float dt, int steps, string expected)
    {
        // Clip time is dt × steps × timeScale. At half speed, four steps of 0.25 end exactly on
        // 0.5 and still log "mid", so an event on a step's end belongs to that step. A loop
        // reaching 1 logs "end", "C" and the next round's "e0" together.
        var state = new AnimationState(SkeletonFixtures.ArmData());
        Assert.Equal(expected, string.Join(" ", Play(state, clip, loop, timeScale, dt, steps)));
    }

    [Fact]
    public void A_one_shot_completes_once_and_holds_its_last_pose()
    {
        var data = SkeletonFixtures.ArmData();
        var state = new AnimationState(data);
        var sk = new Skeleton(data);
        // Ten steps of 0.3 run about 3 s through a 1 s clip, so a repeated completion or a time
        // running past the end would show.
        var log = Play(state, "Shot", false, 1f, 0.3f, 10);
        state.Apply(sk);
        Assert.Equal(1, log.Count(x => x == "C"));
        Assert.True(state.current!.isComplete);
        Assert.Equal(1f, state.current.animationTime);
        Assert.Equal(0f, sk.FindBone("upper")!.rotation, 3); // 90 setup − 90 at the last key
        Assert.Null(sk.FindSlot("hand")!.attachment); // hidden from 0.75 on, still hidden at the end
    }

    [Fact]
    public void A_callback_that_switches_clips_drops_the_rest_of_the_old_step()
    {
        var state = new AnimationState(SkeletonFixtures.ArmData());
        var log = new List<string>();
        state.Event += (e, name) =>
        {
            log.Add(e.animationName + ":" + name);
            // Walk has a "mid" too; without the name check it would restart itself in the second
            // update.
            if (name == "mid" && e.animationName == "Shot") state.SetAnimation("Walk", true);
        };
        state.Complete += e => log.Add(e.animationName + ":C");
        state.SetAnimation("Shot", false);
        // The switch happens at 0.5, and the 1.5 s left over must not pass into Walk, or its later
        // events would appear in the log too.
        state.Update(2f); // would pass "end" and complete the shot
        state.Update(0.5f);
        Assert.Equal(["Shot:e0", "Shot:mid", "Walk:e0", "Walk:mid"], log);
        Assert.Equal("Walk", state.current!.animationName);
    }

    [Fact]
    public void Setting_the_playing_clip_again_restarts_it_and_an_unknown_clip_keeps_the_current_one()
    {
        // Started because the last assertion reads the warning from the host's log.
        using var host = HeadlessHost.Start();
        var state = new AnimationState(SkeletonFixtures.ArmData());
        var log = new List<string>();
        state.Event += (_, name) => log.Add(name);
        var first = state.SetAnimation("Walk", true)!;
        state.Update(0.75f);
        var again = state.SetAnimation("Walk", true)!;
        Assert.Equal(0f, again.trackTime);
        // Without the restart this step would reach 1 and log "end" before "e0".
        state.Update(0.25f);
        Assert.Equal("e0 mid e0", string.Join(" ", log));
        Assert.Equal(1f, first.duration);

        // An unknown name gives null and a warning, and leaves the running entry in place.
        Assert.Null(state.SetAnimation("Fly", true));
        Assert.Same(again, state.current);
        Assert.True(host.Log.Contains("no clip 'Fly'", LogLevel.Warning));
    }
}
