using System.Globalization;
using System.Numerics;
using Divuvo.Catalogue;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Presentation.World;

namespace Divuvo.World;

/// <summary>
/// Frost in a cold world: the ship freezes over the session. A frost clock runs from the session's start (faster in a
/// storm's downpour); its stages (spray, creep, rig, white) grow with it and the ship's springs lose strength in
/// steps: a changed level marks the bond strength due, and the world's settings pass of the same frame sends it
/// (unless a god-mode law holds it). The ship's material takes the frost keyword, the rime picture and the stages
/// every frame; the ship's shape (how high it stands above the water) is measured once per session.
/// </summary>
internal sealed class DivuvoFrostFeature : IDivuvoFeature
{
    void IDivuvoFeature.Frame(in DivuvoFeatureFrame frame) => Update();

    public const string Keyword = "PELWICK_FROST";
    public const float Snow = 0.9f;

    internal static readonly int StateId = ShaderProperty.PropertyToID("_PelwickFrostState");
    internal static readonly int RimeTilesId = ShaderProperty.PropertyToID("_PelwickRimeTiles");
    internal static readonly int StagesId = ShaderProperty.PropertyToID("_PelwickFrostStages");
    internal static readonly int ShapeId = ShaderProperty.PropertyToID("_PelwickFrostShape");
    internal static readonly int MeltId = ShaderProperty.PropertyToID("_PelwickFrostMelt");
    internal static readonly int RimeTextureId = ShaderProperty.PropertyToID("_PelwickRimeTex");

    private readonly IDivuvoWorldHost _host;
    private ulong _session, _startTick, _stormTick;
    private double _stormSeconds;
    private int _step, _sends;
    private float _grown;
    private Vector4 _stages;
    private bool _strengthDue;
    private float _nextCreak;
    private float _soundSeconds = -1f;
    private int _bowSign = 1;
    private Vector3 _shape = new(1.5f, 3f, 6f);
    private ulong _shapeSession;
    private bool _lookOn;
    private Material? _lookMaterial;
    private Divuvo.Presentation.DivuvoShipStructurePresentation? _lookStructure;
    private Texture2D? _rimePicture;

    public DivuvoFrostFeature(IDivuvoWorldHost host)
    {
        _host = host;
    }

    /// <summary>The frost record of the current non-sea world, or null.</summary>
    public DivuvoWorldFrost? Record => _host.World is { IsSea: false, Frost: { } frost } ? frost : null;

    /// <summary>The spring strength the world's frost asks for now; NaN without frost.</summary>
    public double SettingValue => Record is { } frost
        ? DivuvoWorldFrost.StrengthAt(frost, _host.SessionId is { } id && _session == id ? _step : 0)
        : double.NaN;

    /// <summary>The frost's stages now (hull, sea, rig, icicles' growth in z).</summary>
    public Vector4 Stages => _stages;

    /// <summary>The frost level reached this session (0 before the first step).</summary>
    internal int Step => _step;

    /// <summary>Frost seconds the storms added this session; a test sets it to stand for a storm's worth.</summary>
    internal double StormSeconds
    {
        get => _stormSeconds;
        set => _stormSeconds = value;
    }

    /// <summary>The bond strength moved a level and waits for the world's settings pass.</summary>
    internal bool StrengthDue
    {
        get => _strengthDue;
        set => _strengthDue = value;
    }

    /// <summary>Frost passes of the world's settings finished this session.</summary>
    internal int Sends => _sends;

    /// <summary>The frost seconds the creak last heard, -1 before the first frost frame.</summary>
    internal float SoundSeconds => _soundSeconds;

    /// <summary>Which way the ship's bow lies along its picture: 1 or -1.</summary>
    internal int BowSign => _bowSign;

    /// <summary>The three lengths the frost shader is given: spray band, rigging from, top of the ship (m above the sea).</summary>
    internal Vector3 Shape => _shape;

    internal bool LookOn => _lookOn;

    /// <summary>How far the coat has grown towards white, 0..1.</summary>
    internal float Grown => _grown;

    /// <summary>The settings pass took the due strength with it.</summary>
    public void StrengthTaken() => _strengthDue = false;

    /// <summary>A frost pass of the world's settings finished.</summary>
    public void NoteSent() => _sends++;

    /// <summary>The shape from a ship standing <paramref name="height"/> above the water (at least 4 m).</summary>
    public static Vector3 ShapeOf(float height)
    {
        float h = MathF.Max(4f, height);
        return new Vector3(MathF.Max(1.5f, MathF.Min(6f, 0.12f * h)), MathF.Max(3f, 0.42f * h), h + 2f);
    }

