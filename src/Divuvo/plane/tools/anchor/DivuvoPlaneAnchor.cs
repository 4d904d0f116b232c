using System.Globalization;
using System.Numerics;
using Divuvo.Engine.Logging;
using Divuvo.Tools;
using Divuvo.Tools.Host;
using Divuvo.Features;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Plane.Tools.Anchor;

/// <summary>
/// The anchor tool: a tap on the flying plane opens a hatch in its belly and, a moment later, drops a ship's anchor on
/// a chain. The library owns the anchor and its chain as a tow; this keeps the tool's stages, sends the tow commands
/// (attach, pay-out, release), takes one tow state per new tick, keeps a short history of them for drawing, and marks
/// the tow's moments: the dangle lock high up, the pay-out below the knee, the bite into the sea, the hold (the chain
/// going taut in the water) and the release, by a second tap, the sea, the round's end or the chain parting.
/// </summary>
/// <remarks>A release the library does not take is owed and sent again each frame; while it is owed the anchor is
/// still out, and is drawn and counted so: the screen never shows an anchor gone that still holds the plane.</remarks>
internal sealed partial class DivuvoPlaneAnchor : IDivuvoHostTool
{
    public const float AnchorReach = 8f, AnchorHatchAlong = 0.45f, AnchorHatchSeconds = 0.22f;
    public const float AnchorMass = 10000f, AnchorVolume = 1.274f, AnchorSize = 2.52f, AnchorDragArea = 3.81f;
    public const float AnchorPlaningArea = 0.476f, AnchorAirDragArea = 3.4f, AnchorChainPerHeight = 1.8f;
    public const float AnchorChainMax = 300f, AnchorChainLow = 40f, AnchorStiffness = 1000000f, AnchorDamping = 100000f;
    public const float AnchorBreakForce = 4500000f, AnchorBrakeForce = 475000f, AnchorKnee = 57f, AnchorDangleChain = 16f;
    public const float AnchorPlaneWeight = 717846.8f, AnchorTowWait = 2f, AnchorReleasedSeconds = 4.5f;
    public const int HistorySize = 64;

    private readonly IDivuvoPlaneToolsBody _body;
    private readonly IDivuvoPlaneTowPort _tow;
    private readonly IDivuvoPlaneTowSend _send;
    private readonly IDivuvoToolWorld? _world;
    private readonly Action _releaseFailed;
    private readonly Func<float, float> _seaAt;
    private readonly DivuvoPlaneAnchorWater _water;

    private AnchorStage _ancStage;
    private int _ancHatch = -1;
    private float _ancClock, _ancHatchAt = -10f, _ancReleasedClock = -10f, _ancDropClock = -10f;
    private uint _ancRevisionBefore;
    private bool _ancAsked, _ancSeen;
    private TowState _ancState;
    private Vector2 _ancAt, _ancTop, _ancDir = new(0f, -1f);
    /// <summary>The flight law is told to fight the hold.</summary>
    private bool _fighting;

    private bool _ancWet, _ancTaut, _ancLocked, _ancBraking, _ancHolding, _ancBroken, _ancDangling, _ancRepaying;
    private float _ancChain, _ancTension, _ancPeak, _ancPayRate;
    private ulong _ancTick;
    private double _ancDropAt = -1, _ancBiteAt = -1, _ancSnapAt = -1, _ancArrestAt = -1, _ancReleaseAt = -1;
    private ulong _ancBiteTick, _ancSnapTick, _ancArrestTick, _ancReleaseTick;
    private bool _ancBiteShown, _ancSnapShown, _ancArrestShown, _ancReleaseShown;
    private bool _ancPayOutOwed, _ancReleaseOwed;
    private string _ancReleaseWhy = string.Empty;
    private float _ancWeight = AnchorPlaneWeight, _ancMassDropped;
    private readonly AnchorSample[] _ancHistory = new AnchorSample[HistorySize];
    private int _ancHistoryCount, _ancHistoryNext;
    private int _ancTaps, _ancMissed, _ancDrops, _ancBites, _ancSnaps, _ancArrests, _ancReleases, _ancSeaReleases, _ancParts, _ancRefused;
    private int _ancReleaseRefusals;
    private float _ancBiteHeight = float.NaN;
    private float _ancDropHeight = float.NaN;
    private float _ancSnapSpeed = float.NaN, _ancSnapChain = float.NaN, _ancMinBellyHeld = float.NaN;
    private float _ancSnapLoss = float.NaN, _ancSlowest = float.NaN, _ancBitePlaneAlt = float.NaN;
    private int _ancTapFrame, _ancFirstFrames, _frames;
    private string _ancLastSnap = string.Empty, _ancLastRelease = string.Empty;
    private bool _ancByPlane = true;
    private float[]? _ancQaBody;

