using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Native;
using Divuvo.Tools.Explosives;
using Divuvo.Tools.Host;
using Divuvo.Features;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tools.BlackHole;

/// <summary>
/// The black hole: a tap opens it in the sky (or moves it there); it pulls every part of the ship within its reach
/// towards its eye through a held grab of its own, and the hull that falls into the eye is bitten away, a disc at a
/// time, each bite growing the eye. A press on the open hole drags it. It closes by itself after a while.
/// </summary>
/// <remarks>While it is open the world is drawn through the present pass, which bends the picture about the eye (its
/// lens), and its updraft bears the hull it drags in up into it.</remarks>
internal sealed class DivuvoBlackHoleTool : IDivuvoHostTool
{
    private readonly IDivuvoToolWorld _world;
    private readonly DivuvoBlackHoleUpdraft _updraft;

    public DivuvoBlackHoleTool(IDivuvoToolWorld world)
    {
        _world = world;
        _updraft = new DivuvoBlackHoleUpdraft(world);
    }

    public DivuvoToolSelection Selection => DivuvoToolSelection.BlackHole;

    /// <summary>The hole's updraft under the eye.</summary>
    internal DivuvoBlackHoleUpdraft Updraft => _updraft;

    /// <summary>A bit of hull spiralling into the eye.</summary>
    private struct HoleBit
    {
        /// <summary>Distance from the eye, m.</summary>
        public float Radius;
        /// <summary>Angle about the eye, radians.</summary>
        public float Angle;
        public float Age;
        public float Life;
        public float Seed;
        public Color32 Colour;
    }

    /// <summary>Bits the hole draws in at once, and the share of its pull the main hole gives.</summary>
    internal const int BitsMost = 420;
    internal const float MainStrength = 1f;

    private readonly HoleBit[] _bits = new HoleBit[BitsMost];
    private double _gulpAt = double.NegativeInfinity;

    // The black hole's working state.
    private const float Life = 14f, CloseSeconds = 0.6f, PullReach = 20f, PullStrength = 2.5f;
    private const float EyeStart = 1.3f, EyeMost = 2.6f, BiteGap = 0.22f;
    /// <summary>The hole heaps the sea up under it while it hangs lower than this above the surface, m.</summary>
    private const float SwellHeight = 14f;
    /// <summary>Its last seconds are counted down by this many strokes about the eye, one going each second.</summary>
    private const int CountdownStrokes = 4;
    /// <summary>The finger drags the open hole.</summary>
    private bool _finger;
    private bool _open;
    private Vector2 _at;
    private Vector2 _fingerOffset;
    private float _age;
    private float _closing = -1f;
    private float _eye = EyeStart;
    private float _biteClock;
    private float _spin;
    private float _seed = 0.53f;
    private ulong _gesture;
    private bool _pulling;
    private int _opens, _bites, _bitesRefused, _pullCommands;
    private DivuvoBlackHoleVfx? _vfx;
    private DivuvoBlackHoleAudio? _audio;
    private readonly DivuvoToolEffects<DivuvoBlackHoleVfx> _effects = new("BlackHole");

    /// <summary>Opens, bites taken and refused, pull commands sent and the eye's size (for tests and reports).</summary>
    internal (int Opens, int Bites, int BitesRefused, int PullCommands, float Eye) Counts => (_opens, _bites, _bitesRefused, _pullCommands, _eye);

    internal bool IsOpen => _open;

    /// <summary>When the last gulp sounded; -infinity before any.</summary>
    internal double GulpAt => _gulpAt;

    /// <summary>Where the eye stands; a test moves it as a drag would.</summary>
    internal Vector2 At
    {
        get => _at;
        set => _at = value;
    }

    /// <summary>The effects are made, or their making failed and stays off until the next session.</summary>
    internal bool Kitted => _vfx is not null || _effects.Faulted;

    /// <summary>Test seam: the hole stands open at a sky point from now, as a tap would have opened it.</summary>
    internal void OpenAt(Vector2 at)
    {
        _open = true;
        _age = 0f;
        _at = at;
    }

    internal DivuvoBlackHoleVfx? EnsureVfx()
    {
        if (_vfx is null)
        {
            _effects.Ensure(() =>
            {
                _vfx = new DivuvoBlackHoleVfx(_world.Shaders);
                _vfx.WarmDraw(Vector2.Zero);
                _audio ??= new DivuvoBlackHoleAudio();
                return _vfx;
            });
        }

        return _vfx;
    }

