namespace Engine;

/// <summary>
/// The pointer as the UI sees it. One instance per event system is reused for every event, so read what
/// you need inside the handler rather than keeping the object.
/// <see cref="position"/>, <see cref="delta"/> and <see cref="pressPosition"/> are screen pixels (origin
/// top-left, y down); <see cref="canvasPosition"/> and <see cref="canvasDelta"/> are canvas units of
/// <see cref="canvas"/> (origin at its centre, y up).
/// </summary>
public sealed class PointerEventData : BaseEventData
{
    public Vec2 position { get; internal set; }
    public Vec2 delta { get; internal set; }
    public Vec2 pressPosition { get; internal set; }
    public Vec2 canvasPosition { get; internal set; }
    public Vec2 canvasDelta { get; internal set; }
    /// <summary>The canvas under the pointer, or the one of the press while a press lasts.</summary>
    public Canvas? canvas { get; internal set; }

    /// <summary>The topmost raycast target under the pointer this frame.</summary>
    public GameObject? pointerCurrentRaycast { get; internal set; }
    /// <summary>The object whose hover chain the pointer is in (receives enter and exit).</summary>
    public GameObject? pointerEnter { get; internal set; }
    /// <summary>The object that received the pointer-down (or would receive the click) of the current press.</summary>
    public GameObject? pointerPress { get; internal set; }
    /// <summary>The raycast target hit when the press began.</summary>
    public GameObject? rawPointerPress { get; internal set; }
    /// <summary>The drag handler of the current press.</summary>
    public GameObject? pointerDrag { get; internal set; }

    public bool dragging { get; internal set; }
    public bool eligibleForClick { get; internal set; }
    /// <summary>False lets a drag start on the first movement; set it in OnInitializePotentialDrag.</summary>
    public bool useDragThreshold { get; set; } = true;
    public float scrollDelta { get; internal set; }
    public int clickCount { get; internal set; }
    public float clickTime { get; internal set; }

    public bool IsPointerMoving() => delta.LengthSquared() > 0f;

    /// <summary>
    /// Places a pointer of one's own (not the event system's) at a screen point, as a press there would:
    /// for keyboard and pad drivers that act through a widget's pointer handlers.
    /// </summary>
    public void PlaceAt(Vec2 screenPosition)
    {
        position = screenPosition;
        pressPosition = screenPosition;
        delta = Vec2.Zero;
        dragging = false;
    }
}
