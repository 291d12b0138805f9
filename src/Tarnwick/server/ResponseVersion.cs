namespace Tarnwick;

/// <summary>The version check's answer.</summary>
public class ResponseVersion : ProtocolModel
{
    public int spec_version;
    public int status;
    public int max_version;
}
