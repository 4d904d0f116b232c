using Divuvo.Tools.WorldTool;
using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Logging;
using Divuvo.Engine.Resources;
using Divuvo.Features;
using Divuvo.Native;
using Divuvo.World.Beasts;
using Raylib_cs;
using Divuvo.Presentation.Effects;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tools.Host;

/// <summary>
/// The world as the host-run tools reach it: the sky point of a screen point, the hull points that belong to each
/// ship this frame, where a falling thing meets a hull or the sea, one-shot native taps (bombs and the blast) with
/// their own gesture ids, destroy discs (dents), the shared blast effects and splash layers, the world haptic, the
/// camera shake and the frame's light. One bridge serves every tool; it reads the session through its snapshot view
/// and sends through the command port or, under the owned runtime, the host's world queue.
/// </summary>
internal sealed class DivuvoWorldToolBridge : IDivuvoToolWorld, IDivuvoWorldToolRoad
{
    internal const ulong GestureBase = 0x534B59424F000000UL;
    internal const float ColumnReach = 1.2f, StickReach = 4.5f, UnderSea = 3f, LyingBombReach = 2.3f;
    internal const float HapticGap = 0.125f;

    private readonly IDivuvoWorldToolBridgeHost _host;
    private readonly Divuvo.World.IDivuvoWorldHost _world;
    private readonly IDivuvoHostStatus _status;
    private readonly IDivuvoRuntimeStager _stager;
    private readonly Func<Divuvo.Presentation.DivuvoWorldPresentation?> _presentation;
    private readonly Divuvo.Common.DivuvoEngineServices _engine;
    private readonly Divuvo.Presentation.Effects.DivuvoCameraShake _shake;
    // The session refused a tool command outright: the drain hears it will not take its pull either.
    private readonly Action _drainRefused;
    private readonly bool[][] _skyMember = [[], []];
    private readonly Vector2[][] _skyHull = [[], []];
    private readonly int[] _skyHullCount = new int[2];
    private int _skyMemberFrame = -1;
    private bool _skyLastStuck;
    private uint _skyBombGestures;
    private double _skyHapticAt = double.NegativeInfinity;
    private int _skyHaptics;
    private int _worldToolRefused;
    private int _skyLowTierForced = -1;
    private int _toolDents, _toolDentsRefused;

    // PERF: one delegate for the bridge's life, so aiming a bomb allocates nothing.
    private Func<float, float>? _seaHeightAt;

    /// <param name="stager">The owned runtime's world queue a destroy disc goes on.</param>
    /// <param name="presentation">The world's picture (the ship's drawn points), null before one.</param>
    public DivuvoWorldToolBridge(IDivuvoWorldToolBridgeHost host, Divuvo.World.IDivuvoWorldHost world, IDivuvoHostStatus status,
        IDivuvoRuntimeStager stager, Divuvo.Common.DivuvoEngineServices engine, Func<Divuvo.Presentation.DivuvoWorldPresentation?> presentation,
        Divuvo.Presentation.Effects.DivuvoCameraShake shake, Action drainRefused)
    {
        _host = host;
        _world = world;
        _status = status;
        _stager = stager;
        _presentation = presentation;
        _engine = engine;
        _shake = shake;
        _drainRefused = drainRefused;
        Splashes = new DivuvoToolSplashes(this, host);
        Blasts = new DivuvoToolBlasts(this, Splashes);
    }

    /// <summary>The splash layers of the explosive tools.</summary>
    public DivuvoToolSplashes Splashes { get; }

    /// <summary>The shared blast effects (the sky bombs' layers and voice).</summary>
    public DivuvoToolBlasts Blasts { get; }

    /// <summary>Test seam: answers the native tool commands of the host-run tools instead of the session.</summary>
    internal Func<ToolCommand, Result>? SubmitOverride { get; set; }

    /// <summary>Test seam: answers the destroy discs instead of the session.</summary>
    internal Func<Vector2, float, bool>? DentOverride { get; set; }

    /// <summary>Test seam: forces the explosives' look (1 low, another non-negative value normal, -1 the graphics tier's).</summary>
    internal int LowTierForced
    {
        get => _skyLowTierForced;
        set => _skyLowTierForced = value;
    }

    /// <summary>Tool commands the session refused or failed, since start-up.</summary>
    internal int Refused => _worldToolRefused;

