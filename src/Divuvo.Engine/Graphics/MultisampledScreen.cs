using Divuvo.Engine.Logging;
using Raylib_cs;

namespace Divuvo.Engine.Graphics;

/// <summary>
/// Anti-aliasing that can change while the game runs. The window's own back buffer gets its sample count once, when
/// the window is made, so a frame with anti-aliasing on draws into an off-screen framebuffer of the chosen sample count
/// instead and is resolved onto the back buffer after the drawers, before anything reads the picture (the frame-drawn
/// hooks, end-of-frame routines, screenshots). With anti-aliasing off nothing is made and frames go straight to the
/// back buffer. The target follows the window's size and is remade when the count or the size changes.
/// <para>
/// Its depth buffer goes unused (screen passes draw in queue order with the depth test off); the stencil beside it is
/// the render pipeline's, as the back buffer's is. Texture passes during the frame
/// end by binding the back buffer; <see cref="RebindAfterTexturePass"/> brings the frame back here.
/// </para>
/// </summary>
internal sealed class MultisampledScreen : IDisposable
{
    private static uint s_drawing;
    private static bool s_drawingHasStencil;

    private uint _framebuffer;
    private uint _colour;
    // Depth and stencil beside the colour: the render pipeline marks and tests the stencil (the depth goes unused).
    private uint _depthStencil;
    private uint _resolveFramebuffer;
    private uint _resolveColour;
    private int _width;
    private int _height;
    private int _samples;
    private bool _checked;
    private int _refusedCount = -1;
    private int _maxSamples;

    /// <summary>Samples of the target frames draw into now; 0 when they go straight to the back buffer.</summary>
    public int Samples => _framebuffer == 0 ? 0 : _samples;

    /// <summary>Starts a frame: with <paramref name="requestedSamples"/> above 1, binds the multisampled target
    /// (made or remade for this size and count first); otherwise frees it and leaves the back buffer bound.</summary>
    public void BeginFrame(int requestedSamples, int width, int height)
    {
        if (requestedSamples > 1 && _maxSamples == 0)
        {
            _maxSamples = Math.Max(1, GlNative.GetInteger(GlNative.GlMaxSamples));
        }
        int samples = requestedSamples > 1 ? Math.Min(requestedSamples, _maxSamples) : 0;
        if (samples <= 1 || width <= 0 || height <= 0 || requestedSamples == _refusedCount)
        {
            Release();
            return;
        }
        if (_framebuffer == 0 || samples != _samples || width != _width || height != _height)
        {
            Release();
            if (!GlNative.CreateColourFramebuffer(width, height, samples, out _framebuffer, out _colour))
            {
                // The driver cannot make this count: frames stay on the back buffer until the request changes.
                _refusedCount = requestedSamples;
                Log.Warning($"DIVUVO_ENGINE multisample_unavailable samples={samples} width={width} height={height}");
                return;
            }
            _refusedCount = -1;
            _samples = samples;
            _depthStencil = GlNative.AttachDepthStencil(_framebuffer, width, height, samples);
            _width = width;
            _height = height;
            _checked = false;
        }
        Rlgl.DrawRenderBatchActive();
        GlNative.BindFramebuffer(_framebuffer);
        s_drawing = _framebuffer;
        s_drawingHasStencil = _depthStencil != 0;
    }

    /// <summary>Ends the frame's drawing: resolves the target onto the back buffer and binds the back buffer.</summary>
    public void ResolveFrame()
    {
        if (s_drawing == 0)
        {
            return;
        }
        Rlgl.DrawRenderBatchActive();
        s_drawing = 0;
        if (_resolveFramebuffer == 0)
        {
            if (GlNative.CopyColour(_framebuffer, 0, _width, _height) || _checked)
            {
                _checked = true;
                return;
            }
            // Some drivers resolve only between identical formats, and the window's may differ from RGBA8: resolve
            // into a plain RGBA8 target first, then copy that (a copy may convert formats).
            if (!GlNative.CreateColourFramebuffer(_width, _height, 0, out _resolveFramebuffer, out _resolveColour))
            {
                Log.Warning("DIVUVO_ENGINE multisample_resolve_failed");
                _checked = true;
                return;
            }
            Log.Info($"DIVUVO_ENGINE multisample_resolve_staged samples={_samples}");
        }
        _checked = true;
        GlNative.CopyColour(_framebuffer, _resolveFramebuffer, _width, _height);
        GlNative.CopyColour(_resolveFramebuffer, 0, _width, _height);
    }

    /// <summary>Whether the screen the frame draws into now (the multisampled target or the window's back buffer) has a
    /// stencil.</summary>
    internal static bool ScreenHasStencil => s_drawing != 0 ? s_drawingHasStencil : GlNative.BackBufferHasStencil();

    /// <summary>A texture pass that ended mid-frame left the back buffer bound; the frame goes on in the target.</summary>
    internal static void RebindAfterTexturePass()
    {
        if (s_drawing != 0)
        {
            GlNative.BindFramebuffer(s_drawing);
        }
    }

    public void Dispose() => Release();

    private void Release()
    {
        if (s_drawing == _framebuffer)
        {
            s_drawing = 0;
        }
        if (_framebuffer != 0 || _resolveFramebuffer != 0)
        {
            Rlgl.DrawRenderBatchActive();
            GlNative.DeleteColourFramebuffer(_framebuffer, _colour);
            GlNative.DeleteRenderbuffer(_depthStencil);
            GlNative.DeleteColourFramebuffer(_resolveFramebuffer, _resolveColour);
        }
        _framebuffer = _colour = _depthStencil = _resolveFramebuffer = _resolveColour = 0;
        _samples = 0;
    }
}
