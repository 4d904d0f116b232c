using System.Numerics;
using Divuvo.Engine.Core;
using Divuvo.Engine.UI.Graphics;
using Raylib_cs;

namespace Divuvo.Engine.UI.Rendering;

/// <summary>
/// Draws a scene's canvases with rlgl in their draw order: every graphic's cached mesh,
/// moved to the screen by its world matrix, tinted by its fade and its groups' alpha, batched
/// until the texture or the clip changes. Screen pixels with y up: the projection is the one
/// place the UI meets Raylib's y-down window.
/// </summary>
public sealed class UiRenderer : IFrameDrawer, IDisposable
{
    private readonly UiContext _context;
    private UiProgram _glyphs;
    private UiProgram _images;
    private UiProgram _clippedGlyphs;
    private UiProgram _clippedImages;
    private bool _drawingGlyphs;
    private bool _loaded;
    private EngineApp? _app;
    // The run of batched geometry rlgl is collecting: it becomes one draw when flushed, and a new texture starts another.
    private bool _runOpen;
    private uint _runTexture;

    public UiRenderer(UiContext context, int drawOrder = 1000)
    {
        _context = context;
        DrawOrder = drawOrder;
    }

    public int DrawOrder { get; }

    /// <summary>Graphics drawn in the last frame.</summary>
    public int LastGraphicCount { get; private set; }

    /// <summary>Batches flushed for texture or clip changes in the last frame.</summary>
    public int LastBatchBreaks { get; private set; }

    /// <summary>
    /// Makes the renderer for the app's scene and registers it as a frame drawer; the canvases
    /// and meshes are brought up to date in the loop's render-queue step, before any drawing.
    /// </summary>
    public static UiRenderer Attach(EngineApp app, int drawOrder = 1000)
    {
        var renderer = new UiRenderer(UiContext.For(app.Scene), drawOrder);
        app.RegisterDrawer(renderer);
        app.RenderQueueBuild += renderer.Prepare;
        renderer._app = app;
        return renderer;
    }

    /// <summary>Layout, draw order and meshes for the coming draw (the loop calls it before drawing).</summary>
    public void Prepare()
    {
        _context.SyncWithApp();
        _context.UpdateCanvases();
        var list = _context.DrawList;
        for (var i = 0; i < list.Count; i++)
        {
            var entry = list[i];
            if (!entry.Hidden && entry.Graphic.IsActiveAndEnabled)
            {
                entry.Graphic.GetMesh();
            }
        }
        // Nothing changes between here and the draw: this is the picture the player will press on.
        _context.NotePicture();
    }

    public void Draw()
    {
        EnsureLoaded();
        // Normally a no-op: the render-queue step already did it (drawn without a loop, it has not).
        _context.UpdateCanvases();
        var list = _context.DrawList;
        list.ComputeClips();

        Rlgl.DrawRenderBatchActive();
        // PERF: a plain opaque rectangle over the whole screen (the yard's backdrop) hides everything drawn before it,
        // the world's frame and the canvases under it: those are not sent, and the rectangle itself is a clear of the
        // screen to its colour, the same pixels for a fraction of a shaded pass over them.
        var first = FirstUncovered(list, out var cover);
        if (first > 0)
        {
            Raylib.ClearBackground(new Color(cover.R, cover.G, cover.B, cover.A));
        }
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, _context.ScreenWidth, 0, _context.ScreenHeight, -1, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        // The UI's quads wind either way (mirrored scales flip them): no culling while it draws.
        Rlgl.DisableBackfaceCulling();
        _drawingGlyphs = true;
        SetClip(-1, list);
        _runOpen = false;

        var currentClip = -1;
        var drawn = first > 0 ? 1 : 0;
        var breaks = 0;
        for (var i = first; i < list.Count; i++)
        {
            var entry = list[i];
            if (entry.Hidden)
            {
                continue;
            }
            var graphic = entry.Graphic;
            var alpha = entry.Group?.EffectiveAlpha ?? 1;
            if (alpha <= 0 || !graphic.IsActiveAndEnabled || graphic.Culled)
            {
                continue;
            }
            var mesh = graphic.GetMesh();
            if (mesh.IndexCount == 0)
            {
                continue;
            }
            var tint = graphic.TintColor;
            tint = tint with { A = tint.A * alpha };
            // PERF: a graphic whose every vertex reaches the shader with alpha 0 (a clear dimmer over the whole screen,
            // a touch target) has all its pixels discarded; on a rasteriser that runs on the processor each still costs
            // its shading, so it is not sent at all.
            if (mesh.MaxAlpha * (tint == UiColor.White ? 1f : tint.A) < 0.5f)
            {
                continue;
            }
            if (entry.Clip != currentClip)
            {
                Rlgl.DrawRenderBatchActive();
                _runOpen = false;
                breaks++;
                currentClip = entry.Clip;
                SetClip(currentClip, list);
            }
            if (currentClip >= 0)
            {
                var clip = list.ClipRect(currentClip);
                if (clip.Width <= 0 || clip.Height <= 0)
                {
                    continue;
                }
            }
            if (mesh.HasGlyphs != _drawingGlyphs)
            {
                // The other program: rlgl draws what it batched with this one first.
                Rlgl.DrawRenderBatchActive();
                _runOpen = false;
                breaks++;
                _drawingGlyphs = mesh.HasGlyphs;
                SetClip(currentClip, list);
            }
            var m = graphic.RectTransform.LocalToWorldMatrix;
            EmitMesh(mesh, m, tint);
            drawn++;
        }

        Rlgl.DrawRenderBatchActive();
        Raylib.EndShaderMode();
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
        // rlgl keeps one matrix stack for both modes: pop in the reverse order of the pushes, or the projection
        // comes back as the model-view and every later 2D draw lands off screen.
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        LastGraphicCount = drawn;
        LastBatchBreaks = breaks;
    }

