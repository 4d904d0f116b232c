using System.Drawing;
using System.Numerics;
using Divuvo.Catalogue;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Scene;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Presentation.Effects;

/// <summary>
/// The presenter of the ships' effects stream: flying debris, flames behind and in front of the hull, jets, zapper
/// arcs and fireballs. Each frame it asks each ship slot's interest whether to redraw it, thins debris and explosions
/// to their budgets (2048 pieces, 32 fireballs over both ships), and writes the survivors as quads into six bounded
/// passes per slot. One root object and twelve renderers; no object per particle. A pass that is full refuses and
/// counts further quads, so a storm of effects is thinned, never an error.
/// </summary>
public sealed partial class DivuvoSourceVfxP0B : IDisposable
{
    public const int ShipSlots = 2;
    public const int MobileExplosionPresentationBudget = 32;
    public const int MobileDebrisPresentationBudget = 2048;
    public const float DebrisReach = 1.4f;

    public const string FlameShaderPath = "Shaders/Pelwick/PelwickFlameQuads";
    public const string DebrisShaderPath = "Shaders/Pelwick/PelwickDebris";
    public const string SparkShaderPath = "Shaders/Pelwick/PelwickElectricArc";
    public const string JetShaderPath = "Shaders/Pelwick/PelwickJetFlame";
    public const string ExplosionShaderPath = "Shaders/Pelwick/PelwickExplosionQuads";

    private static readonly int s_flameWindLean = ShaderProperty.PropertyToID("_FlameWindLean");
    private static readonly int s_fireballGrowth = ShaderProperty.PropertyToID("_FireballGrowth");
    private static readonly int s_daylight = ShaderProperty.PropertyToID("_PelwickDaylight");
    private static readonly int s_nightTint = ShaderProperty.PropertyToID("_PelwickNightTint");

    private readonly GameObject _root;
    private readonly Material _flameMaterial;
    private readonly Material _debrisMaterial;
    private readonly Material _sparkMaterial;
    private readonly Material _jetMaterial;
    private readonly Material _explosionMaterial;
    // Slot 0's passes are made with the presenter; slot 1's (about 11 MB of vertex lists and their buffers on the
    // card) when a second ship first enters the world. A slot without passes draws nothing and is clear.
    private readonly ShipPassSet?[] _shipPassSets = new ShipPassSet?[ShipSlots];
    private bool _renderingForcedOff;
    private readonly DivuvoPresentationInterestTracker[] _shipInterest = new DivuvoPresentationInterestTracker[ShipSlots];
    private readonly DivuvoPresentationBounds[] _shipPresentationBounds = new DivuvoPresentationBounds[ShipSlots];
    private readonly bool[] _refreshShipSlot = new bool[ShipSlots];
    private readonly bool[] _renderShipSlot = new bool[ShipSlots];
    private readonly int[] _explosionSourceCountsByShip = new int[ShipSlots];
    private readonly int[] _explosionBudgetsByShip = new int[ShipSlots];
    private readonly int[] _explosionSeenByShip = new int[ShipSlots];
    private readonly int[] _explosionPresentedByShip = new int[ShipSlots];
    private readonly DivuvoDebrisMotion _debrisMotion = new(ShipSlots, 32768);
    private readonly DivuvoEffectTextureSet _textures;
    private float _debrisKeep = 1f;
    private float _flameWindLean;
    private float _fireballGrowth;
    private float _boundsFireballGrowth;
    private uint _shipCount = 1;
    private int _primaryMaxMaxPlaneId;
    private int _secondaryMaxMaxPlaneId = -1;
    private DivuvoGpuFlames? _gpuFlames;
    private DivuvoGpuExplosions? _gpuExplosions;
    private bool _disposed;

    // The owner's flames of this frame, gathered before the ships' interest is judged so that a ship with nothing in
    // the stream but these flames is still drawn.
    public const int ExtraFlameCapacity = 256;

    /// <summary>Most blasts the host adds to a frame beside the stream's own (the plane's own small blasts).</summary>
    public const int ExtraExplosionCapacity = 16;
    private readonly ExplosionRenderSpec[] _extraExplosions = new ExplosionRenderSpec[ExtraExplosionCapacity];
    private int _extraExplosionCount;

    /// <summary>Room for the owner's points that widen a ship's bounds in one frame.</summary>
    public const int ExtraPointCapacity = 160;

    private readonly (uint Ship, float X, float Y, float Radius)[] _extraPoints = new (uint, float, float, float)[ExtraPointCapacity];
    private int _extraPointCount;
    private ExplosionRenderSpec[] _allExplosions = [];
    private readonly ShipFlameRenderSpec[] _extraFlames = new ShipFlameRenderSpec[ExtraFlameCapacity];
    private int _extraFlameCount;
    private bool _gatheringExtraFlames;

