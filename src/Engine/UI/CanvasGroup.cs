namespace Engine;

/// <summary>
/// Fades and gates a whole subtree: <see cref="alpha"/> multiplies down through nested groups,
/// <see cref="interactable"/> false disables every widget below, and <see cref="blocksRaycasts"/> false
/// makes the subtree invisible to the pointer so it reaches whatever lies underneath.
/// </summary>
public sealed class CanvasGroup : Component, IAlphaTarget
{
    private float _alpha = 1f;

    public float alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    public bool interactable { get; set; } = true;
    public bool blocksRaycasts { get; set; } = true;

    /// <summary>Starts a fresh chain: groups above this one no longer apply below it.</summary>
    public bool ignoreParentGroups { get; set; }

    /// <summary>Whether every enabled group from <paramref name="go"/> up (until one ignores its parents) allows interaction.</summary>
    internal static bool AllowsInteraction(GameObject go)
    {
        for (var t = go.transform; t != null; t = t.parent)
        {
            var comps = t.gameObject._components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not CanvasGroup g || !g.isActiveAndEnabled) continue;
                if (!g.interactable) return false;
                if (g.ignoreParentGroups) return true;
            }
        }
        return true;
    }
}
