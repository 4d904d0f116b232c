using Raylib_cs;
using Divuvo.Engine.Logging;
using Divuvo.Host;
using Divuvo.Localisation;
using Divuvo.Plane;
using Divuvo.Tests.Host;
using Divuvo.Tests.Hud;

namespace Divuvo.Tests.Plane.Pad;

/// <summary>The plane's weather pad in the running game, pressed by mouse: WIND throws a headwind gust the airframe
/// answers (its airspeed jumps) and refuses a second press while it blows, then the world's wind falls back; STORM
/// starts the world's storm, becomes BOLT once it blows, the storm's first bolt falls ahead of the plane, and a BOLT
/// press strikes at the plane.</summary>
[Collection("ShipDataStatics")]
public sealed class PlanePadWindowTests
{
    [HostWindowFact]
    public void The_wind_key_throws_a_gust_the_plane_answers_and_the_storm_key_brings_a_storm_and_its_bolts()
    {
        using var capture = Log.Capture();
        using var window = new HudWindow();
        (HostHarness harness, DivuvoHost host, _, HudPointer pointer) = window;
        DivuvoPlaneMode plane = host.PlaneMode;
        DivuvoPlanePad pad = host.PlanePad;
        harness.RunUntil(() => plane.EntryKey is { Shown: true }, "the PLANE key at sea");
        Assert.Same(DivuvoPlaneKeyIcons.Plane, plane.EntryKey!.Icon);
        Assert.False(pad.WindKey is { Shown: true }, "no pad at sea");
        pointer.Click(plane.EntryKey!.Button!);
        harness.RunUntil(() => !plane.LoadPending, "the load behind the veil ran");
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        harness.RunUntil(() => plane.Flying, "the airliner flies");
        // Four seconds of flight on the game's clock first: the stimulus.
        harness.App.RunFrames(240);
        Assert.True(pad.WindKey is { Shown: true } && pad.StormKey is { Shown: true }, "the pad stands while flying");
        Assert.Equal(DivuvoPlanePad.StormText, pad.StormKey!.TextKey);
        // Every key of plane mode wears its glyph from the HUD's kit over its caption.
        Assert.Same(DivuvoPlaneKeyIcons.Ships, plane.ShipBackKey!.Icon);
        Assert.Same(DivuvoPlaneKeyIcons.Plane, plane.ListKey!.Icon);
        Assert.Same(DivuvoPlaneKeyIcons.Wind, pad.WindKey!.Icon);
        Assert.Same(DivuvoPlaneKeyIcons.Storm, pad.StormKey.Icon);
        Assert.All(new[] { plane.ShipBackKey.Icon, pad.WindKey.Icon, pad.StormKey.Icon }, Assert.NotNull);

        // The gust: 18.9 m/s of air along x that the flight law feels on top of the world's wind, so the airspeed it
        // flies by parts from the one the tail meets (which leaves the gust out).
        pointer.Click(pad.WindKey!.Button!);
        Assert.Equal(1, pad.Gusts);
        Assert.True(host.PlaneLooks.GustStreaks > 20, $"wind streaks sweep the view: {host.PlaneLooks.GustStreaks}");
        harness.RunUntilWithinGameSeconds(3, () => plane.Law.AirTail - plane.Law.Air > 8f,
            () => $"the law feels the gust: air {plane.Law.Air} tail {plane.Law.AirTail} gust {pad.GustAirNow}");
        pointer.Click(pad.WindKey.Button!);
        Assert.Equal(1, pad.Gusts);
        harness.RunUntilWithinGameSeconds(5, () => pad.GustLeft == 0f, "the gust ends");
        Assert.Equal(0f, pad.GustAirNow);
        harness.RunUntilWithinGameSeconds(4, () => MathF.Abs(plane.Law.AirTail - plane.Law.Air) < 2f, "the airspeeds meet again after the gust");
        window.ShotIfKept("plane pad after the gust");

        // The storm: asked as the HUD's storm key asks it, BOLT once it blows, its first bolt ahead of the plane.
        pointer.Click(pad.StormKey.Button!);
        harness.RunUntilWithinGameSeconds(3, () => pad.StormOn, "the storm blows");
        Assert.Equal(DivuvoPlanePad.BoltText, pad.StormKey.TextKey);
        Assert.Same(DivuvoPlaneKeyIcons.Bolt, pad.StormKey.Icon);
        Assert.NotNull(pad.StormKey.Icon);
        harness.RunUntil(() => pad.Weather.Dark > DivuvoPlaneWeather.DarkSteady && pad.Weather.ShadeShown, () => $"the storm to darken the sky: {pad.Weather.Dark}");
        Assert.True(pad.Weather.Dark > DivuvoPlaneWeather.DarkSteady && pad.Weather.ShadeShown, $"the storm darkens the sky: {pad.Weather.Dark}");
        Assert.NotEqual(pad.StormKey.FaceColour, pad.StormKey.Face!.Color);
        harness.RunUntilWithinGameSeconds(1.5, () => pad.SkyBolts == 1, "the storm's first bolt falls");
        // The storm's own bolt flashes without the blast pulse of a struck one; its thunder comes spaced and uneven,
        // and the hull's highlight marks stay dark over the plane.
        var outcome = host.WorldPresentation!.Outcome!;
        Assert.NotEqual(0UL, outcome.QuietPulseGestureId);
        Assert.Equal((DivuvoPlaneHudSync.ThunderSpacing, DivuvoPlaneHudSync.ThunderSpread), (outcome.ThunderSpacingSeconds, outcome.ThunderLoudnessSpreadDb));
        Assert.True(host.WorldPresentation.Highlights.Renderer.ForceRenderingOff, "no highlight marks in plane mode");
        Assert.Equal(DivuvoPlaneHudSync.PlaneLeverTrackColour, host.TemplateHud!.SpeedScale!.GameObject.GetComponent<Divuvo.Engine.UI.Graphics.Image>()!.Color);
        // Half a second after the bolt: the stimulus.
        harness.App.RunFrames(30);
        pointer.Click(pad.StormKey.Button!);
        Assert.Equal(1, pad.Bolts);
        Assert.True(pad.Weather.Flash > 0.4f, $"the bolt lights the sky: {pad.Weather.Flash}");
        // Each change answered once: the gust, the storm's coming and the bolt.
        Assert.Equal(3, host.PlaneLooks.Answers);
        window.ShotIfKept("plane pad storm");
        Assert.Contains(capture.Lines, l => l.Text.StartsWith("DIVUVO_MVP_PLANE_WIND gust=18.9mps seconds=3 fall_s=0.8", StringComparison.Ordinal));
        Assert.Contains(capture.Lines, l => l.Text.StartsWith("DIVUVO_MVP_PLANE_SKY_BOLT n=1 ahead=55", StringComparison.Ordinal));

        // The keys speak the player's language, and a switch of it while flying relabels them; the storm key still
        // strikes bolts.
        Assert.Equal(("MY SHIP", "WIND", "LIGHTNING"), (plane.ShipBackKey!.Caption, pad.WindKey.Caption, pad.StormKey.Caption));
        try
        {
            ReferenceUiText.SetLanguage("ru");
            harness.RunUntil(() => (plane.ShipBackKey, pad.WindKey, pad.StormKey) is ({ Shown: true } back, { Shown: true } wind, { Shown: true } storm)
                && (back.Caption, wind.Caption, storm.Caption) == ("МОЙ КОРАБЛЬ", "ВЕТЕР", "МОЛНИЯ"),
                () => "the keys in Russian: " + plane.ShipBackKey?.Caption + ", " + pad.WindKey?.Caption + ", " + pad.StormKey?.Caption);
            Assert.Equal(DivuvoPlanePad.BoltText, pad.StormKey!.TextKey);
        }
        finally
        {
            ReferenceUiText.SetLanguage(ReferenceUiText.SystemChoice);
        }
    }

