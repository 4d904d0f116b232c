using System.Numerics;
using Divuvo.Catalogue;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Helicopter;
using Divuvo.Presentation;
using Divuvo.Presentation.World;
using Divuvo.Tools;
using Divuvo.World;
using Divuvo.World.Beasts;
using Divuvo.World.Hints;
using Divuvo.World.Kraken;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.World.Kraken;

/// <summary>The player's blows and pullers against a gripping kraken, headless: a stand-in world with a still hull of
/// points under the kraken's grip, where the test lays blasts, tornadoes, lightning, laser strokes and a helicopter
/// straight into what the kraken reads each frame.</summary>
public sealed class KrakenFearTests
{
    [Theory]
    // A blast whose centre lies within 1.2 m of one answered less than 1.5 s ago is the same blast; one past 0.4 of
    // its life is too old to count at all.
    [InlineData(1.0f, 0.5f, 0.2f, false)]
    [InlineData(1.3f, 0.5f, 0.2f, true)]
    [InlineData(1.0f, 1.6f, 0.2f, true)]
    [InlineData(1.3f, 0.5f, 0.5f, false)]
    public void A_blast_is_answered_once_where_and_while_it_was_seen(float back, float after, float progress, bool answered)
    {
        using var f = new Fixture(150f, 2);
        Vector2 h0 = f.Hold(0), h1 = f.Hold(1);
        Vector2 u = Vector2.Normalize(h0 - h1);
        // 12.4 m from the second arm's hold (out of a blast's reach), inside the first's.
        Vector2 p = h1 + 12.4f * u;
        Assert.InRange(Vector2.Distance(p, h0), 0f, 11.5f);

        f.Blast(p, 0.2f);
        Assert.NotEqual(DivuvoKrakenArmPhase.Grip, f.Kraken.ArmPhase(0));
        Assert.Equal(DivuvoKrakenArmPhase.Grip, f.Kraken.ArmPhase(1));
        Assert.InRange(f.Kraken.Fear, 39f, 40f);

        f.Run(after);
        float fear = f.Kraken.Fear;
        f.Blast(p - back * u, progress);
        Assert.Equal(answered, f.Kraken.ArmPhase(1) != DivuvoKrakenArmPhase.Grip);
        Assert.Equal(answered, f.Kraken.Fear > fear + 30f);
    }

    [Fact]
    public void A_blast_by_two_arms_lets_both_go_and_frightens_once()
    {
        using var f = new Fixture(150f, 2);
        using LogCapture log = Log.Capture();
        f.Blast((f.Hold(0) + f.Hold(1)) / 2f, 0.1f);
        Assert.Equal((false, false, true), (f.Kraken.ArmPhase(0) == DivuvoKrakenArmPhase.Grip, f.Kraken.ArmPhase(1) == DivuvoKrakenArmPhase.Grip,
            f.Kraken.ArmPhase(2) == DivuvoKrakenArmPhase.Grip));
        Assert.Single(log.Lines, l => l.Text.StartsWith("DIVUVO_KRAKEN hit why=bomb", StringComparison.Ordinal));
        Assert.InRange(f.Kraken.Fear, 39f, 40f);
    }

    [Fact]
    public void The_laser_cuts_one_arm_a_stroke()
    {
        using var f = new Fixture(150f, 2);
        f.Kraken.Counter.ObserveTool(ToolId.BeamCutter, ToolPhase.Begin, f.Hold(0), 5);
        f.Kraken.Counter.ObserveTool(ToolId.BeamCutter, ToolPhase.Update, f.Hold(1), 5);
        Assert.Equal((false, true), (f.Kraken.ArmPhase(0) == DivuvoKrakenArmPhase.Grip, f.Kraken.ArmPhase(1) == DivuvoKrakenArmPhase.Grip));
        f.Kraken.Counter.ObserveTool(ToolId.BeamCutter, ToolPhase.Begin, f.Hold(1), 6);
        Assert.NotEqual(DivuvoKrakenArmPhase.Grip, f.Kraken.ArmPhase(1));
        Assert.Equal(50f, f.Kraken.Fear, 3);
    }