    /// <summary>Benchmark seam: the hole open over a point with every bit of hull falling in.</summary>
    internal void OpenAtCap(Vector2 at)
    {
        _open = true;
        _at = at;
        _age = 1f;
        for (int i = 0; i < _bits.Length; i++)
        {
            _bits[i] = new HoleBit { Radius = 3f, Angle = i, Age = 0f, Life = 1e9f, Seed = 0.5f };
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
            _finger = false;
        }
    }

    /// <summary>Opens the hole at the sky point, moves the open one there, or takes hold of it when the press is on it.</summary>
    public void PointerDown(ulong gesture, Vector2 screen)
    {
        if (!_world.Ready || EnsureVfx() is null || !_world.ScreenToWorld(screen, out Vector2 p))
        {
            return;
        }

        if (_open && _closing < 0f)
        {
            if (Vector2.Distance(p, _at) <= 2f * _eye + 1.5f)
            {
                _finger = true;
                _fingerOffset = _at - p;
                return;
            }

            _at = p;
            _age = MathF.Min(_age, Life - 4f);
            _finger = true;
            _fingerOffset = Vector2.Zero;
            return;
        }

        _open = true;
        _closing = -1f;
        _at = p;
        _age = 0f;
        _eye = EyeStart;
        _biteClock = 0f;
        _finger = true;
        _fingerOffset = Vector2.Zero;
        _opens++;
        _gesture = _world.NextGesture();
        _pulling = false;
        _audio?.Open();
        _world.Haptic();
    }

    public void PointerMove(Vector2 screen)
    {
        if (_finger && _open && _closing < 0f && _world.ScreenToWorld(screen, out Vector2 p))
        {
            _at = p + _fingerOffset;
        }
    }

    public void PointerUp(Vector2 startScreen, Vector2 endScreen) => _finger = false;

    public void PointerCancel() => _finger = false;

    private ToolCommand Command(ToolPhase phase) =>
        ToolCommands.At(ToolId.Grab, phase, _gesture, _at, _world.TargetShipId, PullReach, PullStrength * MainStrength);

    /// <summary>The black hole's per-frame step and drawing.</summary>
    public void Step(float seconds)
    {
        if (_vfx is null)
        {
            return;
        }

        _audio?.Hold(!_world.Running);
        if (_open)
        {
            _age += seconds;
            _spin += seconds * (1.5f + 0.4f * _eye);
            if (_closing < 0f && _age >= Life)
            {
                _closing = 0f;
                _finger = false;
                _audio?.Close();
            }

            if (_closing >= 0f)
            {
                StopPulling();
                _closing += seconds;
                if (_closing >= CloseSeconds)
                {
                    _open = false;
                    _closing = -1f;
                }
            }
            else
            {
                Pull();
                Bite(seconds);
            }
        }

        _updraft.Step(_open && _closing < 0f, _at);
        StepBits(seconds);
        float pull = _open && _closing < 0f ? MathF.Min(1f, _age / 0.5f) : 0f;
        _audio?.Set(pull, seconds);
        DrawHole();
    }

    private void Pull()
    {
        ToolPhase phase = _pulling ? ToolPhase.Update : ToolPhase.Begin;
        if (_world.Submit(Command(phase)))
        {
            _pulling = true;
            _pullCommands++;
        }
        else
        {
            _pulling = false;
        }
    }

    private void StopPulling()
    {
        if (_pulling)
        {
            _pulling = false;
            _world.Submit(Command(ToolPhase.End));
        }
    }

    /// <summary>Every bite gap, the hull inside the eye is torn away: bits of it spiral in and the eye grows.</summary>
    private void Bite(float seconds)
    {
        _biteClock += seconds;
        if (_biteClock < BiteGap)
        {
            return;
        }

        _biteClock = 0f;
        float reach = _eye + 0.6f;
        int inside = 0;
        for (int ship = 0; ship < 2; ship++)
        {
            int count = _world.HullPoints(ship, out Vector2[] points, out bool[] member);
            for (int i = 0; i < count; i++)
            {
                if (!member[i] || Vector2.DistanceSquared(points[i], _at) > reach * reach)
                {
                    continue;
                }

                if (inside < 24)
                {
                    Vector2 r = points[i] - _at;
                    AddBit(r.Length(), MathF.Atan2(r.Y, r.X), HullColour(ship, i));
                }

                inside++;
            }
        }

        if (inside == 0)
        {
            return;
        }

        if (_world.Dent(_at, _eye))
        {
            _bites++;
            _eye = MathF.Min(EyeMost, _eye + 0.06f);
            _seed = DivuvoExplosiveRules.NextSeed(_seed);
            if (_world.RealTime - _gulpAt > 0.3)
            {
                _gulpAt = _world.RealTime;
                _audio?.Gulp(_seed * 9f);
            }
        }
        else
        {
            _bitesRefused++;
        }
    }

