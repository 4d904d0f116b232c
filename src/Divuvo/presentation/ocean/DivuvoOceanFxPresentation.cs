using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Quality;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Presentation;

/// <summary>
/// The sea's foam patches and splashes: one textured quad per presented ocean effect particle, chosen evenly
/// from the stream when the budget is smaller than it, at the depth of the ship the particle belongs to. The
/// red channel of a quad's colour marks a splash for the shader, which draws both looks.
/// </summary>
public sealed class DivuvoOceanFxPresentation : IDisposable
{
    public const string ShaderPath = "Shaders/Pelwick/PelwickOceanFx";
    public const int MaxSourceParticles = 32768;
    public const int MaxQuads = 4096;
    public const string PresentationName = "Native SeaFroth SeaSpray";

    /// <summary>An upright splash: standing, 0.55 of its size, tilting at most 8 degrees, its base 8 % below the surface.</summary>
    public static readonly (bool Upright, float SizeScale, float MaxTiltRadians, float BaseInset) UprightSplashStyle = (true, 0.55f, 0.13962634f, 0.08f);

    private readonly Divuvo.Engine.Scene.GameObject _holder;
    private readonly DivuvoPerShipQuadPresentation _quads;

    /// <param name="packedVertices">One interleaved vertex stream instead of separate ones (the start-up ocean path option).</param>
    public DivuvoOceanFxPresentation(ShaderRegistry shaders, bool packedVertices = false)
    {
        ArgumentNullException.ThrowIfNull(shaders);
        Shader shader = shaders.TryLoad(ShaderPath) ?? throw new InvalidOperationException("Missing the foam and splash shader or one of their pictures");
        Material = new Material(shader) { Name = "Sea Foam And Splashes (Runtime)", Blend = BlendMode.Alpha };
        _holder = new Divuvo.Engine.Scene.GameObject("Ocean FX");
        try
        {
            // Each ship's foam in its own band, at the sprites' pass; foam carries no attributes of its own.
            _quads = new DivuvoPerShipQuadPresentation(_holder.Transform, PresentationName, MaxQuads, Material,
                DivuvoWorldRenderProfile.ShipGenericTexturePassOffset, packedVertices, staticZeroUv1: !packedVertices);
        }
        catch
        {
            Divuvo.Engine.Scene.EngineObject.Destroy(_holder);
            throw;
        }
    }

    public Material Material { get; }

    /// <summary>The two ships' quad batch the foam and splashes are drawn with.</summary>
    public DivuvoPerShipQuadPresentation Quads => _quads;

    /// <summary>Quads drawn and particles left out in the last frame.</summary>
    public int PresentedOceanFxCount { get; private set; }

    public int ClippedOceanFxCount { get; private set; }

    /// <summary>The <paramref name="ordinal"/>-th of <paramref name="presented"/> evenly spaced picks among <paramref name="source"/> items.</summary>
    public static int SelectEvenlySpacedSourceIndex(int source, int presented, int ordinal)
    {
        if (presented <= 0 || source <= 0)
        {
            return 0;
        }
        return (int)Math.Min(source - 1, (long)ordinal * source / presented);
    }

    /// <summary>A foam patch lying along its up axis, flipped and sized by its variant.</summary>
    public static DivuvoOceanFxQuad BuildFoamPatchQuad(in OceanFxParticle p)
    {
        int q = (int)(Math.Clamp(p.VariantSeed, 0f, 1f) * 4095f);
        float b = (0.85f + 0.3f * (q >> 2) / 1023f) * 1.5f;
        var c = new Vector2(p.CenterX, p.CenterY);
        var u = new Vector2(p.UpAxisX, p.UpAxisY);
        var r = new Vector2(p.UpAxisY, -p.UpAxisX);
        float w = p.ScaleX * b, h = p.ScaleY * b;
        float ua = (q & 1) != 0 ? 1f : 0f, va = (q & 2) != 0 ? 0f : 1f;
        return new DivuvoOceanFxQuad(c - r * w + u * h, c - r * w - u * h, c + r * w + u * h, c + r * w - u * h,
            new(ua, va), new(ua, 1f - va), new(1f - ua, va), new(1f - ua, 1f - va));
    }

