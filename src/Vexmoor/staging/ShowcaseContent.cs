using Engine;

namespace vexmoor;

/// <summary>
/// The switch <c>--showcase NAME</c>: stages a scene for screenshots (see <see cref="ShowcasePlan"/>) each time the
/// battle scene loads first. Without the switch it does nothing.
/// </summary>
public static class ShowcaseContent
{
    public const string Switch = "showcase";

    private sealed class State : EngineSystem
    {
        public bool staged;
    }

    public static void Install(EngineContext ctx)
    {
        if (!ctx.Options.Args.TryGetValue(Switch, out var name) || name.Length == 0) return;
        if (!ShowcasePlan.TryParse(name, out var plan, out var error))
        {
            ctx.Log.Warning(error);
            return;
        }
        // The screens' own demo starts the fight and takes the cards; the showcase dresses it.
        var args = ctx.Options.Args;
        if (!args.ContainsKey("demo")) args["demo"] = "fight";
        // A boss comes through the bosses' own demo, which calls it in place of the first wave.
        if (plan.isBoss && !args.ContainsKey("boss-demo")) args["boss-demo"] = plan.boss;
        var state = ctx.GetSystem<State>();
        ctx.Scenes.sceneLoaded += scene =>
        {
            if (scene != Util.SCENE_BATTLE || state.staged) return;
            state.staged = true;
            new GameObject("Showcase").AddComponent<Showcase>().plan = plan;
        };
    }
}
