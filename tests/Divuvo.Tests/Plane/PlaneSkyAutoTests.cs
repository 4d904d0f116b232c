using Divuvo.Hud;
using Divuvo.Plane;
using Divuvo.Plane.Sky.Auto;
using static Divuvo.Plane.DivuvoPlaneSkyDirector;

namespace Divuvo.Tests.Plane;

/// <summary>The sky director's rhythm and deal, and the automatic sky events on a scripted flight.</summary>
public sealed class PlaneSkyAutoTests
{
    private static readonly int GustAndStorm = Bit(DivuvoPlaneSkyEventKind.Gust) | Bit(DivuvoPlaneSkyEventKind.Storm);

    private static DivuvoPlaneSkyDirector Armed(int seed = 3)
    {
        DivuvoPlaneSkyDirector director = DivuvoPlaneSky.SkaMakeDirector();
        director.NewFlight(seed);
        director.Begin(0f, Rhythm.Game);
        return director;
    }

    [Fact]
    public void TheFirstEventComesInItsWindowAndNeverTheSameKindTwiceInARow()
    {
        for (int seed = 1; seed <= 20; seed++)
        {
            DivuvoPlaneSkyDirector director = Armed(seed);
            Assert.InRange(director.DueAt, 45f, 70f);
            DivuvoPlaneSkyEventKind? last = null;
            float clock = director.DueAt;
            for (int n = 0; n < 6; n++)
            {
                Assert.Equal(Order.Sign, director.Step(clock, false, true, GustAndStorm, false));
                DivuvoPlaneSkyEventKind kind = director.Current!.Value;
                Assert.NotEqual(last, kind);
                Assert.Equal(Order.Start, director.Step(clock + director.SignLength, false, true, GustAndStorm, false));
                director.Started(clock + director.SignLength, true);
                Assert.Equal(Order.Ended, director.Step(clock + 10f, false, true, GustAndStorm, false));
                Assert.InRange(director.DueAt - (clock + director.SignLength), 30f + 90f, 30f + 140f);
                last = kind;
                clock = director.DueAt + 30f;
            }

            Assert.Equal(6, director.Events);
        }
    }

    /// <summary>What holds an event back once it is due: a busy plane (and the quiet after it), a plane that may not
    /// take one, a sky that allows nothing, a player's blow.</summary>
    [Theory]
    [InlineData("busy")]
    [InlineData("quiet")]
    [InlineData("may_not")]
    [InlineData("nothing_allowed")]
    [InlineData("blow")]
    [InlineData("ball_twice")]
    public void NoEventBeginsWhileSomethingHoldsItBack(string gate)
    {
        DivuvoPlaneSkyDirector director = Armed();
        float due = director.DueAt;
        int canCome = GustAndStorm;
        bool mayBegin = true;
        switch (gate)
        {
            case "busy":
                Assert.Equal(Order.None, director.Step(due, true, true, canCome, false));
                return;
            case "quiet":
                director.Step(due - 5f, true, true, canCome, false);
                Assert.Equal(Order.None, director.Step(due, false, true, canCome, false));
                Assert.Equal(Order.Sign, director.Step(due + 15f, false, true, canCome, false));
                return;
            case "may_not":
                mayBegin = false;
                break;
            case "nothing_allowed":
                canCome = 0;
                break;
            case "blow":
                director.PlayerBlow(due - 1f);
                Assert.Equal(Order.None, director.Step(due, false, true, canCome, false));
                Assert.Equal(Order.Sign, director.Step(due + 59f, false, true, canCome, false));
                return;
            case "ball_twice":
                canCome = Bit(DivuvoPlaneSkyEventKind.Ball);
                Assert.Equal(Order.Sign, director.Step(due, false, true, canCome, false));
                director.Started(due, true);
                director.Step(due + 1f, false, true, canCome, false);
                Assert.Equal(Order.None, director.Step(director.DueAt + 30f, false, true, canCome, false));
                return;
        }

        Assert.Equal(Order.None, director.Step(due, false, mayBegin, canCome, false));
        Assert.Equal(Phase.Waiting, director.Now);
        if (gate == "nothing_allowed")
        {
            Assert.Equal(due + Retry, director.DueAt, 3);
        }
    }

