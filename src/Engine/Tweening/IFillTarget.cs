namespace Engine;

/// <summary>Something with a 0..1 fill that fill tweens can drive (filled images, gauges).</summary>
public interface IFillTarget
{
    float fillAmount { get; set; }
}