    /// <summary>A splash standing on the local surface, tilted by its variant.</summary>
    public static DivuvoOceanFxQuad BuildUprightSplashQuad(in OceanFxParticle p, DivuvoShipWakeSea? seaAt)
    {
        float a = UprightSplashStyle.MaxTiltRadians * (2f * p.VariantSeed - 1f);
        (float sn, float cs) = MathF.SinCos(a);
        float y0 = seaAt is not null && seaAt(p.CenterX, out float surface) ? surface : p.CenterY;
        float size = p.ScaleX * 12f * UprightSplashStyle.SizeScale;
        float inset = size * UprightSplashStyle.BaseInset;
        var basePoint = new Vector2(p.CenterX - sn * inset, y0 - cs * inset);
        Vector2 bl = basePoint + new Vector2(-cs * size / 2f, sn * size / 2f);
        Vector2 br = basePoint + new Vector2(cs * size / 2f, -sn * size / 2f);
        Vector2 up = new Vector2(sn, cs) * size;
        float ua = ((int)(p.VariantSeed * 64f) & 1) != 0 ? 1f : 0f;
        return new DivuvoOceanFxQuad(bl + up, bl, br + up, br, new(ua, 1f), new(ua, 0f), new(1f - ua, 1f), new(1f - ua, 0f));
    }

    /// <summary>A splash thrown by an engine, turned by its angle.</summary>
    public static DivuvoOceanFxQuad BuildEngineSplashQuad(in OceanFxParticle p)
    {
        (float s, float c) = MathF.SinCos(p.TurnRad);
        var r = new Vector2(c, -s);
        var u = new Vector2(s, c);
        var centre = new Vector2(p.CenterX, p.CenterY);
        float w = 6f * p.ScaleX, h = 6f * p.ScaleY;
        return new DivuvoOceanFxQuad(centre - r * w + u * h, centre - r * w - u * h, centre + r * w + u * h, centre + r * w - u * h,
            new(0f, 1f), new(0f, 0f), new(1f, 1f), new(1f, 0f));
    }

    /// <summary>The adaptive budget's level this frame (0: no thinning by coverage).</summary>
    public int CoverageLevel { get; set; }

    /// <summary>The view the coverage is measured against: left, bottom, width and height in world metres.</summary>
    public Vector4 CoverageView { get; set; }

    /// <summary>Particles that touch the view in the last frame, and the screens' worth of area they covered.</summary>
    public int VisibleOceanFxCount { get; private set; }

    public double VisibleOceanFxCoverage { get; private set; }

    private readonly int[] _visible = new int[MaxSourceParticles];

    /// <summary>Presents the stream of one frame within <paramref name="budget"/> quads. While the adaptive budget is
    /// lean, only particles that touch the view count, and of those no more than about two screens' worth of area
    /// (one at the leanest level) are drawn: a storm's foam piled over itself costs fill without showing more. With two
    /// ships in the snapshot a budget smaller than the stream is shared between them by their shares of it, each drawn
    /// at its own ship's depth; <paramref name="secondary"/> is the default (unbuilt) transform while there is no second
    /// ship, so a ship-1 particle then fails its depth check.</summary>
    public void Update(ReadOnlySpan<OceanFxParticle> particles, int sourceCount, int budget, uint shipCount, ShipWorldDepthTransform primary,
        ShipWorldDepthTransform secondary, DivuvoShipWakeSea? seaAt)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (sourceCount > MaxSourceParticles || sourceCount > particles.Length)
        {
            throw new InvalidOperationException("Native ocean FX count " + sourceCount + " exceeds the ocean FX mesh capacity");
        }
        int cap = Math.Clamp(budget, 0, MaxQuads);
        int candidates = PrepareVisibleIndices(particles, sourceCount, seaAt);
        bool byCoverage = candidates >= 0;
        if (!byCoverage)
        {
            candidates = sourceCount;
        }

