using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Logging;
using Divuvo.Native;
using Divuvo.Tools;
using Divuvo.Tools.Explosives;
using Divuvo.Tools.Host;
using Raylib_cs;
using Divuvo.World.Beasts;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Host;

// The services the host-run tools share to reach the simulation: the sky point of a screen point, the hull points
// that belong to each ship this frame, where a falling thing meets a hull or the sea, one-shot native taps (bombs and
// the blast) with their own gesture ids, destroy discs (dents), the shared blast effects and the world haptic.
public sealed partial class DivuvoHost : IDivuvoWorldToolServices
{
    /// <summary>One blast effect drawn by the sky-bomb layers; a slot with no radius is free.</summary>
    internal struct SkyBlast
    {
        /// <summary>World position, m.</summary>
        public Vector2 At;
        /// <summary>Seconds since it began.</summary>
        public float Age;
        /// <summary>Size, m; 0 or less frees the slot.</summary>
        public float Radius;
        /// <summary>Look seed in 0..1.</summary>
        public float Seed;
        /// <summary>0 fire, 1 mist, 2 fountain, 3 thud, 4 splash.</summary>
        public byte Kind;
        public bool Accent;
        public byte Stage;
    }

    internal const ulong SkyBombGestureBase = 0x534B59424F000000UL;
    internal const float SkyBombColumnReach = 1.2f, SkyBombStickReach = 4.5f, SkyBombUnderSea = 3f, SkyBombLyingBombReach = 2.3f;
    internal const float SkyHapticGap = 0.125f;
    internal const int MaxSkyBlasts = 16;

    internal readonly SkyBlast[] _skyBlasts = new SkyBlast[MaxSkyBlasts];
    internal readonly bool[][] _skyMember = [[], []];
    internal readonly Vector2[][] _skyHull = [[], []];
    internal readonly int[] _skyHullCount = new int[2];
    internal int _skyMemberFrame = -1;
    internal bool _skyLastStuck;
    internal uint _skyBombGestures;
    internal float _skyBombSeed = 0.31f;
    internal double _skyHapticAt = double.NegativeInfinity;
    internal int _skyHaptics;
    internal int _worldToolRefused;
    internal int _skyLowTierForced = -1;
    internal int _toolDents, _toolDentsRefused;

    /// <summary>Test seam: answers the native tool commands of the host-run tools instead of the session.</summary>
    internal Func<ToolCommand, Result>? WorldToolSubmitOverride;

    /// <summary>The explosives' low-tier look: forced by <see cref="_skyLowTierForced"/> (1 low, any other non-negative
    /// value normal), otherwise the graphics tier in force (low or battery saver).</summary>
    internal bool SkyLowTier => _skyLowTierForced >= 0
        ? _skyLowTierForced == 1
        : _graphicsQualityState.ResolvedTier is Divuvo.Quality.DivuvoGraphicsTier.Low or Divuvo.Quality.DivuvoGraphicsTier.BatterySaver;

    /// <summary>The host accepts input, runs a session, has a camera and is not suspended or in the empty world.</summary>
    internal bool ToolWorldReady => _acceptInput && _state == AppState.Running && _session is not null && !_suspended && !_managedEmptyWorld
        && _worldToolInput is { HasCamera: true };

    /// <summary>The world point under a screen point of the camera's pixels (false outside the rendered frame).</summary>
    internal bool TrySkyScreenToWorld(Vector2 screen, out Vector2 world)
    {
        world = default;
        return _worldToolInput is { } input && input.TryScreenToWorld(screen, out world);
    }

    internal bool ToolScreenToWorld(Vector2 screen, out Vector2 world)
    {
        world = default;
        return _session is not null && TrySkyScreenToWorld(screen, out world);
    }

    /// <summary>The world rectangle the camera sees (x, y, width, height).</summary>
    internal Vector4 SkyView()
    {
        if (_worldToolInput is not { } input || !input.TryGetCamera(out CameraView camera))
        {
            return new Vector4(-50f, -30f, 100f, 60f);
        }

        float s = camera.OrthographicSize, a = camera.Aspect;
        return new Vector4(camera.Position.X - s * a, camera.Position.Y - s, 2f * s * a, 2f * s);
    }