    [Fact]
    public void Lightning_lets_the_nearest_arm_go_logs_its_first_six_misses_and_at_full_fear_repels_it()
    {
        using var f = new Fixture(150f, 2);
        using LogCapture log = Log.Capture();
        f.Kraken.Counter.ObserveTool(ToolId.Thunderbolt, ToolPhase.Begin, f.Hold(0), 0);
        Assert.NotEqual(DivuvoKrakenArmPhase.Grip, f.Kraken.ArmPhase(0));
        for (int i = 0; i < 8; i++)
        {
            f.Kraken.Counter.ObserveTool(ToolId.Thunderbolt, ToolPhase.Begin, new Vector2(300f, 80f), 0);
        }

        Assert.Equal(8, f.Kraken.Counter.Misses);
        Assert.Equal(6, log.Lines.Count(l => l.Text.StartsWith("DIVUVO_KRAKEN miss why=lightning at=300.0,80.0 nearest_arm=-1 tip_m=", StringComparison.Ordinal)
            && l.Text.EndsWith(" phase=- actor=0", StringComparison.Ordinal)));

        // 50 + 20 = 70, and a second hit caps at 100: the next frame's grip step sends it away.
        f.Kraken.Scare(20f, "test");
        f.Kraken.Counter.ObserveTool(ToolId.Thunderbolt, ToolPhase.Begin, f.Hold(1), 0);
        Assert.Equal(100f, f.Kraken.Fear);
        f.Run(0.05f);
        Assert.Equal(KrakenMode.Retreat, f.Kraken.Mode);
        Assert.Contains(log.Lines, l => l.Text.Contains("repelled", StringComparison.Ordinal));
    }

    [Theory]
    // Three gripping arms. A tornado (2) over the ship loses to them; the crane's claw pinning one of them makes it a
    // stand. The tug's taut rope from above the ship pulls like a tornado; torn loose, or from below the ship's top,
    // it is no puller. The claw alone takes one arm off the pull.
    [InlineData("tornado", false, "KrakenWins", "tornado", 3f)]
    [InlineData("tornado", true, "Stand", "tornado", 0f)]
    [InlineData("tow", false, "KrakenWins", "tow", 3f)]
    [InlineData("tow_torn", false, "None", "", 6f)]
    [InlineData("tow_low", false, "None", "", 6f)]
    [InlineData("none", true, "None", "", 4f)]
    public void Pullers_and_the_claw_weigh_against_the_gripping_arms(string puller, bool claw, string tug, string name, float target)
    {
        using var f = new Fixture(100f, 0);
        Assert.Equal(3, f.Kraken.HoldingArms());
        if (puller == "tornado")
        {
            f.Shots.Tornado = new TornadoRenderSpec { BottomCenterX = 300f, Width = 20f, ShowAlpha = 1f };
        }

        Vector2 held = f.Hold(1);
        DivuvoDarazodozHelicopter heli = claw
            ? new DivuvoDarazodozHelicopter { Flying = true, InHand = true, Position = held + new Vector2(0f, 30f), Scale = 1f, Facing = 1f,
                Ability = DivuvoHelicopterAbility.Claw, ClawHolding = true, ClawAt = held - new Vector2(3f, 2f) }
            : puller.StartsWith("tow", StringComparison.Ordinal)
                ? new DivuvoDarazodozHelicopter { Flying = true, InHand = true, Position = new Vector2(340f, puller == "tow_low" ? 12f : 40f), Scale = 1f,
                    Facing = 1f, Ability = DivuvoHelicopterAbility.Hook, ClawHolding = true, ClawAt = held, TowTaut = true, TowTorn = puller == "tow_torn" }
                : default;
        f.Kraken.Helicopters.HelicopterForTest(() => heli);
        f.Run(0.25f);
        Assert.Equal((tug, name, claw ? 1 : -1), (f.Kraken.Pullers.Tug.ToString(), f.Kraken.Pullers.Puller, f.Kraken.Helicopters.ClawedArm));
        Assert.Equal(target, f.Kraken.Pull.PullTarget(), 3);
    }

    [Fact]
    public void A_stand_pulls_nothing_until_the_ship_rises_a_metre_above_where_it_began()
    {
        using var f = new Fixture(100f, 0);
        f.Shots.Tornado = new TornadoRenderSpec { BottomCenterX = 300f, Width = 20f, ShowAlpha = 1f };
        Vector2 held = f.Hold(0);
        var heli = new DivuvoDarazodozHelicopter { Flying = true, InHand = true, Position = held + new Vector2(0f, 30f), Scale = 1f, Facing = 1f,
            Ability = DivuvoHelicopterAbility.Claw, ClawClosing = true, ClawAt = held };
        f.Kraken.Helicopters.HelicopterForTest(() => heli);
        f.Run(0.25f);
        Assert.Equal("Stand", f.Kraken.Pullers.Tug.ToString());
        (float Rise, float Pull)[] steps = [(0.5f, 0f), (1.5f, DivuvoKrakenPullers.StandPull), (0.8f, 0f)];
        foreach ((float rise, float pull) in steps)
        {
            f.World.Rise = rise;
            f.Run(0.05f);
            Assert.Equal((rise, pull), (rise, f.Kraken.Pull.PullTarget()));
        }
    }

