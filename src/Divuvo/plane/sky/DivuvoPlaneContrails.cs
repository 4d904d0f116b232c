using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Audio;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Plane;

/// <summary>
/// Decides each frame how strong the plane's trail is and where its head is, and steps and draws the trail: the
/// condensation trail from about 393 m (8,900 m shown) while the engines run, the airliner's exhaust trail under
/// hard power low over the sea, none while the plane is inside a cloud deck (the ribbon then ends where it went in).
/// The trail is made on the first frame of plane mode and lives until the mode is left; if it cannot be made the
/// plane flies on without one.
/// </summary>
internal sealed class DivuvoPlaneContrails : IDisposable
{
    /// <summary>How far behind the engine the trail begins, along the fuselage, m.</summary>
    public const float HeadBehind = 5.5f;

    private readonly IDivuvoPlaneLooksHost _host;
    private readonly IDivuvoPlaneWorld _world;
    private readonly DivuvoPlaneMode _mode;
    private readonly DivuvoPlaneFlight _flight;
    private readonly DivuvoPlaneDamage? _damage;
    private DivuvoPlaneTrail? _trail;
    private bool _failed;
    private int _session = -1;

    /// <summary>The trail begins behind the engine the damage found on the airframe (the one the lightning, the fire
    /// and the birds hit), so it leaves the engine wherever the plane's design has it.</summary>
    public DivuvoPlaneContrails(IDivuvoPlaneLooksHost host, IDivuvoPlaneWorld world, DivuvoPlaneMode mode, DivuvoPlaneFlight flight,
        DivuvoPlaneDamage? damage)
    {
        _host = host;
        _world = world;
        _mode = mode;
        _flight = flight;
        _damage = damage;
    }

    public DivuvoPlaneTrail? Trail => _trail;

    /// <summary>The strength the trail was stepped with last frame.</summary>
    public float Strength { get; private set; }

    /// <summary>The head found last frame.</summary>
    public bool HeadFound { get; private set; }

    /// <summary>Where the head was last frame (meaningful while <see cref="HeadFound"/>).</summary>
    public Vector2 HeadAt { get; private set; }

    /// <summary>The trail's head for an engine point and the fuselage's angle (degrees, tail to nose): that far
    /// behind the engine along the fuselage.</summary>
    public static Vector2 HeadBehindEngine(Vector2 engine, float angleDegrees)
    {
        float p = angleDegrees * (MathF.PI / 180f);
        return engine - (HeadBehind * new Vector2(MathF.Cos(p), MathF.Sin(p)));
    }

    /// <summary>The exhaust trail is seen low down: full to 60 m, gone above 95 m.</summary>
    public static float ExhaustSeen(float y) => 1f - S((MathF.Max(0f, y) - 60f) / 35f);

    /// <summary>The condensation trail: from 8 m under the contrail line, full 16 m higher.</summary>
    public static float Contrail(float y) => Math.Clamp((MathF.Max(0f, y) - (DivuvoPlaneAir.ContrailY - 8f)) / 16f, 0f, 1f);

    /// <summary>The trail is seen outside the cloud decks only.</summary>
    public static float TrailSeen(float y)
    {
        float h = MathF.Max(0f, y);
        return 1f - MathF.Max(DivuvoPlaneSound.LowDeck(h), DivuvoPlaneSound.IcyDeck(h));
    }