    /// <summary>The frame the hull's membership was last read in (-1: read it at the next ask), and when the last
    /// haptic tap went out (-infinity before any).</summary>
    internal (int MemberFrame, double HapticAt) Waits => (_skyMemberFrame, _skyHapticAt);

    /// <summary>Destroy discs the session took, and those it refused.</summary>
    internal (int Taken, int Refused) Dents => (_toolDents, _toolDentsRefused);

    /// <summary>World haptics given (the desktop only counts them).</summary>
    internal int Haptics => _skyHaptics;

    /// <summary>Test seam: the gesture counter, so a test can see it wrap.</summary>
    internal uint GestureCounter
    {
        get => _skyBombGestures;
        set => _skyBombGestures = value;
    }

    /// <summary>Test seam: replaces a ship's hull points for this frame (null keeps what it had, then only the count
    /// changes).</summary>
    internal void SetHullPoints(int ship, Vector2[]? points, bool[]? member, int count)
    {
        _skyHull[ship] = points ?? _skyHull[ship];
        _skyMember[ship] = member ?? _skyMember[ship];
        _skyHullCount[ship] = count;
    }

    /// <summary>The explosives' low-tier look: forced by <see cref="LowTierForced"/>, otherwise the graphics tier in
    /// force (low or battery saver).</summary>
    public bool LowTier => _skyLowTierForced >= 0 ? _skyLowTierForced == 1 : _host.LowGraphicsTier;

    public bool Ready => _status is { AcceptsInput: true, State: AppState.Running, Session: not null, Suspended: false, ManagedEmptyWorld: false }
        && _host.Input is { HasCamera: true };

    public bool Running => _status is { State: AppState.Running, Session: not null, Suspended: false, UserPaused: false };

    public bool HasSession => _status.Session is not null;

    public int FrameCount => _engine.FrameCount;

    public double RealTime => _engine.RealTime;

    public IDivuvoSnapshotView? Snapshot => _world.Snapshot;

    /// <summary>The commands of the direct road.</summary>
    public IDivuvoCommandPort Commands => _host.Commands;

    /// <summary>The player's tool input of the running session (its camera, tools, gestures and router), or null
    /// between sessions: the one read of it every feature that guides or borrows the player's hand shares.</summary>
    public DivuvoWorldToolInput? Input => _host.Input;

    public ShaderRegistry? Shaders => Raylib.IsWindowReady() ? _world.Shaders : null;

    public ResourceStore Resources => _engine.App.Resources;

    public uint TargetShipId => _host.Input?.SelectedNativeShipId ?? 0;

    public bool HasCamera => _host.Input is { HasCamera: true };

    public bool PlayerHoldsWaveTool => _host.Input is { } input && input.ActiveGesture.IsActive
        && input.ActiveGesture.Definition.NativeToolId == ToolId.WaveDriver;

    public Func<float, float> SeaHeightAt => _seaHeightAt ??= x => SeaY(x, out float y) ? y : 0f;

    public float GravityShare => Divuvo.World.DivuvoWorldPhysics.GravityShare(_world.World);

    public bool RuntimeRoad => _host.RuntimeRoad;

    public ulong CompletedTick => _status.Session?.SnapshotInfo.Stamp.CompletedTick ?? 0;

    public (ulong Previous, ulong Current, float Alpha) PresentedTicks =>
        _presentation() is { Motion.DelayedPoseEvaluationValid: true } world
            ? (world.Motion.DelayedPoseEvaluation.PreviousTick, world.Motion.DelayedPoseEvaluation.CurrentTick,
                Math.Clamp(world.Motion.DelayedPoseEvaluation.Alpha, 0f, 1f))
            : (CompletedTick, CompletedTick, 1f);

    public bool LastStuck
    {
        get => _skyLastStuck;
        set => _skyLastStuck = value;
    }

    /// <summary>The world point a press at a screen point aims at (false outside the rendered frame), with or without
    /// a session: the point under it, moved by the pending gesture's target offset and kept inside the world.</summary>
    public bool SkyScreenToWorld(Vector2 screen, out Vector2 world)
    {
        world = default;
        return _host.Input is { } input && input.TryGestureTargetOfScreen(screen, out world);
    }

    public bool ScreenToWorld(Vector2 screen, out Vector2 world)
    {
        world = default;
        return HasSession && SkyScreenToWorld(screen, out world);
    }

