namespace Tarnwick;

/// <summary>Identity providers; sent to the game server by name.</summary>
public enum IDPType
{
    guest = 0,
    google = 1,
    gamecenter = 2,
    facebook = 3,
}