    [Theory]
    // A 100 m ship 50 m short of the lip; the stir's arm rises 20 m past the lip, at x 170, the view 240 m wide.
    // In view it needs no widening; 120 m off the camera's middle it widens 1.25 times; 170 m off (1.77) it would
    // need more than 1.5, so only bubbles rise; nor does it widen a camera another feature holds.
    [InlineData(120f, false, true, false)]
    [InlineData(50f, false, true, true)]
    [InlineData(0f, false, false, false)]
    [InlineData(50f, true, false, false)]
    public void A_stirring_arm_just_out_of_view_widens_the_camera_to_show_it(float cameraX, bool othersHold, bool tip, bool widens)
    {
        using var f = new Fixture(100f, 0, grip: false, shipX: 50f, cameraX: cameraX, mood: DivuvoKrakenMood.Restless);
        f.Host.OthersInterest = othersHold;
        for (int i = 0; i < 64 * 40 && f.Kraken.Temper.StirsDone == 0; i++)
        {
            f.Step();
        }

        Assert.Equal((KrakenMode.Asleep, 1), (f.Kraken.Mode, f.Kraken.Temper.StirsDone));
        f.Run(1.5f);
        Assert.Equal((tip, widens), (f.Kraken.Temper.Stir is DivuvoKrakenMood.StirStep.Rising or DivuvoKrakenMood.StirStep.Apex, f.Kraken.Temper.StirWidens));
        Assert.Equal(widens, f.Host.Interest is not null);
        if (f.Host.Interest is { } interest)
        {
            // The ship and the arm's patch of sea, 20 m under and over the surface.
            Vector4 r = interest.Rectangle;
            Assert.Equal(DivuvoKrakenMood.StirWiden, interest.MaxScale);
            Assert.True(r.X <= 0f && r.X + r.Z >= 170f && r.Y <= -20f && r.Y + r.W >= 20f, $"interest {r}");
        }

        f.Run(DivuvoKrakenMood.StirSeconds);
        Assert.Equal((DivuvoKrakenMood.StirStep.None, false), (f.Kraken.Temper.Stir, f.Host.Interest is not null));
    }

    [Theory]
    // Whether the helicopter asks the camera for its own rectangle (120 m off the ship, high over it) this frame.
    [InlineData(false)]
    [InlineData(true)]
    public void The_gripping_kraken_keeps_its_ship_and_the_helicopter_in_one_picture_and_lets_only_its_own_interest_go(bool heli)
    {
        using var f = new Fixture(100f, 0);
        var heliBox = new Vector4(400f, 40f, 30f, 20f);
        f.Host.Helicopter = heli ? new DivuvoDarazodozHelicopter { SceneInterest = heliBox, SceneInterestScale = 2.4f } : default;
        f.Step();
        Assert.True(f.Host.Interest is { MaxScale: DivuvoKrakenShots.FightSceneScale }, $"interest {f.Host.Interest}");
        Vector4 r = f.Host.Interest!.Value.Rectangle;
        // The whole 100 m hull about x 300, and the helicopter's rectangle when it asked for one.
        Assert.True(r.X <= 250f && r.X + r.Z >= 350f && r.Y <= -6f && r.Y + r.W >= 10f, $"interest {r}");
        Assert.Equal(heli, r.X + r.Z >= 430f && r.Y + r.W >= 60f);

        // The visit ends: the kraken's interest goes, but the camera keeps the helicopter's.
        f.Host.OthersInterest = heli;
        f.Kraken.End();
        Assert.Equal(heli, f.Host.Interest is not null);
    }