    [Fact]
    public void ASignGivesWayWhenThePlaneGetsBusyAndAFailedStartIsTriedAgainAfterFourSeconds()
    {
        DivuvoPlaneSkyDirector director = Armed();
        float due = director.DueAt;
        Assert.Equal(Order.Sign, director.Step(due, false, true, GustAndStorm, false));
        Assert.Equal(Order.GiveWay, director.Step(due + 0.5f, true, true, GustAndStorm, false));
        Assert.Equal(Phase.Waiting, director.Now);
        Assert.Null(director.Current);

        Assert.Equal(Order.Sign, director.Step(due + 25f, false, true, GustAndStorm, false));
        director.Started(due + 28f, false);
        Assert.Equal(Phase.Waiting, director.Now);
        Assert.Equal(due + 28f + Retry, director.DueAt, 3);
        Assert.Equal(0, director.Events);
    }

    private sealed class ScriptedSky : IDivuvoPlaneSkyAutoWorld
    {
        public bool Game { get; set; } = true;
        public bool Suspended { get; set; }
        public bool Flying { get; set; } = true;
        public bool Impacted { get; set; }
        public bool EnginesRun { get; set; } = true;
        public float Height { get; set; } = 100f;
        public int Flight { get; set; } = 1;
        public ulong SessionId => 7;
        public uint Springs { get; set; } = 9000;
        public bool HudFree { get; set; } = true;
        public bool ToolMoving { get; set; }
        public float GustLeft { get; set; }
        public bool StormOn { get; set; }
        public bool StormRefused { get; set; }
        public int Gusts, Storms, Balls, Flocks;
        public float BallLeft, FlockLeft;
        public bool Enabled { get; set; } = true;

        /// <summary>The sky can give balls and flocks too (off: a sky of weather alone).</summary>
        public bool BallsAndFlocks { get; set; }

        public bool BallFree => BallsAndFlocks && BallLeft <= 0f;

        public bool BallRuns => BallLeft > 0f;

        public bool StartBall()
        {
            Balls++;
            BallLeft = 12f;
            return true;
        }

        public bool FlockFree => BallsAndFlocks && FlockLeft <= 0f;

        public bool FlockRuns => FlockLeft > 0f;

        public bool FlockRefused { get; set; }

        /// <summary>The sky's clock when the last flock was sent (-1 none).</summary>
        public float FlockSentAt = -1f;

        public DivuvoPlaneSkyAuto? Auto;

        public bool SendFlock(float lead)
        {
            Flocks++;
            if (FlockRefused)
            {
                return false;
            }

            FlockSentAt = Auto?.Clock ?? 0f;
            FlockLeft = 8f;
            return true;
        }

        public bool StartGust()
        {
            Gusts++;
            GustLeft = 3.8f;
            return true;
        }

        public bool StartStorm()
        {
            Storms++;
            StormOn = !StormRefused;
            return StormOn;
        }
    }

    private static void Fly(DivuvoPlaneSkyAuto auto, ScriptedSky sky, float seconds)
    {
        for (float t = 0f; t < seconds; t += 0.05f)
        {
            auto.Frame(0.05f);
            sky.GustLeft = MathF.Max(0f, sky.GustLeft - 0.05f);
            sky.BallLeft = MathF.Max(0f, sky.BallLeft - 0.05f);
            sky.FlockLeft = MathF.Max(0f, sky.FlockLeft - 0.05f);
        }
    }

