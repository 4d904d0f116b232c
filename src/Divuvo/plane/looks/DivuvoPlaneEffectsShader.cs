using System.Runtime.CompilerServices;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Logging;

namespace Divuvo.Plane;

/// <summary>
/// The one shader the plane's trail, its sky layers and its effect pictures share. When it is not among the
/// resources the flight goes on under the world's own sky, without them, and that is told once per game window as a
/// single warning rather than once by each layer that wanted it.
/// </summary>
internal static class DivuvoPlaneEffectsShader
{
    private static readonly ConditionalWeakTable<ShaderRegistry, object> s_told = [];

    /// <summary>The shader, or null (told once for <paramref name="shaders"/>) when it is missing.</summary>
    public static Shader? Load(ShaderRegistry shaders)
    {
        Shader? shader = shaders.TryLoad(DivuvoPlaneQuadView.ShaderPath);
        if (shader is null && s_told.TryAdd(shaders, s_told))
        {
            Log.Warning("DIVUVO_MVP_PLANE_EFFECTS_SHADER_MISSING path=" + DivuvoPlaneQuadView.ShaderPath
                + ": the plane flies under the plain sky, without its trail and sky layers");
        }

        return shader;
    }
}
