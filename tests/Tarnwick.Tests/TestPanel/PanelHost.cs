using Engine;

namespace Tarnwick.Tests.TestPanel;

/// <summary>The scene "TestPanel" in a toolkit host, with helpers to find its widgets and read its log.</summary>
internal sealed class PanelHost : IDisposable
{
    public PanelHost(IDictionary<string, string>? settings = null)
    {
        T = new ToolkitHost(settings);
        TestPanelScene.Register(T.Context);
        T.Host.LoadScene(TestPanelScene.SceneName);
        T.Host.Step(2);
    }

    public ToolkitHost T { get; }
    public HeadlessHost Host => T.Host;
    public GSLogView Log => GSLogView.Instance;
    public TestPanelMenu Menu => EngineObject.FindObjectOfType<TestPanelMenu>() ?? throw new InvalidOperationException("No menu.");

    /// <summary>The panel log's lines, oldest first.</summary>
    public string[] Lines => Log.LogText.Split('\n', StringSplitOptions.RemoveEmptyEntries);

    public T1 Find<T1>(string name) where T1 : Component
    {
        var all = new List<T1>();
        EngineObject.FindObjectsOfType(all, includeInactive: true);
        return all.Single(c => c.name == name);
    }

    public void ChooseMenu(string label)
    {
        var menu = Menu;
        for (int i = 0; i < menu.Count; i++)
            if (menu.LabelAt(i) == label) { menu.Choose(i); Host.Step(); return; }
        throw new InvalidOperationException($"No menu entry '{label}'.");
    }

    public void Dispose() => T.Dispose();
}
