/*
 * Drives a plane visit by hand, with no host and no real clock, and compares the text of the
 * analytics rows it sends. The constructor puts a fresh hub with a recording sink into the shared
 * static, the visit logs through that hub, and the sink turns each event into one line of text in
 * a list the assertions read. Time moves only when a test adds to the clock field, so durations
 * are exact. The calls follow the game's order: the mode is entered, a session begins a flight,
 * frames and impacts feed it, then a restart, a load or an exit ends it.
 */
using System.Globalization;
using Divuvo.Meta.Analytics;
using Divuvo.Meta.AnalyticsObservers;
using Divuvo.Plane;

namespace Divuvo.Tests.Meta;

/// <summary>Plane mode's analytics rows from a visit and its flights: what each row carries, the sea hit's wait for
/// its verdict, the flight's highest speed past a glitch, and how each way of ending a flight is named.</summary>
[Collection("ShipDataStatics")]
public sealed class AnalyticsPlaneVisitTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the hub that was in place
    /// before the swap, ready for Dispose to put back.
    /// </summary>
    private readonly DivuvoAnalyticsHub _previous = DivuvoAnalytics.Shared;
    private readonly List<string> _rows = [];
    private double _now = 100.0;
    /// <summary>
    /// The visit gets its lifetime number by incrementing this, so the first visit of a test is
    /// number 4 (n_lifetime=4).
    /// </summary>
    private long _visits = 3;

    public AnalyticsPlaneVisitTests()
    {
        // The hub's own clock stands still at zero; the seconds in the rows come from the visit's
        // clock instead. xUnit makes a new instance for each test case, so no rows carry over from
        // one to the next.
        DivuvoAnalytics.Shared = new DivuvoAnalyticsHub(() => 0.0, () => new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        DivuvoAnalytics.Shared.AddSink(new Recorder(_rows));
    }

    public void Dispose() => DivuvoAnalytics.Shared = _previous;

    private sealed class Recorder(List<string> rows) : IDivuvoAnalyticsSink
    {
        /// <summary>
        /// Flattens an event to "name key=value key=value" in the order sent, so the expected
        /// strings pin the parameter order too. Only the first parameterCount entries belong to the
        /// event. The run_id and seq keys are left out, which keeps the expected text to what the
        /// visit itself supplies.
        /// </summary>
        public void LogEvent(string name, DivuvoAnalyticsParameter[] parameters, int parameterCount) =>
            rows.Add(name + " " + string.Join(" ", parameters.AsSpan(0, parameterCount).ToArray().Where(p => p.Key is not "run_id" and not "seq").Select(p =>
                p.Key + "=" + (p.Kind == DivuvoAnalyticsValueKind.String ? p.StringValue : p.IntegerValue.ToString(CultureInfo.InvariantCulture)))));

        public void SetUserProperty(string name, string? value)
        {
        }

        public void Flush()
        {
        }
    }

    /// <summary>
    /// The visit takes its clock, a pair that comes out as tool_uses=4 and tools_used=2, and the
    /// lifetime counter. Pieces is the count used when an impact is written without a verdict.
    /// </summary>
    private DivuvoAnalyticsPlaneVisit Make(int pieces = 5) =>
        new(() => _now, () => (4, 2), () => ++_visits) { Pieces = () => pieces };

    /// <summary>
    /// The space after the name makes the match cover the whole event name, so a longer name with
    /// the same beginning is not picked up.
    /// </summary>
    private string[] Rows(string name) => _rows.Where(r => r.StartsWith(name + " ", StringComparison.Ordinal)).ToArray();

    [Fact]
    public void AVisitWithACrashAndAChangeOfPlaneSendsEachRowWithWhatHappened()
    {
        DivuvoAnalyticsPlaneVisit visit = Make();
        visit.EntryAsked("free");
        visit.ModeEnter("icon", "airliner");
        visit.SessionBegan(true, "airliner");
        _now += 12.5;
        // 70 m/s is 252 km/h, the highest speed so far; the altitude of 140.4 m goes out as
        // max_alt_m=140.
        visit.Frame(140.4f, 70f, false);
        visit.Frame(80f, 5000f / 3.6f, false);   // a jump of the body is no speed
        // 80 m/s times 3.6 is 288 km/h, which becomes max_kmh. Had the 5000 km/h frame been
        // accepted, it would have hidden this one.
        visit.Frame(60f, 80f, false);
        visit.Impact(288.5f);
        // A flight has one sea hit: the first impact keeps its 288 km/h and its 12.5 s in the air
        // (air_s=12), and this one changes neither the row nor sea_hits.
        visit.Impact(300f);
        visit.Frame(0f, 900f, true);   // after the impact nothing is highest
        _now += 1.0;
        // The verdict releases the waiting sea hit row with its own count of 6 pieces, not the 5
        // from Make. The second verdict finds nothing waiting and is dropped.
        visit.SeaVerdict(true, 6);
        visit.SeaVerdict(false, 1);
        _now += 20.0;
        // Ends the first flight after 12.5 + 1 + 20 = 33.5 s, written as 33 because fractions are
        // cut off. The reason is kept until the next session begins, where it becomes the source
        // of flight 2.
        visit.Restart(planeChange: true);
        visit.SessionBegan(true, "p51");
        _now += 30.0;
        visit.Exit();
        // The exit has already closed the visit, so a session that is not a plane's adds no second
        // exit row.
        visit.SessionBegan(false, "none");

        // The second flight never hit the sea, so air_s and kmh are -1 rather than 0, which would
        // read as a real value. The visit's 63 s are 33.5 + 30 = 63.5 cut off.
        Assert.Equal([
            "plane_mode_enter access=free plane=airliner n_lifetime=4 from=icon",
            "plane_flight_start plane=airliner flight_n=1 source=enter",
            "plane_sea_hit plane=airliner flight_n=1 kmh=288 broke=1 pieces=6 air_s=12",
            "plane_flight_end plane=airliner flight_n=1 end_reason=plane_change duration_s=33 air_s=12 max_alt_m=140 max_kmh=288 kmh=288 broke=1 tool_uses=4 tools_used=2 sky_events=0 jumped=0",
            "plane_flight_start plane=p51 flight_n=2 source=plane_change",
            "plane_flight_end plane=p51 flight_n=2 end_reason=exit duration_s=30 air_s=-1 max_alt_m=0 max_kmh=0 kmh=-1 broke=0 tool_uses=4 tools_used=2 sky_events=0 jumped=0",
            "plane_mode_exit duration_s=63 flights=2 planes=2 sea_hits=1 access=free n_lifetime=4",
        ], _rows);
        // The lifetime counter is asked once per visit; the exit row repeats the number taken at
        // entry.
        Assert.Equal(4, _visits);
    }

    [Fact]
    public void AnImpactWithoutAVerdictIsWrittenOnceAfterThreeSecondsWithThePiecesCounted()
    {
        DivuvoAnalyticsPlaneVisit visit = Make(pieces: 9);
        // No entry was asked for and no origin is given: the enter row then falls back to
        // access=free and from=none.
        visit.ModeEnter(null, "f5");
        visit.SessionBegan(true, "f5");
        visit.Impact(400f);
        // Exactly three seconds is still within the wait, so the frame at 103.0 writes nothing and
        // the one at 103.1 writes the row. The timeout is checked in Frame, so time passing alone
        // sends nothing.
        _now += 3.0;
        visit.Frame(0f, 0f, true);
        Assert.Empty(Rows("plane_sea_hit"));
        _now += 0.1;
        visit.Frame(0f, 0f, true);
        visit.Frame(0f, 0f, true);
        // Too late: the row has gone out with broke=0 and the 9 counted pieces, and a verdict does
        // not send another.
        visit.SeaVerdict(true, 2);
        Assert.Equal(["plane_sea_hit plane=f5 flight_n=1 kmh=400 broke=0 pieces=9 air_s=0"], Rows("plane_sea_hit"));
        Assert.Equal("plane_mode_enter access=free plane=f5 n_lifetime=4 from=none", _rows[0]);
    }

    [Fact]
    public void ARoundRestartedNamesBothFlightsAndAShipLoadedFromPlaneModeClosesTheVisit()
    {
        DivuvoAnalyticsPlaneVisit visit = Make();
        visit.ModeEnter("launch", "airliner");
        visit.SessionBegan(true, "airliner");
        visit.Restart(planeChange: false);
        visit.SessionBegan(true, "airliner");
        visit.SessionBegan(true, "airliner");   // a session reloaded under the flight
        visit.SessionBegan(false, "none");
        // A session that begins while a flight is open ends that flight as "reload" and starts the
        // next with the same word. The last session is no plane's, so it ends the third flight
        // without starting a fourth.
        Assert.Equal(["enter", "restart", "reload"], Rows("plane_flight_start").Select(r => r.Split("source=")[1]));
        Assert.Equal(["restart", "reload", "reload"], Rows("plane_flight_end").Select(r => r.Split("end_reason=")[1].Split(' ')[0]));
        Assert.Equal(["plane_mode_exit duration_s=0 flights=3 planes=1 sea_hits=0 access=free n_lifetime=4"], Rows("plane_mode_exit"));
        Assert.False(visit.VisitOpen || visit.FlightOpen);
    }

    /// <summary>A ship load asked for under a flight ends it at once: a retry from the error state as "error", any
    /// other as "reload"; only a load that leaves the plane game closes the visit.</summary>
    [Theory]
    [InlineData("error_retry", "plane-airliner", "error", true)]
    [InlineData("plane_round", "plane-airliner", "reload", true)]
    [InlineData("plane", "plane-f5", "reload", true)]
    [InlineData("restart", "plane-airliner", "reload", true)]
    [InlineData("error_retry", "galleon-san-aurelio", "error", false)]
    [InlineData("ship_select", "galleon-san-aurelio", "reload", false)]
    [InlineData("plane", null, "reload", true)]
    public void AShipLoadEndsTheFlightAndOnlyALoadLeavingThePlaneGameClosesTheVisit(string reason, string? target, string endReason, bool visitStays)
    {
        DivuvoAnalyticsPlaneVisit visit = Make();
        visit.ModeEnter("icon", "airliner");
        visit.SessionBegan(true, "airliner");
        visit.ShipLoadRequested(reason, target);
        Assert.Equal([endReason], Rows("plane_flight_end").Select(r => r.Split("end_reason=")[1].Split(' ')[0]));
        Assert.False(visit.FlightOpen);
        Assert.Equal(visitStays, visit.VisitOpen);
        // The exit row is written just when the visit closes, so its count must agree with
        // VisitOpen.
        Assert.Equal(visitStays ? 0 : 1, Rows("plane_mode_exit").Length);
    }

    [Fact]
    public void ThePlaneListRowsNameThePlaneAndWhatTheCardDid()
    {
        DivuvoAnalyticsPlaneVisit visit = Make();
        // The list rows need no open visit or flight. An empty origin is written as "none", as a
        // null one is on entry.
        visit.ListOpen("", "airliner", 6);
        visit.ListPick("airliner", flying: true);
        visit.ListPick("f14", flying: false);
        Assert.Equal([
            "plane_list_open from=none plane=airliner owned=6",
            "plane_list_pick plane=airliner state=flying result=close",
            "plane_list_pick plane=f14 state=owned result=fly",
        ], _rows);
    }

    [Fact]
    public void SkyEventsAndThePilotsJumpAreRowsOfTheFlightAndCountedInItsEnd()
    {
        DivuvoAnalyticsPlaneVisit visit = Make();
        visit.SkyEvent("storm", "card", 900f);   // before any flight: no sky event of a flight
        visit.PilotJump(1);
        visit.ModeEnter("icon", "airliner");
        visit.SessionBegan(true, "airliner");
        visit.SkyEvent("wind", "auto", 1250.5f);
        // An empty kind becomes "unknown", and an altitude that is not a number or lies below zero
        // becomes -1; the event is still sent and counted.
        visit.SkyEvent("", "auto", float.NaN);
        visit.SkyEvent("rogue_wave", "card", -3f);
        // A jump of zero writes no row, so the one below is the flight's only jump row, and its 2
        // is also what the flight's end reports.
        visit.PilotJump(0);
        visit.PilotJump(2);
        visit.Exit();
        visit.SkyEvent("storm", "auto", 10f);
        visit.PilotJump(2);

        Assert.Equal([
            "plane_sky_event event=wind source=auto plane=airliner flight_n=1 alt_m=1250",
            "plane_sky_event event=unknown source=auto plane=airliner flight_n=1 alt_m=-1",
            "plane_sky_event event=rogue_wave source=card plane=airliner flight_n=1 alt_m=-1",
        ], Rows("plane_sky_event"));
        Assert.Equal(["plane_pilot_jump plane=airliner flight_n=1 jumped=2"], Rows("plane_pilot_jump"));
        // Three events fell inside the flight; the storms before it and after the exit are not
        // counted.
        Assert.EndsWith("sky_events=3 jumped=2", Rows("plane_flight_end").Single(), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(Divuvo.Plane.DivuvoPlaneSkyEventKind.Gust, "wind")]
    [InlineData(Divuvo.Plane.DivuvoPlaneSkyEventKind.Storm, "storm")]
    [InlineData(Divuvo.Plane.DivuvoPlaneSkyEventKind.Flock, "flock")]
    [InlineData(Divuvo.Plane.DivuvoPlaneSkyEventKind.Ball, "ball_lightning")]
    public void EachSkyKindGoesOutUnderItsWord(Divuvo.Plane.DivuvoPlaneSkyEventKind kind, string word) =>
        Assert.Equal(word, DivuvoAnalyticsPlaneVisit.SkyKind(kind));
}