    public void StartSession()
    {
        if (_host.SessionId is not { } id)
        {
            return;
        }
        _session = id;
        _stormSeconds = 0;
        _step = 0;
        _grown = 0f;
        _startTick = _stormTick = _host.Now;
        _stages = Vector4.Zero;
        _strengthDue = false;
        _sends = 0;
        _soundSeconds = -1f;
    }

    /// <summary>A storm's downpour makes frost time run faster: a full one with a storm speed of 3 three times as fast.</summary>
    private void CountStorm()
    {
        if (Record is not { } frost || _host.Snapshot is not { } snapshot)
        {
            return;
        }
        ulong tick = _host.Now;
        if (tick > _stormTick)
        {
            float downpour = snapshot.StormRenderState.IsActive != 0 ? Math.Clamp(snapshot.StormRenderState.Downpour, 0f, 1f) : 0f;
            float rate = MathF.Max(0f, frost.StormSpeed - 1f) * downpour;
            if (rate > 0f)
            {
                _stormSeconds += (tick - _stormTick) / 64.0 * rate;
            }
        }
        _stormTick = tick;
    }

    /// <summary>Frost seconds of this session: ticks since the frost began plus what storms added; 0 for another session.</summary>
    public float Seconds()
    {
        if (_host.SessionId is not { } id || _session != id)
        {
            return 0f;
        }
        ulong tick = _host.Now;
        double run = tick > _startTick ? (tick - _startTick) / 64.0 : 0;
        return (float)(run + _stormSeconds);
    }

    public void Update()
    {
        if (Record is not { } frost || _host.SessionId is not { } id)
        {
            RemoveLook();
            return;
        }
        // Kept in the frame: the frost starts with the world's look (the host's polar look), not at the session's
        // start; this starts it for a session that reached its frame without one.
        if (_session != id)
        {
            StartSession();
        }
        CountStorm();
        float seconds = Seconds();
        _grown = Math.Clamp(seconds / MathF.Max(frost.WhiteSeconds, 0.1f), 0f, 1f);
        _stages = DivuvoWorldFrost.StagesAt(frost, seconds);
        int level = DivuvoWorldFrost.LevelAt(frost, seconds);
        if (level != _step)
        {
            _step = level;
            _strengthDue = true;
            int steps = Math.Max(1, frost.StrengthSteps);
            if (level % 10 == 0 || level == steps)
            {
                Log.Info(string.Format(CultureInfo.InvariantCulture,
                    "DIVUVO_MVP_WORLD_FROST world={0} level={1}/{2} strength={3:0.###} seconds={4:0.0} session={5}",
                    _host.World.Id, level, steps, DivuvoWorldFrost.StrengthAt(frost, level), seconds, id));
            }
        }
        ApplyLook(frost, _stages);
        Sound(frost, seconds);
    }

    /// <summary>The ice creaks as it grows: loud when the frost enters a stage, softly every 8 to 15 s until the coat
    /// is white.</summary>
    private void Sound(DivuvoWorldFrost frost, float t)
    {
        float b = _soundSeconds;
        _soundSeconds = t;
        if (b < 0f || t < b)
        {
            _nextCreak = t + 8f;
            return;
        }
        if (Crossed(frost.SpraySeconds) || Crossed(frost.CreepSeconds) || Crossed(frost.RigSeconds) || Crossed(frost.WhiteSeconds))
        {
            _host.Sound?.FrostCreak(1f, t);
            _nextCreak = t + 8f;
        }
        else if (t < frost.WhiteSeconds && t >= _nextCreak)
        {
            _host.Sound?.FrostCreak(0.6f, t);
            float f = 0.618f * t;
            _nextCreak = t + 8f + 7f * Math.Clamp(f - MathF.Floor(f), 0f, 1f);
        }

        bool Crossed(float at) => b < at && t >= at;
    }

