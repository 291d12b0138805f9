using System.Numerics;

namespace Engine;

/// <summary>
/// An orthographic 2D camera: it looks at its transform's x/y and shows <see cref="orthographicSize"/> world
/// units above and below its centre, whatever the window height. Screen points are pixels with the origin at
/// the top-left corner and y growing downwards; world y grows upwards.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    private float _orthographicSize = 5f;

    public Camera() => _context.GetSystem<RenderSystem>().Register(this);

    /// <summary>Half the visible height in world units.</summary>
    public float orthographicSize
    {
        get => _orthographicSize;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, $"{nameof(orthographicSize)} of camera '{name}' must be a positive number.");
            _orthographicSize = value;
        }
    }

    public Color backgroundColor { get; set; } = new(0.11f, 0.13f, 0.17f);

    public bool orthographic => true;

    public int pixelWidth => Math.Max(1, _context.Screen.width);
    public int pixelHeight => Math.Max(1, _context.Screen.height);

    /// <summary>Width over height of the screen.</summary>
    public float aspect => (float)pixelWidth / pixelHeight;

    /// <summary>Screen pixels per world unit.</summary>
    public float pixelsPerUnit => pixelHeight / (2f * _orthographicSize);

    /// <summary>The world area the camera shows.</summary>
    public Rect viewRect
    {
        get
        {
            var p = transform.position;
            float h = _orthographicSize, w = h * aspect;
            return new Rect(p.X - w, p.Y - h, 2f * w, 2f * h);
        }
    }

    /// <summary>World (y up) to screen pixels (y down), as a row-vector matrix.</summary>
    public Matrix3x2 worldToScreenMatrix
    {
        get
        {
            var p = transform.position;
            float ppu = pixelsPerUnit;
            return new Matrix3x2(
                ppu, 0f,
                0f, -ppu,
                pixelWidth * 0.5f - p.X * ppu, pixelHeight * 0.5f + p.Y * ppu);
        }
    }

    /// <summary>x/y in screen pixels; z is the point's depth in front of the camera.</summary>
    public Vec3 WorldToScreenPoint(Vec3 world)
    {
        var p = transform.position;
        float ppu = pixelsPerUnit;
        return new Vec3(
            (world.X - p.X) * ppu + pixelWidth * 0.5f,
            pixelHeight * 0.5f - (world.Y - p.Y) * ppu,
            world.Z - p.Z);
    }

    /// <summary>Inverse of <see cref="WorldToScreenPoint"/>; z is the depth in front of the camera.</summary>
    public Vec3 ScreenToWorldPoint(Vec3 screen)
    {
        var p = transform.position;
        float ppu = pixelsPerUnit;
        return new Vec3(
            (screen.X - pixelWidth * 0.5f) / ppu + p.X,
            (pixelHeight * 0.5f - screen.Y) / ppu + p.Y,
            screen.Z + p.Z);
    }

    /// <summary>The first active camera tagged "MainCamera", else the first active camera; null when there is none.</summary>
    public static Camera? main => EngineContext.CurrentOrNull?.GetSystem<RenderSystem>().mainCamera;

    internal bool IsUsable => !_destroyed && enabled && gameObject.activeInHierarchy;
}
