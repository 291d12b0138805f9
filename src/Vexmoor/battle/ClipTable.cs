/*
 * Maps case-sensitive clip names to a duration and timed events. Make builds a table by calling
 * Set for each standard clip, Set also replaces an existing entry, and Get answers lookups from
 * the same dictionary.
 */
namespace vexmoor;

/// <summary>Lengths and event times of a body's clips, by clip name.</summary>
public sealed class ClipTable
{
    public readonly struct ClipEvent
    {
        public readonly float time;
        public readonly string name;
        public ClipEvent(float time, string name) { this.time = time; this.name = name; }
    }

    public sealed class Clip
    {
        public float duration = 1f;
        public ClipEvent[] events = Array.Empty<ClipEvent>();
    }

    private readonly Dictionary<string, Clip> _clips = new(StringComparer.Ordinal);
    private readonly Clip _fallback = new() { duration = 1f };

    public static readonly ClipTable Default = Make(attack: 0.6f, attackHit: 0.3f, death: 1f);

    /// <summary>A table whose attack clips last <paramref name="attack"/> s and strike at <paramref name="attackHit"/> s.</summary>
    public static ClipTable Make(float attack, float attackHit, float death)
    {
        var t = new ClipTable();
        // The end event falls at 95% of the clip, before its duration runs out: 0.57 s for the
        // default 0.6 s attack.
        var attackEvents = new[] { new ClipEvent(attackHit, "Attack_Start"), new ClipEvent(attack * 0.95f, "AniEnd_Attack") };
        // These clips share one events array, so editing an element changes it for all of them.
        foreach (var name in new[] { "Attack", "MoveEnd", "Attack4", "AttackAdd" })
            t.Set(name, new Clip { duration = attack, events = attackEvents });
        t.Set("Idle", new Clip { duration = 1f });
        t.Set("Move", new Clip { duration = 0.8f });
        t.Set("Run", new Clip { duration = 0.6f });
        t.Set("MoveStart", new Clip { duration = 0.4f });
        t.Set("Stun", new Clip { duration = 0.5f });
        t.Set("Death", new Clip { duration = death });
        return t;
    }

    public void Set(string name, Clip clip) => _clips[name] = clip;

    /// <summary>
    /// Unknown names get the same one-second Clip without events, so changing that object affects
    /// later misses too.
    /// </summary>
    public Clip Get(string name) => _clips.TryGetValue(name, out var c) ? c : _fallback;
}