    /// <summary>A body for the test menu's anchor: mass, volume, size, drag, planing and air-drag areas, in that order,
    /// taken by every drop instead of the scaled ones; any other length (or none) goes back to them.</summary>
    public float[]? QaBody
    {
        get => _ancQaBody;
        set => _ancQaBody = value is { Length: 6 } ? (float[])value.Clone() : null;
    }
    private int _round = -1;
    private bool _wasGame;

    /// <param name="body">The flying plane as the tools reach it.</param>
    /// <param name="tow">The library's tow and the sea.</param>
    /// <param name="send">The road of the tow commands.</param>
    /// <param name="world">The world for screen points, the haptic and the view's shaders (null in a headless test).</param>
    public DivuvoPlaneAnchor(IDivuvoPlaneToolsBody body, IDivuvoPlaneTowPort tow, IDivuvoPlaneTowSend send, IDivuvoToolWorld? world)
    {
        _body = body;
        _tow = tow;
        _send = send;
        _world = world;
        _releaseFailed = ReleaseRefused;
        _seaAt = SeaAt;
        _water = new DivuvoPlaneAnchorWater(name => _world?.MakeSeaSplash(name, DivuvoPlaneAnchorWater.SortingOrder));
    }

    public DivuvoToolSelection Selection => DivuvoToolSelection.Anchor;

    public AnchorStage Stage => _ancStage;

    public int Hatch => _ancHatch;

    public bool Out => _ancStage is AnchorStage.Hatch or AnchorStage.Out;

    public bool Holding => _ancStage == AnchorStage.Out && _ancHolding;

    public bool Dangling => _ancStage == AnchorStage.Out && _ancLocked && !_ancWet;

    public bool Wet => _ancWet;

    public bool Taut => _ancTaut;

    public bool Repaying => _ancRepaying;

    public bool ReleaseOwed => _ancReleaseOwed;

    public bool PayOutOwed => _ancPayOutOwed;

    public string ReleaseWhy => _ancReleaseWhy;

    public float Chain => _ancChain;

    /// <summary>The chain's pull as a share of the plane's weight.</summary>
    public float Tension => _ancTension / _ancWeight;

    public float MassDropped => _ancMassDropped;

    public Vector2 AnchorAt => _ancAt;

    public bool ByPlane
    {
        get => _ancByPlane;
        set => _ancByPlane = value;
    }

    public (int Taps, int Missed, int Drops, int Bites, int Snaps, int Arrests, int Releases, int SeaReleases, int Parts, int Refused) Counters =>
        (_ancTaps, _ancMissed, _ancDrops, _ancBites, _ancSnaps, _ancArrests, _ancReleases, _ancSeaReleases, _ancParts, _ancRefused);

    /// <summary>Releases the library refused after they were staged.</summary>
    public int ReleaseRefusals => _ancReleaseRefusals;

    /// <summary>What the last tow measured: the plane's height at the bite, the hatch over the sea at the bite and at
    /// the drop, the plane's speed and the chain's length as the hold began, the speed the hold took off the plane in
    /// its first second, and the lowest the belly came while held (NaN for what this tow has not measured yet).</summary>
    public (float BitePlaneAlt, float BiteHeight, float DropHeight, float SnapSpeed, float SnapChain, float SnapLoss, float MinBellyHeld) Measured =>
        (_ancBitePlaneAlt, _ancBiteHeight, _ancDropHeight, _ancSnapSpeed, _ancSnapChain, _ancSnapLoss, _ancMinBellyHeld);

    /// <summary>Frames from the last tap to the anchor's first step after it (-1 until measured).</summary>
    public int FirstFrames => _ancFirstFrames;