    [Fact]
    public void AThreeMinuteFlightBringsADealtEventAfterItsSignAndNoneWhileSwitchedOff()
    {
        var sky = new ScriptedSky();
        var auto = new DivuvoPlaneSkyAuto(DivuvoPlaneSky.SkaMakeDirector(), sky);
        var started = new List<DivuvoPlaneSkyEventKind>();
        auto.EventStarted += started.Add;
        Fly(auto, sky, 180f);
        Assert.True(auto.EventsLogged >= 1, "an event came");
        Assert.Equal(auto.EventsLogged, sky.Gusts + sky.Storms);
        Assert.Equal(auto.EventsLogged, started.Count);
        Assert.Equal(sky.Gusts, started.Count(k => k == DivuvoPlaneSkyEventKind.Gust));

        var off = new ScriptedSky { Enabled = false };
        var quiet = new DivuvoPlaneSkyAuto(DivuvoPlaneSky.SkaMakeDirector(), off);
        Fly(quiet, off, 180f);
        Assert.Equal(0, off.Gusts + off.Storms);
        Assert.Equal(Phase.Off, quiet.Director.Now);
    }

    /// <summary>While the player has the environment panel or a page open over the game, no automatic event begins
    /// (the player is choosing the weather, or not looking); once it closes, they come again.</summary>
    [Fact]
    public void NoEventBeginsWhileTheHudHasTheEnvironmentPanelOrAPageOpen()
    {
        var sky = new ScriptedSky { BallsAndFlocks = true, HudFree = false };
        var auto = new DivuvoPlaneSkyAuto(DivuvoPlaneSky.SkaMakeDirector(), sky);
        Fly(auto, sky, 300f);
        Assert.Equal((0, 0), (auto.EventsLogged, sky.Gusts + sky.Storms + sky.Balls + sky.Flocks));
        sky.HudFree = true;
        Fly(auto, sky, 180f);
        Assert.True(auto.EventsLogged >= 1, "with the HUD clear, an event came");
    }

    [Theory]
    [InlineData(false, DivuvoHudContextPanel.Environment, DivuvoHudModalPage.Tools, true)]
    [InlineData(true, DivuvoHudContextPanel.None, DivuvoHudModalPage.None, true)]
    [InlineData(true, DivuvoHudContextPanel.ShipControl, DivuvoHudModalPage.None, true)]
    [InlineData(true, DivuvoHudContextPanel.Environment, DivuvoHudModalPage.None, false)]
    [InlineData(true, DivuvoHudContextPanel.None, DivuvoHudModalPage.Ships, false)]
    public void TheHudLetsEventsBeginWithoutItsEnvironmentPanelOrAPageOpen(bool hasHud, DivuvoHudContextPanel panel, DivuvoHudModalPage page, bool lets) =>
        Assert.Equal(lets, DivuvoPlaneSkyAutoWorld.HudLetsEventsBegin(hasHud, panel, page));

    /// <summary>A ball lightning once came and burst against the frozen airliner while the pause card stood: the
    /// director's clock ran on under the pause. Paused, it stands, and no event comes; flying on, they come.</summary>
    [Fact]
    public void WhileTheGameIsPausedTheDirectorsClockStandsAndNoEventComes()
    {
        var sky = new ScriptedSky { BallsAndFlocks = true };
        var auto = new DivuvoPlaneSkyAuto(DivuvoPlaneSky.SkaMakeDirector(), sky);
        Fly(auto, sky, 20f);
        float clock = auto.Clock, due = auto.Director.DueAt;
        Assert.Equal(Phase.Waiting, auto.Director.Now);
        sky.Suspended = true;
        Fly(auto, sky, 300f);
        Assert.Equal((clock, due, 0, 0), (auto.Clock, auto.Director.DueAt, auto.EventsLogged, sky.Gusts + sky.Storms + sky.Balls + sky.Flocks));
        sky.Suspended = false;
        Fly(auto, sky, 120f);
        Assert.True(auto.EventsLogged >= 1, "flying on, an event came");
    }

