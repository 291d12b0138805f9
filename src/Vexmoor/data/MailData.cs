namespace vexmoor;

/// <summary>A mail record; mail has no behaviour in this game.</summary>
[Serializable]
public sealed class MailData
{
    public int _idx;
    public int _mailType;
    public Item _item = new();
}