    public string LastSnap => _ancLastSnap;

    public string LastRelease => _ancLastRelease;

    /// <summary>The plane's mass by its id, kg (the airliner's for any other).</summary>
    public static float AnchorPlaneMass(string? id) => id switch
    {
        "p51" => 30936f,
        "f4u" => 31866f,
        "p40" => 29550f,
        "f5" => 41879f,
        "a4" => 31580f,
        "f14" => 59877f,
        _ => 73227f,
    };

    /// <summary>The anchor's share of the full anchor: a lighter plane drops a lighter one, in proportion to its mass.</summary>
    public float AnchorShare => _ancByPlane ? AnchorPlaneMass(_body.PlaneId) / AnchorPlaneMass(null) : 1f;

    private float Height => MathF.Max(_body.Centre.Y, 0f);

    private float Speed => _body.Velocity.Length();

    public void PointerDown(ulong gesture, Vector2 screen)
    {
        if (_world is not null && _world.ScreenToWorld(screen, out Vector2 at))
        {
            PressAt(at);
        }
        else if (_ancStage == AnchorStage.Out)
        {
            AnchorRelease("tap");
        }
        else if (_body.Game)
        {
            Note("unavailable off_world at=" + F0(screen.X) + "/" + F0(screen.Y));
        }
    }

    public void Picked(bool inHand)
    {
        if (inHand && _body.Game)
        {
            EnsureAnchorLook();
        }
    }

    /// <summary>A press at a world point: the anchor out lets go; with none, a press on the plane opens the hatch at
    /// its belly. Anything else gives the unavailable cue while the plane game runs, and costs nothing.</summary>
    public void PressAt(Vector2 at)
    {
        if (_ancStage == AnchorStage.Out)
        {
            AnchorRelease("tap");
            return;
        }

        if (_ancStage != AnchorStage.None || !_body.Ready)
        {
            if (_body.Game)
            {
                Note("unavailable stage=" + _ancStage + " ready=" + (_body.Ready ? "1" : "0"));
            }

            Unavailable();
            return;
        }

        if (!_body.NearestDrawn(at, AnchorReach, out _, out _))
        {
            _ancMissed++;
            Unavailable();
            Note("missed at=" + at.X.ToString("0", CultureInfo.InvariantCulture) + "/" + F1(at.Y));
            return;
        }

        if (!_body.StrapAt(DivuvoPlaneToolsStrap.Belly, AnchorHatchAlong, out int hatch))
        {
            Note("unavailable stage=None strap=none");
            Unavailable();
            return;
        }

        AnchorBegin(hatch);
    }

    private void Unavailable()
    {
        if (_body.Game)
        {
            _body.Unavailable();
        }
    }

    public void AnchorBegin(int hatch)
    {
        EnsureAnchorLook();
        AnchorReset();
        _ancStage = AnchorStage.Hatch;
        _ancHatch = hatch;
        _ancHatchAt = _ancClock;
        _ancTapFrame = _frames;
        _ancFirstFrames = -1;
        _ancTaps++;
        _audio?.Hatch();
        _world?.Haptic();
        Note("tap hatch=" + hatch.ToString(CultureInfo.InvariantCulture) + " alt=" + F1(Height) + " speed=" + F1(Speed));
    }

    /// <summary>Forgets the tow in hand; keeps the stage, a release still owed and the counters.</summary>
    public void AnchorReset()
    {
        _ancAsked = _ancSeen = _ancPayOutOwed = false;
        _ancState = default;
        _ancWet = _ancTaut = _ancLocked = _ancBraking = _ancHolding = _ancBroken = _ancDangling = _ancRepaying = false;
        _ancChain = _ancTension = _ancPeak = _ancPayRate = 0f;
        _ancDropAt = _ancBiteAt = _ancSnapAt = _ancArrestAt = _ancReleaseAt = -1;
        _ancTick = _ancBiteTick = _ancSnapTick = _ancArrestTick = _ancReleaseTick = 0;
        _ancBiteShown = _ancSnapShown = _ancArrestShown = _ancReleaseShown = false;
        _ancReleaseWhy = string.Empty;
        _ancHistoryCount = _ancHistoryNext = 0;
        _ancBiteHeight = _ancSnapLoss = _ancSlowest = _ancSnapSpeed = _ancSnapChain = _ancMinBellyHeld = _ancBitePlaneAlt = float.NaN;
    }

