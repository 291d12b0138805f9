namespace Engine;

/// <summary>How a looping tween continues after each loop.</summary>
public enum LoopType
{
    /// <summary>Each loop starts again from the start value.</summary>
    Restart,
    /// <summary>Every second loop plays backwards, so the value swings between start and end.</summary>
    Yoyo,
}
