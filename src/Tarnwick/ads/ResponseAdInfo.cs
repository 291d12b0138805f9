namespace Tarnwick;

/// <summary>One ad setting of the sign-in answer; only <see cref="apply"/> (1 enables the format) is evaluated.</summary>
public class ResponseAdInfo : ProtocolModel
{
    public int seq;
    public int apply;
    public int target;
    public string? ab_test;
    public string? rdate;
}
