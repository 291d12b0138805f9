namespace Tarnwick;

/// <summary>The server's record of one ad format: only <see cref="apply"/> is evaluated (1 enables it).</summary>
public class ResponseAdInfo
{
    public int seq;
    public int apply;
    public int target;
    public string ab_test = "";
    public string rdate = "";
}
