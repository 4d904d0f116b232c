using System.Numerics;
using Divuvo.Catalogue;
using Divuvo.Engine.Graphics;
using Divuvo.Host;
using Divuvo.Tools.Explosives;
using Divuvo.Tools.Host;
using Divuvo.Features;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tools.AcidCloud;

/// <summary>
/// The acid cloud: a tap gathers a cloud in the sky (a press on a cloud takes hold of it and drags it). A cloud rains
/// acid for a while; every drop that lands on a hull adds to the dose of the spot it hit, and a spot whose dose
/// passes what its material withstands is eaten away (a small disc of the hull is destroyed in the simulation):
/// metal and canvas go quickest, wood slower, glass not at all. Drops into the sea only plip.
/// </summary>
internal sealed class DivuvoAcidCloudTool : IDivuvoHostTool
{
    private readonly IDivuvoToolWorld _world;

    public DivuvoAcidCloudTool(IDivuvoToolWorld world)
    {
        _world = world;
    }

    public DivuvoToolSelection Selection => DivuvoToolSelection.AcidCloud;

    /// <summary>One cloud in the sky.</summary>
    private struct AcidCloud
    {
        public bool Live;
        public Vector2 At;
        /// <summary>Half width, m.</summary>
        public float Half;
        public float Age;
        /// <summary>Seconds it rains.</summary>
        public float Life;
        public float Seed;
        public float RainDebt;
    }

    /// <summary>One falling drop.</summary>
    private struct AcidFx
    {
        public Vector2 At;
        public float Speed;
        public float Age;
        public bool Live;
    }

    /// <summary>A spot of the hull the acid has been landing on, riding with its hull point.</summary>
    private struct AcidMark
    {
        public bool Live;
        public int Ship, Vertex;
        public float Dose;
        /// <summary>Dose at which the spot gives way.</summary>
        public float Limit;
        public float Age;
    }

    /// <summary>A bite the acid took, kept for its fumes.</summary>
    private struct AcidDent
    {
        public Vector2 At;
        public float Age;
        public bool Live;
    }

    /// <summary>A green stain left on the hull, riding with its hull point.</summary>
    private struct AcidStain
    {
        public int Ship, Vertex;
        public float Age;
        public bool Live;
    }

    /// <summary>Clouds at once, ground columns under them, drops and puffs, marks, dents and stains kept at once.</summary>
    internal const int CloudsMost = 6, GroundColumns = 432, FxMost = 192, MarksMost = 128, DentsMost = 24, StainsMost = 40;

    private readonly AcidCloud[] _clouds = new AcidCloud[CloudsMost];
    private readonly float[] _ground = new float[GroundColumns];
    private readonly AcidFx[] _fx = new AcidFx[FxMost];
    private readonly AcidMark[] _marks = new AcidMark[MarksMost];
    private readonly AcidDent[] _dents = new AcidDent[DentsMost];
    private readonly AcidStain[] _stains = new AcidStain[StainsMost];
    private int _grab = -1;
    private double _waterHissAt = double.NegativeInfinity;

    // The acid cloud's working state.
    private const float CloudLife = 12f, CloudHalf = 7f, DropsPerSecond = 70f, DropSpeed = 14f, Bite = 0.55f;
    private const float Column = 0.5f;
    private bool _grabMoved, _downUnplaced;
    private Vector2 _grabOffset;
    private Vector2 _grabAt;
    private float _groundLeft;
    private readonly int[] _groundShip = new int[432];
    private readonly int[] _groundVertex = new int[432];
    private int _spawned, _dropsLanded, _dropsSea, _bites, _bitesRefused;
    private float _seed = 0.29f, _clock;
    private DivuvoAcidCloudVfx? _vfx;
    private DivuvoAcidCloudAudio? _audio;
    private readonly DivuvoToolEffects<DivuvoAcidCloudVfx> _effects = new("AcidCloud");

    /// <summary>Clouds gathered, drops landed on a hull and in the sea, bites taken and refused (for tests and the
    /// tool's report).</summary>
    internal (int Spawned, int DropsLanded, int DropsSea, int Bites, int BitesRefused) Counts =>
        (_spawned, _dropsLanded, _dropsSea, _bites, _bitesRefused);

