using System.Numerics;
using Divuvo.Engine.Core;
using Divuvo.Engine.Logging;
using Raylib_cs;

namespace Divuvo.Engine.Graphics;

/// <summary>
/// Draws a scene's renderers through its cameras. After the frame's late updates and destroys
/// the app asks it to build the <see cref="RenderQueue"/>; in the draw phase (as a frame
/// drawer) it runs one pass per enabled camera in depth order: before-hooks, clear, every
/// queued draw the camera's culling mask admits, after-hooks. Passes only read the queue.
/// </summary>
public sealed class RenderPipeline : IFrameDrawer, IDisposable
{
    /// <summary>Draw order of the world pass among the app's frame drawers (UI draws later).</summary>
    public const int WorldDrawOrder = 0;

    private readonly EngineApp _app;
    private readonly RenderWorld _world;
    private readonly List<IBeforeCameraPass> _before = [];
    private readonly List<IAfterCameraPass> _after = [];
    private int _screenWidth;
    private int _screenHeight;
    private bool _disposed;
    private bool _warnedUnsupported;

    public RenderPipeline(EngineApp app)
    {
        _app = app ?? throw new ArgumentNullException(nameof(app));
        _world = RenderWorld.Of(app.Scene);
        if (_world.Pipeline is not null)
        {
            throw new InvalidOperationException("This scene already has a render pipeline.");
        }
        _world.Pipeline = this;
        _app.RegisterDrawer(this);
        _app.RenderQueueBuild += BuildQueue;
    }

    public int DrawOrder => WorldDrawOrder;

    public RenderWorld World => _world;

    public RenderQueue Queue { get; } = new();

    /// <summary>Camera passes drawn since start-up (on-demand renders included).</summary>
    public long PassCount { get; private set; }

    public void AddBeforeCameraPass(IBeforeCameraPass hook)
    {
        if (!_before.Contains(hook))
        {
            _before.Add(hook);
        }
    }

    public void RemoveBeforeCameraPass(IBeforeCameraPass hook) => _before.Remove(hook);

    public void AddAfterCameraPass(IAfterCameraPass hook)
    {
        if (!_after.Contains(hook))
        {
            _after.Add(hook);
        }
    }

    public void RemoveAfterCameraPass(IAfterCameraPass hook) => _after.Remove(hook);

    /// <summary>Update side: follows a resized window, then captures and sorts this frame's draws.</summary>
    public void BuildQueue()
    {
        int w = _app.ScreenWidth, h = _app.ScreenHeight;
        if ((w != _screenWidth || h != _screenHeight) && w > 0 && h > 0)
        {
            _screenWidth = w;
            _screenHeight = h;
            if (!_app.IsHeadless)
            {
                RenderTexture.FollowScreen(w, h);
            }
        }
        Queue.Build(_world);
    }

    /// <summary>Draw side: one pass per enabled camera, in depth order.</summary>
    public void Draw()
    {
        IReadOnlyList<Camera> cameras = _world.Cameras;
        for (int i = 0; i < cameras.Count; i++)
        {
            RenderCamera(cameras[i]);
        }
    }

    /// <summary>One camera pass now (also used by <see cref="Camera.Render"/>).</summary>
    public void RenderCamera(Camera camera)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        for (int i = 0; i < _before.Count; i++)
        {
            RunHook(_before[i], camera);
        }
        CameraView view = camera.GetView();
        RenderTexture? target = camera.TargetTexture;
        Rlgl.DrawRenderBatchActive();
        if (target is not null)
        {
            Raylib.BeginTextureMode(target.ToRaylib());
            RenderTraffic.TargetSwitch();
        }
        try
        {
            Clear(camera);
            bool stencil = target is null ? !_app.IsHeadless && MultisampledScreen.ScreenHasStencil : target.HasStencil;
            DrawQueue(in view, camera.CullingMask, stencil, camera.ColourFold);
        }
        finally
        {
            if (target is not null)
            {
                Raylib.EndTextureMode();
                MultisampledScreen.RebindAfterTexturePass();
            }
        }
        if (camera.ColourFold is null && camera.WarmColourFold is { } warm)
        {
            camera.ColourFoldReadyMask = WarmFold(camera.CullingMask, warm) ? -1 : warm.KeywordMask;
        }
        PassCount++;
        for (int i = 0; i < _after.Count; i++)
        {
            RunHook(_after[i], camera);
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        _app.UnregisterDrawer(this);
        _app.RenderQueueBuild -= BuildQueue;
        if (ReferenceEquals(_world.Pipeline, this))
        {
            _world.Pipeline = null;
        }
        Queue.Clear();
    }

    private static void Clear(Camera camera)
    {
        switch (camera.ClearFlags)
        {
            case CameraClearFlags.SolidColor:
                Color32 c = (camera.ColourFold is { } fold ? fold.FoldClearColour(camera.BackgroundColor) : camera.BackgroundColor).ToColor32();
                Raylib.ClearBackground(new Raylib_cs.Color(c.R, c.G, c.B, c.A));
                break;
            case CameraClearFlags.Depth:
                Rlgl.ClearScreenBuffers();
                break;
        }
    }

