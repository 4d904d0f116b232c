using Raylib_cs;

namespace Divuvo.Engine.Graphics;

/// <summary>What the GPU offers, for capability checks and the device snapshot. Needs the window.</summary>
public static class GraphicsCapabilities
{
    private static int s_maxTextureSize;

    /// <summary>Largest texture side in pixels (0 before the window exists).</summary>
    public static int MaxTextureSize
    {
        get
        {
            if (s_maxTextureSize == 0 && Raylib.IsWindowReady())
            {
                s_maxTextureSize = GlNative.GetInteger(GlNative.GlMaxTextureSize);
            }
            return s_maxTextureSize;
        }
    }

    /// <summary>The renderer's name as the driver reports it ("llvmpipe (LLVM 15.0.7, 256 bits)" and the like); empty
    /// without a window.</summary>
    public static string RendererName => Raylib.IsWindowReady() ? GlNative.GetString(GlNative.GlRenderer) : string.Empty;

    /// <summary>The driver's version text ("4.5 (Core Profile) Mesa 23.2.1" and the like); empty without a window.</summary>
    public static string VersionText => Raylib.IsWindowReady() ? GlNative.GetString(GlNative.GlVersion) : string.Empty;

    /// <summary>"OpenGL 3.3" and the like, from the context rlgl made; "none" without a window.</summary>
    public static string ApiName => !Raylib.IsWindowReady() ? "none" : Rlgl.GetVersion() switch
    {
        GlVersion.OpenGl33 => "OpenGL 3.3",
        GlVersion.OpenGl43 => "OpenGL 4.3",
        GlVersion.OpenGl21 => "OpenGL 2.1",
        GlVersion.OpenGl11 => "OpenGL 1.1",
        GlVersion.OpenGlEs20 => "OpenGL ES 2.0",
        _ => "OpenGL",
    };

    /// <summary>
    /// Every texture format we use can be created, sampled with linear filtering and read in
    /// vertex shaders on an OpenGL 3.3 context.
    /// </summary>
    public static bool SupportsFormat(TextureFormat format) => Raylib.IsWindowReady() && Rlgl.GetVersion() is GlVersion.OpenGl33 or GlVersion.OpenGl43 && Enum.IsDefined(format);
}
