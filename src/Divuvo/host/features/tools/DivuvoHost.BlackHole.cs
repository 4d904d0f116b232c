using Divuvo.Tools.BlackHole;
using System.Numerics;
using Divuvo.Audio;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Logging;
using Divuvo.Tools.Explosives;
using Divuvo.Tools.World;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Host;

// The black hole: a tap opens it in the sky (or moves it there); it pulls every part of the ship within its reach
// towards its eye through a held grab of its own, and the hull that falls into the eye is bitten away, a disc at a
// time, each bite growing the eye. A press on the open hole drags it. It closes by itself after a while.
public sealed partial class DivuvoHost
{
    // Starting values of the black hole. Construction only stores them; the feature resets its own
    // fields when its episode, session or mode ends.

    /// <summary>A bit of hull spiralling into the eye.</summary>
    internal struct HoleBit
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

    /// <summary>The sea heaped up under the hole while it hangs low.</summary>
    internal struct HoleFountain
    {
        public float X;
        public float Height;
        public float Age;
        public bool Live;
    }

    internal readonly HoleBit[] _holeBits = new HoleBit[420];
    internal readonly HoleFountain[] _holeFountains = new HoleFountain[4];
    internal readonly Vector2[] _holeChunkFrom = new Vector2[10];
    internal readonly Vector2[] _holeDropFrom = new Vector2[10];
    internal float _holeMainStrength = 1f;
    internal float _holeTearStrength = 1f;
    internal float _holeTuneHold = 1f;
    internal float _holeTuneReach = 2.6f;
    internal readonly Vector4[] _holeFieldRecent = new Vector4[12];
    internal int _holeOnForced = -1;
    internal int _holeFramesToPicture = -1;
    internal int _holeDownFrame = -1;
    internal int _holeDentFrame = -1;
    internal int _holeLook = -1;
    internal int _holeLookForced = -1;
    internal double _holeCrowdedUntil = double.NegativeInfinity;
    internal double _holeKickAt = double.NegativeInfinity;
    internal double _holeGulpAt = double.NegativeInfinity;

    // The black hole's working state.
    internal const float HoleLife = 14f, HoleCloseSeconds = 0.6f, HolePullReach = 20f, HolePullStrength = 2.5f;
    internal const float HoleEyeStart = 1.3f, HoleEyeMost = 2.6f, HoleBiteGap = 0.22f;
    /// <summary>The hole heaps the sea up under it while it hangs lower than this above the surface, m.</summary>
    internal const float HoleSwellHeight = 14f;
    /// <summary>Its last seconds are counted down by this many strokes about the eye, one going each second.</summary>
    internal const int HoleCountdownStrokes = 4;
    /// <summary>The finger drags the open hole.</summary>
    internal bool _holeFinger;
    internal bool _holeOpen;
    internal bool _holeManualClock;
    internal ref Vector2 _holeAt => ref _outsideLayout.HoleAt;
    internal ref Vector2 _holeFingerOffset => ref _outsideLayout.HoleFingerOffset;
    internal float _holeAge;
    internal float _holeClosing = -1f;
    internal float _holeEye = HoleEyeStart;
    internal float _holeBiteClock;
    internal float _holeSpin;
    internal float _holeSeed = 0.53f;
    internal ulong _holeGesture;
    internal bool _holePulling;
    internal int _holeOpens, _holeBites, _holeBitesRefused, _holePullCommands;
    internal DivuvoBlackHoleVfx? _holeVfx;
    internal DivuvoBlackHoleAudio? _holeAudio;
    internal bool _holeVfxFaulted;

    internal DivuvoBlackHoleVfx? EnsureBlackHoleVfx()
    {
        if (_holeVfx is not null || _holeVfxFaulted)
        {
            return _holeVfx;
        }

        try
        {
            _holeVfx = new DivuvoBlackHoleVfx(ToolShaders());
            _holeVfx.WarmDraw(Vector2.Zero);
            _holeAudio ??= new DivuvoBlackHoleAudio();
        }
        catch (Exception exception)
        {
            _holeVfxFaulted = true;
            Log.Error("DIVUVO_NEW_TOOL_FAULT tool=BlackHole hook=Kit disabled=1 until=next_session " + exception);
        }

        return _holeVfx;
    }

    internal void BlackHolePicked(bool inHand)
    {
        if (inHand)
        {
            EnsureBlackHoleVfx();
            EnsureSkyBombVfx();
        }
        else
        {
            _holeFinger = false;
        }
    }

    /// <summary>Opens the hole at the sky point, moves the open one there, or takes hold of it when the press is on it.</summary>
    internal void BlackHolePointerDown(ulong gesture, Vector2 screen)
    {
        if (!ToolWorldReady || EnsureBlackHoleVfx() is null || !ToolScreenToWorld(screen, out Vector2 p))
        {
            return;
        }

        _holeDownFrame = FrameCount;
        if (_holeOpen && _holeClosing < 0f)
        {
            if (Vector2.Distance(p, _holeAt) <= 2f * _holeEye + 1.5f)
            {
                _holeFinger = true;
                _holeFingerOffset = _holeAt - p;
                return;
            }

            _holeAt = p;
            _holeAge = MathF.Min(_holeAge, HoleLife - 4f);
            _holeFinger = true;
            _holeFingerOffset = Vector2.Zero;
            return;
        }

        _holeOpen = true;
        _holeClosing = -1f;
        _holeAt = p;
        _holeAge = 0f;
        _holeEye = HoleEyeStart;
        _holeBiteClock = 0f;
        _holeFinger = true;
        _holeFingerOffset = Vector2.Zero;
        _holeOpens++;
        _holeGesture = NextSkyGesture();
        _holePulling = false;
        _holeAudio?.Open();
        SkyHaptic();
    }