    /// <summary>The effects are made, or their making failed and stays off until the next session.</summary>
    internal bool Kitted => _vfx is not null || _effects.Faulted;

    /// <summary>The cloud the finger holds (-1 none), and when the water last hissed (-infinity before).</summary>
    internal (int Grabbed, double WaterHissAt) Hold => (_grab, _waterHissAt);

    internal DivuvoAcidCloudVfx? EnsureVfx()
    {
        if (_vfx is null)
        {
            _effects.Ensure(() =>
            {
                _vfx = new DivuvoAcidCloudVfx(_world.Shaders);
                _audio ??= new DivuvoAcidCloudAudio();
                return _vfx;
            });
        }

        return _vfx;
    }

    /// <summary>Benchmark seam: six clouds over a point with every drop in the air.</summary>
    internal void RainAtCap(Vector2 top)
    {
        for (int i = 0; i < _clouds.Length; i++)
        {
            _clouds[i] = new AcidCloud { Live = true, At = top + new Vector2(i * 6f - 15f, 12f), Half = 7f, Life = 1e9f, Seed = i * 0.1f };
        }

        for (int i = 0; i < _fx.Length; i++)
        {
            _fx[i] = new AcidFx { At = top + new Vector2(i * 0.2f - 19f, 40f), Speed = 0f, Live = true };
        }
    }

    public void Picked(bool inHand)
    {
        if (inHand)
        {
            EnsureVfx();
            _world.EnsureBlastEffects();
        }
        else
        {
            _grab = -1;
        }
    }

    public void PointerDown(ulong gesture, Vector2 screen)
    {
        _grabMoved = false;
        if (!_world.Ready || EnsureVfx() is null || !_world.ScreenToWorld(screen, out Vector2 p))
        {
            _downUnplaced = true;
            return;
        }

        _downUnplaced = false;
        for (int i = 0; i < _clouds.Length; i++)
        {
            ref readonly AcidCloud c = ref _clouds[i];
            if (c.Live && MathF.Abs(p.X - c.At.X) <= c.Half && MathF.Abs(p.Y - c.At.Y) <= 0.5f * c.Half)
            {
                _grab = i;
                _grabOffset = c.At - p;
                _grabAt = p;
                return;
            }
        }

        _grab = -1;
        Spawn(p);
    }

    public void PointerMove(Vector2 screen)
    {
        if (_grab < 0 || !_clouds[_grab].Live || !_world.ScreenToWorld(screen, out Vector2 p))
        {
            return;
        }

        if (Vector2.Distance(p, _grabAt) > 0.5f)
        {
            _grabMoved = true;
        }

        _clouds[_grab].At = p + _grabOffset;
    }

    public void PointerUp(Vector2 start, Vector2 end)
    {
        if (_grab >= 0 && !_grabMoved)
        {
            // A tap on a cloud gathers another one there.
            Spawn(_grabAt);
        }
        else if (_downUnplaced && _world.Ready && _world.ScreenToWorld(end, out Vector2 p))
        {
            Spawn(p);
        }

        _grab = -1;
        _downUnplaced = false;
    }

    public void PointerCancel()
    {
        _grab = -1;
        _downUnplaced = false;
    }

    /// <summary>A new cloud at a sky point, taking the place of the oldest when all six are in the sky.</summary>
    public void Spawn(Vector2 at)
    {
        int slot = 0;
        float oldest = -1f;
        for (int i = 0; i < _clouds.Length; i++)
        {
            float age = _clouds[i].Live ? _clouds[i].Age : float.PositiveInfinity;
            if (age > oldest)
            {
                oldest = age;
                slot = i;
            }
        }

        _seed = DivuvoExplosiveRules.NextSeed(_seed);
        _clouds[slot] = new AcidCloud { Live = true, At = at, Half = CloudHalf, Age = 0f, Life = CloudLife, Seed = _seed };
        _spawned++;
        _audio?.Summon();
    }