    [Fact]
    public void The_test_lift_field_spans_the_ship_above_its_top_and_a_refused_release_leaves_none_behind()
    {
        using var f = new Fixture(150f, 2);
        DivuvoKrakenPullers pullers = f.Kraken.Pullers;
        ToolCommand[] Taps(int from) => [.. f.World.Taken.Skip(from).Where(c => c.ToolId == (uint)ToolId.LiftField)];

        // Its release refused: no field is left half laid and none counts as live.
        f.World.RefuseFieldEnds = true;
        int before = f.World.Taken.Count;
        Assert.False(pullers.PlaceQaPlayerField());
        Assert.False(pullers.QaFieldLive);
        Assert.Equal([(uint)ToolPhase.Begin, (uint)ToolPhase.Cancel], Taps(before).Select(c => c.Phase));
        Assert.False(pullers.RemoveQaPlayerField());

        f.World.RefuseFieldEnds = false;
        before = f.World.Taken.Count;
        Assert.True(pullers.PlaceQaPlayerField());
        ToolCommand[] laid = Taps(before);
        var a = new Vector2(f.Kraken.Scene.ShipMinX - 100f, f.Kraken.Scene.ShipMaxY + 45f);
        var b = new Vector2(f.Kraken.Scene.ShipMaxX + 100f, a.Y);
        Assert.Equal(2, laid.Length);
        Assert.Equal(((uint)ToolPhase.Begin, a.X, a.Y), (laid[0].Phase, laid[0].WorldX, laid[0].WorldY));
        Assert.Equal(((uint)ToolPhase.End, b.X, b.Y, laid[0].GestureId), (laid[1].Phase, laid[1].WorldX, laid[1].WorldY, laid[1].GestureId));
        Assert.True(pullers.QaFieldLive);

        // Taken away with a tap on its start under a gesture of its own.
        before = f.World.Taken.Count;
        Assert.True(pullers.RemoveQaPlayerField());
        ToolCommand[] tap = Taps(before);
        Assert.Equal([(uint)ToolPhase.Begin, (uint)ToolPhase.End], tap.Select(c => c.Phase));
        Assert.All(tap, c => Assert.Equal((a.X, a.Y), (c.WorldX, c.WorldY)));
        Assert.NotEqual(laid[0].GestureId, tap[0].GestureId);
        Assert.False(pullers.QaFieldLive);
    }

    /// <summary>A kraken gripping a still hull of points in Bermuda, past the lip; the first frames run the grip plan
    /// until every arm holds.</summary>
    [Fact]
    public void A_field_release_the_library_refuses_is_owed_and_sent_again_before_the_field_does_anything_else()
    {
        using var f = new Fixture(150f, 2);
        DivuvoKrakenPullField pull = f.Kraken.Pull;
        for (int i = 0; i < 64 * 5 && !pull.FieldLive; i++)
        {
            f.Step();
        }

        Assert.True(pull.FieldLive, "the gripping kraken pulls through its field");
        int Begins() => f.World.Taken.Count(c => c.ToolId == (uint)ToolId.LiftField && c.Phase == (uint)ToolPhase.Begin);

        // The field is taken away by a tap whose release the library refuses: the tap's gesture stays open and keeps
        // the owned runtime from starting, and no new field is pressed while it is owed.
        f.World.RefuseFieldEnds = true;
        int before = Begins();
        pull.ReleaseField();
        Assert.Equal(before + 1, Begins());
        Assert.True(pull.GestureOpen);
        ulong owed = f.World.Taken[^1].GestureId;
        f.Run(2f);
        Assert.Equal(before + 1, Begins());
        Assert.True(pull.GestureOpen);

        // Taken at last: the same gesture's release goes first, then the pull lays its field again.
        f.World.RefuseFieldEnds = false;
        f.Step();
        Assert.False(pull.GestureOpen);
        Assert.Contains(f.World.Taken, c => c.Phase == (uint)ToolPhase.End && c.GestureId == owed);
        f.Run(1f);
        Assert.True(pull.FieldLive, "the field laid again");

        // A gesture the library retires on its own is owed no release.
        f.World.RefuseFieldEnds = true;
        pull.ReleaseField();
        Assert.True(pull.GestureOpen);
        pull.ForgetGesture(f.World.Taken[^1].GestureId + 1);
        Assert.True(pull.GestureOpen);
        pull.ForgetGesture(f.World.Taken[^1].GestureId);
        Assert.False(pull.GestureOpen);
    }

    [Fact]
    public void A_field_the_library_drops_on_its_own_is_let_go_after_eight_frames_missing_and_laid_again()
    {
        using var f = new Fixture(150f, 2);
        DivuvoKrakenPullField pull = f.Kraken.Pull;
        for (int i = 0; i < 64 * 5 && !pull.FieldLive; i++)
        {
            f.Step();
        }

        // The field stands in the world's list as laid: a press at one end, a release at the other.
        ToolCommand press = f.World.Taken.Last(c => c.ToolId == (uint)ToolId.LiftField && c.Phase == (uint)ToolPhase.Begin);
        ToolCommand release = f.World.Taken.Last(c => c.GestureId == press.GestureId && c.Phase == (uint)ToolPhase.End);
        f.Shots.Fields.Add(new LiftFieldRenderSpec { StartX = press.WorldX, StartY = press.WorldY, EndX = release.WorldX, EndY = release.WorldY });
        f.Run(0.5f);
        Assert.True(pull.FieldLive);

        // Gone from the list: missing for eight frames it is no longer the kraken's, and a new one is laid.
        f.Shots.Fields.Clear();
        int begins = f.World.Taken.Count(c => c.ToolId == (uint)ToolId.LiftField && c.Phase == (uint)ToolPhase.Begin);
        int frames = 0;
        while (pull.FieldsEvicted == 0 && frames < 64)
        {
            f.Step();
            frames++;
        }

        Assert.Equal((8, 1), (frames, pull.FieldsEvicted));
        Assert.True(pull.FieldLive, "a field laid again at once");
        Assert.Equal(begins + 1, f.World.Taken.Count(c => c.ToolId == (uint)ToolId.LiftField && c.Phase == (uint)ToolPhase.Begin));
    }