    /// <summary>The world rectangle the orthographic camera sees (x, y, width, height); (0, 0, 1, 1) before there is
    /// a camera.</summary>
    public Vector4 CameraViewRect()
    {
        if (_host.Input is not { } input || !input.TryGetCamera(out CameraView camera))
        {
            return new Vector4(0f, 0f, 1f, 1f);
        }

        float s = camera.OrthographicSize, a = camera.Aspect;
        return new Vector4(camera.Position.X - s * a, camera.Position.Y - s, 2f * s * a, 2f * s);
    }

    public float CameraPixelWidth() => _host.Input is { } input && input.TryGetCamera(out CameraView camera) ? camera.PixelWidth : 0f;

    /// <summary>The running session's primary ship: its points and triangles (false without a session).</summary>
    private bool PrimaryHull(out ShipRenderVertex[] vertices, out int count, out uint[] triangles, out int indexCount)
    {
        if (_status.Session is not { } session)
        {
            (vertices, count, triangles, indexCount) = ([], 0, [], 0);
            return false;
        }

        (vertices, count, triangles, indexCount) = (session.RenderVertices, session.RenderVertexCount, session.TriangleIndices,
            (int)Math.Min(session.TriangleIndexCount, int.MaxValue));
        return true;
    }

    /// <summary>Refreshes, once a frame, each ship's hull points and which of them belong to a live triangle.</summary>
    internal void EnsureMembership()
    {
        if (_skyMemberFrame == FrameCount)
        {
            return;
        }

        _skyMemberFrame = FrameCount;
        if (!PrimaryHull(out ShipRenderVertex[] vertices, out int count, out uint[] triangles, out int indexCount))
        {
            _skyHullCount[0] = _skyHullCount[1] = 0;
            return;
        }

        MarkMembers(0, vertices, count, triangles, indexCount);
        IDivuvoSnapshotView? snapshot = _world.Snapshot;
        if (snapshot is not null && snapshot.HasActiveSecondaryShip)
        {
            ShipInstanceInfo info = snapshot.ShipInstanceInfos[1];
            MarkMembers(1, snapshot.SecondaryShipRenderVertices, (int)Math.Min(info.PositionCount, (uint)snapshot.SecondaryShipRenderVertices.Length),
                snapshot.SecondaryTriangleIndices, (int)Math.Min(info.TriangleIndexCount, (uint)snapshot.SecondaryTriangleIndices.Length));
        }
        else
        {
            _skyHullCount[1] = 0;
            Array.Clear(_skyMember[1]);
        }
    }

    /// <summary>Copies a ship's points and flags those that a live triangle uses: pieces broken off and gone are no
    /// targets.</summary>
    private void MarkMembers(int ship, ShipRenderVertex[] vertices, int count, uint[] triangles, int indexCount)
    {
        count = Math.Min(count, vertices.Length);
        if (_skyMember[ship].Length < count)
        {
            _skyMember[ship] = new bool[vertices.Length];
            _skyHull[ship] = new Vector2[vertices.Length];
        }

        Array.Clear(_skyMember[ship]);
        Vector2[] hull = _skyHull[ship];
        for (int i = 0; i < count; i++)
        {
            hull[i] = new Vector2(vertices[i].X, vertices[i].Y);
        }

        _skyHullCount[ship] = count;
        indexCount = Math.Min(indexCount, triangles.Length);
        if (indexCount <= 2)
        {
            return;
        }

        bool[] member = _skyMember[ship];
        for (int i = 0; i < indexCount; i++)
        {
            uint v = triangles[i];
            if (v < (uint)count)
            {
                member[v] = true;
            }
        }
    }

    public int HullPoints(int ship, out Vector2[] points, out bool[] member)
    {
        EnsureMembership();
        points = _skyHull[ship];
        member = _skyMember[ship];
        return Math.Min(_skyHullCount[ship], Math.Min(points.Length, member.Length));
    }

    public Vector2 HullPoint(int ship, int vertex) => _skyHull[ship][vertex];

    public void ForgetHullPoints() => _skyMemberFrame = -1;

    public bool HullPointAlive(int ship, int vertex, out Vector2 point)
    {
        point = default;
        if ((uint)ship > 1u || vertex < 0)
        {
            return false;
        }

        int count = HullPoints(ship, out Vector2[] points, out bool[] member);
        if (vertex >= count || !member[vertex])
        {
            return false;
        }

        point = points[vertex];
        return true;
    }

