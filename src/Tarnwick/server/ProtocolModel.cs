namespace Tarnwick;

/// <summary>Base of the records read from the game server's JSON answers.</summary>
public class ProtocolModel
{
}
