using System.Numerics;
using System.Runtime.InteropServices;
using Divuvo.Engine.Graphics;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Presentation;

/// <summary>
/// The effect sprites of the render stream (smoke, steam, splashes, gadgets, pins) as one batch of quads from
/// the sprite atlas, rebuilt only when the stream changed, each ship's sprites in its own slot and band. Every sprite
/// is a motion quad whose colour carries the step back to its corners and alpha of the previous publication (the
/// same place for sprites that do not glide), so the shader glides smoke by the same blend as the hull; under load
/// the budget leaves out optional sprites, keeping the ones already shown.
/// </summary>
public sealed class DivuvoSourceGenericTexturePresentation : IDisposable
{
    public const string ShaderPath = "Shaders/Pelwick/PelwickSourceEffects";
    public const string PresentationName = "Native Source Generic Textures";

    /// <summary>Quads each ship's slot holds.</summary>
    public const int MaxQuads = 16512;

    private static readonly int s_daylight = ShaderProperty.PropertyToID("_PelwickDaylight");
    private static readonly int s_nightTint = ShaderProperty.PropertyToID("_PelwickNightTint");
    private static readonly int s_smokeBlend = ShaderProperty.PropertyToID("_SmokePublicationBlend");
    private readonly Divuvo.Engine.Scene.GameObject _holder;
    private readonly DivuvoPerShipQuadPresentation _batch;
    private readonly int[] _quadsOfShip = new int[DivuvoPerShipQuadPresentation.ShipSlotCount];
    private bool _disposed;
    private bool _built;
    private ulong _appliedSession;
    private ulong _appliedHash;
    private int _appliedCount = -1;
    private uint _appliedShipCount;
    private int _appliedPrimaryMaxPlaneId = -1;
    private int _appliedSecondaryMaxPlaneId = -1;
    private int _appliedLevel = -1;
    private float _smokeShaderAlpha = float.NaN;
    private int _quads;

    /// <param name="catalog">Where the sprites lie in their atlas; the caller owns it and keeps it while the batch lives.</param>
    public DivuvoSourceGenericTexturePresentation(ShaderRegistry shaders, DivuvoGenericTextureCatalog catalog)
    {
        ArgumentNullException.ThrowIfNull(shaders);
        Catalog = catalog ?? throw new InvalidOperationException("Source generic-texture catalog must be loaded before presentations");
        Texture2D atlas = catalog.AtlasTexture ?? throw new InvalidOperationException("Source generic-texture catalog must be loaded before presentations");
        Shader shader = shaders.TryLoad(ShaderPath) ?? throw new InvalidOperationException("The sprite shader Pelwick/Sprite is missing");
        Material = new Material(shader) { Name = "Native Source Bounded VFX Material", Blend = BlendMode.Alpha, MainTexture = atlas };
        _holder = new Divuvo.Engine.Scene.GameObject("Source effects");
        try
        {
            _batch = new DivuvoPerShipQuadPresentation(_holder.Transform, PresentationName, MaxQuads, Material,
                DivuvoWorldRenderProfile.ShipGenericTexturePassOffset, packedVertices: false, staticZeroUv1: false);
        }
        catch
        {
            Divuvo.Engine.Scene.EngineObject.Destroy(_holder);
            throw;
        }
    }

    /// <summary>The two ships' quad batch the sprites are drawn with.</summary>
    public DivuvoPerShipQuadPresentation Quads => _batch;

    public DivuvoGenericTextureCatalog Catalog { get; }

    public Material Material { get; }

    public DivuvoGenericTexturePresentationBudget Budget { get; } = new();

    /// <summary>The live smoke matcher: each puff of this publication against the one before.</summary>
    public DivuvoSmokeMotion SmokeMotion { get; } = new();

    /// <summary>Quads in the batch; rebuilds so far.</summary>
    public int QuadCount => _quads;

    public int Rebuilds { get; private set; }

    /// <summary>The corners of quad <paramref name="quad"/> (ship 0's quads first, then ship 1's): current positions and
    /// previous positions, in the order tl, bl, tr, br.</summary>
    public (Vector3 Current, Vector2 Previous) CornerAt(int quad, int corner)
    {
        uint ship = quad < _quadsOfShip[0] ? 0u : 1u;
        int local = ship == 0 ? quad : quad - _quadsOfShip[0];
        (Vector3 position, Vector4 motion, _, _) = _batch.SlotOf(ship).StagedVertex(local * 4 + corner);
        return (position, new Vector2(position.X + motion.X, position.Y + motion.Y));
    }