    /// <summary>The camera's width in pixels (0 without a camera).</summary>
    internal float ToolCameraPixelWidth() =>
        _worldToolInput is { } input && input.TryGetCamera(out CameraView camera) ? camera.PixelWidth : 0f;

    /// <summary>Refreshes, once a frame, each ship's hull points and which of them belong to a live triangle.</summary>
    internal void EnsureSkyMembership()
    {
        if (_skyMemberFrame == FrameCount && !_skyBombManualClock)
        {
            return;
        }

        _skyMemberFrame = FrameCount;
        if (_session is not { } session)
        {
            _skyHullCount[0] = _skyHullCount[1] = 0;
            return;
        }

        MarkSkyMembers(0, session.RenderVertices, session.RenderVertexCount, session.TriangleIndices, (int)Math.Min(session.TriangleIndexCount, int.MaxValue));
        NativeSession? library = _ports.Library;
        if (library is not null && library.HasActiveSecondaryShip)
        {
            ShipInstanceInfo info = library.ShipInstanceInfos[1];
            MarkSkyMembers(1, library.SecondaryShipRenderVertices, (int)Math.Min(info.PositionCount, (uint)library.SecondaryShipRenderVertices.Length),
                library.SecondaryTriangleIndices, (int)Math.Min(info.TriangleIndexCount, (uint)library.SecondaryTriangleIndices.Length));
        }
        else
        {
            _skyHullCount[1] = 0;
            Array.Clear(_skyMember[1]);
        }
    }

    /// <summary>Copies a ship's points and flags those that a live triangle uses: pieces broken off and gone are no
    /// targets.</summary>
    internal void MarkSkyMembers(int ship, ShipRenderVertex[] vertices, int count, uint[] triangles, int indexCount)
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

    /// <summary>Ship's usable hull points this frame: its positions and membership flags, <paramref name="count"/> long.</summary>
    internal int ToolHullPoints(int ship, out Vector2[] points, out bool[] member)
    {
        EnsureSkyMembership();
        points = _skyHull[ship];
        member = _skyMember[ship];
        return Math.Min(_skyHullCount[ship], Math.Min(points.Length, member.Length));
    }

    internal bool ToolHullPointAlive(int ship, int vertex, out Vector2 point)
    {
        point = default;
        if ((uint)ship > 1u || vertex < 0)
        {
            return false;
        }

        int count = ToolHullPoints(ship, out Vector2[] points, out bool[] member);
        if (vertex >= count || !member[vertex])
        {
            return false;
        }

        point = points[vertex];
        return true;
    }

