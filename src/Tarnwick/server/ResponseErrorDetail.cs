namespace Tarnwick;

public class ResponseErrorDetail : ProtocolModel
{
    /// <summary>0 or absent: no error.</summary>
    public int code;
    public string? name;
    public string? message;
}