    public bool HullPointNear(Vector2 at, float reach, out int ship, out int vertex, out Vector2 point)
    {
        ship = vertex = -1;
        point = at;
        float best = reach * reach;
        bool found = false;
        for (int s = 0; s < 2; s++)
        {
            int count = HullPoints(s, out Vector2[] points, out bool[] member);
            for (int i = 0; i < count; i++)
            {
                if (!member[i])
                {
                    continue;
                }

                float d2 = Vector2.DistanceSquared(points[i], at);
                if (d2 <= best)
                {
                    best = d2;
                    ship = s;
                    vertex = i;
                    point = points[i];
                    found = true;
                }
            }
        }

        return found;
    }

    public ShipRenderVertex[]? HullVertices(int ship) =>
        ship == 0 ? (PrimaryHull(out ShipRenderVertex[] vertices, out _, out _, out _) ? vertices : null) : _world.Snapshot?.SecondaryShipRenderVertices;

    public ReadOnlySpan<Vector3> DrawnHull => _presentation() is { } world ? world.Ship.ShipVertices : default;

    public ReadOnlySpan<uint> HullTriangles =>
        PrimaryHull(out _, out _, out uint[] triangles, out int count) ? triangles.AsSpan(0, Math.Min(count, triangles.Length) / 3 * 3) : default;

    /// <summary>The ocean surface height at x in the last snapshot, between its two nearest samples.</summary>
    public bool SeaY(float x, out float y)
    {
        y = 0f;
        if (_status.Session is not { OceanSampleCount: > 0 } || !float.IsFinite(x))
        {
            return false;
        }

        y = _host.SeaSurface(x);
        return float.IsFinite(y);
    }

    public void ResolveTarget(Vector2 tap, out Vector2 mark, out int anchorShip, out int anchorVertex)
    {
        EnsureMembership();
        float sea = SeaY(tap.X, out float s) ? s : float.NegativeInfinity;
        _skyLastStuck = false;
        anchorShip = anchorVertex = -1;
        float floor = sea - UnderSea;
        bool deep = tap.Y < floor;
        float bestY = deep ? float.PositiveInfinity : float.NegativeInfinity;
        for (int ship = 0; ship < 2; ship++)
        {
            int count = HullPoints(ship, out Vector2[] points, out bool[] member);
            for (int i = 0; i < count; i++)
            {
                Vector2 p = points[i];
                if (!member[i] || p.Y < floor || MathF.Abs(p.X - tap.X) > ColumnReach)
                {
                    continue;
                }

                if (deep ? p.Y < bestY : p.Y > bestY && p.Y <= tap.Y + 1.5f)
                {
                    bestY = p.Y;
                    anchorShip = ship;
                    anchorVertex = i;
                }
            }
        }

        if (!deep && anchorShip < 0)
        {
            float nearest = float.PositiveInfinity;
            for (int ship = 0; ship < 2; ship++)
            {
                int count = HullPoints(ship, out Vector2[] points, out bool[] member);
                for (int i = 0; i < count; i++)
                {
                    Vector2 p = points[i];
                    float d = MathF.Abs(p.X - tap.X);
                    if (member[i] && p.Y >= floor && d <= StickReach && p.Y <= tap.Y + 1.5f && d < nearest)
                    {
                        nearest = d;
                    }
                }
            }

            if (nearest <= StickReach)
            {
                bestY = float.NegativeInfinity;
                for (int ship = 0; ship < 2; ship++)
                {
                    int count = HullPoints(ship, out Vector2[] points, out bool[] member);
                    for (int i = 0; i < count; i++)
                    {
                        Vector2 p = points[i];
                        if (member[i] && p.Y >= floor && MathF.Abs(p.X - tap.X) <= nearest + 0.6f && p.Y <= tap.Y + 1.5f && p.Y > bestY)
                        {
                            bestY = p.Y;
                            anchorShip = ship;
                            anchorVertex = i;
                        }
                    }
                }

                _skyLastStuck = anchorShip >= 0;
            }
        }

        mark = anchorShip >= 0 ? _skyHull[anchorShip][anchorVertex] : new Vector2(tap.X, float.IsFinite(sea) ? sea : tap.Y);
    }