    internal void BlackHolePointerMove(Vector2 screen)
    {
        if (_holeFinger && _holeOpen && _holeClosing < 0f && ToolScreenToWorld(screen, out Vector2 p))
        {
            _holeAt = p + _holeFingerOffset;
        }
    }

    internal void BlackHolePointerUp() => _holeFinger = false;

    private ToolCommand HoleCommand(ToolPhase phase) => new()
    {
        ToolId = (uint)ToolId.Grab,
        Phase = (uint)phase,
        GestureId = _holeGesture,
        WorldX = _holeAt.X,
        WorldY = _holeAt.Y,
        PreviousWorldX = _holeAt.X,
        PreviousWorldY = _holeAt.Y,
        Radius = HolePullReach,
        Strength = HolePullStrength * _holeMainStrength,
        TargetShipId = _worldToolInput?.SelectedNativeShipId ?? 0,
    };

    /// <summary>The black hole's per-frame step and drawing.</summary>
    internal void StepBlackHole(float seconds)
    {
        if (_holeVfx is null)
        {
            return;
        }

        bool running = _state == AppState.Running && _session is not null && !_suspended && !_userPaused;
        _holeAudio?.Hold(!running);
        if (_holeOpen)
        {
            _holeAge += seconds;
            _holeSpin += seconds * (1.5f + 0.4f * _holeEye);
            if (_holeClosing < 0f && _holeAge >= HoleLife)
            {
                _holeClosing = 0f;
                _holeFinger = false;
                _holeAudio?.Close();
            }

            if (_holeClosing >= 0f)
            {
                HoleStopPulling();
                _holeClosing += seconds;
                if (_holeClosing >= HoleCloseSeconds)
                {
                    _holeOpen = false;
                    _holeClosing = -1f;
                }
            }
            else
            {
                HolePull();
                HoleBite(seconds);
            }
        }

        StepBlackHoleField();
        StepHoleBits(seconds);
        float pull = _holeOpen && _holeClosing < 0f ? MathF.Min(1f, _holeAge / 0.5f) : 0f;
        _holeAudio?.Set(pull, seconds);
        DrawBlackHole();
    }

    private void HolePull()
    {
        ToolPhase phase = _holePulling ? ToolPhase.Update : ToolPhase.Begin;
        if (TrySubmitWorldTool(HoleCommand(phase)))
        {
            _holePulling = true;
            _holePullCommands++;
        }
        else
        {
            _holePulling = false;
        }
    }

    private void HoleStopPulling()
    {
        if (_holePulling)
        {
            _holePulling = false;
            TrySubmitWorldTool(HoleCommand(ToolPhase.End));
        }
    }

    /// <summary>Every bite gap, the hull inside the eye is torn away: bits of it spiral in and the eye grows.</summary>
    private void HoleBite(float seconds)
    {
        _holeBiteClock += seconds;
        if (_holeBiteClock < HoleBiteGap)
        {
            return;
        }

        _holeBiteClock = 0f;
        float reach = _holeEye + 0.6f;
        int inside = 0;
        for (int ship = 0; ship < 2; ship++)
        {
            int count = ToolHullPoints(ship, out Vector2[] points, out bool[] member);
            for (int i = 0; i < count; i++)
            {
                if (!member[i] || Vector2.DistanceSquared(points[i], _holeAt) > reach * reach)
                {
                    continue;
                }

                if (inside < 24)
                {
                    Vector2 r = points[i] - _holeAt;
                    AddHoleBit(r.Length(), MathF.Atan2(r.Y, r.X), ToolHullColour(ship, i));
                }

                inside++;
            }
        }

        if (inside == 0)
        {
            return;
        }

        if (ToolDent(_holeAt, _holeEye))
        {
            _holeBites++;
            _holeDentFrame = FrameCount;
            _holeEye = MathF.Min(HoleEyeMost, _holeEye + 0.06f);
            _holeSeed = DivuvoExplosiveRules.NextSeed(_holeSeed);
            if (RealTime - _holeGulpAt > 0.3)
            {
                _holeGulpAt = RealTime;
                _holeAudio?.Gulp(_holeSeed * 9f);
            }
        }
        else
        {
            _holeBitesRefused++;
        }
    }