    [Theory]
    // A saucer beaming the ship up against the arms: its height is capped while the tug runs; when the arms win with
    // its hatch 60 m or more over the ship's top it is dragged down, and let go once it no longer flies.
    [InlineData(40f, false)]
    [InlineData(120f, true)]
    public void A_saucer_pulling_against_the_kraken_is_capped_and_dragged_down_once_the_arms_win_far_under_it(float hatchOverShip, bool dragged)
    {
        using var f = new Fixture(150f, 2);
        Assert.True(f.Kraken.Pull.GripArms() > DivuvoKrakenPullers.BeamStrength, "arms " + f.Kraken.Pull.GripArms());
        const float shipTop = 14f; // the stand-in ship's box: centre 2 m, half height 12 m
        bool flying = true;
        f.Kraken.Helicopters.HelicopterForTest(() => new DivuvoDarazodozHelicopter
        {
            Flying = flying, InHand = true, Ability = DivuvoHelicopterAbility.Beam, BeamHolds = flying, Scale = 1f, Position = new Vector2(300f, shipTop + hatchOverShip + 29.3f),
            Hatch = new Vector2(300f, shipTop + hatchOverShip + 26f), BayDepth = 3.3f, BodyTop = 5f, SeaLevel = 0f,
        });
        f.Run(0.25f);

        Assert.Equal(("KrakenWins", "ufo"), (f.Kraken.Pullers.Tug.ToString(), f.Kraken.Pullers.Puller));
        Assert.True(f.Kraken.Pullers.UfoCeiling(out float ceiling));
        Assert.True(ceiling >= shipTop + 32f + 3.3f, "ceiling " + ceiling);
        Assert.Equal(dragged, f.Kraken.Pullers.UfoDragged);

        flying = false;
        f.Run(0.1f);
        Assert.False(f.Kraken.Pullers.UfoDragged, "mode " + f.Kraken.Mode + " tug " + f.Kraken.Pullers.Tug + " heli " + f.Kraken.Helicopters.Heli.Flying);
    }

    [Fact]
    public void A_puller_that_takes_over_from_the_saucer_keeps_the_tug_but_the_saucer_is_capped_afresh_when_it_pulls_again()
    {
        using var f = new Fixture(150f, 2);
        const float shipTop = 14f;
        bool beam = true;
        float bodyTop = 5f;
        f.Kraken.Helicopters.HelicopterForTest(() => new DivuvoDarazodozHelicopter
        {
            Flying = true, InHand = true, Ability = DivuvoHelicopterAbility.Beam, BeamHolds = beam, Scale = 1f, Position = new Vector2(300f, shipTop + 60f),
            Hatch = new Vector2(300f, shipTop + 57f), BayDepth = 3.3f, BodyTop = bodyTop, SeaLevel = 0f,
        });
        f.Shots.Tornado = new TornadoRenderSpec { BottomCenterX = 300f, Width = 20f, ShowAlpha = 1f };
        f.Run(0.25f);
        Assert.Equal(("KrakenWins", "ufo"), (f.Kraken.Pullers.Tug.ToString(), f.Kraken.Pullers.Puller));
        Assert.True(f.Kraken.Pullers.UfoCeiling(out float first));

        // The beam lets go and the tornado over the ship pulls on: the tug runs on unbroken, no saucer ceiling.
        beam = false;
        f.Run(0.25f);
        Assert.Equal(("KrakenWins", "tornado"), (f.Kraken.Pullers.Tug.ToString(), f.Kraken.Pullers.Puller));
        Assert.False(f.Kraken.Pullers.UfoCeiling(out _));

        // The saucer beams the ship again with a taller body: its ceiling is the new one, not the one kept from before.
        bodyTop = 25f;
        beam = true;
        f.Run(0.25f);
        Assert.Equal(("KrakenWins", "ufo"), (f.Kraken.Pullers.Tug.ToString(), f.Kraken.Pullers.Puller));
        Assert.True(f.Kraken.Pullers.UfoCeiling(out float again));
        Assert.Equal(first - 20f, again, 3);
    }

