namespace vexmoor;

/// <summary>The game's user data on the game server. The game keeps nothing of its own in the data slots yet.</summary>
public sealed class VexmoorUserData : Tarnwick.UserData
{
    public override void BuildData() => base.BuildData();
}
