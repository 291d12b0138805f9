namespace Engine;

/// <summary>A skeleton file that cannot be used; the message names the file and the member at fault.</summary>
public sealed class SkeletonDataException : Exception
{
    public SkeletonDataException(string message, Exception? inner = null) : base(message, inner) { }
}