    [Theory]
    // The launch option's spray cap holds the sea's spray down only while the kraken fights with the ship near the
    // surface (its middle less than 40 m under); a smaller budget stays as it is.
    [InlineData(-1, 0f, true, 1000, 1000)]
    [InlineData(100, 0f, true, 1000, 100)]
    [InlineData(100, 0f, true, 50, 50)]
    [InlineData(100, -60f, true, 1000, 1000)]
    [InlineData(100, 0f, false, 1000, 1000)]
    public void The_spray_cap_holds_only_in_a_fight_near_the_surface(int cap, float rise, bool grip, int budget, int allowed)
    {
        using var f = new Fixture(150f, 2, grip: grip);
        f.Kraken.Options.BattleSpray = cap;
        f.World.Rise = rise;
        f.Run(0.1f);
        Assert.Equal(allowed, f.Kraken.KrakenBattleSprayBudget(budget));
    }

    [Theory]
    // Three gripping arms. Knocked off all of them, the kraken is repelled at once (the arms would only have struck
    // again while another still held); with one still holding it grips on and the others come back later.
    [InlineData(3, "Retreat", "repelled")]
    [InlineData(2, "Grip", null)]
    public void With_every_arm_knocked_off_the_kraken_is_repelled(int knocked, string after, string? ending)
    {
        using var f = new Fixture(100f, 0);
        Assert.Equal(3, f.Kraken.HoldingArms());
        for (int i = 0; i < knocked; i++)
        {
            Assert.True(f.Kraken.LetGoArm(i, "bomb"));
        }

        f.Run(0.1f);
        Assert.Equal(after, f.Kraken.Mode.ToString());
        if (ending is not null)
        {
            Assert.Equal(ending, f.Kraken.LastEnding);
        }
    }

    [Fact]
    public void Awake_it_frightens_the_fish_under_the_view_hardest_as_it_wakes_then_once_a_second_until_it_retreats()
    {
        using var f = new Fixture(150f, 2, grip: false);
        f.Kraken.SetTestPlan("wake", 0f);
        for (int i = 0; i < 64 * 30 && f.Kraken.Mode != KrakenMode.Alert; i++)
        {
            f.Step();
        }

        Assert.Equal(KrakenMode.Alert, f.Kraken.Mode);
        // The view is 240 × 135 m round x = 300 with its bottom at −80: the frights stand 15 m under it, 48 m either
        // side of its middle, and reach 1.4 × 120 m.
        var left = new Vector2(252f, -95f);
        var right = new Vector2(348f, -95f);
        Assert.True(f.Host.Frights.Count >= 2, "frights at the wake: " + f.Host.Frights.Count);
        Assert.Equal([(left, 168f, 1.4f), (right, 168f, 1.4f)], f.Host.Frights.Take(2).Select(e => (e.At, e.Radius, e.Strength)));

        f.Host.Frights.Clear();
        f.Run(5f);
        Assert.InRange(f.Host.Frights.Count, 10, 12);
        for (int i = 0; i < f.Host.Frights.Count; i++)
        {
            Assert.Equal((i % 2 == 0 ? left : right, 168f, 1f), (f.Host.Frights[i].At, f.Host.Frights[i].Radius, f.Host.Frights[i].Strength));
        }

        f.Kraken.StartRetreat(false, "repelled", DivuvoKrakenHints.EndingRepelled);
        f.Host.Frights.Clear();
        f.Run(3f);
        Assert.Empty(f.Host.Frights);
    }

    [Fact]
    public void A_ship_it_takes_counts_as_sunk_once_as_it_reaches_the_pile()
    {
        using var f = new Fixture(150f, 2);
        f.Kraken.TakeOwnSunkShipForTest();
        Assert.Equal(KrakenMode.Take, f.Kraken.Mode);
        f.Run(4f);
        Assert.Equal(0, f.Host.ShipSank);
        for (int i = 0; i < 64 * 10 && f.Kraken.Mode == KrakenMode.Take; i++)
        {
            f.Step();
        }

        Assert.Equal((KrakenMode.Asleep, "taken_own", 1), (f.Kraken.Mode, f.Kraken.LastEnding, f.Host.ShipSank));
    }