    private void MeasureShape()
    {
        if (_host.SessionId is not { } id || _host.Snapshot is not { } snapshot || _shapeSession == id)
        {
            return;
        }
        var vertices = snapshot.ShipRenderVertices;
        int count = (int)Math.Min(snapshot.SnapshotInfo.PositionCount, (uint)vertices.Length);
        float top = float.NegativeInfinity, left = float.PositiveInfinity, right = float.NegativeInfinity;
        float uLeft = 0f, uRight = 0f;
        for (int i = 0; i < count; i++)
        {
            float x = vertices[i].X, y = vertices[i].Y;
            if (float.IsNaN(x) || MathF.Abs(x) > 100000f || MathF.Abs(y) > 100000f)
            {
                continue;
            }
            top = MathF.Max(top, y);
            if (x < left)
            {
                (left, uLeft) = (x, vertices[i].U);
            }
            if (x > right)
            {
                (right, uRight) = (x, vertices[i].U);
            }
        }
        if (!float.IsFinite(top))
        {
            return;
        }
        float surface = _host.TryGetSeaY((left + right) / 2f, out float sea) && !float.IsNaN(sea) ? sea : 0f;
        _shape = ShapeOf(top - surface);
        _bowSign = uRight < uLeft ? -1 : 1;
        _shapeSession = id;
    }

    /// <summary>Lays the frost's stages on the ship's material (the look goes on with the first frost frame).</summary>
    private void ApplyLook(DivuvoWorldFrost frost, Vector4 stages)
    {
        if (_host.Presentation?.ShipMaterial is not { } material)
        {
            return;
        }
        if (!ReferenceEquals(_lookMaterial, material))
        {
            _lookOn = false;
            _lookMaterial = material;
        }
        MeasureShape();
        if (_rimePicture is null && frost.RimeResource is { } rime)
        {
            var resources = _host.Resources;
            _rimePicture = resources.Exists(rime) ? Texture2D.Load(resources, rime, mipChain: true)
                : DivuvoWorldPictureArt.Paint(rime, out int w, out int h) is { } painted ? Texture2D.FromRgba32(w, h, painted, mipChain: true, name: rime)
                : throw new InvalidOperationException("A world picture is missing: Resources/" + rime);
            _rimePicture.WrapMode = TextureWrapMode.Repeat;
        }
        DivuvoShipCatalogEntry ship = _host.SelectedShip;
        float width = ship.ShipSizeWidth > 0 ? ship.ShipSizeWidth : 100f;
        float height = ship.ShipSizeHeight > 0 ? ship.ShipSizeHeight : 40f;
        var state = new Vector4(frost.SnowCapMetres / height, Math.Clamp(frost.Film, 0f, 1f), Snow, _bowSign);
        var tiles = new Vector4(width / 100f * frost.RimeRepeatsPer100Metres, height / 100f * frost.RimeRepeatsPer100Metres, 0f, 0f);
        var shape = new Vector4(_shape, _host.World.Sky?.IceGlow ?? 0f);
        var melt = new Vector4(frost.MeltKelvin, 1f / MathF.Max(1f, frost.MeltFullKelvin - frost.MeltKelvin), frost.RigThicken, 0f);
        SetOnMaterial(material, true, state, tiles, stages, shape, melt, _rimePicture);
        // The loose sticks and ropes ice over with the hull.
        _lookStructure = _host.Presentation?.Structure;
        _lookStructure?.ApplyWorldFrost(true, state, _rimePicture, tiles, stages, shape, melt);
        _lookOn = true;
    }

    internal static void SetOnMaterial(Material? material, bool on, Vector4 state, Vector4 tiles, Vector4 stages, Vector4 shape, Vector4 melt,
        Texture2D? rime)
    {
        if (material is null)
        {
            return;
        }
        if (!on)
        {
            if (material.IsKeywordEnabled(Keyword))
            {
                material.DisableKeyword(Keyword);
                material.SetVector(StateId, Vector4.Zero);
            }
            return;
        }
        if (!material.IsKeywordEnabled(Keyword))
        {
            material.EnableKeyword(Keyword);
        }
        material.SetVector(StateId, state);
        material.SetVector(RimeTilesId, tiles);
        material.SetVector(StagesId, stages);
        material.SetVector(ShapeId, shape);
        material.SetVector(MeltId, melt);
        if (rime is not null)
        {
            material.SetTexture(RimeTextureId, rime);
        }
    }

    /// <summary>Takes the frost off the ship when its world goes.</summary>
    public void RemoveLook()
    {
        if (!_lookOn)
        {
            return;
        }
        _lookOn = false;
        SetOnMaterial(_lookMaterial, false, default, default, default, default, default, null);
        _lookStructure?.ApplyWorldFrost(false, default, null, default, default, default, default);
        _lookMaterial = null;
        _lookStructure = null;
        _step = 0;
        _grown = 0f;
    }
}