    /// <summary>The acid cloud's per-frame step and drawing.</summary>
    public void Step(float seconds)
    {
        if (_vfx is null)
        {
            return;
        }

        _audio?.Hold(!_world.Running);
        _clock += seconds;
        bool raining = false;
        for (int i = 0; i < _clouds.Length; i++)
        {
            ref AcidCloud c = ref _clouds[i];
            if (!c.Live)
            {
                continue;
            }

            c.Age += seconds;
            if (c.Age >= c.Life + 1.5f)
            {
                c = default;
                if (_grab == i)
                {
                    _grab = -1;
                }

                continue;
            }

            if (c.Age < c.Life)
            {
                raining = true;
                c.RainDebt += seconds * DropsPerSecond * MathF.Min(1f, c.Age / 0.8f);
                while (c.RainDebt >= 1f)
                {
                    c.RainDebt -= 1f;
                    AddDrop(c);
                }
            }
        }

        if (raining || AnyDrop())
        {
            BuildGround();
            FallDrops(seconds);
        }

        AgeMarks(seconds);
        DrawClouds();
        _audio?.Set(raining ? 0.8f : 0f, seconds);
    }

    private bool AnyDrop()
    {
        foreach (ref readonly AcidFx d in _fx.AsSpan())
        {
            if (d.Live)
            {
                return true;
            }
        }

        return false;
    }

    private void AddDrop(in AcidCloud cloud)
    {
        for (int i = 0; i < _fx.Length; i++)
        {
            if (_fx[i].Live)
            {
                continue;
            }

            _seed = DivuvoExplosiveRules.NextSeed(_seed);
            float x = cloud.At.X + (2f * _seed - 1f) * cloud.Half * 0.85f;
            _fx[i] = new AcidFx { At = new Vector2(x, cloud.At.Y - 1f), Speed = DropSpeed * (0.8f + 0.4f * DivuvoToolColours.SkyHash(_seed, i, 1f)), Live = true };
            return;
        }
    }

    /// <summary>The top hull point of every half-metre column under the clouds, with the point it is: where a drop
    /// falling in that column first meets the ship.</summary>
    private void BuildGround()
    {
        float minX = float.PositiveInfinity;
        foreach (ref readonly AcidCloud c in _clouds.AsSpan())
        {
            if (c.Live)
            {
                minX = MathF.Min(minX, c.At.X - c.Half);
            }
        }

        foreach (ref readonly AcidFx d in _fx.AsSpan())
        {
            if (d.Live)
            {
                minX = MathF.Min(minX, d.At.X);
            }
        }

        _groundLeft = float.IsFinite(minX) ? MathF.Floor(minX) - 1f : 0f;
        Array.Fill(_ground, float.NegativeInfinity);
        for (int ship = 0; ship < 2; ship++)
        {
            int count = _world.HullPoints(ship, out Vector2[] points, out bool[] member);
            for (int i = 0; i < count; i++)
            {
                if (!member[i])
                {
                    continue;
                }

                int column = (int)((points[i].X - _groundLeft) / Column);
                if ((uint)column < (uint)_ground.Length && points[i].Y > _ground[column])
                {
                    _ground[column] = points[i].Y;
                    _groundShip[column] = ship;
                    _groundVertex[column] = i;
                }
            }
        }
    }

    private void FallDrops(float seconds)
    {
        for (int i = 0; i < _fx.Length; i++)
        {
            ref AcidFx d = ref _fx[i];
            if (!d.Live)
            {
                continue;
            }

            d.Age += seconds;
            float y = d.At.Y - d.Speed * seconds;
            int column = (int)((d.At.X - _groundLeft) / Column);
            if ((uint)column < (uint)_ground.Length && y <= _ground[column] && d.At.Y >= _ground[column] - 1.5f)
            {
                d.Live = false;
                _dropsLanded++;
                Lands(_groundShip[column], _groundVertex[column]);
                continue;
            }

            if (_world.SeaY(d.At.X, out float sea) && y <= sea)
            {
                d.Live = false;
                _dropsSea++;
                if (_world.RealTime - _waterHissAt > 0.25)
                {
                    _waterHissAt = _world.RealTime;
                    _audio?.Plip(d.At.X);
                }

                continue;
            }

            d.At.Y = y;
            if (d.Age > 8f)
            {
                d.Live = false;
            }
        }
    }