    /// <param name="textures">The effect pictures; the caller owns them and keeps them while the presenter lives.</param>
    public DivuvoSourceVfxP0B(ShaderRegistry shaders, DivuvoEffectTextureSet textures, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(shaders);
        ArgumentNullException.ThrowIfNull(textures);
        _root = new GameObject("Native Source P0B Split VFX");
        if (parent is not null)
        {
            _root.Transform.SetParent(parent, worldPositionStays: false);
        }

        var made = new List<IDisposable>();
        try
        {
            _textures = textures;
            _flameMaterial = MakeMaterial(shaders, FlameShaderPath, "Source Ship Flame P0B Material", BlendMode.Additive);
            _flameMaterial.SetTexture("_FireBook", _textures.FireFlipbook);
            _debrisMaterial = MakeMaterial(shaders, DebrisShaderPath, "Pelwick Debris Material", BlendMode.Alpha);
            _debrisMaterial.SetTexture("_DebrisBook", _textures.DebrisBook);
            _sparkMaterial = MakeMaterial(shaders, SparkShaderPath, "Source Zapper P0B Material", BlendMode.Additive);
            _jetMaterial = MakeMaterial(shaders, JetShaderPath, "Source Jet Flame P0B Material", BlendMode.Additive);
            _jetMaterial.SetTexture("_FireBook", _textures.FireFlipbook);
            _explosionMaterial = MakeMaterial(shaders, ExplosionShaderPath, "Source Explosion P0B Material", BlendMode.Alpha);
            _explosionMaterial.SetTexture("_ExplosionAtlas", _textures.ExplosionAtlas);
            _explosionMaterial.SetTexture("_ExplosionBook", _textures.ExplosionFlipbook);
            ReadQuadKnobs();
            for (uint slot = 0; slot < ShipSlots; slot++)
            {
                _shipInterest[slot] = new DivuvoPresentationInterestTracker();
            }

            made.Add(PassSet(0));
        }
        catch
        {
            foreach (IDisposable d in made)
            {
                d.Dispose();
            }

            EngineObject.Destroy(_root);
            throw;
        }
    }

    /// <summary>When set, nothing of ship slot 0 is presented.</summary>
    public bool HidePrimaryShip { get; set; }

    public int DebrisPresentationBudget { get; set; } = MobileDebrisPresentationBudget;

    public int ExplosionPresentationBudget { get; set; } = MobileExplosionPresentationBudget;

    /// <summary>Share of the debris kept in the last update.</summary>
    public float DebrisKeep => _debrisKeep;

    public int SourceExplosionCount { get; private set; }

    public int PresentedExplosionCount { get; private set; }

    public int PresentedDebrisCount { get; private set; }

    /// <summary>Quads the full passes refused, over all passes, since the presenter was made.</summary>
    public long RefusedQuads
    {
        get
        {
            long n = 0;
            foreach (ShipPassSet? set in _shipPassSets)
            {
                foreach (BoundedPass pass in set is null ? [] : set.Passes)
                {
                    n += pass.RefusedQuads;
                }
            }

            return n;
        }
    }

    /// <summary>Bytes of vertex data uploaded by the last update's commits.</summary>
    public long LastUploadBytes { get; private set; }

    /// <summary>The passes of a ship slot, made the first time they are asked for.</summary>
    public ShipPassSet PassSet(uint slot)
    {
        if (_shipPassSets[slot] is { } made)
        {
            return made;
        }

        var set = new ShipPassSet(slot, _root.Transform, _flameMaterial, _debrisMaterial, _sparkMaterial, _jetMaterial, _explosionMaterial);
        foreach (BoundedPass pass in set.Passes)
        {
            pass.SetForcedOff(_renderingForcedOff);
        }

        _shipPassSets[slot] = set;
        return set;
    }

    // The passes of a slot whose ship is in the world (made now when they are not yet), or the ones an emptied slot
    // still has; none for a slot that never had a ship.
    private ShipPassSet? InWorld(uint slot) => slot < _shipCount ? PassSet(slot) : _shipPassSets[slot];

    /// <summary>Whether the passes of a ship slot have been made (the second slot's wait for a second ship).</summary>
    public bool HasPassSet(uint slot) => _shipPassSets[slot] is not null;

    public Material FlameMaterial => _flameMaterial;

    public Material ExplosionMaterial => _explosionMaterial;

    public Material DebrisMaterial => _debrisMaterial;

    private static Material MakeMaterial(ShaderRegistry shaders, string path, string name, BlendMode blend)
    {
        Shader shader = shaders.TryLoad(path) ?? throw new InvalidOperationException("Missing P0B shader: " + path);
        return new Material(shader) { Name = name, Blend = blend };
    }

