namespace vexmoor;

/// <summary>Which part of the game the player's keys and pad buttons talk to at the moment.</summary>
public enum InputScreen
{
    /// <summary>The lobby: the hero walks, the focus moves between the lobby's buttons.</summary>
    Lobby,
    /// <summary>A battle with nothing open over it.</summary>
    Battle,
    /// <summary>The skill choice or the goblin's bonus choice.</summary>
    Choice,
    /// <summary>The continue popup after the hero falls.</summary>
    Continue,
    /// <summary>The pause and settings popup, and the other small popups (notice, start skill).</summary>
    Pause,
    /// <summary>The gem box.</summary>
    GemBox,
}