    /// <summary>The attach command of a drop, or a pay-out or release: every body field 0 but the chain's length.</summary>
    public static TowCommand AnchorCommand(TowAction action, float chainMax) => new()
    {
        StructSize = 96, SchemaVersion = 1, Action = (uint)action, ChainMax = chainMax,
    };

    /// <summary>The hatch where the simulation has it; false once it is gone from the plane's main piece.</summary>
    public bool AnchorHatchEngine(out Vector2 hatch)
    {
        hatch = Vector2.Zero;
        return _ancHatch >= 0 && _body.WorldPoint(_ancHatch, out hatch) && float.IsFinite(hatch.X) && float.IsFinite(hatch.Y);
    }

    /// <summary>The attach this drop sends: a short chain above the knee (the anchor dangles), the whole chain below;
    /// the body scaled to the plane.</summary>
    public TowCommand DropCommand(bool dangling)
    {
        TowCommand c = AnchorCommand(TowAction.Attach, dangling ? AnchorDangleChain : AnchorChainMax);
        float s = AnchorShare, g = MathF.Cbrt(s);
        c.PointIndex = (uint)Math.Max(_ancHatch, 0);
        c.ShipId = 0;
        c.Offset = new Vec2 { X = 0f, Y = -1f };
        c.Mass = AnchorMass * s;
        c.Volume = AnchorVolume * s;
        c.Size = AnchorSize * g;
        c.DragArea = AnchorDragArea * g * g;
        c.PlaningArea = AnchorPlaningArea * g * g;
        c.AirDragArea = AnchorAirDragArea * g * g;
        if (_ancQaBody is { } body)
        {
            (c.Mass, c.Volume, c.Size, c.DragArea, c.PlaningArea, c.AirDragArea) = (body[0], body[1], body[2], body[3], body[4], body[5]);
        }

        c.LockShare = AnchorChainPerHeight;
        c.LockLeast = AnchorChainLow;
        c.LockMost = AnchorChainMax;
        c.Stiffness = AnchorStiffness * s;
        c.Damping = AnchorDamping * s;
        c.BreakForce = AnchorBreakForce;
        c.BrakeForce = AnchorBrakeForce * s;
        return c;
    }

    public void AnchorDrop()
    {
        if (!AnchorHatchEngine(out Vector2 hatch))
        {
            ClearAnchor();
            return;
        }

        _ancRevisionBefore = _tow.Tow.Revision;
        bool dangling = Height > AnchorKnee;
        TowCommand c = DropCommand(dangling);
        _ancWeight = AnchorPlaneWeight * AnchorPlaneMass(_body.PlaneId) / AnchorPlaneMass(null);
        _ancMassDropped = c.Mass;
        if (!_send.SendTow(c, _releaseFailed))
        {
            _ancRefused++;
            Note("refused action=attach");
            ClearAnchor();
            return;
        }

        _ancDropClock = _ancClock;
        _ancStage = AnchorStage.Out;
        _ancChain = 1f;
        _ancAsked = true;
        _ancSeen = false;
        _ancTop = hatch;
        _ancAt = hatch + new Vector2(0f, -1f);
        _ancDangling = dangling;
        _ancTick = _tow.CompletedTick;
        _ancDropAt = _ancTick / 64.0;
        _ancDrops++;
        _ancDropHeight = hatch.Y - SeaAt(hatch.X);
        _audio?.ChainRun(true);
        Note("drop at=" + F1(hatch.X - _body.Centre.X) + "/" + F1(hatch.Y) + " hatch_over_sea=" + F1(_ancDropHeight)
            + " chain=" + F0(c.ChainMax) + " speed=" + F1(Speed) + " anchor=" + F0(c.Mass) + "kg brake=" + F0(c.BrakeForce / 1000f)
            + "kN plane=" + (string.IsNullOrEmpty(_body.PlaneId) ? "-" : _body.PlaneId) + (_ancByPlane ? string.Empty : " rule=same"));
    }

    private float SeaAt(float x) => _tow.SeaY(x, out float y) ? y : 0f;

