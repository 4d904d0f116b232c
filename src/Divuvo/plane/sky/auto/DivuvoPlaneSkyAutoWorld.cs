using Divuvo.Features;
using Divuvo.Plane.Tools.Balloons;

namespace Divuvo.Plane.Sky.Auto;

/// <summary>The automatic sky events' view of the running game: plane mode, the weather pad that starts gusts and
/// storms, the balloons that may be moving the plane, the frame's snapshot, the stored switch and the HUD.</summary>
internal sealed class DivuvoPlaneSkyAutoWorld(DivuvoPlaneMode mode, DivuvoPlaneFlight flight, DivuvoPlanePad pad,
    Func<DivuvoPlaneBalloons?> balloons, Func<Divuvo.Features.IDivuvoSnapshotView?> snapshot, Func<bool> enabled, Func<bool> suspended,
    Func<bool>? hudFree = null) : IDivuvoPlaneSkyAutoWorld
{
    /// <summary>The stored switch of the plane's automatic events: 1 on (the default), 0 off.</summary>
    public const string PreferenceKey = "DivuvoMvp.Plane.AutomaticEvents.v1";

    public bool Game => flight.Game;

    public bool Suspended => suspended();

    public bool Flying => mode.Flying;

    public bool Impacted => mode.Impacted;

    public bool EnginesRun => flight.EnginesOn && !flight.EngineDead;

    public float Height => MathF.Max(mode.Law.Cy, 0f);

    public int Flight => mode.Sessions;

    public ulong SessionId => snapshot()?.SessionId ?? 0;

    public uint Springs => snapshot()?.SnapshotInfo.ActiveSpringCount ?? 0;

    /// <summary>The HUD leaves the sky to its events: no environment panel and no page over the game.</summary>
    public bool HudFree => hudFree?.Invoke() ?? true;

    /// <summary>Whether the HUD lets an automatic sky event begin: always without a HUD; with one, not while its
    /// environment panel (the player choosing the weather) or any page over the game is open.</summary>
    public static bool HudLetsEventsBegin(bool hasHud, Hud.DivuvoHudContextPanel panel, Hud.DivuvoHudModalPage page) =>
        !hasHud || (panel != Hud.DivuvoHudContextPanel.Environment && page == Hud.DivuvoHudModalPage.None);

    private DivuvoPlaneBalloons? _balloons;

    public bool ToolMoving => (_balloons ??= balloons())?.MovesThePlane ?? false;

    public float GustLeft => pad.GustLeft;

    public bool StormOn => pad.StormOn || pad.StormPending;

    public bool StartGust()
    {
        pad.PlaneWindPressed();
        return pad.GustLeft > 0f;
    }

    public bool StartStorm()
    {
        pad.PlaneStormPressed();
        return pad.StormOn || pad.StormPending;
    }

    public bool Enabled => enabled();

    /// <summary>The plane's lightning and birds, which the director also deals.</summary>
    public Events.DivuvoPlaneSkyEvents? SkyEvents { get; set; }

    public Birds.DivuvoPlaneFlocks? Flocks { get; set; }

    public bool BallFree => SkyEvents?.BallFree ?? false;

    public bool BallRuns => SkyEvents?.Machine.BallRuns ?? false;

    public bool StartBall() => SkyEvents?.BeginBall("director") ?? false;

    public bool FlockFree => Flocks is { Birds: 0 } flocks && flocks.CanSend;

    public bool FlockRuns => Flocks is { Birds: > 0 };

    /// <summary>The director's flock, sent as its sign begins: a harmless flock of a kind for the height that meets
    /// the plane <paramref name="lead"/> seconds on, else a V of fourteen birds ahead of the nose.</summary>
    public bool SendFlock(float lead) => Flocks is { } flocks && (flocks.SkyOwn(lead) || flocks.SkyWedge(lead));
}
