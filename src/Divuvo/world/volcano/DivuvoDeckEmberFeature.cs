using System.Numerics;
using Divuvo.Catalogue;
using Divuvo.Engine.Graphics;
using Divuvo.Features;
using Divuvo.Tools;
using static Divuvo.Native.NativeApi;

namespace Divuvo.World;

/// <summary>
/// Embers that rain on the volcano ship's deck: one every half minute or so, and a few more in an eruption's volley.
/// An ember that lands on wood, cloth or cable holds the laser there for a moment, which sets it alight; on anything
/// else it fizzles. Six slots bound the embers in flight or heating; a place the douse keeps cool takes none.
/// </summary>
internal sealed class DivuvoDeckEmberFeature : IDivuvoFeature
{
    void IDivuvoFeature.Frame(in DivuvoFeatureFrame frame) => Update();

    /// <summary>A new session's deck has no embers; the first comes the volcano's first gap after its start.</summary>
    void IDivuvoFeature.BeginSession(ulong sessionId)
    {
        Array.Clear(_embers);
        _nextTick = _volcano.DeckEmbers is { } deck ? _status.Now() + DivuvoWorldEruptionPlan.WorldTicks(deck.FirstSeconds) : 0;
        _lit = 0;
        _lastLitPoint = -1;
        _launched = _landed = 0;
        _random = Seed(sessionId);
    }

    /// <summary>An ember holding the laser on the deck holds it at the same deck point on the moved world, so its
    /// release lands where the laser is.</summary>
    void IDivuvoFeature.Rebase(float offsetX)
    {
        if (offsetX == 0f || !float.IsFinite(offsetX))
        {
            return;
        }
        for (int i = 0; i < _embers.Length; i++)
        {
            if (_embers[i].Held)
            {
                _embers[i].At.X += offsetX;
            }
        }
    }

    /// <summary>One ember slot: free, flying, landed, heating.</summary>
    internal struct Ember
    {
        public bool Live;
        public int Point;
        public bool Burnable;
        public ulong LandTick;
        public bool Landed;
        public ulong GiveUpTick;
        public bool Held;
        public ulong Gesture;
        public Vector2 At;
        public ulong EndTick;
    }

    internal const int Slots = 6;
    internal const ulong Tag = 0x454D424552UL;
    private const int Columns = 128;

    private readonly IDivuvoWorldHost _host;
    private readonly IDivuvoHostStatus _status;
    private readonly IDivuvoWorldToolRoad _road;
    private readonly Func<Divuvo.Audio.DivuvoWorldSound?> _sound;
    private readonly DivuvoVolcanoFeature _volcano;
    private readonly DivuvoDouseFeature _douse;
    private readonly DivuvoDeckPoints _points;
    private readonly Ember[] _embers = new Ember[Slots];
    private readonly float[] _columnTops = new float[Columns];
    private ulong _nextTick;
    private uint _random;
    private int _launched, _landed, _lit, _gestures;
    private int _lastLitPoint = -1;

    public DivuvoDeckEmberFeature(IDivuvoWorldHost host, IDivuvoHostStatus status, IDivuvoWorldToolRoad road,
        Func<Divuvo.Audio.DivuvoWorldSound?> sound, DivuvoVolcanoFeature volcano, DivuvoDouseFeature douse, DivuvoDeckPoints points)
    {
        _host = host;
        _status = status;
        _road = road;
        _sound = sound;
        _volcano = volcano;
        _douse = douse;
        _points = points;
    }

    /// <summary>Embers that landed on burnable deck and held the laser there this session.</summary>
    internal int Lit => _lit;

    internal int Launched => _launched;

    internal int Landed => _landed;

    /// <summary>The ship point the last ember lit, -1 before one did.</summary>
    internal int LastLitPoint => _lastLitPoint;

    internal Ember[] Embers => _embers;

    internal float NextValue()
    {
        uint x = _random;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _random = x;
        return (x >> 8) / 16777216f;
    }

