namespace Tarnwick;

/// <summary>The error member of an answer; an answer whose error code is not 0 is an error answer.</summary>
public class ResponseError : ProtocolModel
{
    public ResponseErrorDetail? error;
}
