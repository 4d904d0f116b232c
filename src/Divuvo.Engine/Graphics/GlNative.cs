using System.Runtime.InteropServices;

namespace Divuvo.Engine.Graphics;

/// <summary>
/// The few OpenGL entry points rlgl does not wrap the way we need: an element draw that takes
/// 32-bit indices (rlgl only issues 16-bit ones), a matrix upload from our own row-vector
/// matrices, and an integer query. Everything that calls GL directly lives here.
/// </summary>
internal static unsafe class GlNative
{
    private const uint GlTriangles = 0x0004;
    private const uint GlUnsignedShort = 0x1403;
    private const uint GlUnsignedInt = 0x1405;
    internal const uint GlMaxTextureSize = 0x0D33;
    internal const uint GlRenderer = 0x1F01;
    internal const uint GlVersion = 0x1F02;
    private const uint GlTexture2D = 0x0DE1;
    private const uint GlTextureBaseLevel = 0x813C;

    private static delegate* unmanaged<uint, int, uint, nint, void> s_drawElements;
    private static delegate* unmanaged<int, int, byte, float*, void> s_uniformMatrix4fv;
    private static delegate* unmanaged<uint, int*, void> s_getIntegerv;
    private static delegate* unmanaged<uint, byte*> s_getString;
    private static delegate* unmanaged<uint, uint, void> s_bindTexture;
    private static delegate* unmanaged<uint, uint, int, void> s_texParameteri;
    private static bool s_loaded;

    /// <summary>Binds the entry points once; needs a current GL context.</summary>
    public static void EnsureLoaded()
    {
        if (s_loaded)
        {
            return;
        }
        s_drawElements = (delegate* unmanaged<uint, int, uint, nint, void>)Require("glDrawElements");
        s_uniformMatrix4fv = (delegate* unmanaged<int, int, byte, float*, void>)Require("glUniformMatrix4fv");
        s_getIntegerv = (delegate* unmanaged<uint, int*, void>)Require("glGetIntegerv");
        s_getString = (delegate* unmanaged<uint, byte*>)Require("glGetString");
        s_bindTexture = (delegate* unmanaged<uint, uint, void>)Require("glBindTexture");
        s_texParameteri = (delegate* unmanaged<uint, uint, int, void>)Require("glTexParameteri");
        s_loaded = true;
    }

    /// <summary>Draws <paramref name="indexCount"/> indices of the bound vertex array as triangles.</summary>
    public static void DrawTriangles(int indexCount, IndexFormat format, int firstIndex)
    {
        EnsureLoaded();
        int size = format == IndexFormat.UInt32 ? 4 : 2;
        uint type = format == IndexFormat.UInt32 ? GlUnsignedInt : GlUnsignedShort;
        s_drawElements(GlTriangles, indexCount, type, (nint)firstIndex * size);
    }

    /// <summary>
    /// Uploads a System.Numerics matrix. Its row-vector memory order read as column-major is
    /// exactly the column-vector matrix GLSL multiplies with, so no transpose is needed.
    /// </summary>
    public static void UniformMatrix(int location, in System.Numerics.Matrix4x4 matrix)
    {
        EnsureLoaded();
        fixed (System.Numerics.Matrix4x4* m = &matrix)
        {
            s_uniformMatrix4fv(location, 1, 0, (float*)m);
        }
    }

    public static int GetInteger(uint name)
    {
        EnsureLoaded();
        int value = 0;
        s_getIntegerv(name, &value);
        return value;
    }

    /// <summary>The first mip level a 2D texture samples (rlgl's texture parameters do not take the base level).
    /// Leaves no texture bound, as rlgl's own parameter calls do.</summary>
    public static void SetTextureBaseLevel(uint texture, int level)
    {
        EnsureLoaded();
        s_bindTexture(GlTexture2D, texture);
        s_texParameteri(GlTexture2D, GlTextureBaseLevel, level);
        s_bindTexture(GlTexture2D, 0);
    }

    /// <summary>A string the driver reports (renderer, version); empty when it reports none.</summary>
    public static string GetString(uint name)
    {
        EnsureLoaded();
        byte* text = s_getString(name);
        return text is null ? string.Empty : Marshal.PtrToStringUTF8((nint)text) ?? string.Empty;
    }

    private static nint Require(string name)
    {
        nint p = Lookup(name);
        if (p == 0)
        {
            throw new InvalidOperationException($"OpenGL entry point {name} is not available.");
        }
        return p;
    }

    private static nint Lookup(string name)
    {
        if (OperatingSystem.IsWindows())
        {
            nint lib = NativeLibrary.Load("opengl32.dll");
            if (NativeLibrary.TryGetExport(lib, name, out nint direct))
            {
                return direct;
            }
            var wgl = (delegate* unmanaged<byte*, nint>)NativeLibrary.GetExport(lib, "wglGetProcAddress");
            return CallLoader(wgl, name);
        }
        if (OperatingSystem.IsMacOS())
        {
            nint lib = NativeLibrary.Load("/System/Library/Frameworks/OpenGL.framework/OpenGL");
            return NativeLibrary.TryGetExport(lib, name, out nint p) ? p : 0;
        }
        nint gl = NativeLibrary.Load("libGL.so.1");
        var glx = (delegate* unmanaged<byte*, nint>)NativeLibrary.GetExport(gl, "glXGetProcAddressARB");
        return CallLoader(glx, name);
    }

    private static nint CallLoader(delegate* unmanaged<byte*, nint> loader, string name)
    {
        byte[] bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
        fixed (byte* b = bytes)
        {
            return loader(b);
        }
    }
}