    /// <summary>The director deals the ball and the flock beside the weather, each after its sign (the ball's sign is
    /// its own corona, so it starts at once), and the ball once a flight.</summary>
    [Fact]
    public void ALongFlightDealsBallsAndFlocksAfterTheirSignsAndOneBallAFlight()
    {
        var sky = new ScriptedSky { BallsAndFlocks = true };
        var auto = new DivuvoPlaneSkyAuto(DivuvoPlaneSky.SkaMakeDirector(), sky);
        var started = new List<(DivuvoPlaneSkyEventKind Kind, float Sign)>();
        float signAt = -1f;
        auto.EventStarted += kind => started.Add((kind, auto.Clock - signAt));
        for (float t = 0f; t < 1500f; t += 0.05f)
        {
            bool wasSign = auto.SignOn;
            Fly(auto, sky, 0.05f);
            if (!wasSign && auto.SignOn)
            {
                signAt = auto.Clock;
            }
        }

        Assert.Equal(1, sky.Balls);
        Assert.True(sky.Flocks >= 1, $"{sky.Flocks} flocks in {started.Count} events");
        Assert.Equal(started.Count, sky.Gusts + sky.Storms + sky.Balls + sky.Flocks);
        foreach ((DivuvoPlaneSkyEventKind kind, float sign) in started.Where(e => e.Kind == DivuvoPlaneSkyEventKind.Flock))
        {
            Assert.InRange(sign, 1.8f - 0.06f, 2.4f + 0.06f);
        }

        // Once the ball was dealt the sky gives it no more this flight, even while one could come.
        Assert.True(sky.BallFree);
        Assert.True(sky.Gusts + sky.Storms >= 2, "the weather still comes between");
    }

    /// <summary>A dealt flock's birds are out as its sign begins and are the sign's own: they do not make the plane
    /// busy, so the sign plays out and the event begins at its end with the birds already there. A flock that cannot
    /// be sent plays no sign, is not counted and is asked again after the retry.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheDirectorsFlockFliesDuringItsSign(bool refused)
    {
        var director = new DivuvoPlaneSkyDirector();
        director.Define(DivuvoPlaneSkyEventKind.Flock, 1f, 1.8f, 2.4f, 0);
        var sky = new ScriptedSky { BallsAndFlocks = true, FlockRefused = refused };
        var auto = new DivuvoPlaneSkyAuto(director, sky);
        sky.Auto = auto;
        var started = new List<float>();
        auto.EventStarted += _ => started.Add(auto.Clock);
        Fly(auto, sky, 1f);
        Fly(auto, sky, auto.Director.DueAt - auto.Clock + 0.1f);
        Assert.Equal(1, sky.Flocks);
        if (refused)
        {
            Assert.False(auto.SignOn);
            Fly(auto, sky, 2.5f);
            Assert.Empty(started);
            Assert.Equal(0, director.Events);
            Fly(auto, sky, Retry + 0.2f);
            Assert.Equal(2, sky.Flocks);
            return;
        }

        Assert.True(auto.SignOn);
        Assert.Equal(DivuvoPlaneSkyEventKind.Flock, auto.SignKind);
        Assert.True(sky.FlockRuns);
        Fly(auto, sky, 2.5f);
        float signed = Assert.Single(started) - sky.FlockSentAt;
        Assert.InRange(signed, 1.8f - 0.06f, 2.4f + 0.06f);
        Assert.Equal(Phase.Running, director.Now);
        Assert.True(auto.Status(out string? name));
        Assert.Equal(Divuvo.Localisation.ReferenceUiText.Upper(Divuvo.Localisation.ReferenceUiText.T("plane_flock")), name);
        Assert.Equal(name, name!.ToUpperInvariant());
        Fly(auto, sky, 2f);
        Assert.False(auto.Status(out _));
    }

