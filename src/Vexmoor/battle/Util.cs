namespace vexmoor;

/// <summary>The battle's constants and shared utilities.</summary>
public static partial class Util
{
    public const string SCENE_BATTLE = "Battle";
}
