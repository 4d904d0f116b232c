using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Scene;
using Divuvo.Presentation;
using Divuvo.Presentation.Wonders;
using Divuvo.Tools.BlackHole;

namespace Divuvo.Tools.Annihilation;

/// <summary>
/// The annihilation field's picture: light and paint quads of its glowing cores, arcs and pops on a black-hole quad
/// batch of its own, and two sheets drawn by the wonders' shaders, screen-wide flashes (at most 8 a frame) and the
/// in-rush waves (at most 12 a frame). Without a window (no shader registry) everything is built on the CPU only.
/// </summary>
public sealed class DivuvoAnnihilationVfx : IDisposable
{
    public const int FlashesMost = 8, WavesMost = 12;
    public const int FlashSortingOrder = DivuvoWorldRenderProfile.VoidFlashSortingOrder, WaveSortingOrder = DivuvoWorldRenderProfile.VoidBombInrushSortingOrder;
    /// <summary>Local z of the root object, towards the camera.</summary>
    public const float DepthInFront = -2f;

    private readonly DivuvoBlackHoleVfx _quads;
    private readonly GameObject? _root;
    private readonly Material? _flashMaterial, _waveMaterial;
    private readonly Sheet? _flashes, _waves;
    private bool _disposed;

    public DivuvoAnnihilationVfx(ShaderRegistry? shaders, Transform? parent = null)
    {
        _quads = new DivuvoBlackHoleVfx(shaders, null, parent);
        try
        {
            if (shaders is not null)
            {
                _root = new GameObject("Annihilation VFX");
                if (parent is not null)
                {
                    _root.Transform.SetParent(parent, false);
                }

                _root.Transform.LocalPosition = new Vector3(0f, 0f, DepthInFront);
                _flashMaterial = DivuvoWonderLook.CreateFlashMaterial(shaders);
                _waveMaterial = DivuvoWonderLook.CreateWaveMaterial(shaders);
            }

            _flashes = new Sheet("Annihilation Flash", FlashesMost, _flashMaterial, FlashSortingOrder, _root);
            _waves = new Sheet("Annihilation Wave", WavesMost, _waveMaterial, WaveSortingOrder, _root);
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    public DivuvoBlackHoleVfx Quads => _quads;

    public Sheet Flashes => _flashes!;

    public Sheet Waves => _waves!;

    /// <summary>Quads of the batch plus the flashes and waves added since the last <see cref="Begin"/>.</summary>
    public int QuadsDrawn => _quads.QuadsDrawn + _flashes!.Used + _waves!.Used;

    /// <summary>One frame of every kind of quad, so the first real frame finds its meshes and shaders ready.</summary>
    public void WarmDraw(Vector2 at, Vector4 view)
    {
        _quads.WarmDraw(at);
        _flashes!.Begin();
        _waves!.Begin();
        AddFlash(at, 1f, view);
        AddWave(at, 1f, 1f);
        _flashes.Show();
        _waves.Show();
    }

    public void Begin()
    {
        _quads.Begin();
        _flashes!.Begin();
        _waves!.Begin();
    }

    /// <summary>A quad of light, added to what is behind it (front layer, cover 0).</summary>
    public void AddLight(in Vector4 rect, Vector2 centre, Vector2 half, float angle, Color32 colour) =>
        _quads.AddFront(rect, centre, half, angle, colour, 0f);

    /// <summary>A quad of paint, over what is behind it (back layer, cover 1).</summary>
    public void AddPaint(in Vector4 rect, Vector2 centre, Vector2 half, float angle, Color32 colour) =>
        _quads.AddBack(rect, centre, half, angle, colour, 1f);

    /// <summary>A curved stroke of light on the back layer.</summary>
    public void AddStroke(Vector2 centre, float half, float angle, Color32 colour) =>
        _quads.AddStroke(centre, half, angle, colour, 0f);

    /// <summary>A flash of the bomb at <paramref name="bomb"/> over the view rectangle (x, y, width, height); ignored
    /// when the frame has its 8 already.</summary>
    public void AddFlash(Vector2 bomb, float life, Vector4 view)
    {
        if (_flashes!.Used >= FlashesMost)
        {
            return;
        }

        var data = new Vector4(bomb.X, bomb.Y, Math.Clamp(float.IsNaN(life) ? 0f : life, 0f, 1f), 0f);
        float x0 = view.X, y0 = view.Y, x1 = view.X + view.Z, y1 = view.Y + view.W;
        _flashes.Add(new Vector3(x0, y0, 0f), data, new Vector3(x0, y1, 0f), data, new Vector3(x1, y0, 0f), data, new Vector3(x1, y1, 0f), data);
    }

    /// <summary>An in-rush wave over the square centre ± radius, its corners carrying their place in the wave's own
    /// −1..+1 frame; ignored for a radius of 0 or less or when the frame has its 12 already.</summary>
    public void AddWave(Vector2 centre, float radius, float life)
    {
        if (!(radius > 0f) || _waves!.Used >= WavesMost)
        {
            return;
        }

        float l = Math.Clamp(float.IsNaN(life) ? 0f : life, 0f, 1f);
        _waves.Add(new Vector3(centre.X - radius, centre.Y - radius, 0f), new Vector4(-1f, -1f, l, 0f),
            new Vector3(centre.X - radius, centre.Y + radius, 0f), new Vector4(-1f, 1f, l, 0f),
            new Vector3(centre.X + radius, centre.Y - radius, 0f), new Vector4(1f, -1f, l, 0f),
            new Vector3(centre.X + radius, centre.Y + radius, 0f), new Vector4(1f, 1f, l, 0f));
    }

    public void End()
    {
        _quads.End();
        _flashes!.Show();
        _waves!.Show();
    }

    public void Clear()
    {
        if (_disposed)
        {
            return;
        }

        _quads.Clear();
        _flashes!.Begin();
        _waves!.Begin();
        _flashes.Show();
        _waves.Show();
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _quads.Dispose();
        _flashes?.Dispose();
        _waves?.Dispose();
        if (_root is not null)
        {
            EngineObject.Destroy(_root);
        }
    }

    /// <summary>A sheet of up to a fixed number of quads for one of the wonders' shaders: four corners a quad, left
    /// bottom, left top, right bottom, right top, each a position and four floats of data. Its mesh is rebuilt only
    /// when the number of quads changes.</summary>
    public sealed class Sheet : IDisposable
    {
        private readonly DivuvoWonders.Corner[] _corners;
        private readonly DivuvoPresenterObject? _view;

        internal Sheet(string name, int quads, Material? material, int sortingOrder, GameObject? root)
        {
            Name = name;
            Capacity = quads;
            _corners = new DivuvoWonders.Corner[quads * 4];
            if (material is not null)
            {
                Mesh mesh = DivuvoQuadMesh.CreateLeftRightOrder(name, quads, DivuvoWonders.CornerLayout);
                _view = new DivuvoPresenterObject(name, mesh, material, sortingOrder);
                if (root is not null)
                {
                    _view.Owner.Transform.SetParent(root.Transform, false);
                }
            }
        }

        public string Name { get; }

        public int Capacity { get; }

        /// <summary>Quads added this frame.</summary>
        public int Used { get; private set; }

        /// <summary>Quads of the mesh's last rebuild; −1 before the first.</summary>
        public int Drawn { get; private set; } = -1;

        /// <summary>Times the mesh was rebuilt for a new number of quads.</summary>
        public int Rebuilds { get; private set; }

        public bool Visible => _view?.Renderer.Enabled ?? Used > 0;

        public ReadOnlySpan<DivuvoWonders.Corner> Corners => _corners.AsSpan(0, Used * 4);

        internal void Begin() => Used = 0;

        internal void Add(Vector3 a, Vector4 atA, Vector3 b, Vector4 atB, Vector3 c, Vector4 atC, Vector3 d, Vector4 atD)
        {
            int v = Used * 4;
            _corners[v] = new DivuvoWonders.Corner { Position = a, Data = atA };
            _corners[v + 1] = new DivuvoWonders.Corner { Position = b, Data = atB };
            _corners[v + 2] = new DivuvoWonders.Corner { Position = c, Data = atC };
            _corners[v + 3] = new DivuvoWonders.Corner { Position = d, Data = atD };
            Used++;
        }

        internal void Show()
        {
            if (Used == 0)
            {
                if (_view is not null)
                {
                    _view.Renderer.Enabled = false;
                }

                return;
            }

            if (Used != Drawn)
            {
                Drawn = Used;
                Rebuilds++;
            }

            if (_view is not null)
            {
                DivuvoQuadMesh.Show<DivuvoWonders.Corner>(_view.Mesh, _corners, Used);
                // PERF: fixed bounds so large the sheet is never culled, so none are computed.
                _view.Mesh.Bounds = new Bounds(Vector3.Zero, new Vector3(500000f, 500000f, 5f));
                _view.Renderer.Enabled = true;
            }
        }

        public void Dispose() => _view?.Dispose();
    }
}
