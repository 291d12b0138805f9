using System.Numerics;

namespace Engine;

/// <summary>The posed state of one bone of a <see cref="Skeleton"/>.</summary>
public sealed class Bone
{
    internal Bone(BoneData data, Bone? parent)
    {
        Data = data;
        Parent = parent;
        SetToSetupPose();
    }

    public BoneData Data { get; }
    public Bone? Parent { get; }
    public float x, y, rotation, scaleX, scaleY;

    /// <summary>Bone space to skeleton space (row vectors: p' = p * M); valid after UpdateWorldTransform.</summary>
    public Matrix3x2 worldMatrix;

    public void SetToSetupPose()
    {
        x = Data.X;
        y = Data.Y;
        rotation = Data.Rotation;
        scaleX = Data.ScaleX;
        scaleY = Data.ScaleY;
    }

    internal void UpdateWorld()
    {
        float r = rotation * Mathf.Deg2Rad;
        float c = MathF.Cos(r), s = MathF.Sin(r);
        var local = new Matrix3x2(c * scaleX, s * scaleX, -s * scaleY, c * scaleY, x, y);
        worldMatrix = Parent is null ? local : local * Parent.worldMatrix;
    }
}
