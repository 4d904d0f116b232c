/*
 * Turns the lift field, tornado, antimatter wave and flash specs of one frame into world-space
 * quads and feeds the clock and the light to their materials. Update checks the counts and the
 * frame, then hands each kind of spec to its own Show method, which fills a QuadSheet through
 * Begin, Add and Show and enables the renderer by what Show returns. Lift fields and the tornado
 * first ask an interest tracker and may keep their old quads, while waves and flashes are rebuilt
 * on each call. Renderers, objects and materials share one slot numbering, and the constructor
 * builds textures, materials, sheets and renderers in that order because each step uses the one
 * before. Release undoes both a finished and a half-built instance.
 */
using System.Drawing;
using System.Numerics;
using System.Runtime.InteropServices;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Resources;
using Divuvo.Engine.Scene;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Presentation.Wonders;

/// <summary>
/// The large world effects the simulation publishes besides ships and debris: lift fields (the straight anti-gravity
/// beams), the tornado, antimatter in-rush waves and antimatter flashes. Each frame their render specs become quads
/// on four dynamic sheets drawn by five renderers; the tornado's one sheet is drawn twice, its far wall behind the
/// ships and its near wall in front.
/// </summary>
public sealed class DivuvoWonders : IDisposable
{
    /// <summary>
    /// These limits both size the sheets and bound the counts Update accepts, so raising one
    /// changes the two together. Waves and flashes each get a sheet of MaxAntimatter quads.
    /// </summary>
    public const int MaxLiftFields = 4;
    public const int MaxTornadoes = 1;
    public const int MaxAntimatter = 128;
    /// <summary>
    /// In world units, this is both half the beam's width and the margin added past each end, so a
    /// beam of length 20 gets a quad 13 wide and 33 long.
    /// </summary>
    public const float FieldHalfWidth = 6.5f;
    public const int FieldSortingOrder = DivuvoWorldRenderProfile.AntiGravitySortingOrder,
        FarWallSortingOrder = DivuvoWorldRenderProfile.TornadoBackgroundSortingOrder,
        NearWallSortingOrder = DivuvoWorldRenderProfile.TornadoForegroundSortingOrder,
        WaveSortingOrder = DivuvoWorldRenderProfile.VoidBombInrushSortingOrder,
        FlashSortingOrder = DivuvoWorldRenderProfile.VoidFlashSortingOrder;

    /// <summary>
    /// Uploaded to the mesh as raw bytes, so field order and packing must mirror CornerLayout: 12
    /// bytes of position and 16 of data make a stride of 28.
    /// </summary>
    [StructLayout(LayoutKind.Sequential, Pack = 1)]
    public struct Corner
    {
        public Vector3 Position;
        /// <summary>
        /// The meaning depends on the sheet. Fields store distance along, distance across and beam
        /// length; waves store a -1 to 1 position in the quad and progress; flashes store the flash
        /// centre and progress. The fourth part stays 0.
        /// </summary>
        public Vector4 Data;
    }

    /// <summary>
    /// Must mirror FunnelLayout in the same way: one position and three four-part vectors, 60 bytes
    /// a corner.
    /// </summary>
    [StructLayout(LayoutKind.Sequential, Pack = 1)]
    public struct FunnelCorner
    {
        public Vector3 Position;
        /// <summary>
        /// Holds across (-1 left, 1 right), height (0 bottom, 1 top), visibility and force.
        /// </summary>
        public Vector4 Place;
        /// <summary>
        /// Holds the bottom, middle and top width fractions in that order, then the heat reach,
        /// equal at the four corners of a quad.
        /// </summary>
        public Vector4 Shape;
        public Vector4 Turned;
    }

    /// <summary>
    /// Keep this in step with Corner. The sheet's constructor compares only the total stride, so
    /// two swapped attributes of equal size would pass its check.
    /// </summary>
    public static readonly VertexAttributeDescriptor[] CornerLayout =
    [
        new(VertexAttribute.Position, VertexAttributeFormat.Float32, 3, 0),
        new(VertexAttribute.TexCoord0, VertexAttributeFormat.Float32, 4, 0),
    ];

    public static readonly VertexAttributeDescriptor[] FunnelLayout =
    [
        new(VertexAttribute.Position, VertexAttributeFormat.Float32, 3, 0),
        new(VertexAttribute.TexCoord0, VertexAttributeFormat.Float32, 4, 0),
        new(VertexAttribute.TexCoord1, VertexAttributeFormat.Float32, 4, 0),
        new(VertexAttribute.TexCoord2, VertexAttributeFormat.Float32, 4, 0),
    ];