    /// <summary>The next update builds the batch again, whatever the stream says (a new visual budget).</summary>
    public void InvalidateGeometry() => _built = false;

    /// <summary>
    /// Rebuilds the batch from the stream when it changed (or when forced); otherwise only the light is applied.
    /// <paramref name="smokeMotion"/> says whether smoke may glide from its previous publication.
    /// </summary>
    public bool Update(ReadOnlySpan<GenericTextureRenderSpec> specs, ulong hash, ulong sessionId, ulong completedTick, uint shipCount,
        ShipWorldDepthTransform primaryDepth, int secondaryMaxPlaneId, int budgetLevel, bool smokeMotion, float daylight, Vector4 nightTint,
        bool forceRebuild = false, DivuvoDelayedSmokeMotion? delayedSmoke = null, ShipWorldDepthTransform? secondaryDepth = null)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        _secondaryDepth = secondaryDepth;
        Material.SetFloat(s_daylight, daylight);
        Material.SetVector(s_nightTint, nightTint);
        // Kept: the session is part of the built mesh's key; a new ship's first smoke can match the old hash and count.
        bool extra = ExtraSmokeNeedsRebuild?.Invoke() == true;
        if (!forceRebuild && !extra && _built && sessionId == _appliedSession && hash == _appliedHash && specs.Length == _appliedCount
            && shipCount == _appliedShipCount && primaryDepth.MaxMaxPlaneId == _appliedPrimaryMaxPlaneId
            && secondaryMaxPlaneId == _appliedSecondaryMaxPlaneId && budgetLevel == _appliedLevel)
        {
            return false;
        }
        _quads = 0;
        _quadsOfShip[0] = _quadsOfShip[1] = 0;
        _batch.Begin();
        Effects.DivuvoSmokeParticles? gpu = GpuSmoke;
        gpu?.Begin();
        gpu?.SetLight(daylight, nightTint);
        bool delayed = delayedSmoke is not null;
        Budget.Prepare(specs, delayed ? delayedSmoke!.EvaluatedCurrent : [], delayed, budgetLevel);
        bool matched = smokeMotion && SmokeMotion.SessionId == sessionId && SmokeMotion.Tick == completedTick;
        for (int i = 0; i < specs.Length; i++)
        {
            ref readonly GenericTextureRenderSpec spec = ref specs[i];
            if (!Budget.ShouldPresent(spec, replacedByDelayedSmoke: delayed))
            {
                continue;
            }
            DivuvoGenericTextureFrame frame = Catalog.Resolve(spec);
            float z = Depth(primaryDepth, _secondaryDepth, spec);
            if (DivuvoSmokeMotion.IsSmoke(spec) && gpu is not null)
            {
                AppendGpuSmoke(gpu, spec, matched ? SmokeMotion.Previous(spec) : spec, frame, newborn: false, 0f);
            }
            else if (DivuvoSmokeMotion.IsSmoke(spec))
            {
                AppendMotionQuad(spec, matched ? SmokeMotion.Previous(spec) : spec, frame, z);
            }
            else
            {
                AppendPlainQuad(spec, frame, z);
            }
        }
        for (int i = 0; delayed && i < delayedSmoke!.EvaluatedCount; i++)
        {
            DivuvoDelayedSmokeMotion.Record record = delayedSmoke.EvaluatedRecord(i);
            GenericTextureRenderSpec current = record.Current;
            if (Budget.ShouldPresent(current, replacedByDelayedSmoke: false) && gpu is not null)
            {
                AppendGpuSmoke(gpu, current, record.Previous, Catalog.Resolve(current), record.Kind == DivuvoDelayedSmokeKind.Born, record.BirthPhase);
            }
            else if (Budget.ShouldPresent(current, replacedByDelayedSmoke: false))
            {
                AppendMotionQuad(current, record.Previous, Catalog.Resolve(current), Depth(primaryDepth, _secondaryDepth, current),
                    record.Kind == DivuvoDelayedSmokeKind.Born, record.BirthPhase);
            }
        }
        _extraDepth = primaryDepth;
        _appendingExtra = true;
        try
        {
            ExtraSmoke?.Invoke(this);
        }
        finally
        {
            _appendingExtra = false;
        }