    private void ReadQuadKnobs()
    {
        _flameWindLean = _flameMaterial.GetFloat(s_flameWindLean);
        _fireballGrowth = _explosionMaterial.GetFloat(s_fireballGrowth);
        // The GPU fireballs may grow further than the quads: a ship's bounds hold the larger.
        _boundsFireballGrowth = _gpuExplosions is { } gpu ? MathF.Max(_fireballGrowth, gpu.FireballGrowth) : _fireballGrowth;
    }

    /// <summary>The ship count and each ship's largest plane id, every frame before <see cref="Update"/>; the slots
    /// from the ship count up are emptied.</summary>
    public void ConfigureShipDepth(uint shipCount, int primaryMaxMaxPlaneId, int secondaryMaxMaxPlaneId)
    {
        if (shipCount is < 1 or > 2 || primaryMaxMaxPlaneId < 0 || (secondaryMaxMaxPlaneId >= 0) != (shipCount == 2))
        {
            throw new ArgumentOutOfRangeException(nameof(shipCount), shipCount, "Source effects need one or two ships with their plane ranges");
        }

        _shipCount = shipCount;
        _primaryMaxMaxPlaneId = primaryMaxMaxPlaneId;
        _secondaryMaxMaxPlaneId = secondaryMaxMaxPlaneId;
        for (uint slot = 0; slot < shipCount; slot++)
        {
            PassSet(slot);
        }

        for (uint slot = shipCount; slot < ShipSlots; slot++)
        {
            if (_shipPassSets[slot] is { IsClear: false } set)
            {
                set.Clear();
            }

            EmptyGpuSlot((int)slot);
        }
    }

    /// <summary>Flames go to the GPU flame layer from now on (null: back to the quad passes, the layer emptied first).</summary>
    public void UseGpuFlames(DivuvoGpuFlames? flames)
    {
        if (flames is null && _gpuFlames is { } old)
        {
            for (int slot = 0; slot < ShipSlots; slot++)
            {
                old.Begin(slot, 0);
                old.Commit(slot);
            }
        }

        _gpuFlames = flames;
    }

    /// <summary>Fireballs go to the GPU explosion layer from now on (null: back to the quad pass, the layer emptied first).</summary>
    public void UseGpuExplosions(DivuvoGpuExplosions? explosions)
    {
        if (explosions is null && _gpuExplosions is { } old)
        {
            for (int slot = 0; slot < ShipSlots; slot++)
            {
                old.Begin(slot);
                old.Commit(slot);
            }
        }

        _gpuExplosions = explosions;
    }

    public bool UsesGpuFlames => _gpuFlames is not null;

    public bool UsesGpuExplosions => _gpuExplosions is not null;

    private void EmptyGpuSlot(int slot)
    {
        if (_gpuFlames is { } flames && (flames.GetSet(slot, true).Slot.Count > 0 || flames.GetSet(slot, false).Slot.Count > 0))
        {
            flames.Begin(slot, 0);
            flames.Commit(slot);
        }

        if (_gpuExplosions is { } explosions && explosions.Count(slot) > 0)
        {
            explosions.Begin(slot);
            explosions.Commit(slot);
        }
    }

    public void ApplyLighting(float daylight, Vector4 nightTint)
    {
        _gpuExplosions?.SetLight(daylight, nightTint);
        foreach (Material m in (ReadOnlySpan<Material>)[_debrisMaterial, _explosionMaterial])
        {
            if (m.HasProperty(s_daylight))
            {
                m.SetFloat(s_daylight, daylight);
            }

            if (m.HasProperty(s_nightTint))
            {
                m.SetVector(s_nightTint, nightTint);
            }
        }
    }

    public void SetRenderingForcedOff(bool hidden)
    {
        _renderingForcedOff = hidden;
        foreach (ShipPassSet? set in _shipPassSets)
        {
            foreach (BoundedPass pass in set is null ? [] : set.Passes)
            {
                pass.SetForcedOff(hidden);
            }
        }

        _gpuFlames?.SetForcedOff(hidden);
    }

    /// <summary>Clears everything (the world shows no ship).</summary>
    public void Clear()
    {
        foreach (ShipPassSet? set in _shipPassSets)
        {
            set?.Clear();
        }

        for (int slot = 0; slot < ShipSlots; slot++)
        {
            EmptyGpuSlot(slot);
        }

        foreach (DivuvoPresentationInterestTracker t in _shipInterest)
        {
            t.Reset();
        }
    }