    private bool AnchorSendRelease() => _send.SendTow(AnchorCommand(TowAction.Release, 0f), _releaseFailed);

    private bool AnchorSendPayOut() => _send.SendTow(AnchorCommand(TowAction.PayOut, AnchorChainMax), Nothing);

    private static readonly Action Nothing = static () => { };

    /// <summary>A staged release came back refused: the anchor still holds, so it is out again and the release owed.</summary>
    private void ReleaseRefused()
    {
        _ancReleaseRefusals++;
        _ancReleaseOwed = true;
        if (_ancStage == AnchorStage.Released && _ancAsked && _ancReleaseWhy is "tap" or "sea")
        {
            _ancStage = AnchorStage.Out;
            _ancReleaseAt = -1;
            _ancReleaseTick = 0;
            _ancReleaseShown = false;
            _ancReleases--;
            if (_ancReleaseWhy == "sea")
            {
                _ancSeaReleases--;
            }
        }

        Note("release_refused owed=1 stage=" + _ancStage);
    }

    /// <summary>Sends what is owed: a release first, then a pay-out while the anchor is out. A release taken for an
    /// anchor still out ends it now.</summary>
    public void AnchorOwed()
    {
        if (_ancReleaseOwed && AnchorSendRelease())
        {
            _ancReleaseOwed = false;
            if (_ancStage == AnchorStage.Out && _ancReleaseWhy.Length > 0)
            {
                Let(_ancReleaseWhy);
            }
        }

        if (_ancPayOutOwed && _ancStage == AnchorStage.Out && AnchorSendPayOut())
        {
            _ancPayOutOwed = false;
        }
    }

    /// <summary>Lets the anchor go for a reason ("tap", "sea", "round", "parted", "ended"). One the tow is still up
    /// for sends a release; when that cannot be sent the anchor stays out, owed, and goes when it is taken.</summary>
    public void AnchorRelease(string why)
    {
        if (_ancStage is not (AnchorStage.Hatch or AnchorStage.Out))
        {
            return;
        }

        if (_ancReleaseOwed && _ancStage == AnchorStage.Out && why is "tap" or "sea")
        {
            // Already owed: the owed step sends it each frame and lets the anchor go once it is taken.
            return;
        }

        if (why is "tap" or "sea" or "round" && _ancStage == AnchorStage.Out && _ancAsked)
        {
            _ancReleaseOwed = !AnchorSendRelease();
            if (_ancReleaseOwed && why != "round")
            {
                _ancReleaseWhy = why;
                Note("release_owed why=" + why);
                return;
            }
        }

        Let(why);
    }

    private void Let(string why)
    {
        bool held = _ancHolding;
        // The anchor falls away from where it is drawn, not from where the simulation has run on to.
        Vector2 top = Vector2.Zero, end = Vector2.Zero;
        float chain = 0f;
        bool taut = false;
        bool drawn = _ancStage == AnchorStage.Out && AnchorDrawnState(out top, out end, out chain, out taut, out _);
        _ancReleaseWhy = why;
        _ancReleasedClock = _ancClock;
        bool session = _tow.HasSession;
        ulong tick = _tow.CompletedTick;
        _ancReleaseAt = session ? tick / 64.0 : -1;
        _ancReleaseTick = session ? tick + 1 : 0;
        _ancReleaseShown = false;
        _ancReleases++;
        if (why == "sea")
        {
            _ancSeaReleases++;
        }

        _audio?.ChainRun(false);
        _ancBraking = _ancHolding = _ancTaut = false;
        _ancTension = 0f;
        _ancStage = AnchorStage.Released;
        if (drawn)
        {
            float recoil = taut && why is "tap" or "parted" ? 40f : why == "sea" ? 8f : 20f;
            _view?.LetGo(why != "round", top, end, chain, _body.Velocity, new Vector2(_ancState.Velocity.X, _ancState.Velocity.Y), recoil);
        }
        else
        {
            _view?.LetGo(false, Vector2.Zero, Vector2.Zero, 0f, Vector2.Zero, Vector2.Zero, 0f);
        }

        string tautFor = _ancSnapAt >= 0 && _ancReleaseAt >= 0 ? (_ancReleaseAt - _ancSnapAt).ToString("0.00", CultureInfo.InvariantCulture) : "-";
        _ancLastRelease = "why=" + why + " held=" + (held ? "1" : "0") + " alt=" + F1(Height) + " speed=" + F1(Speed)
            + " vy=" + F1(_body.Velocity.Y) + " chain=" + F1(_ancChain) + " taut_s=" + tautFor
            + " peak=" + (_ancPeak / _ancWeight).ToString("0.00", CultureInfo.InvariantCulture);
        Note("release " + _ancLastRelease);
    }