    /// <summary>The colour of a presented hull point, or a dark brown when it has none.</summary>
    private Color32 HullColour(int ship, int vertex)
    {
        ShipRenderVertex[]? vertices = _world.HullVertices(ship);
        if (vertices is null || (uint)vertex >= (uint)vertices.Length)
        {
            return new Color32(92, 70, 52, 255);
        }

        ref readonly ShipRenderVertex v = ref vertices[vertex];
        return new Color32(DivuvoToolAtlas.Byte(v.ColorR), DivuvoToolAtlas.Byte(v.ColorG), DivuvoToolAtlas.Byte(v.ColorB), 255);
    }

    private void AddBit(float radius, float angle, Color32 colour)
    {
        for (int i = 0; i < _bits.Length; i++)
        {
            if (_bits[i].Life > 0f)
            {
                continue;
            }

            _seed = DivuvoExplosiveRules.NextSeed(_seed);
            _bits[i] = new HoleBit { Radius = MathF.Max(radius, 0.3f), Angle = angle, Age = 0f, Life = 0.9f + 0.6f * _seed, Seed = _seed, Colour = colour };
            return;
        }
    }

    private void StepBits(float seconds)
    {
        for (int i = 0; i < _bits.Length; i++)
        {
            ref HoleBit b = ref _bits[i];
            if (b.Life <= 0f)
            {
                continue;
            }

            b.Age += seconds;
            if (b.Age >= b.Life || !_open)
            {
                b = default;
                continue;
            }

            b.Angle += seconds * (3f + 4f / MathF.Max(0.3f, b.Radius));
            b.Radius = MathF.Max(0f, b.Radius - seconds * (1.2f + 2.5f * b.Age / b.Life));
        }
    }

