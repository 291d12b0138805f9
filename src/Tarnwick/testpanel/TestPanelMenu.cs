using Engine;

namespace Tarnwick;

/// <summary>
/// The panel's side menu: one button per view. A tab view is shown alone; a sliding view comes in over
/// the tabs through its own show handler and leaves through its back handler. Choosing another entry
/// sends an open sliding view back first. Hidden tabs stay active but transparent and closed to the
/// pointer and the keys, so every view has its first frame and its per-second refresh from the start.
/// </summary>
public sealed class TestPanelMenu : Component
{
    private sealed record Entry(string Label, GameObject? Tab, Action? Show, Action? Back);

    private readonly List<Entry> _entries = new();
    private Entry? _slidIn;

    public int Count => _entries.Count;

    public string LabelAt(int index) => _entries[index].Label;

    public void AddTab(string label, GameObject tab)
    {
        _entries.Add(new Entry(label, tab, null, null));
        Show(tab, false);
    }

    private static void Show(GameObject tab, bool on)
    {
        var g = tab.GetComponent<CanvasGroup>() ?? tab.AddComponent<CanvasGroup>();
        g.alpha = on ? 1f : 0f;
        g.interactable = on;
        g.blocksRaycasts = on;
    }

    /// <summary>Whether the tab is the one on screen.</summary>
    public static bool IsShown(GameObject tab) => tab.GetComponent<CanvasGroup>() is not { alpha: 0f };

    public void AddSlide(string label, Action show, Action back) => _entries.Add(new Entry(label, null, show, back));

    /// <summary>The tab on screen, or null when none was chosen yet.</summary>
    public GameObject? CurrentTab { get; private set; }

    public void Choose(int index)
    {
        if ((uint)index >= (uint)_entries.Count) return;
        var e = _entries[index];
        if (e.Tab != null)
        {
            SendBack();
            foreach (var other in _entries)
                if (other.Tab != null) Show(other.Tab, other.Tab == e.Tab);
            CurrentTab = e.Tab;
            return;
        }
        // Showing a view that is in already is harmless: it stays where it is.
        if (_slidIn != e) SendBack();
        _slidIn = e;
        e.Show?.Invoke();
    }

    private void SendBack()
    {
        var e = _slidIn;
        _slidIn = null;
        e?.Back?.Invoke();
    }
}