    /// <summary>The ember generator's seed for a session: its low 32 bits mixed, never 0.</summary>
    internal static uint Seed(ulong session)
    {
        uint seed = unchecked((uint)session * 0x85EBCA77u) ^ 0x454D4252u;
        return seed == 0 ? 0x2545F491u : seed;
    }

    public void Update()
    {
        if (_volcano.DeckEmbers is not { } deck || _status.SessionId() is not { } id)
        {
            return;
        }
        ulong now = _status.Now();
        if (now >= _nextTick)
        {
            Launch(deck, now);
            float gap = deck.GapMin + (MathF.Max(deck.GapMin, deck.GapMax) - deck.GapMin) * Math.Clamp(NextValue(), 0f, 1f);
            _nextTick = now + DivuvoWorldEruptionPlan.WorldTicks(gap);
        }
        for (int i = 0; i < _embers.Length; i++)
        {
            ref Ember ember = ref _embers[i];
            if (!ember.Live || now < ember.LandTick)
            {
                continue;
            }
            if (!ember.Landed)
            {
                ember.Landed = true;
                ember.GiveUpTick = now + 64;
                _landed++;
                _sound()?.EmberLand(ember.Burnable, (ember.Point * 0.13f) % 1f);
            }
            if (!ember.Burnable)
            {
                ember.Live = false;
            }
            else if (ember.Held)
            {
                if (now >= ember.EndTick && EndHeat(ref ember))
                {
                    ember.Live = false;
                }
            }
            else if (!BeginHeat(ref ember, now, deck.HeatTicks) && now > ember.GiveUpTick)
            {
                ember.Live = false;
            }
        }
    }

    public bool Launch(DivuvoWorldDeckEmbers deck, ulong tick)
    {
        if (!_road.HasCamera)
        {
            return false;
        }
        if (!PickPoint(deck.TopShare, out int point, out bool burnable))
        {
            return false;
        }
        int slot = -1;
        for (int i = 0; i < _embers.Length; i++)
        {
            if (!_embers[i].Live)
            {
                slot = i;
                break;
            }
        }
        if (slot < 0)
        {
            return false;
        }
        ReadOnlySpan<ShipRenderVertex> points = _points.Read();
        var target = new Vector2(points[point].X, points[point].Y);
        Vector4 view = _road.CameraViewRect();
        float scale = _host.Scale > 0f ? _host.Scale : 1f;
        float r1 = NextValue(), r2 = NextValue();
        float a = (12f + 20f * Math.Clamp(r1, 0f, 1f)) * (r2 < 0.5f ? -1f : 1f) * MathF.PI / 180f;
        float h = MathF.Max(view.Y + view.W + 10f * scale - target.Y, 20f);
        float flight = MathF.Max(deck.FlightSeconds, 0.3f);
        _volcano.Pictures?.LaunchDeckEmber(new Vector2(target.X + MathF.Tan(a) * h, target.Y + h), point, _status.Now() / 64f,
            flight, scale * deck.Size, scale * deck.Trail);
        _embers[slot] = new Ember
        {
            Live = true,
            Point = point,
            Burnable = burnable,
            LandTick = tick + DivuvoWorldEruptionPlan.WorldTicks(flight),
        };
        _launched++;
        return true;
    }