    /// <summary>
    /// The vertex counts are corners, four to a quad; AmBomb counts the wave sheet and Cross the
    /// flash sheet. The texture instance id is the object's runtime hash code, or 0 without a
    /// texture.
    /// </summary>
    public readonly record struct QaState(int AntiGravityVertexCount, int TornadoVertexCount, int AmBombVertexCount, int CrossVertexCount,
        bool TornadoWallsShareMesh, bool BuffersMadeOnce, bool DrawnRangesMatchCounts, float TornadoMaximumShowAlpha,
        float TornadoGuaranteedBackgroundCenterAlpha, float TornadoBackgroundAlphaScale, float TornadoForegroundAlphaScale,
        bool TornadoNoiseTextureReady, bool TornadoNoiseUsesQuantizedFallback, bool TornadoNoiseUsesSharedExactLease,
        int TornadoNoiseTextureInstanceId, TextureFormat TornadoNoiseTextureFormat);

    private readonly GameObject? _root;
    private readonly QuadSheet<Corner>? _fields, _waves, _flashes;
    private readonly QuadSheet<FunnelCorner>? _funnel;
    /// <summary>
    /// Slots are 0 fields, 1 tornado far wall, 2 tornado near wall, 3 waves and 4 flashes. _objects
    /// and _materials use the same numbers.
    /// </summary>
    private readonly MeshRenderer?[] _renderers = new MeshRenderer?[5];
    private readonly GameObject?[] _objects = new GameObject?[5];
    private readonly Material?[] _materials = new Material?[5];
    private readonly Texture2D? _noise;
    /// <summary>
    /// When set, the noise texture belongs to the pool and only the lease is given back; when null,
    /// this object owns _noise and disposes it.
    /// </summary>
    private readonly DivuvoExactPerlinTexturePool.Lease? _noiseLease;
    private readonly Texture2D? _flames;
    private readonly DivuvoPresentationInterestTracker _fieldInterest = new();
    private readonly DivuvoPresentationInterestTracker _funnelInterest = new();
    /// <summary>
    /// Written only when ShowTornado refreshes, so between refreshes they describe the quads still
    /// on the sheet. GetQaState reads them.
    /// </summary>
    private float _mostVisibleFunnel, _surelyCoveredWaist;
    /// <summary>
    /// Cleared at the start of ShowFlashes. The centre and life keep their older values when no
    /// flash follows, so they mean something only while this is true.
    /// </summary>
    private bool _hasFlash;
    private Vector2 _firstFlashCentre;
    private float _firstFlashLife;
    private bool _disposed;