    /// <summary>One frame of the stream: the arrays are the session's reusable buffers, the counts in <paramref name="info"/>.</summary>
    public void Update(in VfxStreamInfo info, DebrisRenderSpec[] debris, ShipFlameRenderSpec[] shipFlames, NpcFlameRenderSpec[] npcFlames,
        uint npcFlameCount, JetFlameRenderSpec[] jetFlames, ZapperRenderSpec[] sparks, ExplosionRenderSpec[] explosions, double wallClockSeconds,
        in DivuvoPresentationInterestViewport viewport)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        int debrisCount = CheckCount(info.DebrisCount, debris.Length, "debris");
        int flameCount = CheckCount(info.ShipFlameCount, shipFlames.Length, "ship flame");
        int npcCount = CheckCount(npcFlameCount, npcFlames.Length, "NPC flame");
        int jetCount = CheckCount(info.JetFlameCount, jetFlames.Length, "jet flame");
        int sparkCount = CheckCount(info.ZapperSegmentCount, sparks.Length, "spark");
        int explosionCount = CheckCount(info.ExplosionCount, explosions.Length, "explosion");
        ReadQuadKnobs();
        _extraFlameCount = 0;
        _extraExplosionCount = 0;
        _extraPointCount = 0;
        _gatheringExtraFlames = true;
        try
        {
            ExtraShipFlames?.Invoke(this);
        }
        finally
        {
            _gatheringExtraFlames = false;
        }

        if (_extraExplosionCount > 0)
        {
            // The host's blasts join the stream's, after them, for this frame.
            if (_allExplosions.Length < explosionCount + _extraExplosionCount)
            {
                _allExplosions = new ExplosionRenderSpec[explosionCount + ExtraExplosionCapacity];
            }

            explosions.AsSpan(0, explosionCount).CopyTo(_allExplosions);
            _extraExplosions.AsSpan(0, _extraExplosionCount).CopyTo(_allExplosions.AsSpan(explosionCount));
            explosions = _allExplosions;
            explosionCount += _extraExplosionCount;
        }

        CalculatePresentationInterest(debris.AsSpan(0, debrisCount), shipFlames.AsSpan(0, flameCount), npcFlames.AsSpan(0, npcCount), jetFlames.AsSpan(0, jetCount),
            sparks.AsSpan(0, sparkCount), explosions.AsSpan(0, explosionCount), viewport);
        for (uint slot = 0; slot < ShipSlots; slot++)
        {
            if (_refreshShipSlot[slot])
            {
                InWorld(slot)?.Begin();
                _gpuFlames?.Begin((int)slot, CountShipFlames(shipFlames.AsSpan(0, flameCount), slot));
                _gpuExplosions?.Begin((int)slot);
            }
        }

        AppendDebrisPresentation(debris.AsSpan(0, debrisCount), wallClockSeconds);
        for (int i = 0; i < flameCount; i++)
        {
            AddShipFlame(shipFlames[i]);
        }

        ExtraFlamesShown = 0;
        for (int i = 0; i < _extraFlameCount; i++)
        {
            ExtraFlamesShown += AddShipFlame(_extraFlames[i]) ? 1 : 0;
        }

        for (int i = 0; i < npcCount; i++)
        {
            AddNpcFlame(npcFlames[i]);
        }

        for (int i = 0; i < jetCount; i++)
        {
            ref readonly JetFlameRenderSpec j = ref jetFlames[i];
            if (ShouldPresent(j.ShipId))
            {
                Add(PassSet(j.ShipId).JetFlames, j.ShipId, DivuvoSourceEffectShapes.Jet(j, j.ShipId, PlaneDepth(j.ShipId, j.PlaneId, 6)));
            }
        }

        for (int i = 0; i < sparkCount; i++)
        {
            ref readonly ZapperRenderSpec z = ref sparks[i];
            if (ShouldPresent(z.ShipId))
            {
                Add(PassSet(z.ShipId).ElectricSparks, z.ShipId, DivuvoSourceEffectShapes.Zapper(z, z.ShipId, PlaneDepth(z.ShipId, z.PlaneId, 5)));
            }
        }

        AppendExplosionPresentation(explosions.AsSpan(0, explosionCount));
        long bytes = 0;
        for (uint slot = 0; slot < ShipSlots; slot++)
        {
            if (!_refreshShipSlot[slot])
            {
                continue;
            }

            if (InWorld(slot) is { } committed)
            {
                committed.Commit();
                foreach (BoundedPass pass in committed.Passes)
                {
                    bytes += pass.LastUploadBytes;
                }
            }

            _gpuFlames?.Commit((int)slot);
            _gpuExplosions?.Commit((int)slot);
        }

        bytes += (_gpuFlames?.LastUploadBytes ?? 0) + (_gpuExplosions?.LastUploadBytes ?? 0);