    /// <summary>The queue's draws the culling mask admits. On a target with a stencil, the draws of the sorting orders
    /// a material asks to lie over (<see cref="Material.OnlyOver"/>, the first such material's span) mark it, and that
    /// material lands only where they did; with nothing marked it is not sent at all. A camera's colour fold goes into
    /// every draw's program.</summary>
    private void DrawQueue(in CameraView view, int cullingMask, bool stencil, ColourFold? fold)
    {
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        BlendMode current = BlendMode.Alpha;
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        Rlgl.EnableColorBlend();
        Matrix4x4 identity = Matrix4x4.Identity;
        uint program = 0;
        ReadOnlySpan<DrawItem> items = Queue.Items;
        SortingOrderSpan? over = stencil ? FirstOnlyOver(items, cullingMask) : null;
        StencilUse use = StencilUse.Off;
        bool marked = false;
        if (over is not null)
        {
            GlNative.ClearStencil();
        }
        try
        {
            for (int i = 0; i < items.Length; i++)
            {
                ref readonly DrawItem item = ref items[i];
                if (!Admits(in item, cullingMask))
                {
                    continue;
                }
                StencilUse wanted = StencilUse.Off;
                if (over is { } span)
                {
                    if (item.Material.OnlyOver == span)
                    {
                        if (!marked)
                        {
                            continue;
                        }
                        wanted = StencilUse.OnlyOverMarks;
                    }
                    else if (span.Contains(item.SortingOrder))
                    {
                        wanted = StencilUse.Mark;
                    }
                }
                if (wanted != use)
                {
                    // rlgl's batch is drawn under the stencil it was collected for; drawing it may leave another
                    // program bound, so the next draw binds its own again.
                    Rlgl.DrawRenderBatchActive();
                    GlNative.UseStencil(wanted);
                    use = wanted;
                    program = 0;
                }
                if (item.Material.Blend != current)
                {
                    // rlgl draws its batch when the blend changes, which can leave another program bound: a next draw
                    // of the same shader binds its own again.
                    current = item.Material.Blend;
                    ApplyBlend(current);
                    program = 0;
                }
                Matrix4x4 worldToClip = item.Space == RenderSpace.World ? view.WorldToClip : identity;
                if (!MaterialBinder.Bind(item.Material, item.PropertyBlock, item.ObjectToWorld, worldToClip, view.PixelWidth, view.PixelHeight, ref program, fold))
                {
                    WarnUnsupported(item.Material);
                    continue;
                }
                // Admits took only meshes with a layout.
                if (!item.Mesh.Layout!.HasAttribute(VertexAttribute.Color))
                {
                    SetDefaultColour();
                }
                item.Mesh.DrawSubMesh(item.SubMesh);
                marked |= use == StencilUse.Mark;
            }
        }
        finally
        {
            if (use != StencilUse.Off)
            {
                Rlgl.DrawRenderBatchActive();
                GlNative.UseStencil(StencilUse.Off);
            }
            Rlgl.DisableVertexArray();
            Rlgl.DisableShader();
            Rlgl.ActiveTextureSlot(0);
            Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
            Rlgl.EnableColorBlend();
            Rlgl.EnableBackfaceCulling();
        }
    }

    /// <summary>Compiles at most one missing folded program, under the fold's present switches, of the draws this
    /// camera made; true when one was missing. PERF: a software GL takes some 20 ms a program, and a fold turned on at
    /// once over some forty programs held one frame for a second.</summary>
    private bool WarmFold(int cullingMask, ColourFold fold)
    {
        ReadOnlySpan<DrawItem> items = Queue.Items;
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly DrawItem item = ref items[i];
            if (Admits(in item, cullingMask) && item.Material.Shader.WarmFoldedVariant(item.Material.VariantMask(), fold, item.Material.Blend))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Whether a pass with <paramref name="cullingMask"/> draws <paramref name="item"/>.</summary>
    private static bool Admits(in DrawItem item, int cullingMask) => (cullingMask & (1 << item.Layer)) != 0 && item.Mesh.Layout is not null;

    /// <summary>The span of the first material this pass draws that lies only over marks; none when the pass draws no
    /// such material, so its stencil is neither cleared nor marked.</summary>
    private static SortingOrderSpan? FirstOnlyOver(ReadOnlySpan<DrawItem> items, int cullingMask)
    {
        foreach (ref readonly DrawItem item in items)
        {
            if (Admits(in item, cullingMask) && item.Material.OnlyOver is { } span)
            {
                return span;
            }
        }
        return null;
    }

    private static unsafe void SetDefaultColour()
    {
        // Meshes without colours read white, as if every vertex carried it.
        Vector4 white = Vector4.One;
        Rlgl.SetVertexAttributeDefault(VertexAttributes.Location(VertexAttribute.Color), &white, (int)ShaderAttributeDataType.Vec4, 4);
    }

    private static void ApplyBlend(BlendMode mode)
    {
        if (mode == BlendMode.Opaque)
        {
            Rlgl.DisableColorBlend();
            return;
        }
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(mode switch
        {
            BlendMode.Additive => Raylib_cs.BlendMode.Additive,
            BlendMode.Premultiplied => Raylib_cs.BlendMode.AlphaPremultiply,
            BlendMode.Multiply => Raylib_cs.BlendMode.Multiplied,
            _ => Raylib_cs.BlendMode.Alpha,
        });
    }

    private void WarnUnsupported(Material material)
    {
        if (_warnedUnsupported)
        {
            return;
        }
        _warnedUnsupported = true;
        Log.Warning($"DIVUVO_RENDER shader_unsupported material={material.Name} shader={material.Shader.Name}");
    }

    private static void RunHook(IBeforeCameraPass hook, Camera camera)
    {
        try
        {
            hook.OnBeforeCameraPass(camera);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"DIVUVO_RENDER camera_hook_failed hook={hook.GetType().Name} camera={camera.GameObject.Name}");
        }
    }

    private static void RunHook(IAfterCameraPass hook, Camera camera)
    {
        try
        {
            hook.OnAfterCameraPass(camera);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"DIVUVO_RENDER camera_hook_failed hook={hook.GetType().Name} camera={camera.GameObject.Name}");
        }
    }
}
