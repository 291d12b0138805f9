namespace vexmoor;

/// <summary>One wave enemy kind (assets/battle/waves.json); its numbers are its entry in units.json.</summary>
public sealed class WaveKindDef
{
    /// <summary>Template name, its numbers' key in units.json and its skeleton file's name.</summary>
    public string name = "";
    public WaveComponent component;
    /// <summary>Colours of its stand-in picture when no skeleton ships, and of its hit effects (accent).</summary>
    public string main = "#666666";
    public string accent = "#FFFFFF";
    /// <summary>A skin it always wears ("01" to "03"); empty: the skin of the stage.</summary>
    public string skin = "";
}
