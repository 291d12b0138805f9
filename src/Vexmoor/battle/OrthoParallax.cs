using Engine;

namespace vexmoor;

/// <summary>Background parallax: every layer's objects sit at the camera's x times the layer's factor.</summary>
public sealed class OrthoParallax : Component
{
    /// <summary>The running game's OrthoParallax, or null; kept per engine context.</summary>
    public static OrthoParallax? instance
    {
        get => GameRefs.CurrentOrNull?.parallax;
        set => GameRefs.Current.parallax = value;
    }

    public Transform? cam;
    public ParallaxLayer[] BGLayers = Array.Empty<ParallaxLayer>();

    /// <summary>The stage backgrounds, each the root of its layers; the screen switches them.</summary>
    public GameObject[] _backgrounds = Array.Empty<GameObject>();

    /// <summary>Shows background <paramref name="index"/> only; an index out of range shows none.</summary>
    public void SetBackground(int index)
    {
        for (int i = 0; i < _backgrounds.Length; i++) _backgrounds[i].SetActive(i == index);
    }

    /// <summary>Index of the background shown, or -1.</summary>
    public int ShownBackground()
    {
        for (int i = 0; i < _backgrounds.Length; i++) if (_backgrounds[i].activeSelf) return i;
        return -1;
    }

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Update()
    {
        cam ??= BattleCamera.MainTransform();
        if (cam is null) return;
        float cx = cam.position.X;
        for (int l = 0; l < BGLayers.Length; l++)
        {
            var layer = BGLayers[l];
            for (int i = 0; i < layer.bgs.Length; i++)
            {
                var t = layer.bgs[i].transform;
                var p = t.position;
                t.position = new Vec3(cx * layer.speedOverCam, p.Y, p.Z);
            }
        }
    }
}