    /// <summary>The colour of a presented hull point, or a dark brown when it has none.</summary>
    internal Color32 ToolHullColour(int ship, int vertex)
    {
        ShipRenderVertex[]? vertices = ship == 0 ? _session?.RenderVertices : _ports.Library?.SecondaryShipRenderVertices;
        if (vertices is null || (uint)vertex >= (uint)vertices.Length)
        {
            return new Color32(92, 70, 52, 255);
        }

        ref readonly ShipRenderVertex v = ref vertices[vertex];
        return new Color32(DivuvoToolAtlas.Byte(v.ColorR), DivuvoToolAtlas.Byte(v.ColorG), DivuvoToolAtlas.Byte(v.ColorB), 255);
    }

    private void AddHoleBit(float radius, float angle, Color32 colour)
    {
        for (int i = 0; i < _holeBits.Length; i++)
        {
            if (_holeBits[i].Life > 0f)
            {
                continue;
            }

            _holeSeed = DivuvoExplosiveRules.NextSeed(_holeSeed);
            _holeBits[i] = new HoleBit { Radius = MathF.Max(radius, 0.3f), Angle = angle, Age = 0f, Life = 0.9f + 0.6f * _holeSeed, Seed = _holeSeed, Colour = colour };
            return;
        }
    }

    private void StepHoleBits(float seconds)
    {
        for (int i = 0; i < _holeBits.Length; i++)
        {
            ref HoleBit b = ref _holeBits[i];
            if (b.Life <= 0f)
            {
                continue;
            }

            b.Age += seconds;
            if (b.Age >= b.Life || !_holeOpen)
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
    private void DrawBlackHole()
    {
        DivuvoBlackHoleVfx vfx = _holeVfx!;
        vfx.Begin();
        if (_holeOpen)
        {
            float open = MathF.Min(1f, _holeAge / 0.35f);
            float shut = _holeClosing >= 0f ? 1f - _holeClosing / HoleCloseSeconds : 1f;
            float size = _holeEye * open * shut;
            Vector2 c = _holeAt;
            vfx.AddBack(DivuvoBlackHoleVfx.HaloCell, c, new Vector2(size * 4.4f), 0f, new Color32(120, 70, 210, DivuvoToolAtlas.Byte(0.6f * shut)), 0.35f);
            if (TryGetToolSeaY(c.X, out float seaY) && c.Y - seaY < HoleSwellHeight && c.Y > seaY)
            {
                float lift = (1f - (c.Y - seaY) / HoleSwellHeight) * shut;
                var half = new Vector2(size * 2.6f, MathF.Max(0.05f, size * 1.7f * lift));
                vfx.AddBack(DivuvoBlackHoleVfx.HumpCell, new Vector2(c.X, seaY + 0.9f * half.Y), half, 0f,
                    new Color32(255, 255, 255, DivuvoToolAtlas.Byte(MathF.Min(1f, 2f * lift))), 1f);
            }

            vfx.AddBack(DivuvoBlackHoleVfx.AccretionCell, c, new Vector2(size * 2.7f), -_holeSpin, new Color32(255, 255, 255, DivuvoToolAtlas.Byte(0.95f * shut)), 0.5f);
            for (int k = 0; k < 4; k++)
            {
                vfx.AddBack(DivuvoBlackHoleVfx.ArcCell, c, new Vector2(size * 2.3f), -1.3f * _holeSpin + k * MathF.Tau / 4f,
                    new Color32(214, 176, 255, DivuvoToolAtlas.Byte(0.75f * shut)), 0f);
            }

            float left = HoleLife - _holeAge;
            if (_holeClosing < 0f && left < HoleCountdownStrokes)
            {
                int strokes = Math.Clamp((int)MathF.Ceiling(left), 0, HoleCountdownStrokes);
                for (int k = 0; k < strokes; k++)
                {
                    vfx.AddStroke(c, size * 2f, MathF.PI / 4f + k * MathF.Tau / HoleCountdownStrokes, new Color32(255, 226, 180, 235), 0f);
                }
            }

            for (int i = 0; i < _holeBits.Length; i++)
            {
                ref readonly HoleBit b = ref _holeBits[i];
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

    internal void RebaseBlackHole(float offsetX)
    {
        _holeAt.X += offsetX;
        RebaseBlackHoleField(offsetX);
        for (int i = 0; i < _holeFountains.Length; i++)
        {
            _holeFountains[i].X += offsetX;
        }
    }

    /// <summary>Closes the black hole and clears its state, effects and sound.</summary>
    internal void ClearBlackHole()
    {
        HoleStopPulling();
        if (_holeFieldLive >= 0 && _holeFieldSession == (_ports.Library?.SessionId ?? 0))
        {
            // A refused tap leaves the field to the session; the lift-field drawing still knows it for the hole's.
            RemoveBlackHoleField();
        }

        _holeFieldLive = -1;
        _holeOpen = false;
        _holeFinger = false;
        _holeClosing = -1f;
        _holeEye = HoleEyeStart;
        _holeAge = 0f;
        Array.Clear(_holeBits);
        Array.Clear(_holeFountains);
        _holeVfx?.Clear();
        _holeAudio?.Stop();
        _holeAudio?.ClearFault();
        _holeVfxFaulted = false;
    }

    internal void DisposeBlackHole()
    {
        _holeVfx?.Dispose();
        _holeVfx = null;
        _holeAudio?.Dispose();
        _holeAudio = null;
    }
}