    /// <summary>One frame, after the looks.</summary>
    public void Frame(in DivuvoFeatureFrame frame)
    {
        float dt = Math.Clamp(frame.DeltaSeconds, 0f, 0.1f);
        if (!_flight.Game || dt <= 0f || frame.Snapshot is not { } snapshot)
        {
            return;
        }

        if (_trail is null)
        {
            if (_failed)
            {
                // The plane flies on without a trail.
                return;
            }

            try
            {
                _trail = _world.LooksParent is { } parent && _host.LooksShaders is { } shaders
                    ? new DivuvoPlaneTrail(parent, shaders)
                    : new DivuvoPlaneTrail();
            }
            catch (Exception exception)
            {
                _failed = true;
                Log.Warning("DIVUVO_MVP_PLANE_TRAIL_UNAVAILABLE " + exception.GetType().Name + ": " + exception.Message);
                return;
            }
        }

        DivuvoPlaneTrail trail = _trail!;
        if (_mode.Sessions != _session)
        {
            _session = _mode.Sessions;
            trail.Clear();
        }

        ReadOnlySpan<ShipRenderVertex> points = snapshot.ShipPoints(0);
        points = points[..Math.Max(0, Math.Min(points.Length, (int)snapshot.SnapshotInfo.PositionCount))];
        PlaneFlightLaw law = _mode.Law;
        float y = MathF.Max(0f, law.Cy);
        bool running = _flight.EnginesOn && !_flight.EngineDead && !_mode.Impacted && !(law.GaveUp && !law.Pilotless);
        float spool = running ? law.Spool : 0f;
        HeadFound = Head(points, out Vector2 head);
        HeadAt = head;
        float exhaust = HeadFound && _mode.PlaneFeelWantsContrail
            ? Math.Clamp((spool - 0.62f) * 4f, 0f, 1f) * Math.Clamp((y - 14f) / 30f, 0f, 1f)
            : 0f;
        float contrail = running ? Contrail(y) : 0f;
        Strength = HeadFound ? TrailSeen(y) * MathF.Max(contrail, exhaust * ExhaustSeen(y)) : 0f;
        if (HeadFound)
        {
            trail.Step(dt, head, Strength);
        }

        // The ribbon takes the light of the sky's clouds: white by day, the moonlight by night.
        Vector4 light = Sky.Squall.DivuvoPlaneSquall.CloudLight(snapshot.SkyRenderState.LiveAmbientGlow) * 255f;
        trail.Draw(head, HeadFound && Strength > 0.02f, Strength, new Color32((byte)light.X, (byte)light.Y, (byte)light.Z, 255));
        if (_mode.Flying && points.Length > 0 && Dots is { } dots)
        {
            float owed = _vapourDebt;
            _vapourDebt = VapourStreaks(dots, _random, owed, dt, law, points, _mode.Pieces);
        }
    }

    private readonly Random _random = new(20261014);
    private float _vapourDebt;

    /// <summary>Where the vapour streaks go: the plane's dots (none: no streaks).</summary>
    public PlaneDots? Dots { get; set; }

    /// <summary>Short white vapour streaks shed about the wings in a hard manoeuvre: a quick pitch (from 2°/s, full at
    /// 6°/s), a high angle of attack (from 9°, full at 12°) or a knock of a gust front, up to 34 a second. Each comes
    /// off a point of the flying piece from 9 m behind its centre to 6 m ahead of it and no higher than a metre over
    /// it, and streams back at half the plane's speed. Returns the streaks still owed.</summary>
    internal static float VapourStreaks(PlaneDots dots, Random random, float debt, float dt, PlaneFlightLaw law, ReadOnlySpan<ShipRenderVertex> points,
        PlanePieces mask)
    {
        float c = Math.Clamp((MathF.Abs(law.Rate) - 2f) / 4f, 0f, 1f) + Math.Clamp((law.Alpha - 9f) / 3f, 0f, 1f)
            + (1.5f * Math.Clamp((MathF.Abs(law.Jolt) - 0.25f) * 2f, 0f, 1f));
        for (debt += 34f * dt * Math.Clamp(c, 0f, 1f); debt >= 1f; debt -= 1f)
        {
            int i = random.Next(points.Length);
            float x = points[i].X, y = points[i].Y;
            if (!mask.InMain(i) || !(x >= law.Cx - 9f && x <= law.Cx + 6f) || !(y <= law.Cy + 1f))
            {
                continue;
            }

            dots.Add(new Vector2(x, y + 0.4f), new Vector2(0.55f * law.Vx, 0.4f), 0.25f + (0.2f * (float)random.NextDouble()), 0.5f, 0.9f,
                new Color32(255, 255, 255, 150));
        }

        return debt;
    }

    /// <summary>Out of plane mode the trail goes.</summary>
    public void Leave()
    {
        _trail?.Dispose();
        _trail = null;
        _session = -1;
        Strength = 0f;
    }

    /// <summary>The trail's head: behind the plane's engine point, as the airframe is drawn; none while the plane
    /// has no engine point.</summary>
    private bool Head(ReadOnlySpan<ShipRenderVertex> points, out Vector2 head)
    {
        head = default;
        if (_damage is null || !_damage.PlaneEnginePoint(points, out _))
        {
            return false;
        }

        head = HeadBehindEngine(_damage.Drawn(points, _damage.EngineVertex), _mode.AirframeAngle);
        return float.IsFinite(head.X) && float.IsFinite(head.Y);
    }

    private static float S(float t)
    {
        float x = Math.Clamp(t, 0f, 1f);
        return x * x * (3f - (2f * x));
    }

    /// <summary>Frees the trail as leaving plane mode does.</summary>
    public void Dispose() => Leave();
}