    /// <summary>The hole drawn through its own atlas: behind, its halo, the turning accretion ring, the spiral arcs,
    /// the sea heaped up under it while it hangs low and, in its last seconds, one countdown stroke a second; in
    /// front, the bits it swallows, then the dark eye with its bright rim.</summary>
    private void DrawHole()
    {
        DivuvoBlackHoleVfx vfx = _vfx!;
        vfx.Begin();
        if (_open)
        {
            float open = MathF.Min(1f, _age / 0.35f);
            float shut = _closing >= 0f ? 1f - _closing / CloseSeconds : 1f;
            float size = _eye * open * shut;
            Vector2 c = _at;
            vfx.AddBack(DivuvoBlackHoleVfx.HaloCell, c, new Vector2(size * 4.4f), 0f, new Color32(120, 70, 210, DivuvoToolAtlas.Byte(0.6f * shut)), 0.35f);
            if (_world.SeaY(c.X, out float seaY) && c.Y - seaY < SwellHeight && c.Y > seaY)
            {
                float lift = (1f - (c.Y - seaY) / SwellHeight) * shut;
                var half = new Vector2(size * 2.6f, MathF.Max(0.05f, size * 1.7f * lift));
                vfx.AddBack(DivuvoBlackHoleVfx.HumpCell, new Vector2(c.X, seaY + 0.9f * half.Y), half, 0f,
                    new Color32(255, 255, 255, DivuvoToolAtlas.Byte(MathF.Min(1f, 2f * lift))), 1f);
            }

            vfx.AddBack(DivuvoBlackHoleVfx.AccretionCell, c, new Vector2(size * 2.7f), -_spin, new Color32(255, 255, 255, DivuvoToolAtlas.Byte(0.95f * shut)), 0.5f);
            for (int k = 0; k < 4; k++)
            {
                vfx.AddBack(DivuvoBlackHoleVfx.ArcCell, c, new Vector2(size * 2.3f), -1.3f * _spin + k * MathF.Tau / 4f,
                    new Color32(214, 176, 255, DivuvoToolAtlas.Byte(0.75f * shut)), 0f);
            }

            float left = Life - _age;
            if (_closing < 0f && left < CountdownStrokes)
            {
                int strokes = Math.Clamp((int)MathF.Ceiling(left), 0, CountdownStrokes);
                for (int k = 0; k < strokes; k++)
                {
                    vfx.AddStroke(c, size * 2f, MathF.PI / 4f + k * MathF.Tau / CountdownStrokes, new Color32(255, 226, 180, 235), 0f);
                }
            }

            for (int i = 0; i < _bits.Length; i++)
            {
                ref readonly HoleBit b = ref _bits[i];
                if (b.Life <= 0f)
                {
                    continue;
                }

                float fade = 1f - b.Age / b.Life;
                var at = c + new Vector2(MathF.Cos(b.Angle), MathF.Sin(b.Angle)) * b.Radius;
                int kind = (int)(b.Seed * DivuvoBlackHoleVfx.PieceKinds) & 7;
                float aspect = MathF.Sqrt(DivuvoBlackHoleVfx.PieceAspect(kind));
                float s = 0.24f + 0.26f * fade;
                vfx.AddFront(DivuvoBlackHoleVfx.PieceCell(kind), at, new Vector2(s * aspect, s / aspect), b.Angle + b.Age * 6f,
                    new Color32((byte)((b.Colour.R + 255) / 2), (byte)((b.Colour.G + 255) / 2), (byte)((b.Colour.B + 255) / 2), DivuvoToolAtlas.Byte(fade)), 1f);
            }

            vfx.AddFront(DivuvoBlackHoleVfx.SoftCell, c, new Vector2(size * 1.7f), 0f, new Color32(190, 140, 255, DivuvoToolAtlas.Byte(0.4f * shut)), 0f);
            vfx.AddFront(DivuvoBlackHoleVfx.DiscCell, c, new Vector2(size), 0f, new Color32(4, 0, 10, 255), 1f);
            vfx.AddFront(DivuvoBlackHoleVfx.RingCell, c, new Vector2(size * 1.08f), 0f, new Color32(255, 222, 176, DivuvoToolAtlas.Byte(0.95f * shut)), 0f);
        }

        vfx.End();
    }

    public void Rebase(float offsetX)
    {
        _at.X += offsetX;
        _updraft.Rebase(offsetX);
    }

    /// <summary>Closes the black hole and clears its state, effects and sound.</summary>
    public void Clear()
    {
        StopPulling();
        _updraft.Clear();
        _open = false;
        _finger = false;
        _closing = -1f;
        _eye = EyeStart;
        _age = 0f;
        Array.Clear(_bits);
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

    private static readonly int s_lens = ShaderProperty.PropertyToID("_PelwickLens");
    private static readonly int s_lensAspect = ShaderProperty.PropertyToID("_PelwickLensAspect");

    /// <summary>The lens of the last frame: the eye's place in the view (0..1), its radius as a share of the view's
    /// height and how strongly it bends (0 for none).</summary>
    private Vector4 _lens;

    internal Vector4 Lens => _lens;

    /// <summary>The hole is open and drawn, so the world wants the present pass that carries its lens.</summary>
    internal bool LensWanted => _open && _vfx is not null && !_effects.Faulted;

    /// <summary>Publishes the lens for the scene camera's frame; without an open hole it is switched off once.</summary>
    internal void ApplyLens(Camera? camera)
    {
        Vector4 lens = default;
        float aspect = 1f;
        if (camera is not null && LensWanted)
        {
            Vector4 view = _world.CameraViewRect();
            if (view.Z > 0f && view.W > 0f)
            {
                float open = MathF.Min(1f, _age / 0.35f);
                float shut = _closing >= 0f ? MathF.Max(0f, 1f - _closing / CloseSeconds) : 1f;
                lens = new Vector4((_at.X - view.X) / view.Z, (_at.Y - view.Y) / view.W, _eye * open * shut / view.W, open * shut);
                aspect = view.Z / view.W;
            }
        }

        if (lens == _lens)
        {
            return;
        }

        _lens = lens;
        Shader.SetGlobalVector(s_lens, lens);
        Shader.SetGlobalFloat(s_lensAspect, aspect);
    }
}