    [Theory]
    // A ship that sank by itself over the abyss (the drop-off at x = 150, the abyss to its right) is taken after 10 s
    // there, or at once when it lies 200 m deep; one that sank on the shelf is left alone.
    [InlineData(300f, 0f, 9f, 11f)]
    [InlineData(300f, -210f, 0f, 0.5f)]
    [InlineData(100f, 0f, 15f, float.NaN)]
    public void A_ship_that_sank_by_itself_over_the_abyss_is_taken(float shipX, float rise, float leftFor, float takenBy)
    {
        using var f = new Fixture(150f, 2, grip: false, shipX: shipX, cameraX: shipX);
        f.World.Rise = rise;
        f.Host.ShipSunk = true;
        for (int i = 0; i < 64 && f.Kraken.Mode == KrakenMode.Off; i++)
        {
            f.Step();
        }

        f.Run(leftFor);
        Assert.True(leftFor == 0f || f.Kraken.Mode == KrakenMode.Asleep, $"{f.Kraken.Mode} after {leftFor} s");
        if (float.IsNaN(takenBy))
        {
            return;
        }

        for (int i = 0; i < 64 * (takenBy - leftFor) && f.Kraken.Mode == KrakenMode.Asleep; i++)
        {
            f.Step();
        }

        Assert.Equal((KrakenMode.Take, "taken_own"), (f.Kraken.Mode, f.Kraken.LastEnding));
    }

    private sealed class Fixture : IDisposable
    {
        public readonly StandInWorld World;
        public readonly StandInSnapshot Shots;
        public readonly DivuvoKraken Kraken;

        public readonly StandInHost Host = new();

        public Fixture(float length, int anger, bool grip = true, float shipX = 300f, float cameraX = 300f, int mood = -1)
        {
            World = new StandInWorld { Length = length, ShipX = shipX, CameraX = cameraX };
            Shots = World.Shots;
            var points = new List<ShipRenderVertex>();
            for (float x = -length / 2f; x <= length / 2f; x += 1.5f)
            {
                for (float y = -6f; y <= 10f; y += 2f)
                {
                    points.Add(new ShipRenderVertex { X = shipX + x, Y = y });
                }
            }

            Shots.ShipRenderVertices = [.. points];
            Kraken = new DivuvoKraken(World, World, World, () => false, Host, Host, Host, new DivuvoSeaBeasts(), () => Divuvo.Meta.RemoteConfig.DivuvoKrakenConfig.Code,
                () => new DivuvoKrakenRecord(null));
            if (mood >= 0)
            {
                Kraken.Temper.SetTestMood(mood);
            }

            if (!grip)
            {
                return;
            }

            Kraken.SetTestPlan("grip", 0f);
            Kraken.SetTestAnger(anger);
            int arms = DivuvoKraken.ArmsFor(length, anger, 6);
            for (int i = 0; i < 64 * 30 && !(Kraken.Mode == KrakenMode.Grip && Kraken.HoldingArms() == arms); i++)
            {
                Step();
            }

            Assert.Equal((KrakenMode.Grip, arms), (Kraken.Mode, Kraken.HoldingArms()));
        }

        public void Step()
        {
            Shots.Tick += 1;
            Kraken.Frame(new DivuvoFeatureFrame { Snapshot = Shots });
        }

        public void Run(float seconds)
        {
            for (int i = 0; i < (int)MathF.Ceiling(seconds * 64f); i++)
            {
                Step();
            }
        }

        /// <summary>One frame with a fresh blast in the explosion list, then the list is empty again.</summary>
        public void Blast(Vector2 at, float progress)
        {
            Shots.Explosion = new ExplosionRenderSpec { CenterX = at.X, CenterY = at.Y, Progress = progress };
            Shots.Explosions = 1;
            Step();
            Shots.Explosions = 0;
        }

        public Vector2 Hold(int arm)
        {
            Assert.True(Kraken.TryGetArmHold(arm, out Vector2 at));
            return at;
        }

        public void Dispose()
        {
            Kraken.Dispose();
            Divuvo.Engine.Scene.EngineObject.Destroy(World.SceneCamera!.GameObject);
        }
    }

    private sealed class StandInSnapshot : IDivuvoSnapshotView
    {
        public ulong Tick = 64;
        public int Explosions;
        private readonly ExplosionRenderSpec[] _explosions = new ExplosionRenderSpec[1];
        private readonly TornadoRenderSpec[] _tornadoes = new TornadoRenderSpec[1];

        public ExplosionRenderSpec Explosion { set => _explosions[0] = value; }

        public TornadoRenderSpec? Tornado { get; set; }

        public ulong SessionId => 7;

        public ShipRenderVertex[] ShipRenderVertices { get; set; } = [];

        public SnapshotInfo SnapshotInfo => new() { PositionCount = (uint)ShipRenderVertices.Length, Stamp = new StateStamp { CompletedTick = Tick } };

        public VfxStreamInfo VfxStreamInfo => new() { ExplosionCount = (uint)Explosions };