    /// <summary>Takes the tow state of a new tick: the tow's flags and motion, its history, and its moments.</summary>
    public void AnchorAdvance()
    {
        TowState s = _tow.Tow;
        if (s.StructSize == 0 || s.Revision != _ancRevisionBefore + 1)
        {
            if (!_ancSeen && _ancClock - _ancDropClock > AnchorTowWait)
            {
                _ancRefused++;
                Log.Warning("DIVUVO_MVP_PLANE_ANCHOR no_tow after=" + (_ancClock - _ancDropClock).ToString("0.00", CultureInfo.InvariantCulture)
                    + "s revision=" + s.Revision.ToString(CultureInfo.InvariantCulture) + " expected=" + (_ancRevisionBefore + 1).ToString(CultureInfo.InvariantCulture));
                ClearAnchor();
            }

            return;
        }

        ulong tick = s.Stamp.CompletedTick;
        if (_ancSeen && tick <= _ancTick)
        {
            return;
        }

        float gap = _ancSeen ? (tick - _ancTick) / 64f : 0f;
        _ancSeen = true;
        _ancState = s;
        _ancTick = tick;
        bool present = s.Has(TowFlags.Present), wet = s.Has(TowFlags.Wet), locked = s.Has(TowFlags.Locked), taut = s.Has(TowFlags.Taut);
        _ancBraking = present && s.Has(TowFlags.Braking);
        _ancBroken = s.Has(TowFlags.Broken);
        float oldChain = _ancChain;
        _ancChain = s.Length;
        var position = new Vector2(s.Position.X, s.Position.Y);
        var top = new Vector2(s.Top.X, s.Top.Y);
        _ancAt = position;
        _ancTop = top;
        _ancTension = present ? s.Tension : 0f;
        _ancPeak = MathF.Max(_ancPeak, s.Peak);
        if (Vector2.DistanceSquared(position, top) > 1e-6f)
        {
            _ancDir = Vector2.Normalize(position - top);
        }

        if (gap > 0f)
        {
            _ancPayRate += (((_ancChain - oldChain) / gap) - _ancPayRate) * 0.25f;
        }

        AnchorRecord(new AnchorSample(tick, position, top, s.Length, _ancTension, wet, taut));
        double t = tick / 64.0;
        float h = Height;
        if (present && locked && !wet && !_ancLocked && _ancArrestAt < 0)
        {
            _ancArrestAt = t;
            _ancArrestTick = tick;
            _ancArrestShown = false;
            _ancArrests++;
            Note("dangle chain=" + F1(s.Length) + " after=" + F1((float)(t - _ancDropAt)) + "s alt=" + F1(h));
        }

        _ancLocked = locked;
        if (present && !wet && _ancDangling && h <= AnchorKnee)
        {
            _ancDangling = false;
            _ancRepaying = true;
            _ancPayOutOwed = !AnchorSendPayOut();
            Note("unlock alt=" + F1(h) + " chain=" + F1(s.Length));
        }

        if (wet)
        {
            if (!_ancWet)
            {
                _ancWet = true;
                _ancDangling = _ancRepaying = false;
                _ancBiteAt = t;
                _ancBiteTick = tick;
                _ancBiteShown = false;
                _ancBites++;
                _ancBitePlaneAlt = h;
                _ancBiteHeight = _ancTop.Y - SeaAt(_ancAt.X);
                Note("bite after=" + F1((float)(t - _ancDropAt)) + "s hatch_over_sea=" + F1(_ancBiteHeight) + " chain=" + F1(s.Length)
                    + " vel=" + F1(s.Velocity.X) + "/" + F1(s.Velocity.Y) + " wet_tick=" + s.WetTick.ToString(CultureInfo.InvariantCulture)
                    + " seen_tick=" + tick.ToString(CultureInfo.InvariantCulture));
            }

            if (taut && present && !_ancHolding)
            {
                _ancHolding = true;
                _ancSnapAt = t;
                _ancSnapTick = tick;
                _ancSnapShown = false;
                _ancSnaps++;
                _ancSnapChain = s.Length;
                _ancSnapSpeed = _ancSlowest = Speed;
                _ancLastSnap = "after=" + F1((float)(t - _ancDropAt)) + "s alt=" + F1(h) + " speed=" + F1(Speed) + " chain=" + F1(s.Length)
                    + " dir=" + F2(_ancDir.X) + "/" + F2(_ancDir.Y) + " tension=" + F2(_ancTension / _ancWeight);
                Note("snap " + _ancLastSnap);
            }
        }

        _ancTaut = taut && present;
        if (_ancHolding)
        {
            // How much the hold took off the plane in its first second, and how low it let the belly come.
            if (t - _ancSnapAt <= 1.0)
            {
                _ancSlowest = MathF.Min(_ancSlowest, Speed);
                _ancSnapLoss = _ancSnapSpeed - _ancSlowest;
            }

            _ancMinBellyHeld = float.IsNaN(_ancMinBellyHeld) ? h - 6f : MathF.Min(_ancMinBellyHeld, h - 6f);
        }

        if (!present)
        {
            if (_ancBroken)
            {
                _ancParts++;
            }

            string why = _ancBroken ? "parted" : "ended";
            Note("end why=" + why + " peak=" + F2(s.Peak / _ancWeight) + " chain=" + F1(s.Length) + " hatch_mass=" + F0(s.HatchMass));
            // A tow that ended while a release was owed for it needs that release no more.
            _ancReleaseOwed = false;
            AnchorRelease(why);
        }
    }

