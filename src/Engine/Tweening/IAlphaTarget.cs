namespace Engine;

/// <summary>Something whose opacity a tween can fade (renderers, text, images, canvas groups).</summary>
public interface IAlphaTarget
{
    float alpha { get; set; }
}
