namespace Engine;

/// <summary>Resumes after the frame has been drawn. Use <see cref="Instance"/>.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}