    public DivuvoWonders(Transform? parent, ShaderRegistry shaders, ResourceStore resources)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(shaders);
        ArgumentNullException.ThrowIfNull(resources);
        // If a constructor throws, the caller has no object to dispose, so whatever was already
        // built has to be released here before the exception goes on.
        try
        {
            _root = new GameObject("Wonders");
            _root.Transform.SetParent(parent, false);
            try
            {
                // With float support the exact texture is shared through a lease; without it an
                // eight-bit texture is made for this object alone. Only an
                // InvalidOperationException leads to the generated grain, and other failures end
                // the construction.
                if (DivuvoWonderLook.SupportsFloatNoise())
                {
                    _noiseLease = DivuvoExactPerlinTexturePool.Acquire();
                    _noise = _noiseLease.Texture;
                }
                else
                {
                    _noise = DivuvoWonderLook.CreateEightBitNoise();
                }
            }
            catch (InvalidOperationException exception)
            {
                // A damaged or missing noise file already sent the graphics to a lighter tier; the fields, funnels
                // and waves still need a grain to be drawn, so they take one made here rather than stop the game.
                Divuvo.Engine.Logging.Log.Warning("DIVUVO_MVP_WONDERS_NOISE fallback=generated reason="
                    + exception.Message.Replace(' ', '_'));
                // A null lease is what tells Release that the generated texture is this object's
                // own to dispose.
                _noiseLease = null;
                _noise = DivuvoWonderLook.CreateGeneratedNoise();
            }
            _flames = DivuvoWonderLook.LoadFlames(resources);
            _flames.WrapMode = TextureWrapMode.Repeat;
            _materials[0] = DivuvoWonderLook.CreateFieldMaterial(shaders, _noise);
            // The two walls use the same textures but separate materials, so each has its own
            // opacity, and Update has to feed both.
            _materials[1] = DivuvoWonderLook.CreateTornadoMaterial(shaders, _noise, _flames, nearWall: false);
            _materials[2] = DivuvoWonderLook.CreateTornadoMaterial(shaders, _noise, _flames, nearWall: true);
            _materials[3] = DivuvoWonderLook.CreateWaveMaterial(shaders);
            _materials[4] = DivuvoWonderLook.CreateFlashMaterial(shaders);
            _fields = new QuadSheet<Corner>("Anti-Gravity Fields", MaxLiftFields, CornerLayout);
            _funnel = new QuadSheet<FunnelCorner>("Tornado Walls", MaxTornadoes, FunnelLayout);
            _waves = new QuadSheet<Corner>("Antimatter Waves", MaxAntimatter, CornerLayout);
            _flashes = new QuadSheet<Corner>("Antimatter Flashes", MaxAntimatter, CornerLayout);
            // MakeRenderer reads the material from its slot and takes the sheet's mesh, so both
            // must exist by now. Slots 1 and 2 get the same mesh, which lets one upload serve both
            // walls.
            MakeRenderer(0, "Anti-Gravity Fields", _fields.Mesh, FieldSortingOrder);
            MakeRenderer(1, "Tornado Far Wall", _funnel.Mesh, FarWallSortingOrder);
            MakeRenderer(2, "Tornado Near Wall", _funnel.Mesh, NearWallSortingOrder);
            MakeRenderer(3, "Antimatter Waves", _waves.Mesh, WaveSortingOrder);
            MakeRenderer(4, "Antimatter Flashes", _flashes.Mesh, FlashSortingOrder);
        }
        catch
        {
            Release();
            throw;
        }
    }

    /// <summary>The first flash of the last frame: whether there was one, where and how far through its life.</summary>
    public (bool Has, Vector2 Centre, float Life) FirstFlash => (_hasFlash, _firstFlashCentre, _firstFlashLife);

    public Material? FieldMaterial => _materials[0];

    /// <summary>One frame of wonders from the snapshot's specs; any spec that cannot be drawn is an error.</summary>
    public void Update(ReadOnlySpan<LiftFieldRenderSpec> fields, uint fieldCount, ReadOnlySpan<TornadoRenderSpec> tornadoes, uint tornadoCount,
        in WorldVfxStreamInfo antimatter, ReadOnlySpan<VoidBombInrushRenderSpec> waves, ReadOnlySpan<VoidFlashRenderSpec> flashes, double seconds,
        in SkyRenderState sky, Vector4 lampSpot, in SnapshotInfo snapshot)
    {
        ObjectDisposedException.ThrowIf(_disposed, nameof(DivuvoWonders));
        // Checked before the spans are cut, which also makes the later casts from uint to int
        // lossless. The values inside a spec are checked by the Show method that draws it.
        Require(fieldCount <= MaxLiftFields && fields.Length >= fieldCount, "The engine published more anti-gravity fields than there can be");
        Require(tornadoCount <= MaxTornadoes && tornadoes.Length >= tornadoCount, "The engine published more tornadoes than there can be");
        // The struct has to report a size of 64 before its counts are looked at, since the
        // conditions stop at the first that fails.
        Require(antimatter.StructSize == 64 && antimatter.VoidBombInrushCount <= MaxAntimatter && waves.Length >= antimatter.VoidBombInrushCount
            && antimatter.VoidFlashCount <= MaxAntimatter && flashes.Length >= antimatter.VoidFlashCount, "The engine published more antimatter effects than there can be");
        // NaN already fails the comparisons with zero, but infinity passes them, so the width and
        // height need the finite test as well.
        Require(double.IsFinite(seconds) && float.IsFinite(snapshot.VisibleWorldCenterX) && float.IsFinite(snapshot.VisibleWorldCenterY)
            && snapshot.VisibleWorldWidth > 0f && snapshot.VisibleWorldHeight > 0f && float.IsFinite(snapshot.VisibleWorldWidth)
            && float.IsFinite(snapshot.VisibleWorldHeight), "The wonders were handed a broken frame");
        var viewport = DivuvoPresentationInterestViewport.FromSnapshot(snapshot);
        // Cutting to the published count keeps any leftover entries at the end of a longer span
        // from being drawn.
        ShowFields(fields[..(int)fieldCount], viewport);
        ShowTornado(tornadoes[..(int)tornadoCount], viewport);
        ShowWaves(waves[..(int)antimatter.VoidBombInrushCount]);
        ShowFlashes(flashes[..(int)antimatter.VoidFlashCount], snapshot);
        // The materials are fed on every call, also when a tracker kept the old quads, so time and
        // light move on without a new mesh.
        DivuvoWonderLook.FeedField(_materials[0], seconds);
        var tint = new Vector4(sky.EffectiveMoonlightR, sky.EffectiveMoonlightG, sky.EffectiveMoonlightB, 1f);
        DivuvoWonderLook.FeedTornado(_materials[1], seconds, sky.LiveAmbientGlow, tint, lampSpot);
        DivuvoWonderLook.FeedTornado(_materials[2], seconds, sky.LiveAmbientGlow, tint, lampSpot);
    }

    public QaState GetQaState()
    {
        ObjectDisposedException.ThrowIf(_disposed, nameof(DivuvoWonders));
        Material far = _materials[1]!, near = _materials[2]!;
        // The far wall's opacity is reported alone and multiplied by the covered waist: with
        // opacity 0.5 and a waist value of 0.8, the guaranteed centre alpha is 0.4.
        float farOpacity = far.GetFloat(DivuvoWonderLook.TornadoOpacityId);
        return new QaState(_fields!.ShownCorners, _funnel!.ShownCorners, _waves!.ShownCorners, _flashes!.ShownCorners,
            ReferenceEquals(_renderers[1]!.Mesh, _funnel.Mesh) && ReferenceEquals(_renderers[2]!.Mesh, _funnel.Mesh),
            _fields.BuffersMadeOnce && _funnel.BuffersMadeOnce && _waves.BuffersMadeOnce && _flashes.BuffersMadeOnce,
            _fields.DrawsWhatItShows && _funnel.DrawsWhatItShows && _waves.DrawsWhatItShows && _flashes.DrawsWhatItShows,
            _mostVisibleFunnel, farOpacity * _surelyCoveredWaist, farOpacity, near.GetFloat(DivuvoWonderLook.TornadoOpacityId),
            _noise is { Width: 1024, Height: 1024, WrapMode: TextureWrapMode.Repeat, FilterMode: FilterMode.Bilinear },
            _noise is not null && _noise.Format != TextureFormat.RFloat, _noiseLease is not null,
            _noise is null ? 0 : System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(_noise), _noise?.Format ?? TextureFormat.RFloat);
    }

    /// <summary>Hides every wonder (true) or lets them show again (false), whatever their own state.</summary>
    public void SetRenderingForcedOff(bool hidden)
    {
        // This switch is separate from Enabled, which the Show methods keep setting, so a frame
        // update does not undo the hiding and lifting it brings back the current state.
        foreach (MeshRenderer? renderer in _renderers)
        {
            if (renderer is not null)
            {
                renderer.ForceRenderingOff = hidden;
            }
        }
    }

    public void Dispose()
    {
        // A second call must do nothing, or the lease and the meshes would be disposed twice.
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        Release();
    }

    /// <summary>
    /// Along is measured from the beam's start and across from its centre line, both in world
    /// units; straight is the length between the two end points.
    /// </summary>
    internal static Corner FieldCorner(Vector2 at, float along, float across, float straight) =>
        new() { Position = new Vector3(at, 0f), Data = new Vector4(along, across, straight, 0f) };

    internal static Corner At(float x, float y, float first, float second, float third) =>
        new() { Position = new Vector3(x, y, 0f), Data = new Vector4(first, second, third, 0f) };

    internal static FunnelCorner FunnelAt(float x, float y, float across, float height, float visible, float force, Vector4 shape, Vector4 turned) =>
        new() { Position = new Vector3(x, y, 0f), Place = new Vector4(across, height, visible, force), Shape = shape, Turned = turned };

    /// <summary>
    /// True when the ends are more than about 0.000001 apart, as the squared length is compared
    /// with 1e-12. ShowFields uses it for both the bounds and the quads, and it keeps the division
    /// by length away from zero.
    /// </summary>
    internal static bool IsDrawn(in LiftFieldRenderSpec field)
    {
        float dx = field.EndX - field.StartX, dy = field.EndY - field.StartY;
        return dx * dx + dy * dy > 1e-12f;
    }

    /// <summary>
    /// Width and height must be above zero, the shares and ShowAlpha within 0 to 1, and SpinPower
    /// within 0 to 2. NaN fails the range comparisons, so those values need no finite test.
    /// </summary>
    internal static void RequireSound(in TornadoRenderSpec t) =>
        Require(float.IsFinite(t.BottomCenterX) && float.IsFinite(t.BottomCenterY) && float.IsFinite(t.RotationPhase)
            && float.IsFinite(t.Width) && t.Width > 0f && float.IsFinite(t.Height) && t.Height > 0f
            && IsShare(t.WidthFractionTop) && IsShare(t.WidthFractionMiddle) && IsShare(t.WidthFractionBottom) && IsShare(t.HeatReach)
            && IsShare(t.ShowAlpha) && t.SpinPower >= 0f && t.SpinPower <= 2f, "The engine published a tornado outside what can be drawn");

    /// <summary>
    /// Both ends count as inside, and NaN gives false.
    /// </summary>
    internal static bool IsShare(float value) => value >= 0f && value <= 1f;

    internal static void Require(bool condition, string message)
    {
        if (!condition)
        {
            throw new InvalidOperationException(message);
        }
    }

    private void ShowFields(ReadOnlySpan<LiftFieldRenderSpec> fields, in DivuvoPresentationInterestViewport viewport)
    {
        // Starting from reversed infinities means that without a drawable field minX stays above
        // maxX, which is how content becomes false below.
        float minX = float.PositiveInfinity, minY = float.PositiveInfinity, maxX = float.NegativeInfinity, maxY = float.NegativeInfinity;
        foreach (ref readonly LiftFieldRenderSpec f in fields)
        {
            // This pass covers all fields before Begin, so a broken one throws while the sheet is
            // still as it was.
            Require(float.IsFinite(f.StartX) && float.IsFinite(f.StartY) && float.IsFinite(f.EndX) && float.IsFinite(f.EndY),
                "The engine published a lift field that is not finite");
            if (IsDrawn(f))
            {
                // The box spans the end points and grows by the half width: a beam from (0, 0) to
                // (0, 20) gives x from -6.5 to 6.5 and y from -6.5 to 26.5.
                minX = MathF.Min(minX, MathF.Min(f.StartX, f.EndX) - FieldHalfWidth);
                maxX = MathF.Max(maxX, MathF.Max(f.StartX, f.EndX) + FieldHalfWidth);
                minY = MathF.Min(minY, MathF.Min(f.StartY, f.EndY) - FieldHalfWidth);
                maxY = MathF.Max(maxY, MathF.Max(f.StartY, f.EndY) + FieldHalfWidth);
            }
        }
        bool content = minX <= maxX;
        RectangleF bounds = content ? new RectangleF(minX, minY, maxX - minX, maxY - minY) : RectangleF.Empty;
        DivuvoPresentationInterestDecision decision = _fieldInterest.Evaluate(viewport, bounds, content, forceHot: false);
        // Without a refresh, both the sheet and the renderer's Enabled state stay as the last
        // refresh left them.
        if (!decision.ShouldRefresh)
        {
            return;
        }
        // Begin comes before the ShouldRender test so that a refresh with nothing to render ends
        // with an empty sheet, and Show then turns the renderer off.
        _fields!.Begin();
        if (decision.ShouldRender)
        {
            foreach (ref readonly LiftFieldRenderSpec f in fields)
            {
                if (!IsDrawn(f))
                {
                    continue;
                }
                var start = new Vector2(f.StartX, f.StartY);
                var end = new Vector2(f.EndX, f.EndY);
                float length = Vector2.Distance(start, end);
                Vector2 u = (end - start) / length;
                // The beam's direction turned a quarter clockwise: for a beam straight up, u is
                // (0, 1) and n is (1, 0).
                var n = new Vector2(u.Y, -u.X);
                const float w = FieldHalfWidth;
                // The quad reaches one half width past both ends. For (0, 0) to (0, 20) the
                // corners are a (6.5, -6.5), b (-6.5, -6.5), c (6.5, 26.5) and d (-6.5, 26.5).
                Vector2 a = start - w * u + w * n, b = start - w * u - w * n, c = end + w * u + w * n, d = end + w * u - w * n;
                // For that beam, along runs from -6.5 to 26.5 with straight at 20, so values below
                // 0 or above 20 mark the end margins. The positions are passed again because the
                // sheet cannot read them out of its generic corner type.
                _fields.Add(FieldCorner(a, -w, -w, length), a, FieldCorner(b, -w, w, length), b,
                    FieldCorner(c, length + w, -w, length), c, FieldCorner(d, length + w, w, length), d);
            }
        }
        _renderers[0]!.Enabled = _fields.Show();
    }

    private void ShowTornado(ReadOnlySpan<TornadoRenderSpec> tornadoes, in DivuvoPresentationInterestViewport viewport)
    {
        float minX = float.PositiveInfinity, minY = float.PositiveInfinity, maxX = float.NegativeInfinity, maxY = float.NegativeInfinity;
        foreach (ref readonly TornadoRenderSpec t in tornadoes)
        {
            RequireSound(t);
            // The box is exactly the quad drawn later, without a margin: a centre of 10 and a
            // width of 8 span x from 6 to 14, and y starts at the bottom centre.
            minX = MathF.Min(minX, t.BottomCenterX - t.Width / 2f);
            maxX = MathF.Max(maxX, t.BottomCenterX + t.Width / 2f);
            minY = MathF.Min(minY, t.BottomCenterY);
            maxY = MathF.Max(maxY, t.BottomCenterY + t.Height);
        }
        bool content = minX <= maxX;
        RectangleF bounds = content ? new RectangleF(minX, minY, maxX - minX, maxY - minY) : RectangleF.Empty;
        DivuvoPresentationInterestDecision decision = _funnelInterest.Evaluate(viewport, bounds, content, forceHot: false);
        if (!decision.ShouldRefresh)
        {
            return;
        }
        _funnel!.Begin();
        // Reset only after the refresh test, so a refresh that renders nothing reports 0 while a
        // skipped one keeps the values of the quads still shown.
        _mostVisibleFunnel = 0f;
        _surelyCoveredWaist = 0f;
        if (decision.ShouldRender)
        {
            foreach (ref readonly TornadoRenderSpec t in tornadoes)
            {
                _mostVisibleFunnel = MathF.Max(_mostVisibleFunnel, t.ShowAlpha);
                // Reduces to a middle width fraction above 0.00025: 0.5 passes against 0.3001,
                // while 0.0002 fails against 0.00022. Only such a funnel counts toward the covered
                // waist.
                if (t.WidthFractionMiddle > 0.6f * t.WidthFractionMiddle + 0.0001f)
                {
                    _surelyCoveredWaist = MathF.Max(_surelyCoveredWaist, t.ShowAlpha);
                }
                // Spin power per unit of visibility: 1 at an alpha of 0.5 gives 2. At an alpha of
                // 0.0001 or less the division is avoided and the force is 1.
                float force = t.ShowAlpha > 0.0001f ? t.SpinPower / t.ShowAlpha : 1f;
                var shape = new Vector4(t.WidthFractionBottom, t.WidthFractionMiddle, t.WidthFractionTop, t.HeatReach);
                Vector4 turned = DivuvoWonderLook.TornadoTurned(t.RotationPhase);
                float x0 = t.BottomCenterX - t.Width / 2f, x1 = t.BottomCenterX + t.Width / 2f, y0 = t.BottomCenterY, y1 = y0 + t.Height;
                // Corners go bottom left, top left, bottom right, top right, the order the sheet's
                // index pattern expects.
                _funnel.Add(FunnelAt(x0, y0, -1f, 0f, t.ShowAlpha, force, shape, turned), new Vector2(x0, y0),
                    FunnelAt(x0, y1, -1f, 1f, t.ShowAlpha, force, shape, turned), new Vector2(x0, y1),
                    FunnelAt(x1, y0, 1f, 0f, t.ShowAlpha, force, shape, turned), new Vector2(x1, y0),
                    FunnelAt(x1, y1, 1f, 1f, t.ShowAlpha, force, shape, turned), new Vector2(x1, y1));
            }
        }
        // Show is called once and its result goes to both walls, as they draw the same mesh and
        // must appear and vanish together.
        bool shown = _funnel.Show();
        _renderers[1]!.Enabled = shown;
        _renderers[2]!.Enabled = shown;
    }

    private void ShowWaves(ReadOnlySpan<VoidBombInrushRenderSpec> waves)
    {
        // No tracker is asked here, so the sheet is refilled on each call, and an empty span
        // leaves it empty and the renderer off.
        _waves!.Begin();
        foreach (ref readonly VoidBombInrushRenderSpec w in waves)
        {
            Require(float.IsFinite(w.CenterX) && float.IsFinite(w.CenterY) && IsShare(w.Progress) && float.IsFinite(w.Radius) && w.Radius > 0f,
                "The engine published an antimatter wave outside what can be drawn");
            // The quad is a square of side 2r whose data runs from -1 to 1, so a length of 1 in
            // those coordinates is the wave's radius. A centre of (5, 5) and radius 2 cover 3 to 7
            // both ways.
            float r = w.Radius, x = w.CenterX, y = w.CenterY;
            _waves.Add(At(x - r, y - r, -1f, -1f, w.Progress), new Vector2(x - r, y - r), At(x - r, y + r, -1f, 1f, w.Progress), new Vector2(x - r, y + r),
                At(x + r, y - r, 1f, -1f, w.Progress), new Vector2(x + r, y - r), At(x + r, y + r, 1f, 1f, w.Progress), new Vector2(x + r, y + r));
        }
        _renderers[3]!.Enabled = _waves.Show();
    }

    private void ShowFlashes(ReadOnlySpan<VoidFlashRenderSpec> flashes, in SnapshotInfo snapshot)
    {
        _flashes!.Begin();
        _hasFlash = false;
        // A flash quad covers the whole visible world, wherever its centre lies: a view centred on
        // 0 and 200 wide gives x from -100 to 100.
        float hw = snapshot.VisibleWorldWidth / 2f, hh = snapshot.VisibleWorldHeight / 2f;
        float left = snapshot.VisibleWorldCenterX - hw, right = snapshot.VisibleWorldCenterX + hw;
        float bottom = snapshot.VisibleWorldCenterY - hh, top = snapshot.VisibleWorldCenterY + hh;
        foreach (ref readonly VoidFlashRenderSpec f in flashes)
        {
            Require(float.IsFinite(f.CenterX) && float.IsFinite(f.CenterY) && IsShare(f.Progress), "The engine published an antimatter flash outside what can be drawn");
            // Only the first spec is kept for FirstFlash, and only once it has passed the check
            // above.
            if (!_hasFlash)
            {
                _hasFlash = true;
                _firstFlashCentre = new Vector2(f.CenterX, f.CenterY);
                _firstFlashLife = f.Progress;
            }
            // The four corners carry the same centre and progress, so these stay constant across
            // the quad and each pixel can be measured against the flash's centre.
            _flashes.Add(At(left, bottom, f.CenterX, f.CenterY, f.Progress), new Vector2(left, bottom), At(left, top, f.CenterX, f.CenterY, f.Progress), new Vector2(left, top),
                At(right, bottom, f.CenterX, f.CenterY, f.Progress), new Vector2(right, bottom), At(right, top, f.CenterX, f.CenterY, f.Progress), new Vector2(right, top));
        }
        _renderers[4]!.Enabled = _flashes.Show();
    }

    private void MakeRenderer(int index, string name, Mesh mesh, int sortingOrder)
    {
        var owner = new GameObject(name);
        owner.Transform.SetParent(_root!.Transform, false);
        MeshRenderer renderer = owner.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = _materials[index];
        renderer.SortingOrder = sortingOrder;
        // Off until a Show method has quads for it, since the sheet starts empty.
        renderer.Enabled = false;
        _objects[index] = owner;
        _renderers[index] = renderer;
    }

    /// <summary>
    /// The constructor may call this halfway through, so whatever was not built yet is null and
    /// skipped.
    /// </summary>
    private void Release()
    {
        _fields?.Destroy();
        _funnel?.Destroy();
        _waves?.Destroy();
        _flashes?.Destroy();
        // A leased texture may have other users, so only the lease is returned; a texture made
        // here is disposed directly.
        if (_noiseLease is not null)
        {
            _noiseLease.Dispose();
        }
        else
        {
            _noise?.Dispose();
        }
        _flames?.Dispose();
        foreach (GameObject? owner in _objects)
        {
            if (owner is not null)
            {
                EngineObject.Destroy(owner);
            }
        }
        if (_root is not null)
        {
            EngineObject.Destroy(_root);
        }
    }

    /// <summary>One dynamic mesh of up to a fixed number of quads, refilled from scratch each time it is shown.</summary>
    internal sealed class QuadSheet<T>
        where T : unmanaged
    {
        /// <summary>
        /// Allocated once at full capacity and refilled in place, so corners past _written are
        /// leftovers and must not be uploaded.
        /// </summary>
        private readonly T[] _corners;
        private int _written;
        /// <summary>
        /// Corners in the mesh's current draw range, whereas _written counts those added since
        /// Begin; the two agree again after Show.
        /// </summary>
        private int _shown;
        private readonly int _bufferBuilds;
        /// <summary>
        /// Bounds of the quads added since Begin, valid only while _written is above zero, because
        /// Begin does not clear them.
        /// </summary>
        private Vector2 _low, _high;

        public QuadSheet(string name, int mostQuads, VertexAttributeDescriptor[] layout)
        {
            // With 16383 quads there are 65532 corners, so the highest index, 65531, still fits a
            // ushort.
            Require(mostQuads is >= 1 and <= 16383, "A wonder's sheet has an impossible size");
            _corners = new T[4 * mostQuads];
            var indices = new ushort[6 * mostQuads];
            for (int q = 0; q < mostQuads; q++)
            {
                // The triangles are 0, 1, 2 and 2, 1, 3, sharing the edge between corners 1 and 2
                // and winding the same way. Quad 1 starts at corner 4 and index 6 and gets 4, 5,
                // 6, 6, 5, 7.
                int v = 4 * q, i = 6 * q;
                indices[i] = (ushort)v;
                indices[i + 1] = (ushort)(v + 1);
                indices[i + 2] = (ushort)(v + 2);
                indices[i + 3] = (ushort)(v + 2);
                indices[i + 4] = (ushort)(v + 1);
                indices[i + 5] = (ushort)(v + 3);
            }
            Mesh = new Mesh(name);
            Mesh.SetVertexBufferParams(_corners.Length, layout);
            // A stride that differs from the struct's size would make the mesh read corners at
            // wrong offsets. The mesh is disposed first because the caller never receives this
            // sheet and could not free it.
            if (Mesh.GetVertexBufferStride(0) != Marshal.SizeOf<T>())
            {
                Mesh.Dispose();
                throw new InvalidOperationException("A wonder's corner does not match its mesh layout: " + name);
            }
            Mesh.SetIndexBufferParams(indices.Length, IndexFormat.UInt16);
            // The index pattern does not depend on the quads' content, so it is uploaded once and
            // later only vertices and the draw range change.
            Mesh.SetIndexBufferData<ushort>(indices, 0, 0, indices.Length);
            Mesh.SubMeshCount = 1;
            _bufferBuilds = 1;
            Draw(0, default);
        }

        public Mesh Mesh { get; }

        public int ShownCorners => _shown;

        public bool BuffersMadeOnce => _bufferBuilds == 1 && Mesh.VertexCount == _corners.Length;

        /// <summary>
        /// Reads the draw range back from the mesh and compares it with _shown: 8 corners must mean
        /// 12 indices, starting at 0.
        /// </summary>
        public bool DrawsWhatItShows => Mesh.SubMeshCount == 1 && Mesh.GetSubMesh(0) is { IndexStart: 0, FirstVertex: 0 } sub
            && sub.IndexCount == _shown / 4 * 6 && sub.VertexCount == _shown;

        /// <summary>
        /// Only the count goes back to zero; the mesh keeps drawing the previous quads until Show
        /// is called.
        /// </summary>
        public void Begin() => _written = 0;

        /// <summary>
        /// The corners must come so that a and d are opposite, as the two triangles meet along b
        /// and c. The vectors are the same corners' world positions, used only for the bounds.
        /// </summary>
        public void Add(in T a, Vector2 atA, in T b, Vector2 atB, in T c, Vector2 atC, in T d, Vector2 atD)
        {
            // Tested before anything is written, so a full sheet throws with its existing quads
            // intact.
            Require(_written + 4 <= _corners.Length, "A wonder's sheet was handed more quads than it holds");
            Vector2 low = Vector2.Min(Vector2.Min(atA, atB), Vector2.Min(atC, atD));
            Vector2 high = Vector2.Max(Vector2.Max(atA, atB), Vector2.Max(atC, atD));
            // The first quad sets the box and later ones widen it; without this test the bounds of
            // an earlier fill would leak in.
            if (_written > 0)
            {
                low = Vector2.Min(low, _low);
                high = Vector2.Max(high, _high);
            }
            _low = low;
            _high = high;
            _corners[_written] = a;
            _corners[_written + 1] = b;
            _corners[_written + 2] = c;
            _corners[_written + 3] = d;
            _written += 4;
        }

        /// <summary>
        /// Returns whether there is anything to draw, which the callers put straight into the
        /// renderer's Enabled.
        /// </summary>
        public bool Show()
        {
            if (_written > 0)
            {
                Mesh.SetVertexBufferData<T>(_corners, 0, 0, _written);
                // A floor of 0.001 keeps the bounds from collapsing to zero size. Quads from (0,
                // 0) to (10, 4) give a centre of (5, 2, 0) and half sizes of (5, 2, 0.0005).
                Vector2 size = Vector2.Max(_high - _low, new Vector2(0.001f));
                Draw(_written, new Bounds(new Vector3((_high + _low) / 2f, 0f), new Vector3(size / 2f, 0.0005f)));
                return true;
            }
            // Going from some quads to none takes one empty draw range; a sheet that was already
            // empty is left alone.
            if (_shown > 0)
            {
                Draw(0, default);
            }
            return false;
        }

        public void Draw(int cornerCount, Bounds bounds)
        {
            // Four corners make six indices, and setting _shown here together with the range is
            // what keeps DrawsWhatItShows true.
            Mesh.SetSubMesh(0, new SubMeshDescriptor(0, cornerCount / 4 * 6, 0, cornerCount));
            Mesh.Bounds = bounds;
            _shown = cornerCount;
        }

        public void Destroy() => Mesh.Dispose();
    }
}
