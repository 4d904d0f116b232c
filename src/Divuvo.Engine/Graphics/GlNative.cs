using System.Runtime.InteropServices;

namespace Divuvo.Engine.Graphics;

/// <summary>
/// The few OpenGL entry points rlgl does not wrap the way we need: an element draw that takes
/// 32-bit indices (rlgl only issues 16-bit ones), a matrix upload from our own row-vector
/// matrices, an integer query, the multisampled framebuffers and the stencil buffer rlgl cannot make, and the stencil's
/// test. Everything that calls GL
/// directly lives here.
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
    private static delegate* unmanaged<int, uint*, void> s_genFramebuffers;
    private static delegate* unmanaged<int, uint*, void> s_deleteFramebuffers;
    private static delegate* unmanaged<uint, uint, void> s_bindFramebuffer;
    private static delegate* unmanaged<uint, uint> s_checkFramebufferStatus;
    private static delegate* unmanaged<int, uint*, void> s_genRenderbuffers;
    private static delegate* unmanaged<int, uint*, void> s_deleteRenderbuffers;
    private static delegate* unmanaged<uint, uint, void> s_bindRenderbuffer;
    private static delegate* unmanaged<uint, int, uint, int, int, void> s_renderbufferStorageMultisample;
    private static delegate* unmanaged<uint, uint, uint, uint, void> s_framebufferRenderbuffer;
    private static delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> s_blitFramebuffer;
    private static delegate* unmanaged<uint> s_getError;
    private static delegate* unmanaged<uint, void> s_enable;
    private static delegate* unmanaged<uint, void> s_disable;
    private static delegate* unmanaged<uint, int, uint, void> s_stencilFunc;
    private static delegate* unmanaged<uint, uint, uint, void> s_stencilOp;
    private static delegate* unmanaged<uint, void> s_stencilMask;
    private static delegate* unmanaged<int, void> s_clearStencil;
    private static delegate* unmanaged<uint, void> s_clear;
    private static delegate* unmanaged<uint, uint, uint, int*, void> s_getFramebufferAttachmentParameteriv;
    private static int s_backBufferStencilBits = -1;
    private static bool s_loaded;

    internal const uint GlMaxSamples = 0x8D57;
    private const uint GlFramebuffer = 0x8D40;
    private const uint GlReadFramebuffer = 0x8CA8;
    private const uint GlDrawFramebuffer = 0x8CA9;
    private const uint GlRenderbuffer = 0x8D41;
    private const uint GlRgba8 = 0x8058;
    private const uint GlColorAttachment0 = 0x8CE0;
    private const uint GlFramebufferComplete = 0x8CD5;
    private const uint GlColorBufferBit = 0x4000;
    private const uint GlNearest = 0x2600;
    private const uint GlDepth24Stencil8 = 0x88F0;
    private const uint GlDepthStencilAttachment = 0x821A;
    private const uint GlStencilTest = 0x0B90;
    private const uint GlStencil = 0x1802;
    private const uint GlFramebufferAttachmentStencilSize = 0x8217;
    private const uint GlStencilBufferBit = 0x0400;
    private const uint GlKeep = 0x1E00;
    private const uint GlReplace = 0x1E01;
    private const uint GlAlways = 0x0207;
    private const uint GlEqual = 0x0202;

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
        s_genFramebuffers = (delegate* unmanaged<int, uint*, void>)Require("glGenFramebuffers");
        s_deleteFramebuffers = (delegate* unmanaged<int, uint*, void>)Require("glDeleteFramebuffers");
        s_bindFramebuffer = (delegate* unmanaged<uint, uint, void>)Require("glBindFramebuffer");
        s_checkFramebufferStatus = (delegate* unmanaged<uint, uint>)Require("glCheckFramebufferStatus");
        s_genRenderbuffers = (delegate* unmanaged<int, uint*, void>)Require("glGenRenderbuffers");
        s_deleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)Require("glDeleteRenderbuffers");
        s_bindRenderbuffer = (delegate* unmanaged<uint, uint, void>)Require("glBindRenderbuffer");
        s_renderbufferStorageMultisample = (delegate* unmanaged<uint, int, uint, int, int, void>)Require("glRenderbufferStorageMultisample");
        s_framebufferRenderbuffer = (delegate* unmanaged<uint, uint, uint, uint, void>)Require("glFramebufferRenderbuffer");
        s_blitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)Require("glBlitFramebuffer");
        s_getError = (delegate* unmanaged<uint>)Require("glGetError");
        s_enable = (delegate* unmanaged<uint, void>)Require("glEnable");
        s_disable = (delegate* unmanaged<uint, void>)Require("glDisable");
        s_stencilFunc = (delegate* unmanaged<uint, int, uint, void>)Require("glStencilFunc");
        s_stencilOp = (delegate* unmanaged<uint, uint, uint, void>)Require("glStencilOp");
        s_stencilMask = (delegate* unmanaged<uint, void>)Require("glStencilMask");
        s_clearStencil = (delegate* unmanaged<int, void>)Require("glClearStencil");
        s_clear = (delegate* unmanaged<uint, void>)Require("glClear");
        s_getFramebufferAttachmentParameteriv = (delegate* unmanaged<uint, uint, uint, int*, void>)Require("glGetFramebufferAttachmentParameteriv");
        s_loaded = true;
    }

    /// <summary>
    /// A framebuffer with one RGBA8 colour renderbuffer of <paramref name="samples"/> samples (0 or 1: a plain one).
    /// Returns false, having made nothing, when the driver cannot complete it. Leaves the window's framebuffer bound.
    /// </summary>
    public static bool CreateColourFramebuffer(int width, int height, int samples, out uint framebuffer, out uint colour)
    {
        EnsureLoaded();
        uint fb = 0, rb = 0;
        s_genFramebuffers(1, &fb);
        s_genRenderbuffers(1, &rb);
        s_bindRenderbuffer(GlRenderbuffer, rb);
        s_renderbufferStorageMultisample(GlRenderbuffer, samples > 1 ? samples : 0, GlRgba8, width, height);
        s_bindRenderbuffer(GlRenderbuffer, 0);
        s_bindFramebuffer(GlFramebuffer, fb);
        s_framebufferRenderbuffer(GlFramebuffer, GlColorAttachment0, GlRenderbuffer, rb);
        bool complete = s_checkFramebufferStatus(GlFramebuffer) == GlFramebufferComplete;
        s_bindFramebuffer(GlFramebuffer, 0);
        if (!complete)
        {
            DeleteColourFramebuffer(fb, rb);
            fb = rb = 0;
        }
        framebuffer = fb;
        colour = rb;
        return complete;
    }

    public static void DeleteColourFramebuffer(uint framebuffer, uint colour)
    {
        EnsureLoaded();
        if (framebuffer != 0)
        {
            s_deleteFramebuffers(1, &framebuffer);
        }
        if (colour != 0)
        {
            s_deleteRenderbuffers(1, &colour);
        }
    }

    /// <summary>A depth and stencil renderbuffer (24 and 8 bits, <paramref name="samples"/> samples: 0 or 1 a plain one) on
    /// <paramref name="framebuffer"/>; returns its name, or 0 having attached nothing when the framebuffer would not be
    /// complete with it. Leaves the window's framebuffer bound.</summary>
    public static uint AttachDepthStencil(uint framebuffer, int width, int height, int samples = 0)
    {
        EnsureLoaded();
        uint rb = 0;
        s_genRenderbuffers(1, &rb);
        if (rb == 0)
        {
            return 0;
        }
        s_bindRenderbuffer(GlRenderbuffer, rb);
        s_renderbufferStorageMultisample(GlRenderbuffer, samples > 1 ? samples : 0, GlDepth24Stencil8, width, height);
        s_bindRenderbuffer(GlRenderbuffer, 0);
        s_bindFramebuffer(GlFramebuffer, framebuffer);
        s_framebufferRenderbuffer(GlFramebuffer, GlDepthStencilAttachment, GlRenderbuffer, rb);
        if (s_checkFramebufferStatus(GlFramebuffer) != GlFramebufferComplete)
        {
            s_framebufferRenderbuffer(GlFramebuffer, GlDepthStencilAttachment, GlRenderbuffer, 0);
            s_deleteRenderbuffers(1, &rb);
            rb = 0;
        }
        s_bindFramebuffer(GlFramebuffer, 0);
        return rb;
    }

    public static void DeleteRenderbuffer(uint renderbuffer)
    {
        EnsureLoaded();
        if (renderbuffer != 0)
        {
            s_deleteRenderbuffers(1, &renderbuffer);
        }
    }

    /// <summary>Whether the window's back buffer has a stencil; asked once, with the back buffer bound.</summary>
    public static bool BackBufferHasStencil()
    {
        EnsureLoaded();
        if (s_backBufferStencilBits < 0)
        {
            int bits = 0;
            // An error left by an earlier call must not read as this query's.
            while (s_getError() != 0)
            {
            }
            s_getFramebufferAttachmentParameteriv(GlDrawFramebuffer, GlStencil, GlFramebufferAttachmentStencilSize, &bits);
            s_backBufferStencilBits = s_getError() == 0 ? bits : 0;
        }
        return s_backBufferStencilBits > 0;
    }

    /// <summary>Clears the bound framebuffer's stencil to 0.</summary>
    public static void ClearStencil()
    {
        EnsureLoaded();
        s_stencilMask(0xFF);
        s_clearStencil(0);
        s_clear(GlStencilBufferBit);
    }

    /// <summary>Draws from now on with the stencil off, marking it with 1 wherever a draw lands, or drawing only where it
    /// holds 1.</summary>
    public static void UseStencil(StencilUse use)
    {
        EnsureLoaded();
        switch (use)
        {
            case StencilUse.Mark:
                s_enable(GlStencilTest);
                s_stencilMask(0xFF);
                s_stencilFunc(GlAlways, 1, 0xFF);
                s_stencilOp(GlKeep, GlKeep, GlReplace);
                break;
            case StencilUse.OnlyOverMarks:
                s_enable(GlStencilTest);
                s_stencilMask(0);
                s_stencilFunc(GlEqual, 1, 0xFF);
                s_stencilOp(GlKeep, GlKeep, GlKeep);
                break;
            default:
                s_disable(GlStencilTest);
                break;
        }
    }

    /// <summary>Binds a framebuffer for both drawing and reading (0 is the window's).</summary>
    public static void BindFramebuffer(uint framebuffer)
    {
        EnsureLoaded();
        s_bindFramebuffer(GlFramebuffer, framebuffer);
    }

    /// <summary>Copies (and, from a multisampled source, resolves) the colour of one framebuffer onto another of the
    /// same size. Returns false when the driver refused the copy. Leaves <paramref name="to"/> bound.</summary>
    public static bool CopyColour(uint from, uint to, int width, int height)
    {
        EnsureLoaded();
        // Errors left by earlier calls are not this copy's (bounded: a lost context keeps reporting one).
        for (int i = 0; i < 16 && s_getError() != 0; i++)
        {
        }
        s_bindFramebuffer(GlReadFramebuffer, from);
        s_bindFramebuffer(GlDrawFramebuffer, to);
        s_blitFramebuffer(0, 0, width, height, 0, 0, width, height, GlColorBufferBit, GlNearest);
        bool copied = s_getError() == 0;
        s_bindFramebuffer(GlFramebuffer, to);
        return copied;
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