    /// <summary>How many drops a spot of a material withstands; glass does not give way at all.</summary>
    private static float Limit(int materialClass) => materialClass switch
    {
        DivuvoMaterialClasses.Metal => 3f,
        DivuvoMaterialClasses.Cloth => 2f,
        DivuvoMaterialClasses.Ash => 1f,
        DivuvoMaterialClasses.Wood => 6f,
        DivuvoMaterialClasses.Glass => float.PositiveInfinity,
        _ => 4f,
    };

    private int Material(int ship, int vertex)
    {
        ShipRenderVertex[]? vertices = _world.HullVertices(ship);
        if (vertices is null || (uint)vertex >= (uint)vertices.Length)
        {
            return DivuvoMaterialClasses.Other;
        }

        ref readonly ShipRenderVertex v = ref vertices[vertex];
        return DivuvoMaterialClasses.ClassOf(DivuvoMaterialClasses.ColourKey(v.ColorR, v.ColorG, v.ColorB));
    }

    /// <summary>A drop lands on a hull point: its spot's dose grows, and past the material's limit the spot is eaten.</summary>
    private void Lands(int ship, int vertex)
    {
        if (!_world.HullPointAlive(ship, vertex, out Vector2 at))
        {
            return;
        }

        int mark = -1, free = -1;
        for (int i = 0; i < _marks.Length; i++)
        {
            ref readonly AcidMark m = ref _marks[i];
            if (!m.Live)
            {
                free = free < 0 ? i : free;
                continue;
            }

            if (_world.HullPointAlive(m.Ship, m.Vertex, out Vector2 p) && Vector2.DistanceSquared(p, at) <= Bite * Bite)
            {
                mark = i;
                break;
            }
        }

        if (mark < 0)
        {
            if (free < 0)
            {
                return;
            }

            mark = free;
            _marks[mark] = new AcidMark { Live = true, Ship = ship, Vertex = vertex, Dose = 0f, Limit = Limit(Material(ship, vertex)) };
            AddStain(ship, vertex);
        }

        ref AcidMark hit = ref _marks[mark];
        hit.Dose += 1f;
        hit.Age = 0f;
        if (hit.Dose < hit.Limit)
        {
            return;
        }

        if (!_world.HullPointAlive(hit.Ship, hit.Vertex, out Vector2 spot))
        {
            hit = default;
            return;
        }

        if (_world.Dent(spot, Bite))
        {
            _bites++;
            hit = default;
            AddDent(spot);
            _audio?.Sizzle(spot.X * 0.37f);
        }
        else
        {
            _bitesRefused++;
        }
    }

    private void AddStain(int ship, int vertex)
    {
        int slot = 0;
        float oldest = -1f;
        for (int i = 0; i < _stains.Length; i++)
        {
            float age = _stains[i].Live ? _stains[i].Age : float.PositiveInfinity;
            if (age > oldest)
            {
                oldest = age;
                slot = i;
            }
        }

        _stains[slot] = new AcidStain { Ship = ship, Vertex = vertex, Age = 0f, Live = true };
    }

    private void AddDent(Vector2 at)
    {
        int slot = 0;
        float oldest = -1f;
        for (int i = 0; i < _dents.Length; i++)
        {
            float age = _dents[i].Live ? _dents[i].Age : float.PositiveInfinity;
            if (age > oldest)
            {
                oldest = age;
                slot = i;
            }
        }

        _dents[slot] = new AcidDent { At = at, Age = 0f, Live = true };
    }

    private void AgeMarks(float seconds)
    {
        for (int i = 0; i < _marks.Length; i++)
        {
            // A spot that stops being rained on dries and forgets its dose.
            if (_marks[i].Live && (_marks[i].Age += seconds) > 6f)
            {
                _marks[i] = default;
            }
        }

        for (int i = 0; i < _stains.Length; i++)
        {
            if (_stains[i].Live && (_stains[i].Age += seconds) > 20f)
            {
                _stains[i].Live = false;
            }
        }

        for (int i = 0; i < _dents.Length; i++)
        {
            if (_dents[i].Live && (_dents[i].Age += seconds) > 2.5f)
            {
                _dents[i].Live = false;
            }
        }
    }