    /// <summary>The status line names the sky's own gust, flock or ball for two seconds after its event line; a storm
    /// has a line of its own, and nothing is named off the plane's HUD or once the plane is in the sea.</summary>
    [Theory]
    [InlineData(DivuvoPlaneSkyEventKind.Gust, "plane_wind", "")]
    [InlineData(DivuvoPlaneSkyEventKind.Ball, "plane_sky_ball", "")]
    [InlineData(DivuvoPlaneSkyEventKind.Storm, null, "")]
    [InlineData(DivuvoPlaneSkyEventKind.Gust, null, "impacted")]
    [InlineData(DivuvoPlaneSkyEventKind.Gust, null, "hud_off")]
    public void TheSkysOwnEventIsNamedOnTheStatusLineForTwoSeconds(DivuvoPlaneSkyEventKind kind, string? key, string after)
    {
        var director = new DivuvoPlaneSkyDirector();
        director.Define(kind, 1f, 2f, 2f, 0);
        var sky = new ScriptedSky { BallsAndFlocks = true };
        var auto = new DivuvoPlaneSkyAuto(director, sky);
        int events = 0;
        auto.EventStarted += _ => events++;
        Fly(auto, sky, 1f);
        while (events == 0 && auto.Clock < 200f)
        {
            Fly(auto, sky, 0.05f);
        }

        Assert.Equal(1, events);
        sky.Impacted = after == "impacted";
        sky.Game = after != "hud_off";
        bool named = auto.Status(out string? text);
        Assert.Equal(key is not null, named);
        if (key is not null)
        {
            Assert.Equal(Divuvo.Localisation.ReferenceUiText.Upper(Divuvo.Localisation.ReferenceUiText.T(key)), text);
            Fly(auto, sky, 2.05f);
            Assert.False(auto.Status(out _));
        }
    }

    [Theory]
    [InlineData(20f, 0u, 0)]
    [InlineData(100f, 29u, 1)]
    [InlineData(100f, 30u, 0)]
    public void LowFlightBringsNoWeatherAndABlowOfThePlayerPushesTheNextEvent(float height, uint broken, int events)
    {
        // 9000 springs: a blow breaks at least max(10, 9000 / 300) = 30 at once.
        var sky = new ScriptedSky { Height = height };
        var auto = new DivuvoPlaneSkyAuto(DivuvoPlaneSky.SkaMakeDirector(), sky);
        Fly(auto, sky, 1f);
        float due = auto.Director.DueAt;
        Fly(auto, sky, due - 11f);
        sky.Springs -= broken;
        Fly(auto, sky, 15f);
        Assert.Equal(events, auto.EventsLogged);
    }

    /// <summary>A press of the player on the flying plane holds the director back: a gust's sign gives way at once and
    /// the next gust waits a minute; a flock's sign stands, its birds are already out; a switched-off director takes no
    /// notice.</summary>
    [Theory]
    [InlineData(DivuvoPlaneSkyEventKind.Gust, true, false)]
    [InlineData(DivuvoPlaneSkyEventKind.Flock, true, true)]
    [InlineData(DivuvoPlaneSkyEventKind.Gust, false, true)]
    public void APressOnThePlaneMakesASignGiveWayUnlessItsBirdsAreOut(DivuvoPlaneSkyEventKind kind, bool enabled, bool signStands)
    {
        var director = new DivuvoPlaneSkyDirector();
        director.Define(kind, 1f, 1.8f, 2.4f, 0);
        var sky = new ScriptedSky { BallsAndFlocks = true };
        var auto = new DivuvoPlaneSkyAuto(director, sky);
        sky.Auto = auto;
        Fly(auto, sky, 1f);
        Fly(auto, sky, director.DueAt - auto.Clock + 0.1f);
        Assert.True(auto.SignOn);
        sky.Enabled = enabled;
        auto.PlayerPress();
        Assert.Equal(signStands, auto.SignOn);
        if (!signStands)
        {
            // The press pushes the next event a minute on (past the 20 s of quiet after a busy plane).
            Assert.Equal(Phase.Waiting, director.Now);
            Fly(auto, sky, 55f);
            Assert.Equal(0, sky.Gusts);
            Fly(auto, sky, 10f);
            Assert.Equal(1, sky.Gusts);
        }
    }

    [Fact]
    public void AStormTheWorldRefusesIsNotCountedAsStartedAndIsAskedAgainLater()
    {
        var director = new DivuvoPlaneSkyDirector();
        director.Define(DivuvoPlaneSkyEventKind.Storm, 1f, 1.9f, 2.6f, 0);
        var sky = new ScriptedSky { StormRefused = true };
        var auto = new DivuvoPlaneSkyAuto(director, sky);
        Fly(auto, sky, 90f);
        Assert.True(sky.Storms >= 2, "asked again after the retry: " + sky.Storms);
        Assert.Equal(0, auto.EventsLogged);
        Assert.Equal(0, director.Events);
    }
}