        public ExplosionRenderSpec[] ExplosionRenderSpecs => _explosions;

        public TornadoRenderSpec[] TornadoRenderSpecs
        {
            get
            {
                _tornadoes[0] = Tornado ?? default;
                return _tornadoes;
            }
        }

        public uint TornadoRenderCount => Tornado is null ? 0u : 1u;

        /// <summary>The lift fields standing in the world.</summary>
        public List<LiftFieldRenderSpec> Fields { get; } = [];

        public LiftFieldRenderSpec[] LiftFieldRenderSpecs => [.. Fields];

        public uint LiftFieldRenderCount => (uint)Fields.Count;
    }

    private sealed class StandInHost : IDivuvoKrakenHost, IDivuvoKrakenNeighbours, Divuvo.Framing.IDivuvoSceneInterest
    {
        private ulong _gesture;

        /// <summary>Another feature holds the camera's interest.</summary>
        public bool OthersInterest;

        /// <summary>The interest the kraken holds now: its rectangle and greatest widening; null when none.</summary>
        public (Vector4 Rectangle, float MaxScale)? Interest;

        public bool HasSceneInterest => OthersInterest || Interest is not null;

        public float SceneInterestScale => 1f;

        public void SetSceneInterest(Vector4 rectangle, float maxScale, float maxHalfHeight) => Interest = (rectangle, maxScale);

        public void ClearSceneInterest() => Interest = null;

        public void SetShipFollowEnabled(bool enabled, bool clearCameraNudge)
        {
        }

        /// <summary>What the helicopter tells the beasts this frame.</summary>
        public DivuvoDarazodozHelicopter Helicopter { get; set; }

        public ulong NextGesture() => ++_gesture;

        public bool LoadingVisible => false;

        public bool WindowOpen => false;

        public bool HintsQuiet(float sessionSeconds) => false;

        public void ShowHint(DivuvoWorldHint hint, float sessionSeconds, bool rules)
        {
        }

        public bool HintShownBefore(DivuvoWorldHint hint) => false;

        public void CameraShake()
        {
        }

        public bool FishLive => true;

        /// <summary>Every fright the fish were sent.</summary>
        public readonly List<(Vector2 At, float Radius, float Strength)> Frights = [];

        public void FrightenFish(Divuvo.World.Fish.OwnFishEventKind kind, Vector2 at, float radius, float strength)
        {
            Assert.Equal(Divuvo.World.Fish.OwnFishEventKind.Kraken, kind);
            Frights.Add((at, radius, strength));
        }

        public string ShipId => "stand_in";

        public DivuvoKrakenHull Hull(int pointCount) => default;

        public bool Dent(Vector2 at, float radius) => true;

        public string AnalyticsWorld => "bermuda";

        public void CountWorldStay(string result)
        {
        }

        public bool BeamOwnsField(in LiftFieldRenderSpec spec) => false;

        /// <summary>How many times the ship was counted sunk in its load record.</summary>
        public int ShipSank;

        public void CountShipSank() => ShipSank++;

        public bool ShipSunk { get; set; }

        public bool DestroyStaged => false;
    }

    /// <summary>Bermuda with a ship that may rise, a camera the kraken needs and a road that may refuse the lift field's release.</summary>
    private sealed class StandInWorld : WorldStandIn
    {
        public readonly StandInSnapshot Shots = new();
        public float Length = 150f;
        public float Rise;
        public float ShipX = 300f, CameraX = 300f;

        public StandInWorld()
        {
            World = DivuvoWorlds.Bermuda;
            Snapshot = Shots;
            // The kraken comes only to a world with a camera; this one draws nothing.
            SceneCamera = new Divuvo.Engine.Scene.GameObject("Kraken test camera").AddComponent<Camera>();
        }

        public override bool TryGetShipBounds(out Bounds box)
        {
            box = new Bounds(new Vector3(ShipX, 2f + Rise, 0f), new Vector3(Length / 2f, 12f, 0.5f));
            return true;
        }

        public override float ShipLength() => Length;

        // The camera's view over the ship.
        public override Vector4 CameraViewRect() => new(CameraX - 120f, -80f, 240f, 135f);

        public override bool Submit(ToolCommand command)
        {
            bool taken = !(RefuseFieldEnds && command.ToolId == (uint)ToolId.LiftField && command.Phase == (uint)ToolPhase.End);
            if (taken)
            {
                Taken.Add(command);
            }

            return taken;
        }

        /// <summary>The library refuses the release of every lift-field gesture.</summary>
        public bool RefuseFieldEnds;

        /// <summary>Every command the library took.</summary>
        public readonly List<ToolCommand> Taken = [];
    }
}