    /// <summary>A point of the upper deck the ember falls on: a burnable one when there is any (uniform among them),
    /// else any eligible one.</summary>
    internal bool PickPoint(float topShare, out int point, out bool burnable)
    {
        point = -1;
        burnable = false;
        ReadOnlySpan<ShipRenderVertex> points = _points.Read();
        int n = points.Length;
        if (n <= 0 || !Bounds(out Vector2 centre, out Vector2 extent))
        {
            return false;
        }
        float left = centre.X - extent.X;
        int columns = Math.Clamp((int)MathF.Ceiling(2f * extent.X / 3f) + 1, 1, Columns);
        Span<float> tops = _columnTops.AsSpan(0, columns);
        tops.Fill(float.NegativeInfinity);
        for (int i = 0; i < n; i++)
        {
            float x = points[i].X, y = points[i].Y;
            if (!(MathF.Abs(x) < 1_000_000f) || !(MathF.Abs(y) < 1_000_000f))
            {
                continue;
            }
            int c = Math.Clamp((int)MathF.Floor((x - left) / 3f), 0, columns - 1);
            tops[c] = MathF.Max(tops[c], y);
        }
        float cut = centre.Y + extent.Y - Math.Clamp(topShare, 0f, 1f) * 2f * extent.Y;
        int burnableSeen = 0, otherSeen = 0;
        for (int i = 0; i < n; i++)
        {
            float x = points[i].X, y = points[i].Y;
            if (!(MathF.Abs(x) < 1_000_000f) || !(MathF.Abs(y) < 1_000_000f) || y < cut)
            {
                continue;
            }
            int c = Math.Clamp((int)MathF.Floor((x - left) / 3f), 0, columns - 1);
            float sea = _road.SeaY(x, out float s) ? s : 0f;
            if (y < tops[c] - 2.5f || y < sea + 0.5f || _douse.KeptCool(x, y))
            {
                continue;
            }
            int kind = DivuvoMaterialClasses.ClassOf(DivuvoMaterialClasses.ColourKey(points[i].ColorR, points[i].ColorG, points[i].ColorB));
            if (kind is DivuvoMaterialClasses.Wood or DivuvoMaterialClasses.Cloth)
            {
                burnableSeen++;
                if (NextValue() * burnableSeen < 1f)
                {
                    point = i;
                    burnable = true;
                }
            }
            else if (burnableSeen == 0)
            {
                otherSeen++;
                if (NextValue() * otherSeen < 1f)
                {
                    point = i;
                }
            }
        }
        if (point >= 0 && !burnable && burnableSeen > 0)
        {
            point = -1;
        }
        return point >= 0;
    }

    /// <summary>The ship's focus box; no ember falls on a ship the camera has no box for.</summary>
    private bool Bounds(out Vector2 centre, out Vector2 extent)
    {
        if (_host.TryGetShipBounds(out Bounds box))
        {
            centre = new Vector2(box.Center.X, box.Center.Y);
            extent = new Vector2(box.Extents.X, box.Extents.Y);
            return true;
        }
        centre = extent = default;
        return false;
    }

    private bool BeginHeat(ref Ember ember, ulong tick, int heatTicks)
    {
        ReadOnlySpan<ShipRenderVertex> points = _points.Read();
        if ((uint)ember.Point >= (uint)points.Length || !_status.MayTouchWorld() || _status.SessionId() is not { } id)
        {
            return false;
        }
        var at = new Vector2(points[ember.Point].X, points[ember.Point].Y);
        if (!(MathF.Abs(at.X) < 1_000_000f) || !(MathF.Abs(at.Y) < 1_000_000f))
        {
            return false;
        }
        _gestures++;
        ulong gesture = DivuvoWorldEruptionPlan.GestureId(Tag, id, _gestures);
        if (!_road.Submit(Laser(ToolPhase.Begin, gesture, at)))
        {
            return false;
        }
        ember.At = at;
        ember.Gesture = gesture;
        ember.Held = true;
        ember.EndTick = tick + (ulong)Math.Clamp(heatTicks, 1, 64);
        _lit++;
        _lastLitPoint = ember.Point;
        return true;
    }

    /// <summary>Releases the laser. An end the library refuses is withdrawn with a cancel, so no laser stays open.</summary>
    private bool EndHeat(ref Ember ember)
    {
        if (!ember.Held)
        {
            return true;
        }
        if (!_status.MayTouchWorld())
        {
            return false;
        }
        ember.Held = false;
        if (!_road.Submit(Laser(ToolPhase.End, ember.Gesture, ember.At)))
        {
            _road.Submit(Laser(ToolPhase.Cancel, ember.Gesture, ember.At));
        }
        return true;
    }

    internal ToolCommand Laser(ToolPhase phase, ulong gesture, Vector2 at) => DivuvoVolcanoFeature.DeckLaser(phase, gesture, at, _road.TargetShipId);
}
