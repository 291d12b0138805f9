using Engine;

namespace vexmoor;

/// <summary>One parallax layer: its objects follow the camera's x times <see cref="speedOverCam"/>.</summary>
public sealed class ParallaxLayer
{
    public GameObject[] bgs = Array.Empty<GameObject>();
    public float speedOverCam;
}
