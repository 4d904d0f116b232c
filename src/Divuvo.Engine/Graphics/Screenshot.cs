using Raylib_cs;

namespace Divuvo.Engine.Graphics;

/// <summary>Reads rendered pictures back into main memory.</summary>
public static unsafe class Screenshot
{
    /// <summary>
    /// The back buffer as drawn so far this frame (call during the draw, before the present;
    /// for example from <see cref="Core.EngineApp.FrameDrawn"/>). Alpha reads as opaque.
    /// </summary>
    public static CpuImage CaptureScreen()
    {
        Rlgl.DrawRenderBatchActive();
        int w = Raylib.GetScreenWidth();
        int h = Raylib.GetScreenHeight();
        byte* data = Rlgl.ReadScreenPixels(w, h);
        if (data == null)
        {
            throw new InvalidOperationException("The screen could not be read back.");
        }
        try
        {
            var image = new CpuImage(w, h);
            new ReadOnlySpan<byte>(data, image.Pixels.Length).CopyTo(image.Pixels);
            return image;
        }
        finally
        {
            Raylib.MemFree(data);
        }
    }

    /// <summary>The colour of an RGBA8 render texture, top row first.</summary>
    public static CpuImage Capture(RenderTexture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (texture.Format != TextureFormat.RGBA32)
        {
            throw new NotSupportedException($"Render texture '{texture.Name}' is {texture.Format}; only RGBA32 targets can be captured.");
        }
        Rlgl.DrawRenderBatchActive();
        void* data = Rlgl.ReadTexturePixels(texture.NativeId, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8);
        if (data == null)
        {
            throw new InvalidOperationException($"Render texture '{texture.Name}' could not be read back.");
        }
        try
        {
            var image = new CpuImage(texture.Width, texture.Height);
            new ReadOnlySpan<byte>(data, image.Pixels.Length).CopyTo(image.Pixels);
            // GL keeps textures bottom row first.
            image.FlipVertical();
            return image;
        }
        finally
        {
            Raylib.MemFree(data);
        }
    }
}