    /// <summary>The nearest usable hull point of either ship within <paramref name="reach"/> of <paramref name="at"/>.</summary>
    internal bool ToolHullPointNear(Vector2 at, float reach, out int ship, out int vertex, out Vector2 point)
    {
        ship = vertex = -1;
        point = at;
        float best = reach * reach;
        bool found = false;
        for (int s = 0; s < 2; s++)
        {
            int count = ToolHullPoints(s, out Vector2[] points, out bool[] member);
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

    /// <summary>The ocean surface height at x in the last snapshot, between its two nearest samples.</summary>
    internal bool TryGetToolSeaY(float x, out float y)
    {
        y = 0f;
        if (_session is not { OceanSampleCount: > 0 } session || !float.IsFinite(x))
        {
            return false;
        }

        y = SampleOceanSurface(x);
        return float.IsFinite(y);
    }

    /// <summary>Where a thing falling onto <paramref name="tap"/> meets a hull or the sea: the mark, and the hull
    /// point it anchors to (ship and vertex -1 on the sea).</summary>
    internal void ResolveSkyTarget(Vector2 tap, out Vector2 mark, out int anchorShip, out int anchorVertex)
    {
        EnsureSkyMembership();
        float sea = TryGetToolSeaY(tap.X, out float s) ? s : float.NegativeInfinity;
        _skyLastStuck = false;
        anchorShip = anchorVertex = -1;
        float floor = sea - SkyBombUnderSea;
        bool deep = tap.Y < floor;
        float bestY = deep ? float.PositiveInfinity : float.NegativeInfinity;
        for (int ship = 0; ship < 2; ship++)
        {
            int count = ToolHullPoints(ship, out Vector2[] points, out bool[] member);
            for (int i = 0; i < count; i++)
            {
                Vector2 p = points[i];
                if (!member[i] || p.Y < floor || MathF.Abs(p.X - tap.X) > SkyBombColumnReach)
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
                int count = ToolHullPoints(ship, out Vector2[] points, out bool[] member);
                for (int i = 0; i < count; i++)
                {
                    Vector2 p = points[i];
                    float d = MathF.Abs(p.X - tap.X);
                    if (member[i] && p.Y >= floor && d <= SkyBombStickReach && p.Y <= tap.Y + 1.5f && d < nearest)
                    {
                        nearest = d;
                    }
                }
            }

            if (nearest <= SkyBombStickReach)
            {
                bestY = float.NegativeInfinity;
                for (int ship = 0; ship < 2; ship++)
                {
                    int count = ToolHullPoints(ship, out Vector2[] points, out bool[] member);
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
    internal bool SkyBombLyingNear(Vector2 at)
    {
        if (_ports.Library is not { } library || library.GenericTextureRenderSpecs is not { } specs)
        {
            return false;
        }

        int n = (int)Math.Min(library.VfxStreamInfo.GenericTextureCount, (uint)specs.Length);
        for (int i = 0; i < n; i++)
        {
            GenericTextureRenderSpec g = specs[i];
            if (g.TextureGroup is 1 or 5 or 6 or 11 or 16
                && Vector2.DistanceSquared(new Vector2(g.PositionX, g.PositionY), at) < SkyBombLyingBombReach * SkyBombLyingBombReach)
            {
                return true;
            }
        }

        return false;
    }

    internal bool ToolPlaceBomb(ToolId bomb, Vector2 at)
    {
        if ((uint)bomb is < 11 or > 15)
        {
            throw new ArgumentOutOfRangeException(nameof(bomb), bomb, "Not a bomb tool");
        }

        return ToolWorldReady && SubmitSkyBombTap(bomb, at);
    }

    /// <summary>A gesture id of the host-run tools: the tag "SKYBO", 16 bits of the session and a counter.</summary>
    internal ulong NextSkyGesture()
    {
        _skyBombGestures++;
        ulong session = _session?.SessionId ?? 0;
        return SkyBombGestureBase | ((session & 0xFFFF) << 16) | (_skyBombGestures & 0xFFFF);
    }

    /// <summary>One tap of a native tool: begin and end at one point. An end the library refuses leaves no gesture
    /// open: the tap is withdrawn with a cancel and reported as not made.</summary>
    internal bool SubmitSkyBombTap(ToolId tool, Vector2 at) => SubmitToolTap(tool, at, 0f, 0f);

    /// <summary>One tap of the native blast at a world point; radius and strength 0 take the player's blast tool's
    /// defaults (8 m and 1 without one).</summary>
    internal bool ToolSeaBlast(Vector2 at, float radius, float strength)
    {
        if (!ToolWorldReady)
        {
            return false;
        }

        float defaultRadius = 8f, defaultStrength = 1f;
        if (_worldToolInput is { } input)
        {
            int index = DivuvoToolCatalog.IndexOfNative(input.PlayerTools, ToolId.Blast);
            if (index >= 0)
            {
                DivuvoToolDefinition blast = input.PlayerTools[index];
                defaultRadius = blast.RadiusDefault > 0f ? blast.RadiusDefault : 8f;
                defaultStrength = blast.StrengthDefault > 0f ? blast.StrengthDefault : 1f;
            }
        }

        return SubmitToolTap(ToolId.Blast, at, radius > 0f ? radius : defaultRadius, strength > 0f ? strength : defaultStrength);
    }

    private bool SubmitToolTap(ToolId tool, Vector2 at, float radius, float strength)
    {
        var command = new ToolCommand
        {
            ToolId = (uint)tool,
            Phase = (uint)ToolPhase.Begin,
            GestureId = NextSkyGesture(),
            WorldX = at.X,
            WorldY = at.Y,
            PreviousWorldX = at.X,
            PreviousWorldY = at.Y,
            Radius = radius,
            Strength = strength,
            TargetShipId = _worldToolInput?.SelectedNativeShipId ?? 0,
        };
        if (!TrySubmitWorldTool(command))
        {
            return false;
        }

        command.Phase = (uint)ToolPhase.End;
        if (TrySubmitWorldTool(command))
        {
            return true;
        }

        command.Phase = (uint)ToolPhase.Cancel;
        TrySubmitWorldTool(command);
        return false;
    }

    /// <summary>Submits one command of a host-run tool; a refusal or a failed session is logged and counted, never thrown.</summary>
    internal bool TrySubmitWorldTool(ToolCommand command)
    {
        Result result;
        try
        {
            if (WorldToolSubmitOverride is { } answer)
            {
                result = answer(command);
            }
            else if (_ports.Library is { RuntimeTransportEnabled: true })
            {
                return TryEnqueueRuntimeWorldTool(command);
            }
            else if (_ports.Library is { } library)
            {
                result = library.SubmitToolCommand(ref command);
            }
            else
            {
                result = Result.InvalidState;
            }
        }
        catch (InvalidOperationException exception)
        {
            _worldToolRefused++;
            Log.Warning("DIVUVO_MVP_WORLD_TOOL_FAILED tool=" + (ToolId)command.ToolId + " phase=" + (ToolPhase)command.Phase + " error=" + exception.Message);
            // The session will not take the drain's pull either.
            WorldDrainRefused();
            return false;
        }

        if (result == Result.Ok)
        {
            AcceptedToolSampleObserved?.Invoke((ToolId)command.ToolId, (ToolPhase)command.Phase, new System.Numerics.Vector2(command.WorldX, command.WorldY));
            return true;
        }

        _worldToolRefused++;
        Log.Warning("DIVUVO_MVP_WORLD_TOOL_REFUSED tool=" + (ToolId)command.ToolId + " phase=" + (ToolPhase)command.Phase + " result=" + result);
        return false;
    }

    /// <summary>One destroy disc of <paramref name="radius"/> at a world point.</summary>
    internal bool ToolDent(Vector2 at, float radius)
    {
        if (!ToolWorldReady || !float.IsFinite(at.X) || !float.IsFinite(at.Y) || !(radius > 0f))
        {
            return false;
        }

        bool taken = ToolDentOverride is { } answer ? answer(at, radius) : _ports.Library is { } library
            && (library.RuntimeTransportEnabled ? StageRuntimeDestroy(at.X, at.Y, radius) : library.TryQueueDestroyAt(at.X, at.Y, radius));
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

    /// <summary>Test seam: answers the destroy discs instead of the session.</summary>
    internal Func<Vector2, float, bool>? ToolDentOverride;

    internal void AddSkyBlast(Vector2 at, float radius, byte kind, bool accent)
    {
        int slot = -1;
        float oldest = float.NegativeInfinity;
        int oldestSlot = 0;
        for (int i = 0; i < MaxSkyBlasts; i++)
        {
            if (_skyBlasts[i].Radius <= 0f)
            {
                slot = i;
                break;
            }

            if (_skyBlasts[i].Age > oldest)
            {
                oldest = _skyBlasts[i].Age;
                oldestSlot = i;
            }
        }

        if (slot < 0)
        {
            slot = oldestSlot;
        }

        _skyBombSeed = DivuvoExplosiveRules.NextSeed(_skyBombSeed);
        _skyBlasts[slot] = new SkyBlast { At = at, Age = 0f, Radius = radius, Seed = _skyBombSeed, Kind = kind, Accent = accent, Stage = 0 };
        if (kind != 0)
        {
            return;
        }

        // A fire blast also rises as a fireball of the splash layer, a little above its centre.
        _skyBombFireball ??= MakeToolSplash(false, ToolFireballSortingOrder, SkyBombFireballName);
        _skyBombFireball?.AddBook(new Vector2(at.X, at.Y + 0.45f * radius), radius / SkyFireballRadiusPerHalfSize, SkyFireballLife, DivuvoDarazodozSplash.FireballStyle);
    }

    internal bool ToolFireball(Vector2 at, float radius, bool accent)
    {
        if (_session is null || EnsureSkyBombVfx() is null)
        {
            return false;
        }

        AddSkyBlast(at, radius, 0, accent);
        return true;
    }

    internal bool ToolThud(Vector2 at, float radius, bool sound)
    {
        if (_session is null || EnsureSkyBombVfx() is null)
        {
            return false;
        }

        AddSkyBlast(at, radius, 3, true);
        if (sound)
        {
            _skyBombAudio?.Thud(_skyBombSeed);
        }

        return true;
    }

    internal bool ToolMist(Vector2 at, float radius)
    {
        if (_session is null || EnsureSkyBombVfx() is null)
        {
            return false;
        }

        AddSkyBlast(at, radius, 1, true);
        return true;
    }

    /// <summary>A water column of a given height at the sea surface under a point, with its sound when asked.</summary>
    internal bool ToolFountain(Vector2 atSea, float height, bool sound)
    {
        if (_session is null || EnsureSkyBombVfx() is null)
        {
            return false;
        }

        var p = new Vector2(atSea.X, TryGetToolSeaY(atSea.X, out float sea) ? sea : atSea.Y);
        _skyBombSplash ??= MakeSkySeaSplash();
        _skyBombSplash?.Add(p, height, SkyColumnLife, column: true);
        AddSkyBlast(p, height, 2, true);
        if (sound)
        {
            _skyBombAudio?.Fountain();
        }

        return true;
    }

    /// <summary>The world haptic, at most once per 0.125 s; the desktop has no motor, so it only counts.</summary>
    internal void SkyHaptic()
    {
        double now = RealTime;
        if (now - _skyHapticAt < SkyHapticGap)
        {
            return;
        }

        _skyHapticAt = now;
        _skyHaptics++;
        Divuvo.Audio.DivuvoUiFeedbackOutput.WorldHaptic();
    }

    /// <summary>Starts a camera shake unless one began less than a second ago.</summary>
    internal void ToolCameraShake()
    {
        if (_ports.Library is not { } library)
        {
            return;
        }

        _features.CameraShake.StartUnlessRecent(library.SkyRenderState.DeterministicClockSeconds);
    }

    /// <summary>The frame's light (daylight over the night tint) the tools' colours are lit with.</summary>
    internal Vector4 ToolLight()
    {
        if (_ports.Library is not { } library)
        {
            return Vector4.One;
        }

        (float daylight, Vector4 night) = Divuvo.Presentation.DivuvoWorldPresentation.SceneLightOf(PresentedSkyRenderState(NightLayer.Objects));
        return night + Math.Clamp(daylight, 0f, 1f) * (Vector4.One - night);
    }

    bool IDivuvoWorldToolServices.ToolWorldReady => ToolWorldReady;

    bool IDivuvoWorldToolServices.HasSession => _session is not null;

    bool IDivuvoWorldToolServices.ToolsHeld => _state != AppState.Running || _session is null || _suspended || _userPaused;

    bool IDivuvoWorldToolServices.SkyLowTier => SkyLowTier;

    ShaderRegistry? IDivuvoWorldToolServices.ToolShaders => ToolShaders();

    ulong IDivuvoWorldToolServices.ToolCompletedTick => ToolCompletedTick();

    bool IDivuvoWorldToolServices.SkyLastStuck
    {
        get => _skyLastStuck;
        set => _skyLastStuck = value;
    }

    bool IDivuvoWorldToolServices.ToolScreenToWorld(Vector2 screen, out Vector2 world) => ToolScreenToWorld(screen, out world);

    int IDivuvoWorldToolServices.ToolHullPoints(int ship, out Vector2[] points, out bool[] member) => ToolHullPoints(ship, out points, out member);

    bool IDivuvoWorldToolServices.ToolHullPointAlive(int ship, int vertex, out Vector2 point) => ToolHullPointAlive(ship, vertex, out point);

    bool IDivuvoWorldToolServices.ToolHullPointNear(Vector2 at, float reach, out int ship, out int vertex, out Vector2 point) =>
        ToolHullPointNear(at, reach, out ship, out vertex, out point);

    Vector2 IDivuvoWorldToolServices.ToolDentPointBeside(int ship, Vector2 hull) => ToolDentPointBeside(ship, hull);

    bool IDivuvoWorldToolServices.TryGetToolSeaY(float x, out float y) => TryGetToolSeaY(x, out y);

    void IDivuvoWorldToolServices.ResolveSkyTarget(Vector2 tap, out Vector2 mark, out int anchorShip, out int anchorVertex) =>
        ResolveSkyTarget(tap, out mark, out anchorShip, out anchorVertex);

    bool IDivuvoWorldToolServices.SkyBombLyingNear(Vector2 at) => SkyBombLyingNear(at);

    bool IDivuvoWorldToolServices.ToolPlaceBomb(ToolId bomb, Vector2 at) => ToolPlaceBomb(bomb, at);

    ulong IDivuvoWorldToolServices.NextSkyGesture() => NextSkyGesture();

    bool IDivuvoWorldToolServices.ToolSeaBlast(Vector2 at, float radius, float strength) => ToolSeaBlast(at, radius, strength);

    bool IDivuvoWorldToolServices.ToolDent(Vector2 at, float radius) => ToolDent(at, radius);

    bool IDivuvoWorldToolServices.EnsureBlastEffects() => EnsureSkyBombVfx() is not null;

    bool IDivuvoWorldToolServices.ToolFireball(Vector2 at, float radius, bool accent) => ToolFireball(at, radius, accent);

    bool IDivuvoWorldToolServices.ToolFountain(Vector2 atSea, float height, bool sound) => ToolFountain(atSea, height, sound);

    void IDivuvoWorldToolServices.SkyHaptic() => SkyHaptic();

    void IDivuvoWorldToolServices.ToolCameraShake() => ToolCameraShake();

    Vector4 IDivuvoWorldToolServices.ToolLight() => ToolLight();

    int IDivuvoWorldToolServices.FrameCount => FrameCount;

    Vector4 IDivuvoWorldToolServices.SkyView() => SkyView();

    float IDivuvoWorldToolServices.ToolCameraPixelWidth() => ToolCameraPixelWidth();

    Vector2 IDivuvoWorldToolServices.ToolHullPoint(int ship, int vertex) => _skyHull[ship][vertex];

    void IDivuvoWorldToolServices.ForgetHullPoints() => _skyMemberFrame = -1;

    float IDivuvoWorldToolServices.ToolDaylight(out Vector4 nightTint) => ToolDaylight(out nightTint);

    DivuvoDarazodozSplash? IDivuvoWorldToolServices.MakeTntFireball() => MakeTntFireball();

    /// <summary>The shader registry the tools' layers draw with; none without a window (they build on the CPU only).</summary>
    internal ShaderRegistry? ToolShaders() => Raylib.IsWindowReady() ? _worldShaders : null;

    /// <summary>The last tick the frame's snapshot completed.</summary>
    internal ulong ToolCompletedTick() => _session?.SnapshotInfo.Stamp.CompletedTick ?? 0;

    /// <summary>The member point of the ship nearest to <paramref name="hull"/> 1.3 to 3 m away, so the dent opens beside
    /// the bomb; the hull point itself when there is none.</summary>
    internal Vector2 ToolDentPointBeside(int ship, Vector2 hull)
    {
        if ((uint)ship > 1u)
        {
            return hull;
        }

        Vector2 best = hull;
        float least = float.PositiveInfinity;
        int count = ToolHullPoints(ship, out Vector2[] points, out bool[] member);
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
}