    /// <summary>The first entry to draw: the one after the last plain opaque rectangle that covers the whole screen
    /// (whose colour is <paramref name="cover"/>), or 0 when none does.</summary>
    private int FirstUncovered(UiDrawList list, out UiColor32 cover)
    {
        for (var i = list.Count - 1; i >= 0; i--)
        {
            if (Covers(list[i], out cover))
            {
                return i + 1;
            }
        }
        cover = default;
        return 0;
    }

    /// <summary>Whether the entry draws as one untextured, unclipped, opaque rectangle over the whole screen.</summary>
    private bool Covers(in UiDrawEntry entry, out UiColor32 colour)
    {
        colour = default;
        var graphic = entry.Graphic;
        if (entry.Hidden || entry.Clip >= 0 || (entry.Group?.EffectiveAlpha ?? 1) < 1 || !graphic.IsActiveAndEnabled || graphic.Culled || graphic.TintColor != UiColor.White)
        {
            return false;
        }
        var mesh = graphic.GetMesh();
        if (mesh.VertexCount != 4 || mesh.IndexCount != 6 || mesh.MaxAlpha < 255 || mesh.Sections.Count != 1 || mesh.Sections[0].Texture is not null)
        {
            return false;
        }
        var m = graphic.RectTransform.LocalToWorldMatrix;
        if (m.M12 != 0 || m.M21 != 0)
        {
            return false;
        }
        var v = mesh.Vertices;
        var idx = mesh.Indices;
        // Two triangles on one diagonal, (a, b, c) and (c, d, a), over four corners of one rectangle.
        if (idx[3] != idx[2] || idx[5] != idx[0] || idx[0] == idx[1] || idx[1] == idx[2] || idx[2] == idx[4] || idx[4] == idx[0] || idx[1] == idx[4])
        {
            return false;
        }
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (var k = 0; k < 4; k++)
        {
            x0 = Math.Min(x0, v[k].Position.X);
            x1 = Math.Max(x1, v[k].Position.X);
            y0 = Math.Min(y0, v[k].Position.Y);
            y1 = Math.Max(y1, v[k].Position.Y);
        }
        for (var k = 0; k < 4; k++)
        {
            var p = v[k].Position;
            if ((p.X != x0 && p.X != x1) || (p.Y != y0 && p.Y != y1) || v[k].Color != v[0].Color)
            {
                return false;
            }
        }
        // Opposite corners on the diagonal the triangles share.
        var a = v[idx[0]].Position;
        var c = v[idx[2]].Position;
        if (a.X == c.X || a.Y == c.Y)
        {
            return false;
        }
        float sx0 = Math.Min(x0 * m.M11, x1 * m.M11) + m.M41, sx1 = Math.Max(x0 * m.M11, x1 * m.M11) + m.M41;
        float sy0 = Math.Min(y0 * m.M22, y1 * m.M22) + m.M42, sy1 = Math.Max(y0 * m.M22, y1 * m.M22) + m.M42;
        if (sx0 > 0 || sy0 > 0 || sx1 < _context.ScreenWidth || sy1 < _context.ScreenHeight)
        {
            return false;
        }
        colour = v[0].Color;
        return true;
    }

