namespace Engine;

/// <summary>
/// Marks a panel or popup whose widgets keyboard and pad navigation stays within while it is the topmost
/// scope on screen (drawn last and taking the pointer). When it comes on top, the focus goes to the widget
/// it held last, else <see cref="firstSelected"/>, else its first widget in reading order; when it closes,
/// the scope below gets its own focus back. <see cref="cancelButton"/>, when set, is pressed by cancel.
/// </summary>
public sealed class SelectionScope : Component
{
    /// <summary>The widget that gets the focus when the scope opens (skipped while it is hidden or disabled).</summary>
    public GameObject? firstSelected { get; set; }

    /// <summary>The button cancel presses (a popup's close button); null leaves cancel to others.</summary>
    public GameObject? cancelButton { get; set; }

    /// <summary>The focus this scope held last; forgotten each time the scope opens.</summary>
    internal GameObject? _remembered;

    protected internal override void OnEnable() => _remembered = null;
}