    /// <summary>Whether a native bomb already lies within 2.3 m of <paramref name="at"/>: the library draws every bomb
    /// fixed to a ship as a sprite of its bomb's picture group, so the sprite stream tells where they lie.</summary>
    public bool BombLyingNear(Vector2 at)
    {
        if (_world.Snapshot is not { } snapshot || snapshot.GenericTextureRenderSpecs is not { } specs)
        {
            return false;
        }

        int n = (int)Math.Min(snapshot.VfxStreamInfo.GenericTextureCount, (uint)specs.Length);
        for (int i = 0; i < n; i++)
        {
            GenericTextureRenderSpec g = specs[i];
            if (g.TextureGroup is 1 or 5 or 6 or 11 or 16
                && Vector2.DistanceSquared(new Vector2(g.PositionX, g.PositionY), at) < LyingBombReach * LyingBombReach)
            {
                return true;
            }
        }

        return false;
    }

    public bool PlaceBomb(ToolId bomb, Vector2 at)
    {
        if ((uint)bomb is < 11 or > 15)
        {
            throw new ArgumentOutOfRangeException(nameof(bomb), bomb, "Not a bomb tool");
        }

        return Ready && Tap(bomb, at);
    }

    /// <summary>A gesture id of the host-run tools: the tag "SKYBO", 16 bits of the session and a counter.</summary>
    public ulong NextGesture()
    {
        _skyBombGestures++;
        ulong session = _status.Session?.SessionId ?? 0;
        return GestureBase | ((session & 0xFFFF) << 16) | (_skyBombGestures & 0xFFFF);
    }

    /// <summary>One tap of a native tool: begin and end at one point. An end the library refuses leaves no gesture
    /// open: the tap is withdrawn with a cancel and reported as not made.</summary>
    public bool Tap(ToolId tool, Vector2 at) => SubmitTap(tool, at, 0f, 0f);

    /// <summary>One tap of the native blast at a world point; radius and strength 0 take the player's blast tool's
    /// defaults (8 m and 1 without one).</summary>
    public bool SeaBlast(Vector2 at, float radius, float strength)
    {
        if (!Ready)
        {
            return false;
        }

        float defaultRadius = 8f, defaultStrength = 1f;
        if (_host.Input is { } input)
        {
            int index = DivuvoToolCatalog.IndexOfNative(input.PlayerTools, ToolId.Blast);
            if (index >= 0)
            {
                DivuvoToolDefinition blast = input.PlayerTools[index];
                defaultRadius = blast.RadiusDefault > 0f ? blast.RadiusDefault : 8f;
                defaultStrength = blast.StrengthDefault > 0f ? blast.StrengthDefault : 1f;
            }
        }

        return SubmitTap(ToolId.Blast, at, radius > 0f ? radius : defaultRadius, strength > 0f ? strength : defaultStrength);
    }

    private bool SubmitTap(ToolId tool, Vector2 at, float radius, float strength)
    {
        var command = ToolCommands.At(tool, ToolPhase.Begin, NextGesture(), at, TargetShipId, radius, strength);
        if (!Submit(command))
        {
            return false;
        }

        command.Phase = (uint)ToolPhase.End;
        if (Submit(command))
        {
            return true;
        }

        command.Phase = (uint)ToolPhase.Cancel;
        Submit(command);
        return false;
    }

    /// <summary>Submits one command of a host-run tool; a refusal or a failed session is logged and counted, never thrown.</summary>
    public bool Submit(ToolCommand command) => Submit(command, "DIVUVO_MVP_WORLD_TOOL_FAILED");

    /// <summary>Submits one command the helicopter or a sea beast makes on its own: as <see cref="Submit(ToolCommand)"/>,
    /// with a session that fails the command logged as theirs.</summary>
    public bool SubmitOnBehalf(ToolCommand command) => Submit(command, "DIVUVO_HELI world tool refused");

    private bool Submit(ToolCommand command, string failedLine)
    {
        Result result;
        try
        {
            if (SubmitOverride is { } answer)
            {
                result = answer(command);
            }
            else if (_host.RuntimeRoad)
            {
                return _host.EnqueueRuntimeTool(command);
            }
            else
            {
                result = _host.Commands.SubmitToolCommand(ref command);
            }
        }
        catch (InvalidOperationException exception)
        {
            _worldToolRefused++;
            Log.Warning(failedLine + " tool=" + (ToolId)command.ToolId + " phase=" + (ToolPhase)command.Phase + " error=" + exception.Message);
            _drainRefused();
            return false;
        }

        if (result == Result.Ok)
        {
            _host.ToolAccepted((ToolId)command.ToolId, (ToolPhase)command.Phase, new Vector2(command.WorldX, command.WorldY));
            return true;
        }

        _worldToolRefused++;
        Log.Warning("DIVUVO_MVP_WORLD_TOOL_REFUSED tool=" + (ToolId)command.ToolId + " phase=" + (ToolPhase)command.Phase + " result=" + result);
        return false;
    }