    [HostWindowFact]
    public void A_storm_asked_low_over_the_sea_is_the_players_at_once_its_key_strikes_while_the_plane_climbs_and_the_wait_is_five_seconds_at_most()
    {
        using var capture = Log.Capture();
        using var window = new HudWindow();
        (HostHarness harness, DivuvoHost host, _, HudPointer pointer) = window;
        DivuvoPlaneMode plane = host.PlaneMode;
        DivuvoPlanePad pad = host.PlanePad;
        harness.RunUntil(() => plane.EntryKey is { Shown: true }, "the PLANE key at sea");
        pointer.Click(plane.EntryKey!.Button!);
        harness.RunUntil(() => plane.Flying, "the airliner flies");
        for (int i = 0; i < DivuvoPlaneMode.LeverHeights.Length; i++)
        {
            pointer.PressKey(KeyboardKey.Down);
        }

        harness.RunUntilWithinGameSeconds(30, () => plane.Law.Cy < DivuvoPlanePad.StormClimbFirstY - 2f && pad.StormKey is { Shown: true },
            () => "the airliner down low over the sea: " + plane.Law.Cy);

        pointer.Click(pad.StormKey!.Button!);
        Assert.True(pad.StormPending && !pad.StormOn, "a storm asked low waits");
        Assert.Equal(DivuvoPlanePad.BoltText, pad.StormKey.TextKey);
        // The next press strikes where the plane is about to be, and the storm still comes.
        int bolts = pad.Bolts;
        pointer.Click(pad.StormKey.Button!);
        Assert.Equal(bolts + 1, pad.Bolts);
        Assert.True(pad.StormPending, "the storm still comes after a bolt struck during the climb");
        harness.RunUntilWithinGameSeconds(DivuvoPlanePad.StormClimbWaitSeconds + 4, () => pad.StormOn, () => "the storm after the wait, the plane at " + plane.Law.Cy);
        string started = capture.Lines.Select(l => l.Text).Last(t => t.StartsWith("DIVUVO_MVP_PLANE_STORM at=", StringComparison.Ordinal));
        float waited = float.Parse(started.Split(" after_s=")[1], System.Globalization.CultureInfo.InvariantCulture);
        float at = float.Parse(started.Split(" at=")[1].Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(at >= DivuvoPlanePad.StormClimbFirstY || waited <= DivuvoPlanePad.StormClimbWaitSeconds + 0.1f,
            $"the storm waited {waited} s and started at {at} m: " + started);
    }

    /// <summary>The storm asked on the world panel in flight: the panel gets out of the way at once, the storm is
    /// confirmed by the Confirm cue when it comes on (not before), and its first bolt falls 0.7 s later.</summary>
    [HostWindowFact]
    public void A_storm_asked_on_the_world_panel_in_flight_is_confirmed_when_it_comes_on_and_its_first_bolt_follows()
    {
        using var window = new HudWindow();
        (HostHarness harness, DivuvoHost host, Divuvo.Hud.DivuvoHudView hud, HudPointer pointer) = window;
        DivuvoPlaneMode plane = host.PlaneMode;
        DivuvoPlanePad pad = host.PlanePad;
        harness.RunUntil(() => plane.EntryKey is { Shown: true }, "the PLANE key at sea");
        pointer.Click(plane.EntryKey!.Button!);
        harness.RunUntil(() => !plane.LoadPending, "the load behind the veil ran");
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        // The storm waits for the climb below its height: ask it from up there.
        harness.RunUntilWithinGameSeconds(30, () => plane.Flying && plane.Law.Cy >= DivuvoPlanePad.StormClimbFirstY, "the airliner flying high enough for a storm");

        pointer.Click(hud.WorldButton!);
        Divuvo.Hud.Panels.DivuvoHudEnvironmentView environment = hud.EnvironmentView!;
        harness.RunUntil(() => environment.Slide!.ShownAt >= 1f && environment.EventButtons[0].Interactable, "the world panel in, its storm card taking presses");
        long confirms = Divuvo.Audio.DivuvoUiFeedbackOutput.PlaybackCount(Divuvo.Audio.DivuvoUiCue.Confirm);
        pointer.Click(environment.EventButtons[0]);
        Assert.Equal(Divuvo.Hud.DivuvoHudContextPanel.None, hud.ContextPanel);
        Assert.False(pad.StormOn, "the storm came on with the press itself");
        Assert.True(float.IsNaN(pad.PanelStormBoltAt), "the first bolt was timed before the storm came on");

        harness.RunUntilWithinGameSeconds(3, () => pad.StormOn, "the storm blows");
        Assert.True(Divuvo.Audio.DivuvoUiFeedbackOutput.PlaybackCount(Divuvo.Audio.DivuvoUiCue.Confirm) > confirms, "no Confirm cue when the storm came on");
        float due = pad.PanelStormBoltAt;
        Assert.InRange(due - pad.Clock, DivuvoPlanePad.FirstBoltAfter - 0.1f, DivuvoPlanePad.FirstBoltAfter);
        harness.RunUntilWithinGameSeconds(1.5, () => pad.SkyBolts == 1, "the storm's first bolt falls");
        // The storm's own bolt flashes without the blast pulse of a struck one; its thunder comes spaced and uneven,
        // and the hull's highlight marks stay dark over the plane.
        var outcome = host.WorldPresentation!.Outcome!;
        Assert.NotEqual(0UL, outcome.QuietPulseGestureId);
        Assert.Equal((DivuvoPlaneHudSync.ThunderSpacing, DivuvoPlaneHudSync.ThunderSpread), (outcome.ThunderSpacingSeconds, outcome.ThunderLoudnessSpreadDb));
        Assert.True(host.WorldPresentation.Highlights.Renderer.ForceRenderingOff, "no highlight marks in plane mode");
        Assert.Equal(DivuvoPlaneHudSync.PlaneLeverTrackColour, host.TemplateHud!.SpeedScale!.GameObject.GetComponent<Divuvo.Engine.UI.Graphics.Image>()!.Color);
        Assert.True(pad.Clock >= due - 0.05f, $"the first bolt fell at {pad.Clock}, before {due}");
    }
}