    private void DrawClouds()
    {
        DivuvoAcidCloudVfx vfx = _vfx!;
        vfx.Begin();
        Vector4 light = _world.Light();
        for (int i = 0; i < _stains.Length; i++)
        {
            ref readonly AcidStain s = ref _stains[i];
            if (s.Live && _world.HullPointAlive(s.Ship, s.Vertex, out Vector2 at))
            {
                float left = 1f - s.Age / 20f;
                vfx.Stains.Add(DivuvoToolAtlas.SoftCell, at, new Vector2(0.9f), 0f, DivuvoToolColours.SkyTint(light, 120f, 210f, 40f, 200f * left));
            }
        }

        for (int i = 0; i < _dents.Length; i++)
        {
            ref readonly AcidDent d = ref _dents[i];
            if (d.Live)
            {
                float left = 1f - d.Age / 2.5f;
                vfx.Stains.Add(DivuvoToolAtlas.SmokeCell, d.At + new Vector2(0f, 1.2f * d.Age), new Vector2(0.7f + 0.8f * d.Age), d.Age,
                    DivuvoToolColours.SkyTint(light, 170f, 220f, 110f, 170f * left));
            }
        }

        for (int i = 0; i < _fx.Length; i++)
        {
            ref readonly AcidFx d = ref _fx[i];
            if (d.Live)
            {
                vfx.Rain.Add(DivuvoToolAtlas.StreakCell, d.At + new Vector2(0f, 0.35f), new Vector2(0.09f, 0.45f), 0f, DivuvoToolColours.SkyTint(light, 150f, 255f, 60f, 230f));
            }
        }

        for (int i = 0; i < _clouds.Length; i++)
        {
            ref readonly AcidCloud c = ref _clouds[i];
            if (!c.Live)
            {
                continue;
            }

            float grow = MathF.Min(1f, c.Age / 0.6f), fade = c.Age > c.Life ? MathF.Max(0f, 1f - (c.Age - c.Life) / 1.5f) : 1f;
            // The body from the back row to the front: dark puffs behind, lit ones in front, each bobbing on its own.
            for (int k = 0; k < DivuvoAcidCloudPieces.All.Length; k++)
            {
                ref readonly DivuvoAcidCloudPiece piece = ref DivuvoAcidCloudPieces.All[k];
                DivuvoAcidCloudPieces.PieceAt(c.At, c.Half, grow, piece, out Vector2 at, out Vector2 size, out float angle);
                at.Y += 0.3f * MathF.Sin(_clock * 1.3f + k * 1.9f + c.Seed * 10f);
                float tone = piece.Tone * (piece.Row < 2 ? 1f : 1.35f);
                vfx.Clouds.Add(DivuvoToolAtlas.PuffCell, at, size, angle,
                    DivuvoToolColours.SkyTint(light, MathF.Min(62f * tone, 255f), MathF.Min(84f * tone, 255f), MathF.Min(40f * tone, 255f), (piece.Extra ? 200f : 235f) * fade));
            }

            if (c.Age < c.Life && DivuvoToolColours.SkyHash(c.Seed, (int)(_clock * 8f), 5f) > 0.93f)
            {
                vfx.Clouds.Add(DivuvoToolAtlas.SoftCell, c.At, new Vector2(c.Half * 0.7f), 0f, new Color32(190, 255, 120, 150));
            }
        }

        vfx.End();
    }

    public void Rebase(float offsetX)
    {
        for (int i = 0; i < _clouds.Length; i++)
        {
            _clouds[i].At.X += offsetX;
        }

        for (int i = 0; i < _fx.Length; i++)
        {
            _fx[i].At.X += offsetX;
        }

        for (int i = 0; i < _dents.Length; i++)
        {
            _dents[i].At.X += offsetX;
        }

        _grabAt.X += offsetX;
        _groundLeft += offsetX;
    }

    /// <summary>Removes all acid clouds with their drops, marks, stains and dents.</summary>
    public void Clear()
    {
        Array.Clear(_clouds);
        Array.Clear(_fx);
        Array.Clear(_marks);
        Array.Clear(_dents);
        Array.Clear(_stains);
        _grab = -1;
        _grabMoved = _downUnplaced = false;
        _vfx?.Clear();
        _audio?.Stop();
        _audio?.ClearFault();
        _effects.BeginSession();
    }

    public void Dispose()
    {
        _vfx?.Dispose();
        _vfx = null;
        _audio?.Dispose();
        _audio = null;
    }
}
