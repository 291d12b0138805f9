using Engine;

namespace Tarnwick;

/// <summary>
/// The panel's side menu: one button per view. A tab view is shown alone; a sliding view comes in over
/// the tabs through its own show handler and leaves through its back handler. Choosing another entry
/// sends an open sliding view back first.
/// </summary>
public sealed class TestPanelMenu : Component
{
    private sealed record Entry(string Label, GameObject? Tab, Action? Show, Action? Back);

    private readonly List<Entry> _entries = new();
    private Entry? _slidIn;

    public int Count => _entries.Count;

    public string LabelAt(int index) => _entries[index].Label;

    public void AddTab(string label, GameObject tab) => _entries.Add(new Entry(label, tab, null, null));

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
                other.Tab?.SetActive(other.Tab == e.Tab);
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