    public void AnchorRecord(in AnchorSample sample)
    {
        _ancHistory[_ancHistoryNext] = sample;
        _ancHistoryNext = (_ancHistoryNext + 1) % HistorySize;
        _ancHistoryCount = Math.Min(_ancHistoryCount + 1, HistorySize);
    }

    /// <summary>The tow as it stood at a tick, between the two samples about it; false with no samples.</summary>
    public bool AnchorSampleAt(ulong tick, out AnchorSample sample)
    {
        sample = default;
        if (_ancHistoryCount == 0)
        {
            return false;
        }

        int newest = (_ancHistoryNext - 1 + HistorySize) % HistorySize;
        AnchorSample newer = _ancHistory[newest];
        for (int k = 0; k < _ancHistoryCount; k++)
        {
            AnchorSample s = _ancHistory[(newest - k + HistorySize) % HistorySize];
            if (s.Tick <= tick)
            {
                if (k == 0 || s.Tick == tick)
                {
                    sample = s;
                    return true;
                }

                float w = newer.Tick > s.Tick ? Math.Clamp((float)(tick - s.Tick) / (newer.Tick - s.Tick), 0f, 1f) : 0f;
                sample = s with
                {
                    Tick = tick, At = Vector2.Lerp(s.At, newer.At, w), Hatch = Vector2.Lerp(s.Hatch, newer.Hatch, w),
                    Chain = s.Chain + ((newer.Chain - s.Chain) * w), Tension = s.Tension + ((newer.Tension - s.Tension) * w),
                };
                return true;
            }

            newer = s;
        }

        sample = newer;
        return true;
    }

