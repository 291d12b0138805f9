using Raylib_cs;

namespace Engine.RaylibHost;

/// <summary>
/// Off-screen targets with a colour texture only. Raylib's own render textures carry a depth buffer as large
/// as the colour (4 bytes a pixel on a software GL), which nothing 2D reads; clearing the target touched it,
/// so every target cost twice its size.
/// </summary>
internal static class ColorTarget
{
    /// <summary>A target of this size; its id is 0 when the GL refuses it.</summary>
    public static RenderTexture2D Load(int width, int height)
    {
        var target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        if (target.Id == 0) return default;
        unsafe
        {
            target.Texture = new Texture2D
            {
                Id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1),
                Width = width,
                Height = height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
        }
        if (target.Texture.Id == 0)
        {
            Rlgl.UnloadFramebuffer(target.Id);
            return default;
        }
        Rlgl.EnableFramebuffer(target.Id);
        Rlgl.FramebufferAttach(target.Id, target.Texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(target.Id);
        Rlgl.DisableFramebuffer();
        if (!complete)
        {
            Unload(target);
            return default;
        }
        return target;
    }

    public static void Unload(RenderTexture2D target)
    {
        if (target.Texture.Id != 0) Rlgl.UnloadTexture(target.Texture.Id);
        if (target.Id != 0) Rlgl.UnloadFramebuffer(target.Id);
    }
}
