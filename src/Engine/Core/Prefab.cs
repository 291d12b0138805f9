namespace Engine;

/// <summary>
/// A named template: a builder that fills a fresh root object. Every instance is built anew, so no
/// state is shared between copies. Awake/OnEnable of the new components run after the builder returns.
/// </summary>
public sealed class Prefab
{
    private readonly Action<GameObject> _build;

    public Prefab(string name, Action<GameObject> build)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        Name = name;
        _build = build ?? throw new ArgumentNullException(nameof(build));
    }

    public string Name { get; }

    public GameObject Instantiate(Transform? parent = null) => Instantiate(parent, Vec3.Zero);

    public GameObject Instantiate(Transform? parent, Vec3 localPosition)
    {
        var ctx = EngineContext.Current;
        ctx.BeginConstruction();
        GameObject go;
        try
        {
            go = new GameObject(ctx, Name) { prefab = this };
            if (parent != null) go.transform.SetParent(parent, false);
            go.transform.localPosition = localPosition;
            _build(go);
        }
        finally
        {
            ctx.EndConstruction();
        }
        return go;
    }

    public override string ToString() => $"Prefab {Name}";
}