        LastUploadBytes = bytes;
        NoteThinning(debrisCount, flameCount, wallClockSeconds);
        for (uint slot = _shipCount; slot < ShipSlots; slot++)
        {
            if (_shipPassSets[slot] is { IsClear: false })
            {
                throw new InvalidOperationException("P0B inactive ship slot retained visible geometry");
            }
        }
    }

    /// <summary>The owner's flames that ride a ship without being in the stream (a burning cut, say): called once a
    /// frame before the ships' interest is judged, it hands them over through <see cref="AddShipFlame"/>; they are
    /// drawn after the stream's own flames, and a ship that has only these is drawn for them.</summary>
    public Action<DivuvoSourceVfxP0B>? ExtraShipFlames { get; set; }

    /// <summary>A blast of the host's own into this frame, drawn as the stream's are; only from
    /// <see cref="ExtraShipFlames"/>, and false when its ship is not in the world or the frame holds
    /// <see cref="ExtraExplosionCapacity"/> already.</summary>
    public bool AddExtraExplosion(in ExplosionRenderSpec e)
    {
        if (!_gatheringExtraFlames || e.ShipId > 1 || e.ShipId >= _shipCount || _extraExplosionCount >= ExtraExplosionCapacity)
        {
            return false;
        }

        _extraExplosions[_extraExplosionCount++] = e;
        return true;
    }

    /// <summary>A place round which the owner draws something of its own on a ship (smoke from a wound, a burn, a
    /// blast's reach): the ship's bounds take it in, so the ship's effects keep being drawn while that place is in
    /// view. Only from <see cref="ExtraShipFlames"/>; false for a ship not in the world, a place that is not a number
    /// or past <see cref="ExtraPointCapacity"/>.</summary>
    public bool AddExtraPresentationPoint(uint shipId, float x, float y, float radius)
    {
        if (!_gatheringExtraFlames || shipId >= _shipCount || _extraPointCount >= ExtraPointCapacity
            || !float.IsFinite(x) || !float.IsFinite(y) || !(radius >= 0f) || !float.IsFinite(radius))
        {
            return false;
        }

        _extraPoints[_extraPointCount++] = (shipId, x, y, radius);
        return true;
    }

    /// <summary>A ship's bounds as the last frame's effects made them (empty when it had none).</summary>
    public System.Drawing.RectangleF ContentBounds(uint slot) =>
        slot < ShipSlots && _shipPresentationBounds[slot].HasValue ? _shipPresentationBounds[slot].ToRect(0f) : default;

    /// <summary>The flames of <see cref="ExtraShipFlames"/> that reached a drawn ship in the last frame.</summary>
    public int ExtraFlamesShown { get; private set; }

    /// <summary>One ship flame into this frame's passes, as the stream's own are. From <see cref="ExtraShipFlames"/>
    /// it is kept for the frame: false when its ship is not in the world, is hidden, or the frame holds
    /// <see cref="ExtraFlameCapacity"/> already (a kept flame off the screen is still left out when drawn).</summary>
    public bool AddShipFlame(in ShipFlameRenderSpec f)
    {
        if (_gatheringExtraFlames)
        {
            if (f.ShipId >= _shipCount || _extraFlameCount >= ExtraFlameCapacity || (f.ShipId == 0 && HidePrimaryShip))
            {
                return false;
            }

            _extraFlames[_extraFlameCount++] = f;
            return true;
        }

        if (f.ShipId >= ShipSlots || !ShouldPresent(f.ShipId))
        {
            return false;
        }

        bool background = f.Layer == 1;
        if (_gpuFlames is { } gpu)
        {
            gpu.Add((int)f.ShipId, background, f.BaseCenterX, f.BaseCenterY, f.PlumeX, f.PlumeY, f.WindTilt, f.Scale, f.VariantSeed,
                PlaneDepth(f.ShipId, f.PlaneId, background ? 0 : 6));
            return true;
        }

        ShipPassSet set = PassSet(f.ShipId);
        DivuvoEffectQuad q = DivuvoSourceEffectShapes.Flame(new Vector2(f.BaseCenterX, f.BaseCenterY), new Vector2(f.PlumeX, f.PlumeY),
            f.WindTilt, f.Scale, f.VariantSeed, npc: false, f.ShipId, _flameWindLean, PlaneDepth(f.ShipId, f.PlaneId, background ? 0 : 6));
        Add(background ? set.BackgroundFlames : set.ForegroundFlames, f.ShipId, q);
        return true;
    }

    // A burning crew member's flame is always in front of the ship, a fifth of a ship flame's size.
    private void AddNpcFlame(in NpcFlameRenderSpec f)
    {
        if (!ShouldPresent(f.ShipId))
        {
            return;
        }

        float z = PlaneDepth(f.ShipId, f.PlaneId, 6);
        if (_gpuFlames is { } gpu)
        {
            gpu.Add((int)f.ShipId, false, f.BaseCenterX, f.BaseCenterY, f.PlumeX, f.PlumeY, f.WindTilt, f.Scale * DivuvoSourceEffectShapes.NpcFlameScale,
                f.VariantSeed, z);
            return;
        }

        Add(PassSet(f.ShipId).ForegroundFlames, f.ShipId, DivuvoSourceEffectShapes.Flame(new Vector2(f.BaseCenterX, f.BaseCenterY),
            new Vector2(f.PlumeX, f.PlumeY), f.WindTilt, f.Scale, f.VariantSeed, npc: true, f.ShipId, _flameWindLean, z));
    }

    /// <summary>Debris pieces and fireballs the budgets left out, and quads the full passes refused, since the presenter was made.</summary>
    public long ThinnedDebris { get; private set; }

    public long ThinnedExplosions { get; private set; }

    private long _loggedThinning = -1;
    private int _debrisConsidered;
    private int _explosionsConsidered;
    private double _thinningLoggedAt = double.NegativeInfinity;

    // What the budgets left out is counted every frame and logged at most once a second, only when it grew.
    private void NoteThinning(int debris, int flames, double now)
    {
        ThinnedDebris += Math.Max(0, _debrisConsidered - PresentedDebrisCount);
        ThinnedExplosions += Math.Max(0, _explosionsConsidered - PresentedExplosionCount);
        long total = ThinnedDebris + ThinnedExplosions + RefusedQuads;
        if (total == _loggedThinning || now - _thinningLoggedAt < 1.0)
        {
            return;
        }

        _loggedThinning = total;
        _thinningLoggedAt = now;
        Divuvo.Engine.Logging.Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "DIVUVO_EFFECTS_BUDGET debris={0} debris_shown={1} explosions={2} explosions_shown={3} flames={4} debris_dropped={5} explosions_dropped={6} quads_refused={7}",
            debris, PresentedDebrisCount, SourceExplosionCount, PresentedExplosionCount, flames, ThinnedDebris, ThinnedExplosions, RefusedQuads));
    }

    private static int CheckCount(uint count, int length, string label)
    {
        if (count > length)
        {
            throw new InvalidOperationException("P0B " + label + " count exceeded its native bounded array");
        }

        return (int)count;
    }

    private static void Add(BoundedPass pass, uint ship, in DivuvoEffectQuad q) =>
        pass.AddQuad(ship, q.TopLeft, q.BottomLeft, q.TopRight, q.BottomRight, q.Uv0TopLeft, q.Uv0BottomLeft, q.Uv0TopRight, q.Uv0BottomRight,
            q.Uv1TopLeft, q.Uv1BottomLeft, q.Uv1TopRight, q.Uv1BottomRight, q.Colour);

    private bool ShouldPresent(uint slot)
    {
        if (slot >= _shipCount)
        {
            throw new InvalidOperationException("P0B spec references an inactive ship registry slot");
        }

        return _refreshShipSlot[slot] && _renderShipSlot[slot] && !(slot == 0 && HidePrimaryShip);
    }

    private float PlaneDepth(uint slot, float planeId, int layer) =>
        DivuvoWorldRenderProfile.CalculateShipWorldDepth(slot, _shipCount, planeId, layer, MaxMaxPlaneIdForShip(slot));

    private int MaxMaxPlaneIdForShip(uint slot)
    {
        int max = slot == 0 ? _primaryMaxMaxPlaneId : _shipCount > 1 ? _secondaryMaxMaxPlaneId : -1;
        if (max < 0)
        {
            throw new InvalidOperationException(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Source VFX references inactive ShipId {0}", slot));
        }

        return max;
    }

    private void Grow(uint slot, float x, float y, float radius)
    {
        if (slot >= _shipCount)
        {
            throw new InvalidOperationException("P0B spec references an inactive ship registry slot");
        }

        _shipPresentationBounds[slot].Encapsulate(x, y, radius);
    }

    private void CalculatePresentationInterest(ReadOnlySpan<DebrisRenderSpec> debris, ReadOnlySpan<ShipFlameRenderSpec> flames,
        ReadOnlySpan<NpcFlameRenderSpec> npcFlames, ReadOnlySpan<JetFlameRenderSpec> jets, ReadOnlySpan<ZapperRenderSpec> sparks, ReadOnlySpan<ExplosionRenderSpec> explosions,
        in DivuvoPresentationInterestViewport viewport)
    {
        for (int s = 0; s < ShipSlots; s++)
        {
            _shipPresentationBounds[s].Reset();
        }

        foreach (ref readonly DebrisRenderSpec d in debris)
        {
            Grow(d.ShipId, d.PositionX, d.PositionY, DebrisReach);
        }

        foreach (ref readonly ShipFlameRenderSpec f in flames)
        {
            AccumulateFlame(f.ShipId, f.BaseCenterX, f.BaseCenterY, f.PlumeX, f.PlumeY, f.Scale);
        }

        foreach (ref readonly ShipFlameRenderSpec f in _extraFlames.AsSpan(0, _extraFlameCount))
        {
            AccumulateFlame(f.ShipId, f.BaseCenterX, f.BaseCenterY, f.PlumeX, f.PlumeY, f.Scale);
        }

        foreach (ref readonly NpcFlameRenderSpec f in npcFlames)
        {
            AccumulateFlame(f.ShipId, f.BaseCenterX, f.BaseCenterY, f.PlumeX, f.PlumeY, f.Scale * DivuvoSourceEffectShapes.NpcFlameScale);
        }

        foreach (ref readonly JetFlameRenderSpec j in jets)
        {
            (Vector2 a, float l, float w) = DivuvoSourceEffectShapes.JetShape(new Vector2(j.PlumeX, j.PlumeY));
            Grow(j.ShipId, j.BaseCenterX, j.BaseCenterY, w + 0.5f);
            Grow(j.ShipId, j.BaseCenterX + a.X * l, j.BaseCenterY + a.Y * l, w + 0.5f);
        }

        foreach (ref readonly ZapperRenderSpec z in sparks)
        {
            Grow(z.ShipId, z.StartX, z.StartY, MathF.Abs(z.StartSize) * 2.5f + 0.5f);
            Grow(z.ShipId, z.EndX, z.EndY, MathF.Abs(z.EndSize) * 2.5f + 0.5f);
        }

        foreach (ref readonly ExplosionRenderSpec e in explosions)
        {
            if (e.BlastStyle > 3)
            {
                throw new InvalidOperationException("Native explosion type escaped source range");
            }

            Grow(e.ShipId, e.CenterX, e.CenterY, DivuvoGpuExplosions.FireballReach(MathF.Max(MathF.Abs(e.QuadRadius), 0.1f), e.BlastStyle, _boundsFireballGrowth) + 0.5f);
        }

        foreach ((uint ship, float x, float y, float radius) in _extraPoints.AsSpan(0, _extraPointCount))
        {
            Grow(ship, x, y, radius);
        }

        for (uint slot = 0; slot < ShipSlots; slot++)
        {
            bool content = slot < _shipCount && _shipPresentationBounds[slot].HasValue;
            RectangleF rect = _shipPresentationBounds[slot].ToRect(0f);
            DivuvoPresentationInterestDecision decision = _shipInterest[slot].Evaluate(viewport, rect, content, forceHot: false);
            _refreshShipSlot[slot] = decision.ShouldRefresh;
            _renderShipSlot[slot] = decision.ShouldRender;
        }
    }

    private static int CountShipFlames(ReadOnlySpan<ShipFlameRenderSpec> flames, uint slot)
    {
        int n = 0;
        foreach (ref readonly ShipFlameRenderSpec f in flames)
        {
            if (f.ShipId == slot)
            {
                n++;
            }
        }

        return n;
    }

    private void AccumulateFlame(uint slot, float x, float y, float vx, float vy, float scale)
    {
        float length = MathF.Sqrt(vx * vx + vy * vy);
        float b = MathF.Max(scale, 0f) * 1.6875f;
        if (length < 0.0001f || b <= 0f)
        {
            Grow(slot, x, y, 0.5f);
            return;
        }

        float ux = vx / length, uy = vy / length;
        float h = DivuvoSourceEffectShapes.FlameStretch(length) * b * 11f * 1.12f;
        float rx = x - ux * 0.12f * h, ry = y - uy * 0.12f * h;
        Grow(slot, rx, ry, b * 3.025f + 0.5f);
        Grow(slot, rx + ux * h, ry + uy * h, b * 3.025f + h * MathF.Abs(_flameWindLean) + 0.5f);
    }

    private void AppendDebrisPresentation(ReadOnlySpan<DebrisRenderSpec> debris, double wallClockSeconds)
    {
        _debrisMotion.BeginFrame(wallClockSeconds);
        _debrisKeep = debris.Length > DebrisPresentationBudget ? (float)DebrisPresentationBudget / debris.Length : 1f;
        int presented = 0;
        _debrisConsidered = 0;
        foreach (ref readonly DebrisRenderSpec d in debris)
        {
            if (!ShouldPresent(d.ShipId))
            {
                continue;
            }

            _debrisConsidered++;

            int key = DivuvoMaterialClasses.ColourKey(d.ColorR, d.ColorG, d.ColorB);
            DivuvoDebrisMotion.Track track = _debrisMotion.Resolve((int)d.ShipId, new Vector2(d.PositionX, d.PositionY), key);
            if (track.Seed >= _debrisKeep)
            {
                continue;
            }

            DivuvoEffectQuad q = DivuvoSourceEffectShapes.Debris(d, track.Position, track.Velocity, track.Age, track.Seed,
                DivuvoMaterialClasses.ClassOf(key), PlaneDepth(d.ShipId, d.PlaneId, 4));
            if (PassSet(d.ShipId).Debris.AddQuad(d.ShipId, q.TopLeft, q.BottomLeft, q.TopRight, q.BottomRight, q.Uv0TopLeft, q.Uv0BottomLeft,
                q.Uv0TopRight, q.Uv0BottomRight, q.Uv1TopLeft, q.Uv1BottomLeft, q.Uv1TopRight, q.Uv1BottomRight, q.Colour))
            {
                presented++;
            }
        }

        for (int slot = 0; slot < ShipSlots; slot++)
        {
            if (!_refreshShipSlot[slot] || !_renderShipSlot[slot])
            {
                _debrisMotion.Keep(slot);
            }
        }

        _debrisMotion.EndFrame();
        PresentedDebrisCount = presented;
    }

    private void AppendExplosionPresentation(ReadOnlySpan<ExplosionRenderSpec> explosions)
    {
        PresentedExplosionCount = 0;
        _explosionsConsidered = 0;
        Array.Clear(_explosionSourceCountsByShip);
        Array.Clear(_explosionBudgetsByShip);
        Array.Clear(_explosionSeenByShip);
        Array.Clear(_explosionPresentedByShip);
        SourceExplosionCount = explosions.Length;
        if (explosions.Length == 0)
        {
            return;
        }

        foreach (ref readonly ExplosionRenderSpec e in explosions)
        {
            if (e.ShipId > 1 || e.ShipId >= _shipCount)
            {
                throw new InvalidOperationException("P0B explosion LOD references an inactive ship slot");
            }

            _explosionSourceCountsByShip[e.ShipId]++;
        }

        int budget = Math.Min(explosions.Length, Math.Max(1, ExplosionPresentationBudget));
        (_explosionBudgetsByShip[0], _explosionBudgetsByShip[1]) =
            AllocateExplosionBudgets(_explosionSourceCountsByShip[0], _explosionSourceCountsByShip[1], budget, _shipCount);
        foreach (ref readonly ExplosionRenderSpec e in explosions)
        {
            uint slot = e.ShipId;
            int k = _explosionSeenByShip[slot]++;
            if (!IsSelected(k, _explosionSourceCountsByShip[slot], _explosionBudgetsByShip[slot]) || !ShouldPresent(slot))
            {
                continue;
            }

            if (_gpuExplosions is { } gpu)
            {
                gpu.Add((int)slot, e);
            }
            else
            {
                Add(PassSet(slot).Explosions, slot, DivuvoSourceEffectShapes.Explosion(e, slot, _fireballGrowth, PlaneDepth(slot, e.PlaneId, 8)));
            }

            _explosionPresentedByShip[slot]++;
            PresentedExplosionCount++;
        }

        int sum = 0;
        for (uint slot = 0; slot < ShipSlots; slot++)
        {
            bool presented = slot < _shipCount && _refreshShipSlot[slot] && _renderShipSlot[slot] && !(slot == 0 && HidePrimaryShip);
            if (_explosionPresentedByShip[slot] != (presented ? _explosionBudgetsByShip[slot] : 0))
            {
                throw new InvalidOperationException("P0B explosion LOD did not preserve its per-ship budget");
            }

            sum += _explosionPresentedByShip[slot];
            _explosionsConsidered += presented ? _explosionSourceCountsByShip[slot] : 0;
        }

        if (sum != PresentedExplosionCount || sum > budget)
        {
            throw new InvalidOperationException("P0B explosion LOD escaped its bounded presentation budget");
        }
    }

    /// <summary>Each slot's share of the fireball budget: by its share of the fireballs, rounded half to even and at
    /// least one for each slot that has any, what one slot cannot use going to the other.</summary>
    public static (int Ship0, int Ship1) AllocateExplosionBudgets(int count0, int count1, int budget, uint shipCount)
    {
        if (shipCount != 1 && count1 > 0)
        {
            if (count0 > 0)
            {
                int total = count0 + count1;
                int share0 = Math.Clamp((int)MathF.Round((float)count0 / total * budget, MidpointRounding.ToEven), 1, Math.Max(1, budget - 1));
                int b0 = Math.Min(share0, count0);
                int b1 = Math.Min(budget - share0, count1);
                int rest = budget - b0 - b1;
                if (rest > 0)
                {
                    int to0 = Math.Min(rest, count0 - b0);
                    b0 += to0;
                    b1 += Math.Min(rest - to0, count1 - b1);
                }

                return (b0, b1);
            }

            return (0, Math.Min(budget, count1));
        }

        return (Math.Min(budget, count0), 0);
    }

    /// <summary>Whether the k-th of n is among b evenly spread ones (the last always is).</summary>
    public static bool IsSelected(int k, int n, int b) => n != 0 && (long)b * (k + 1) / n != (long)b * k / n;

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        foreach (ShipPassSet? set in _shipPassSets)
        {
            set?.Dispose();
        }

        EngineObject.Destroy(_root);
    }
}
