namespace Engine;

/// <summary>Something whose colour a tween can drive (renderers, UI graphics).</summary>
public interface IColorTarget
{
    Color color { get; set; }
}