    private void EmitMesh(UiMesh mesh, Matrix4x4 m, UiColor tint)
    {
        var vertices = mesh.Vertices;
        var indices = mesh.Indices;
        var sections = mesh.Sections;
        var plainTint = tint == UiColor.White;
        for (var s = 0; s < sections.Count; s++)
        {
            var section = sections[s];
            // PERF: untextured triangles keep whatever texture is bound (the shader ignores it
            // for them), so plain panels between sprites cost no texture switch.
            var untextured = section.Texture is null;
            if (!untextured)
            {
                if (!section.Texture!.EnsureUploaded())
                {
                    continue;
                }
                Rlgl.SetTexture(section.Texture.GlId);
                section.Texture.NoteDrawn();
            }
            if (section.IndexCount > 0 && (!_runOpen || (!untextured && section.Texture!.GlId != _runTexture)))
            {
                Engine.Graphics.DrawCallCount.Add();
                _runOpen = true;
            }
            if (!untextured)
            {
                _runTexture = section.Texture!.GlId;
            }
            // Quads only: rlgl resets the texture when a draw's mode changes, and its fresh
            // draws are quads, so triangles go in as quads with the last corner repeated.
            Rlgl.Begin(DrawMode.Quads);
            var end = section.IndexStart + section.IndexCount;
            var i = section.IndexStart;
            while (i < end)
            {
                if (Rlgl.CheckRenderBatchLimit(4))
                {
                    // A full batch was flushed: what follows is a draw of its own.
                    Engine.Graphics.DrawCallCount.Add();
                }
                // PERF: a quad written as (a, b, c), (c, d, a) goes in as one quad, not two.
                if (i + 5 < end && indices[i + 3] == indices[i + 2] && indices[i + 5] == indices[i])
                {
                    EmitVertex(vertices[indices[i]], m, tint, plainTint, untextured);
                    EmitVertex(vertices[indices[i + 1]], m, tint, plainTint, untextured);
                    EmitVertex(vertices[indices[i + 2]], m, tint, plainTint, untextured);
                    EmitVertex(vertices[indices[i + 4]], m, tint, plainTint, untextured);
                    i += 6;
                    continue;
                }
                EmitVertex(vertices[indices[i]], m, tint, plainTint, untextured);
                EmitVertex(vertices[indices[i + 1]], m, tint, plainTint, untextured);
                EmitVertex(vertices[indices[i + 2]], m, tint, plainTint, untextured);
                EmitVertex(vertices[indices[i + 2]], m, tint, plainTint, untextured);
                i += 3;
            }
            Rlgl.End();
        }
    }

    private static void EmitVertex(in UiVertex v, in Matrix4x4 m, UiColor tint, bool plainTint, bool untextured)
    {
        var c = plainTint ? v.Color : v.Color.Multiply(tint);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
        if (untextured)
        {
            Rlgl.Normal3f(-2, 0, 1);
        }
        else
        {
            Rlgl.Normal3f(v.Sdf.X, v.Sdf.Y, 1);
        }
        Rlgl.Vertex2f(v.Position.X * m.M11 + v.Position.Y * m.M21 + m.M41, v.Position.X * m.M12 + v.Position.Y * m.M22 + m.M42);
    }

    /// <summary>Draws on with the program for glyphs or images, clipped to <paramref name="clip"/> or not (-1).</summary>
    private unsafe void SetClip(int clip, UiDrawList list)
    {
        UiProgram program = (_drawingGlyphs, clip >= 0) switch
        {
            (true, false) => _glyphs,
            (false, false) => _images,
            (true, true) => _clippedGlyphs,
            (false, true) => _clippedImages,
        };
        Raylib.BeginShaderMode(program.Shader);
        if (clip < 0)
        {
            return;
        }
        var r = list.ClipRect(clip);
        var rect = new Vector4(r.XMin, r.YMin, r.XMax, r.YMax);
        var softness = list.ClipSoftness(clip);
        Raylib.SetShaderValue(program.Shader, program.ClipRect, &rect, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(program.Shader, program.ClipSoftness, &softness, ShaderUniformDataType.Vec2);
        float radius = list.ClipCornerRadius(clip);
        Raylib.SetShaderValue(program.Shader, program.ClipRadius, &radius, ShaderUniformDataType.Float);
    }

    private void EnsureLoaded()
    {
        if (_loaded)
        {
            return;
        }
        _glyphs = UiProgram.Load(UiShaderSource.Fragment);
        _images = UiProgram.Load(UiShaderSource.ImageFragment);
        _clippedGlyphs = UiProgram.Load(UiShaderSource.Clipped(UiShaderSource.Fragment), clips: true);
        _clippedImages = UiProgram.Load(UiShaderSource.Clipped(UiShaderSource.ImageFragment), clips: true);
        _loaded = true;
    }

    /// <summary>One of the UI's programs with the places of its clip values (-1 in the programs that do not clip).</summary>
    private readonly record struct UiProgram(Shader Shader, int ClipRect, int ClipSoftness, int ClipRadius)
    {
        public static UiProgram Load(string fragment, bool clips = false)
        {
            Shader shader = Raylib.LoadShaderFromMemory(UiShaderSource.Vertex, fragment);
            if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
            {
                throw new InvalidOperationException("The UI shader did not compile.");
            }
            return clips ? new UiProgram(shader, Raylib.GetShaderLocation(shader, "uiClipRect"), Raylib.GetShaderLocation(shader, "uiClipSoftness"),
                    Raylib.GetShaderLocation(shader, "uiClipRadius"))
                : new UiProgram(shader, -1, -1, -1);
        }
    }

    public void Dispose()
    {
        if (_app is not null)
        {
            _app.RenderQueueBuild -= Prepare;
            _app.UnregisterDrawer(this);
            _app = null;
        }
        if (_loaded)
        {
            Raylib.UnloadShader(_glyphs.Shader);
            Raylib.UnloadShader(_images.Shader);
            Raylib.UnloadShader(_clippedGlyphs.Shader);
            Raylib.UnloadShader(_clippedImages.Shader);
            _loaded = false;
        }
    }
}