    /// <summary>One frame of the anchor: a new round lets it go; owed commands; then by stage the sea, the advance,
    /// the drop, the end of a release; then its moments, the passengers and the picture.</summary>
    public void Step(float seconds)
    {
        if (!_body.Game)
        {
            if (_wasGame)
            {
                ClearAnchor();
            }

            _wasGame = false;
            _round = -1;
            return;
        }

        _wasGame = true;
        if (_round != _body.Round)
        {
            if (_round >= 0 && _ancStage == AnchorStage.Out)
            {
                DivuvoPlaneToolHook.Guard("RoundReset", () =>
                {
                    AnchorRelease("round");
                    ClearAnchor();
                });
            }

            _round = _body.Round;
        }

        float dt = Math.Clamp(seconds, 0f, 0.1f);
        _ancClock += dt;
        if (_ancFirstFrames < 0)
        {
            _ancFirstFrames = _frames - _ancTapFrame;
        }

        _frames++;
        _body.Camera?.StepAnchorCamera(dt, _ancStage, Dangling, _ancWet, _ancClock - _ancReleasedClock, _body.Centre.Y, _body.Centre.X, _body.Velocity.X);
        AnchorOwed();
        switch (_ancStage)
        {
            case AnchorStage.Out:
                if (_body.Impacted)
                {
                    SeaRelease();
                }
                else
                {
                    AnchorAdvance();
                }

                break;
            case AnchorStage.Hatch:
                if (_body.Impacted)
                {
                    SeaRelease();
                }
                else if (!_body.Ready)
                {
                    ClearAnchor();
                }
                else if (_ancClock - _ancHatchAt >= AnchorHatchSeconds)
                {
                    AnchorDrop();
                }

                break;
            case AnchorStage.Released:
                if (_ancClock - _ancReleasedClock >= AnchorReleasedSeconds && !(_view?.Falling ?? false))
                {
                    _ancStage = AnchorStage.None;
                    _ancHatch = -1;
                }

                break;
        }

        FightTheHold();
        AnchorMoments();
        AnchorPeople();
        AnchorSounds(dt);
        StepView(dt);
    }

    /// <summary>While the anchor holds, the pilot fights it: the flight law keeps its height instead of diving for the
    /// speed the plough takes away, so the held plane is dragged back low over the sea rather than flown into it.</summary>
    private void FightTheHold()
    {
        bool fight = Holding && !_body.Impacted;
        if (fight == _fighting)
        {
            return;
        }

        _fighting = fight;
        _body.Law.Fight = fight;
    }

    /// <summary>The plane met the sea with the anchor out or its hatch open: the anchor lets go. A release that
    /// throws is logged and the anchor taken away, so the next frames do not try it again.</summary>
    private void SeaRelease()
    {
        if (!DivuvoPlaneToolHook.Guard("Impact", () => AnchorRelease("sea")))
        {
            ClearAnchor();
        }
    }

    /// <summary>No anchor, no tow in hand, nothing drawn. A release still owed survives, as the library may still
    /// hold the anchor.</summary>
    public void ClearAnchor()
    {
        _ancStage = AnchorStage.None;
        _ancHatch = -1;
        AnchorReset();
        FightTheHold();
        _view?.Clear();
        _water.Clear();
        _audio?.Stop();
        _body.Camera?.AnchorRingAt(new Vector2(float.NaN));
    }

    public void Rebase(float offsetX)
    {
        var shift = new Vector2(offsetX, 0f);
        _ancAt += shift;
        _ancTop += shift;
        for (int i = 0; i < _ancHistoryCount; i++)
        {
            AnchorSample s = _ancHistory[i];
            _ancHistory[i] = s with { At = s.At + shift, Hatch = s.Hatch + shift };
        }

        _view?.Rebase(shift);
        _water.Rebase(offsetX);
        _body.Camera?.Rebase(offsetX);
    }

    public void Clear()
    {
        ClearAnchor();
        _ancReleaseOwed = false;
        _ancClock = 0f;
        _ancHatchAt = _ancReleasedClock = _ancDropClock = -10f;
        _ancTaps = _ancMissed = _ancDrops = _ancBites = _ancSnaps = _ancArrests = _ancReleases = _ancSeaReleases = _ancParts = _ancRefused = 0;
        _ancReleaseRefusals = 0;
        _ancLastSnap = _ancLastRelease = string.Empty;
        _round = -1;
        _wasGame = false;
    }

    public void Dispose()
    {
        _view?.Dispose();
        _view = null;
        _atlas?.Dispose();
        _atlas = null;
        _audio?.Dispose();
        _water.Dispose();
    }

    private static string F0(float v) => v.ToString("0", CultureInfo.InvariantCulture);

    private static string F1(float v) => v.ToString("0.0", CultureInfo.InvariantCulture);

    private static string F2(float v) => v.ToString("0.00", CultureInfo.InvariantCulture);

    private static void Note(string line) => Log.Info("DIVUVO_MVP_PLANE_ANCHOR " + line);
}
