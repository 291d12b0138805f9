namespace Vexmoor.Server.Protocol;

/// <summary>A refused request: answered with the status and the error body, logged without its content.</summary>
internal sealed class ApiException(int status, string message) : Exception(message)
{
    public int Status { get; } = status;
}