        int shown = byCoverage
            ? DivuvoAdaptiveVisualBudget.ResolveOceanCoverageCount(candidates, cap, VisibleOceanFxCoverage, CoverageLevel)
            : Math.Min(sourceCount, cap);
        _quads.Begin();
        _presentedByShip[0] = _presentedByShip[1] = 0;
        if (shown == candidates)
        {
            for (int o = 0; o < shown; o++)
            {
                AppendOceanFxQuad(particles[byCoverage ? _visible[o] : o], primary, secondary, seaAt);
            }
        }
        else if (shipCount != 1)
        {
            AppendTwoShipSample(particles, candidates, byCoverage, shown, primary, secondary, seaAt);
        }
        else
        {
            for (int o = 0; o < shown; o++)
            {
                int slot = SelectEvenlySpacedSourceIndex(candidates, shown, o);
                ref readonly OceanFxParticle p = ref particles[byCoverage ? _visible[slot] : slot];
                if (p.ShipId != 0)
                {
                    throw new InvalidOperationException("Single-ship ocean FX stream contains a non-primary ShipId");
                }
                AppendOceanFxQuad(p, primary, secondary, seaAt);
            }
        }
        _quads.Commit();
        PresentedOceanFxCount = shown;
        ClippedOceanFxCount = sourceCount - shown;
    }

    /// <summary>Quads drawn per ship in the last frame (0 primary, 1 secondary).</summary>
    public int PresentedOceanFxCountOf(uint shipId) => shipId < 2 ? _presentedByShip[shipId] : 0;

    private readonly int[] _presentedByShip = new int[2];
    private readonly int[] _shipSources = new int[2];
    private readonly int[] _shipSeen = new int[2];
    private readonly int[] _shipTaken = new int[2];

    /// <summary>The two ships' share of <paramref name="shown"/> quads by the outcome presenter's split, each ship's
    /// share picked evenly along its own particles in stream order.</summary>
    private void AppendTwoShipSample(ReadOnlySpan<OceanFxParticle> particles, int candidates, bool byCoverage, int shown,
        ShipWorldDepthTransform primary, ShipWorldDepthTransform secondary, DivuvoShipWakeSea? seaAt)
    {
        _shipSources[0] = _shipSources[1] = 0;
        for (int k = 0; k < candidates; k++)
        {
            uint ship = particles[byCoverage ? _visible[k] : k].ShipId;
            if (ship > 1)
            {
                throw new InvalidOperationException("Native ocean FX stream contains an invalid ShipId");
            }
            _shipSources[ship]++;
        }

        (int shown0, int shown1) = Effects.DivuvoOutcomeDrawing.ResolveTwoShipPresentationCounts(_shipSources[0], _shipSources[1], shown);
        _shipSeen[0] = _shipSeen[1] = _shipTaken[0] = _shipTaken[1] = 0;
        for (int k = 0; k < candidates; k++)
        {
            ref readonly OceanFxParticle p = ref particles[byCoverage ? _visible[k] : k];
            uint ship = p.ShipId;
            int wanted = ship == 0 ? shown0 : shown1;
            int ordinal = _shipSeen[ship]++;
            if (_shipTaken[ship] < wanted
                && ordinal == Effects.DivuvoOutcomeDrawing.SelectEvenlySpacedSourceIndex(_shipSources[ship], wanted, _shipTaken[ship]))
            {
                _shipTaken[ship]++;
                AppendOceanFxQuad(p, primary, secondary, seaAt);
            }
        }
    }

    /// <summary>The particles that touch the coverage view, in stream order, and the area they cover; −1 (every
    /// particle counts) while the budget is at its full level or there is no view.</summary>
    private int PrepareVisibleIndices(ReadOnlySpan<OceanFxParticle> particles, int sourceCount, DivuvoShipWakeSea? seaAt)
    {
        Vector4 v = CoverageView;
        VisibleOceanFxCount = 0;
        VisibleOceanFxCoverage = 0.0;
        if (CoverageLevel < 1 || !DivuvoAdaptiveVisualBudget.PositiveFinite(v.Z) || !DivuvoAdaptiveVisualBudget.PositiveFinite(v.W))
        {
            return -1;
        }

        int n = 0;
        double covered = 0.0;
        for (int j = 0; j < sourceCount; j++)
        {
            ref readonly OceanFxParticle p = ref particles[j];
            if (!(p.Alpha > 0f) || p.Type is not (1 or 2))
            {
                continue;
            }

            DivuvoOceanFxQuad quad = p.Type == 1 ? BuildFoamPatchQuad(p) : BuildUprightSplashQuad(p, seaAt);
            float hw = MathF.Max(MathF.Max(MathF.Abs(quad.TopLeft.X - p.CenterX), MathF.Abs(quad.BottomLeft.X - p.CenterX)),
                MathF.Max(MathF.Abs(quad.TopRight.X - p.CenterX), MathF.Abs(quad.BottomRight.X - p.CenterX)));
            float hh = MathF.Max(MathF.Max(MathF.Abs(quad.TopLeft.Y - p.CenterY), MathF.Abs(quad.BottomLeft.Y - p.CenterY)),
                MathF.Max(MathF.Abs(quad.TopRight.Y - p.CenterY), MathF.Abs(quad.BottomRight.Y - p.CenterY)));
            double c = DivuvoAdaptiveVisualBudget.ClippedScreenCoverage(p.CenterX, p.CenterY, hw, hh, v.X, v.Y, v.Z, v.W);
            if (c > 0.0)
            {
                _visible[n++] = j;
                covered += c;
            }
        }

        VisibleOceanFxCount = n;
        VisibleOceanFxCoverage = covered;
        return n;
    }

    private void AppendOceanFxQuad(in OceanFxParticle p, ShipWorldDepthTransform primary, ShipWorldDepthTransform secondary, DivuvoShipWakeSea? seaAt)
    {
        ShipWorldDepthTransform depth = p.ShipId == 0 ? primary : secondary;
        DivuvoOceanFxQuad quad = p.Type switch
        {
            1 => BuildFoamPatchQuad(p),
            2 => BuildUprightSplashQuad(p, seaAt),
            _ => throw new InvalidOperationException("Unexpected native ocean FX type"),
        };
        if (p.ShipId != depth.ShipId)
        {
            throw new InvalidOperationException("Ocean FX depth transform received an invalid ship or PlaneId");
        }
        float z = depth.Evaluate(p.PlaneId);
        _presentedByShip[p.ShipId]++;
        var colour = new Vector4(p.Type == 2 ? 1f : 0f, 0f, 0f, p.Alpha);
        _quads.AddQuad(p.ShipId, new Vector3(quad.TopLeft, z), new Vector3(quad.BottomLeft, z), new Vector3(quad.TopRight, z),
            new Vector3(quad.BottomRight, z), quad.UvTopLeft, quad.UvBottomLeft, quad.UvTopRight, quad.UvBottomRight, colour, Vector2.Zero);
    }

    public void Clear()
    {
        PresentedOceanFxCount = ClippedOceanFxCount = 0;
        _presentedByShip[0] = _presentedByShip[1] = 0;
        if (!_disposed)
        {
            _quads.Begin();
            _quads.Commit();
        }
    }

    private bool _disposed;

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        _quads.Dispose();
        Divuvo.Engine.Scene.EngineObject.Destroy(_holder);
    }
}
