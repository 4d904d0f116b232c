using Raylib_cs;

namespace Divuvo.Engine.Graphics;

/// <summary>
/// An off-screen target: a colour texture (RGBA8 by default) and an optional depth buffer, or a depth and stencil one.
/// GPU storage is made on <see cref="Create"/> or on first use, freed by <see cref="Release"/>
/// (the object stays usable) and for good by Dispose. With <see cref="ScreenScale"/> above 0 it
/// follows the window: the render pipeline resizes it when the screen size changes.
/// </summary>
public sealed unsafe class RenderTexture : Texture
{
    private static readonly List<RenderTexture> s_screenFollowers = [];
    private static int s_screenWidth;
    private static int s_screenHeight;

    private uint _framebuffer;
    private uint _color;
    private uint _depth;
    private float _screenScale;

    /// <param name="depthBits">0 for no depth, else 16 or 24.</param>
    /// <param name="stencil">An 8-bit stencil with a 24-bit depth beside it (then <paramref name="depthBits"/> is 0 or 24).</param>
    public RenderTexture(int width, int height, int depthBits = 0, TextureFormat format = TextureFormat.RGBA32, string name = "", bool stencil = false)
        : base(name, width, height, format)
    {
        if (depthBits is not (0 or 16 or 24) || (stencil && depthBits == 16))
        {
            throw new ArgumentOutOfRangeException(nameof(depthBits), depthBits, "Depth must be 0, 16 or 24 bits (0 or 24 with a stencil).");
        }
        DepthBits = stencil ? 24 : depthBits;
        HasStencil = stencil;
        InitSampling(TextureWrapMode.Clamp, FilterMode.Bilinear);
    }

    public int DepthBits { get; }

    /// <summary>Whether the target has a stencil the render pipeline can mark and test.</summary>
    public bool HasStencil { get; }

    public bool IsCreated => _framebuffer != 0;

    internal override uint NativeId
    {
        get
        {
            Create();
            return _color;
        }
    }

    internal uint FramebufferId
    {
        get
        {
            Create();
            return _framebuffer;
        }
    }

    protected override uint CurrentIdOrZero => _color;

    /// <summary>
    /// Size as a share of the screen (0.5 = half resolution); 0 keeps a fixed size.
    /// Rounded sizes never go below one pixel.
    /// </summary>
    public float ScreenScale
    {
        get => _screenScale;
        set
        {
            if (value < 0f || float.IsNaN(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Screen scale must be 0 (fixed) or positive.");
            }
            _screenScale = value;
            if (value > 0f)
            {
                if (!s_screenFollowers.Contains(this))
                {
                    s_screenFollowers.Add(this);
                }
                if (s_screenWidth > 0)
                {
                    // Made after the window size is known: take the size now, not at the next resize.
                    (int w, int h) = ScaledSize(value, s_screenWidth, s_screenHeight);
                    Resize(w, h);
                }
            }
            else
            {
                s_screenFollowers.Remove(this);
            }
        }
    }

    /// <summary>Makes the GPU storage if it is not there. Throws when the framebuffer is incomplete.</summary>
    public void Create()
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        if (_framebuffer != 0)
        {
            return;
        }
        GpuContext.Require($"Render texture '{Name}'");
        Rlgl.DrawRenderBatchActive();
        _framebuffer = Rlgl.LoadFramebuffer();
        _color = Rlgl.LoadTexture(null, Width, Height, ToPixelFormat(Format), 1);
        Rlgl.FramebufferAttach(_framebuffer, _color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (HasStencil)
        {
            _depth = GlNative.AttachDepthStencil(_framebuffer, Width, Height);
        }
        else if (DepthBits > 0)
        {
            _depth = Rlgl.LoadTextureDepth(Width, Height, true);
            Rlgl.FramebufferAttach(_framebuffer, _depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
        }
        if (_framebuffer == 0 || _color == 0 || !Rlgl.FramebufferComplete(_framebuffer))
        {
            ReleaseGpu();
            throw new InvalidOperationException($"Render texture '{Name}' ({Width}x{Height} {Format}, depth {DepthBits}) could not be created.");
        }
        ApplySampling();
        EnterLedger(TextureLedger.StorageBytes(Width, Height, BytesPerPixel(Format) + (DepthBits > 0 ? 4 : 0), false));
    }

    /// <summary>Frees the GPU storage; the next use creates it again.</summary>
    public void Release() => ReleaseGpu();

    /// <summary>Changes the size, re-creating the storage when it existed.</summary>
    public void Resize(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        if (width == Width && height == Height)
        {
            return;
        }
        bool wasCreated = IsCreated;
        ReleaseGpu();
        Width = width;
        Height = height;
        if (wasCreated)
        {
            Create();
        }
    }

    /// <summary>The size this texture takes for a screen of the given size.</summary>
    public static (int Width, int Height) ScaledSize(float scale, int screenWidth, int screenHeight) =>
        (Math.Max(1, (int)MathF.Round(screenWidth * scale)), Math.Max(1, (int)MathF.Round(screenHeight * scale)));

    /// <summary>Resizes every screen-following render texture for a new screen size.</summary>
    internal static void FollowScreen(int screenWidth, int screenHeight)
    {
        s_screenWidth = screenWidth;
        s_screenHeight = screenHeight;
        foreach (RenderTexture rt in s_screenFollowers)
        {
            (int w, int h) = ScaledSize(rt._screenScale, screenWidth, screenHeight);
            rt.Resize(w, h);
        }
    }

    /// <summary>The raylib view of this target, for its texture-mode calls.</summary>
    internal Raylib_cs.RenderTexture2D ToRaylib()
    {
        Create();
        return new Raylib_cs.RenderTexture2D
        {
            Id = _framebuffer,
            Texture = new Raylib_cs.Texture2D { Id = _color, Width = Width, Height = Height, Mipmaps = 1, Format = ToPixelFormat(Format) },
            Depth = new Raylib_cs.Texture2D { Id = _depth, Width = Width, Height = Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
    }

    protected override void ReleaseGpu()
    {
        if (IsDisposed)
        {
            s_screenFollowers.Remove(this);
        }
        if (_framebuffer == 0 && _color == 0)
        {
            return;
        }
        Rlgl.DrawRenderBatchActive();
        if (_color != 0)
        {
            Rlgl.UnloadTexture(_color);
        }
        // rlgl deletes the depth (or depth and stencil) renderbuffer together with its framebuffer.
        if (_framebuffer != 0)
        {
            Rlgl.UnloadFramebuffer(_framebuffer);
        }
        _framebuffer = 0;
        _color = 0;
        _depth = 0;
        LeaveLedger();
    }
}