        gpu?.Commit();
        _batch.Commit();
        _built = true;
        _appliedSession = sessionId;
        _appliedHash = hash;
        _appliedCount = specs.Length;
        _appliedShipCount = shipCount;
        _appliedPrimaryMaxPlaneId = primaryDepth.MaxMaxPlaneId;
        _appliedSecondaryMaxPlaneId = secondaryMaxPlaneId;
        _appliedLevel = budgetLevel;
        Rebuilds++;
        return true;
    }

    /// <summary>Smoke of the owner's own that is not in the stream (a burning plane's): asked every frame whether it
    /// must be drawn again, which rebuilds the batch, and then handed the batch to lay its sprites with
    /// <see cref="AppendSourceSmokeMotionQuad"/> after the stream's.</summary>
    public Func<bool>? ExtraSmokeNeedsRebuild { get; set; }

    /// <inheritdoc cref="ExtraSmokeNeedsRebuild"/>
    public Action<DivuvoSourceGenericTexturePresentation>? ExtraSmoke { get; set; }

    private bool _appendingExtra;
    private ShipWorldDepthTransform _extraDepth;

    /// <summary>One of the owner's smoke sprites, moving from <paramref name="previous"/> to <paramref name="current"/>:
    /// to the GPU smoke while it is on, else a motion quad at its ship's sprite depth. Only from
    /// <see cref="ExtraSmoke"/>; false outside it.</summary>
    public bool AppendSourceSmokeMotionQuad(in GenericTextureRenderSpec current, in GenericTextureRenderSpec previous, bool newborn, float birthPhase)
    {
        if (!_appendingExtra)
        {
            return false;
        }

        DivuvoGenericTextureFrame frame = Catalog.Resolve(current);
        if (GpuSmoke is { } gpu)
        {
            AppendGpuSmoke(gpu, current, previous, frame, newborn, birthPhase);
        }
        else
        {
            AppendMotionQuad(current, previous, frame, Depth(_extraDepth, _secondaryDepth, current), newborn, birthPhase);
        }

        return true;
    }

    /// <summary>The GPU smoke layer; while set, smoke puffs go to it instead of this batch's quads.</summary>
    public Effects.DivuvoSmokeParticles? GpuSmoke { get; set; }

    // Smoke of the smoke group is stretched a little more than soot; a picture with its own light ignores the scene's.
    private static void AppendGpuSmoke(Effects.DivuvoSmokeParticles gpu, in GenericTextureRenderSpec current, in GenericTextureRenderSpec previous,
        DivuvoGenericTextureFrame frame, bool newborn, float birthPhase)
    {
        (float h, float v) = current.TextureGroup == 14 ? (1.10f, 1.14f) : (1.06f, 1.09f);
        gpu.Add(current.ShipId, current, previous, frame, h, v, newborn, birthPhase, frame.HasOwnAmbientLight ? 0f : 1f);
    }

    /// <summary>Sets the smoke's glide from its previous publication (1 = at the current one).</summary>
    public void SetSmokePublicationBlend(float alpha)
    {
        alpha = float.IsFinite(alpha) ? Math.Clamp(alpha, 0f, 1f) : 1f;
        if (alpha != _smokeShaderAlpha)
        {
            _smokeShaderAlpha = alpha;
            Material.SetFloat(s_smokeBlend, alpha);
            GpuSmoke?.SetPublicationBlend(alpha);
        }
    }

    /// <summary>The blend the smoke shader shows.</summary>
    public float SmokePublicationBlend => float.IsNaN(_smokeShaderAlpha) ? 1f : _smokeShaderAlpha;

    /// <summary>Draws nothing until the stream next changes.</summary>
    public void Hide()
    {
        _batch.Begin();
        _batch.Commit();
    }

    /// <summary>
    /// The four corners of a sprite: its frame scaled (smoke a little wider than tall) about its anchor, turned
    /// by its angle and placed at its position.
    /// </summary>
    public static void SourceSmokeCorners(in GenericTextureRenderSpec value, in DivuvoGenericTextureFrame frame, float z,
        out Vector3 tl, out Vector3 bl, out Vector3 tr, out Vector3 br)
    {
        (float sx, float sy) = value.TextureGroup switch
        {
            14 => (1.1f * value.Scale, 1.14f * value.Scale),
            15 => (1.06f * value.Scale, 1.09f * value.Scale),
            _ => (value.Scale, value.Scale),
        };
        float left = -frame.AnchorCenterWorldX * sx, right = (frame.WorldWidth - frame.AnchorCenterWorldX) * sx;
        float top = (frame.WorldHeight - frame.AnchorCenterWorldY) * sy, bottom = -frame.AnchorCenterWorldY * sy;
        float c = MathF.Cos(value.TurnRad), s = MathF.Sin(value.TurnRad);
        float px = value.PositionX, py = value.PositionY;
        tl = new Vector3(px + left * c + top * s, py - left * s + top * c, z);
        bl = new Vector3(px + left * c + bottom * s, py - left * s + bottom * c, z);
        tr = new Vector3(px + right * c + top * s, py - right * s + top * c, z);
        br = new Vector3(px + right * c + bottom * s, py - right * s + bottom * c, z);
    }

    private ShipWorldDepthTransform? _secondaryDepth;

    // A sprite rides its own ship's plane depths in the sprites' layer; a sprite of a ship not in the envelope stands
    // at the primary's front.
    private static float Depth(ShipWorldDepthTransform primary, ShipWorldDepthTransform? secondary, in GenericTextureRenderSpec spec)
    {
        ShipWorldDepthTransform? own = spec.ShipId == primary.ShipId ? primary
            : secondary is { } second && spec.ShipId == second.ShipId ? second
            : null;
        if (own is not { } d)
        {
            return primary.Evaluate(0f);
        }
        float plane = float.IsFinite(spec.PlaneId) ? Math.Clamp(spec.PlaneId, 0f, d.MaxMaxPlaneId) : 0f;
        return d.Evaluate(plane);
    }

    private void AppendMotionQuad(in GenericTextureRenderSpec current, in GenericTextureRenderSpec previous, in DivuvoGenericTextureFrame frame, float z,
        bool born = false, float birthPhase = 0f)
    {
        SourceSmokeCorners(current, frame, z, out Vector3 tl, out Vector3 bl, out Vector3 tr, out Vector3 br);
        SourceSmokeCorners(previous, frame, z, out Vector3 ptl, out Vector3 pbl, out Vector3 ptr, out Vector3 pbr);
        uint ship = current.ShipId;
        if (ship < DivuvoPerShipQuadPresentation.ShipSlotCount && _quadsOfShip[ship] >= MaxQuads)
        {
            return;
        }
        Vector4 uv = frame.UvRect;
        float alpha = float.IsFinite(current.Alpha) ? Math.Clamp(current.Alpha, 0f, 1f) : 0f;
        float previousAlpha = float.IsFinite(previous.Alpha) ? Math.Clamp(previous.Alpha, 0f, 1f) : alpha;
        // The sprite's own attributes: x 1 for a picture lit by the scene (0: it has its own light); y the blend at
        // which a newborn puff appeared (it fades in from there), −1 for any other sprite.
        var attributes = new Vector2(frame.HasOwnAmbientLight ? 0f : 1f, born ? Math.Clamp(birthPhase, 0f, 1f) : -1f);
        // Atlas rows run bottom to top, so the top of a frame is the larger v.
        _batch.AddMotionQuad(ship, tl, bl, tr, br, ptl, pbl, ptr, pbr, new Vector2(uv.X, uv.Y + uv.W), new Vector2(uv.X, uv.Y),
            new Vector2(uv.X + uv.Z, uv.Y + uv.W), new Vector2(uv.X + uv.Z, uv.Y), alpha, previousAlpha, attributes);
        _quadsOfShip[ship]++;
        _quads++;
    }

    // A sprite that does not glide: a plain quad whose colour takes no step back (the shader reads it as a motion
    // quad standing still).
    private void AppendPlainQuad(in GenericTextureRenderSpec current, in DivuvoGenericTextureFrame frame, float z)
    {
        SourceSmokeCorners(current, frame, z, out Vector3 tl, out Vector3 bl, out Vector3 tr, out Vector3 br);
        uint ship = current.ShipId;
        if (ship < DivuvoPerShipQuadPresentation.ShipSlotCount && _quadsOfShip[ship] >= MaxQuads)
        {
            return;
        }
        Vector4 uv = frame.UvRect;
        float alpha = float.IsFinite(current.Alpha) ? Math.Clamp(current.Alpha, 0f, 1f) : 0f;
        _batch.AddQuad(ship, tl, bl, tr, br, new Vector2(uv.X, uv.Y + uv.W), new Vector2(uv.X, uv.Y), new Vector2(uv.X + uv.Z, uv.Y + uv.W),
            new Vector2(uv.X + uv.Z, uv.Y), new Vector4(0f, 0f, 0f, alpha), new Vector2(frame.HasOwnAmbientLight ? 0f : 1f, -1f));
        _quadsOfShip[ship]++;
        _quads++;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        _batch.Dispose();
        Divuvo.Engine.Scene.EngineObject.Destroy(_holder);
    }
}