    /// <summary>Counts a tool command refused on the owned runtime's road.</summary>
    internal void CountRefused() => _worldToolRefused++;

    /// <summary>One destroy disc of <paramref name="radius"/> at a world point.</summary>
    public bool Dent(Vector2 at, float radius)
    {
        if (!Ready || !float.IsFinite(at.X) || !float.IsFinite(at.Y) || !(radius > 0f))
        {
            return false;
        }

        bool taken = DentOverride is { } answer ? answer(at, radius) : _world.Snapshot is not null
            && (_host.RuntimeRoad ? _stager.StageDestroy(at.X, at.Y, radius) : _host.Commands.TryQueueDestroyAt(at.X, at.Y, radius));
        if (taken)
        {
            _toolDents++;
        }
        else
        {
            _toolDentsRefused++;
        }

        return taken;
    }

    /// <summary>One destroy disc asked at once on the road the session says it runs, without the tools' readiness
    /// rule or their count (the plane's cracks, bolts and charges answer a refusal themselves).</summary>
    public bool DestroyAt(float x, float y, float radius) => _status.Session is { RuntimeTransportEnabled: true }
        ? _stager.StageDestroy(x, y, radius)
        : _host.Commands is { } commands && commands.TryQueueDestroyAt(x, y, radius);

    public Vector2 DentPointBeside(int ship, Vector2 hull)
    {
        if ((uint)ship > 1u)
        {
            return hull;
        }

        Vector2 best = hull;
        float least = float.PositiveInfinity;
        int count = HullPoints(ship, out Vector2[] points, out bool[] member);
        for (int i = 0; i < count; i++)
        {
            float d = Vector2.Distance(points[i], hull);
            if (member[i] && d >= 1.3f && d <= 3f && d < least)
            {
                least = d;
                best = points[i];
            }
        }

        return best;
    }

    public bool EnsureBlastEffects() => Blasts.Ensure() is not null;

    public bool Fireball(Vector2 at, float radius, bool accent) => Blasts.Fireball(at, radius, accent);

    public bool Thud(Vector2 at, float radius, bool sound) => Blasts.Thud(at, radius, sound);

    public bool Fountain(Vector2 atSea, float height, bool sound) => Blasts.Fountain(atSea, height, sound);

    public DivuvoDarazodozSplash? MakeTntFireball() => Splashes.MakeTntFireball();

    public DivuvoDarazodozSplash? MakeSeaSplash(string name, int sortingOrder) => Splashes.Make(true, sortingOrder, name);

    /// <summary>The world haptic, at most once per 0.125 s; the desktop has no motor, so it only counts.</summary>
    public void Haptic()
    {
        double now = RealTime;
        if (now - _skyHapticAt < HapticGap)
        {
            return;
        }

        _skyHapticAt = now;
        _skyHaptics++;
        Divuvo.Audio.DivuvoUiFeedbackOutput.WorldHaptic();
    }

    /// <summary>Starts a camera shake unless one began less than a second ago.</summary>
    public void CameraShake()
    {
        if (_world.Snapshot is not { } snapshot)
        {
            return;
        }

        _shake.StartUnlessRecent(snapshot.SkyRenderState.DeterministicClockSeconds);
    }

    /// <summary>The frame's light (daylight over the night tint) the tools' colours are lit with.</summary>
    public Vector4 Light()
    {
        if (!_host.TryPresentedSky(out SkyRenderState sky))
        {
            return Vector4.One;
        }

        (float daylight, Vector4 night) = Divuvo.Presentation.DivuvoWorldPresentation.SceneLightOf(sky);
        return night + Math.Clamp(daylight, 0f, 1f) * (Vector4.One - night);
    }

    public float Daylight(out Vector4 nightTint)
    {
        if (!_host.TryPresentedSky(out SkyRenderState sky))
        {
            nightTint = Vector4.One;
            return 1f;
        }

        (float daylight, Vector4 night) = Divuvo.Presentation.DivuvoWorldPresentation.SceneLightOf(sky);
        nightTint = night;
        return Math.Clamp(daylight, 0f, 1f);
    }
}
