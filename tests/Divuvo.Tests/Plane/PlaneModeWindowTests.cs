using System.Numerics;
using Divuvo.Engine.Logging;
using Divuvo.Host;
using Divuvo.Plane;
using Divuvo.Tests.Host;
using Divuvo.Tests.Hud;
using Raylib_cs;

namespace Divuvo.Tests.Plane;

/// <summary>Plane mode in the running game, by mouse and keys as a player flies it: in from the HUD's PLANE key behind
/// the cloud veil, the airliner thrown up to fly level, the lever climbing and descending, the engines cut under a
/// held climb until the wing stalls, another plane from the plane list, a crash into the sea that breaks the plane and
/// sinks it, a new round behind the veil, and MY SHIP back to the ship and world the player came from.</summary>
[Collection("ShipDataStatics")]
public sealed class PlaneModeWindowTests
{
    /// <summary>How far the pilot's reading of speed and height (½v² + g·h, J/kg) may rise with the engines cut: the
    /// reading's airspeed follows the body over 0.6 s, so it lags a zoom's falling speed by a few m/s.</summary>
    private const float EnergySlack = 400f;

    private static int Count(LogCapture capture, string start) => capture.Lines.Count(l => l.Text.StartsWith(start, StringComparison.Ordinal));

    /// <summary>The load behind the veil runs in a later frame: waits for it, then for the new session.</summary>
    private static void RunThroughVeil(HostHarness harness, DivuvoPlaneMode plane)
    {
        harness.RunUntil(() => !plane.LoadPending, "the load behind the veil ran");
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
    }

    /// <summary>Seconds of flight on the fake clock: the stimulus (the lever's climb, the fighter's flight, the
    /// wreck's breaking up are time).</summary>
    private static void RunSeconds(HostHarness harness, float seconds) => harness.App.RunFrames((int)(seconds * 60f));

    /// <summary>Share of the picture's pixels in the veil's light colour.</summary>
    private static float VeilShare(HudWindow window)
    {
        var shot = HudWindow.Capture(window.Harness.App);
        (float r, float g, float b) = window.Harness.Host.PlaneMode.VeilLight;
        int veil = 0, all = 0;
        for (int y = 0; y < shot.Height; y += 8)
        {
            for (int x = 0; x < shot.Width; x += 8)
            {
                var c = shot.GetPixel(x, y);
                all++;
                // The sheet, or a cloud puff lighter than it.
                veil += c.B >= b * 255f - 12f && c.R >= r * 255f - 12f && c.G >= g * 255f - 12f ? 1 : 0;
            }
        }

        return veil / (float)all;
    }

    [HostWindowFact]
    public void A_player_flies_the_airliner_climbs_stalls_switches_to_a_fighter_crashes_and_flies_back_to_their_ship()
    {
        using var capture = Log.Capture();
        using var window = new HudWindow();
        (HostHarness harness, DivuvoHost host, _, HudPointer pointer) = window;
        string ship = host.SelectedShipId;
        DivuvoPlaneMode plane = host.PlaneMode;
        // A player meets the HUD once the start's loading screen has lifted; this rig draws no loading screen, so
        // its stand-in line would otherwise still be written over the camera key under the veil.
        harness.RunUntil(() => !host.LoadingScreenVisible, "the start's loading screen lifted");
        harness.RunUntil(() => plane.EntryKey is { Shown: true }, "the PLANE key standing at sea");
        Assert.False(plane.ShipBackKey!.Shown);

        // In: the veil covers the sea before the airliner's session loads under it.
        pointer.Click(plane.EntryKey!.Button!);
        Assert.True(plane.Veil is { Holding: true }, "the veil covers the way in");
        Assert.True(VeilShare(window) > 0.9f, "the veil hides the screen");
        window.ShotIfKept("plane veil");
        RunThroughVeil(harness, plane);
        Assert.True(host.PlaneGame);
        Assert.Equal("plane-airliner", host.SelectedShipId);
        Assert.Equal("sea", host.CurrentWorld.Id);
        harness.RunUntil(() => plane.Flying, "thrown into flight");
        Assert.Equal(1, Count(capture, "DIVUVO_MVP_PLANE_SESSION round=0"));
        Assert.Equal(1, Count(capture, "DIVUVO_MVP_PLANE_SPEC id=airliner"));
        harness.RunUntil(() => plane.Veil is not { Shown: true }, "the veil lifts once the plane flies");

        // Level at the lever's height, then a climb and a descent by the lever.
        RunSeconds(harness, 8f);
        Assert.InRange(plane.Law.Cy, plane.PilotHeight - 12f, plane.PilotHeight + 12f);
        Assert.True(plane.ShipBackKey.Shown && plane.ListKey!.Shown, "MY SHIP and PLANES stand in plane mode");
        // The view leads the plane by about a sixth of its width, the plane's middle (between nose and tail) behind
        // the view's centre.
        float width = 2f * plane.Camera.Size * harness.App.Input.ScreenWidth / harness.App.Input.ScreenHeight;
        Vector2 offset = host.Features.PlaneQa.QaPlaneCameraOffset;
        Assert.True(offset.X > 0.1f * width && offset.X < 0.3f * width, $"the view stands {offset} from the plane, its width {width} m");
        window.ShotIfKept("plane level");
        // The cockpit's panes of the frame lie on points of the flying airliner.
        Assert.True(host.Features.PlaneQa.QaPlaneCockpitGlass > 0, $"cockpit glass points: {host.Features.PlaneQa.QaPlaneCockpitGlass}");
        float level = plane.Law.Cy;
        pointer.PressKey(KeyboardKey.Up);
        pointer.PressKey(KeyboardKey.Up);
        RunSeconds(harness, 10f);
        Assert.True(plane.Law.Cy > level + 20f, $"the lever up climbs: {level} m to {plane.Law.Cy} m");
        // An order up puffs exhaust from the running engines; an order down does not.
        int puffs = host.PlaneLooks.Exhausts;
        Assert.True(puffs >= 1, "the engines puff on the order up");
        window.ShotIfKept("plane climbed");
        float high = plane.Law.Cy;
        pointer.PressKey(KeyboardKey.Down);
        pointer.PressKey(KeyboardKey.Down);
        pointer.PressKey(KeyboardKey.Down);
        RunSeconds(harness, 10f);
        Assert.True(plane.Law.Cy < high - 20f, $"the lever down descends: {high} m to {plane.Law.Cy} m");
        Assert.Equal(puffs, host.PlaneLooks.Exhausts);

        // Engines cut, the lever up: the plane zooms on its speed until the wing stalls and the nose drops.
        pointer.PressKey(KeyboardKey.E);
        Assert.False(host.Features.PlaneFlight.EnginesOn);
        pointer.PressKey(KeyboardKey.Up);
        pointer.PressKey(KeyboardKey.Up);
        pointer.PressKey(KeyboardKey.Up);
        float topPitch = float.MinValue, pitchAfter = float.MaxValue;
        bool broke = false;
        for (int f = 0; f < 60 * 20 && !plane.Impacted; f++)
        {
            harness.App.RunFrame();
            topPitch = MathF.Max(topPitch, plane.Law.Pitch);
            broke |= plane.Law.FeelBreakFor >= 0f || plane.Law.Recover;
            if (broke)
            {
                pitchAfter = MathF.Min(pitchAfter, plane.Law.Pitch);
            }
        }

        Assert.True(broke, "the wing stalled");
        Assert.True(pitchAfter < topPitch - 8f, $"the nose fell from {topPitch}° only to {pitchAfter}°");
        window.ShotIfKept("plane stalled");

        // The plane list: a fighter, behind the veil.
        pointer.Click(plane.ListKey!.Button!);
        Assert.True(plane.SelectOpen);
        Assert.Contains(capture.Lines, l => l.Text.StartsWith("DIVUVO_MVP_PLANE_SELECT dock_open from=plane_tile ", StringComparison.Ordinal));
        // Escape closes the list with the chain's own line, and the player stays in plane mode.
        pointer.PressKey(KeyboardKey.Escape);
        Assert.False(plane.SelectOpen);
        Assert.True(plane.Game, "Escape on the plane list left plane mode");
        Assert.Contains(capture.Lines, l => l.Text.Contains("event=HUD_CLOSE_ESCAPE detail=surface=plane_dock ", StringComparison.Ordinal));
        pointer.Click(plane.ListKey!.Button!);
        Assert.True(plane.SelectOpen);
        window.ShotIfKept("plane list");
        pointer.Click(plane.SelectView!.CardButton("p51")!);
        Assert.False(plane.SelectOpen);
        Assert.True(plane.Veil is { Holding: true });
        RunThroughVeil(harness, plane);
        Assert.Equal("plane-p51", host.SelectedShipId);
        harness.RunUntil(() => plane.Flying, "the fighter is thrown into flight");
        RunSeconds(harness, 4f);
        window.ShotIfKept("plane fighter");

        // Into the sea: lever right down, engines off; the plane breaks on the water and the schedule sinks it.
        int impacts = Count(capture, "DIVUVO_MVP_PLANE_IMPACT ");
        pointer.PressKey(KeyboardKey.E);
        for (int i = 0; i < DivuvoPlaneMode.LeverHeights.Length; i++)
        {
            pointer.PressKey(KeyboardKey.Down);
        }

        // The list opened on the way down and left open: its line follows the plane into the sea.
        pointer.Click(plane.ListKey!.Button!);
        Assert.Equal(Divuvo.Localisation.ReferenceUiText.T("plane_in_flight"), plane.SelectView!.CardLine("p51"));
        harness.RunUntilWithinGameSeconds(60, () => plane.Impacted, "the fighter meets the sea");
        harness.RunUntil(() => plane.SelectView.CardLine("p51") == Divuvo.Localisation.ReferenceUiText.T("plane_done"),
            () => "the open list still calls the plane in the sea: " + plane.SelectView.CardLine("p51"));
        pointer.PressKey(KeyboardKey.Escape);
        Assert.False(plane.SelectOpen);
        Assert.Equal(impacts + 1, Count(capture, "DIVUVO_MVP_PLANE_IMPACT "));
        Assert.True(plane.WreckSince >= 0f && plane.SlamAsked > 0f);
        int piecesAtImpact = plane.PiecesNow();
        // The two frames after the impact, in which it throws up its splash: the stimulus.
        harness.App.RunFrames(2);
        Assert.Equal(DivuvoPlaneLooks.SplashSprayCount(plane.ImpactKmh), host.PlaneLooks.SplashSpray);
        Assert.Equal(2, host.PlaneLooks.SplashColumns);
        // A wall of spray along the wreck: two dots a point of the sea it met and a foam streak each third point.
        Assert.InRange(host.PlaneLooks.SeaWallDots, 30, 44 * 2 + 15);
        Assert.True(host.PlaneLooks.WashMade > 0, "the plane skimming the sea threw up its wash");
        RunSeconds(harness, 12f);
        window.ShotIfKept("plane wreck");
        // The camera keeps the wreck in view while it drifts and breaks up at the surface.
        Assert.True(host.QaPlaneWreckPointsInFrame > 0 && host.QaPlaneWreckFrameShare >= 0.8f,
            $"the view lost the wreck: {host.QaPlaneWreckPointsInFrame} points in view, share {host.QaPlaneWreckFrameShare:0.00}, {host.QaPlaneWreckFrame}");
        // The list does not call the wreck in the sea a plane in flight.
        pointer.Click(plane.ListKey!.Button!);
        Assert.Equal(Divuvo.Localisation.ReferenceUiText.T("plane_done"), plane.SelectView!.CardLine("p51"));
        Assert.Equal(Divuvo.Localisation.ReferenceUiText.T(DivuvoPlaneSelectEntry.ClassKey("f4u")), plane.SelectView.CardLine("f4u"));
        pointer.PressKey(KeyboardKey.Escape);
        Assert.False(plane.SelectOpen);
        Assert.True(plane.PiecesNow() > Math.Max(1, piecesAtImpact), $"the wreck breaks up: {piecesAtImpact} pieces at impact, {plane.PiecesNow()} now");
        Assert.True(Count(capture, "DIVUVO_MVP_PLANE_WRECK t=") >= 2, "the schedule floods the wreck");

        // TRY AGAIN: a new round behind the veil, the list left open over the wreck.
        int loads = plane.VeilLoads;
        pointer.Click(plane.ListKey!.Button!);
        host.RequestRestart("restart");
        Assert.True(plane.Veil is { Holding: true });
        RunThroughVeil(harness, plane);
        Assert.Equal(loads + 1, plane.VeilLoads);
        Assert.Equal(1, plane.Round);
        // The first rounds of a visit are free of adverts.
        Assert.Equal(1, Count(capture, "DIVUVO_MVP_PLANE_AD round=1 verdict=grace policy="));
        harness.RunUntil(() => plane.Flying, "the plane thrown into flight");
        Assert.False(plane.Impacted);
        Assert.True(plane.SelectOpen, "the new round closed the list");
        harness.RunUntil(() => plane.SelectView!.CardLine("p51") == Divuvo.Localisation.ReferenceUiText.T("plane_in_flight"),
            () => "the open list still calls the new round's plane over: " + plane.SelectView!.CardLine("p51"));
        pointer.PressKey(KeyboardKey.Escape);

        // MY SHIP: back to the ship and world the player came from.
        pointer.Click(plane.ShipBackKey!.Button!);
        RunThroughVeil(harness, plane);
        harness.RunUntil(() => !host.PlaneGame, "back at sea");
        Assert.Equal(ship, host.SelectedShipId);
        Assert.Equal("sea", host.CurrentWorld.Id);
        Assert.True(plane.EntryKey!.Shown);
        Assert.Equal(1, Count(capture, "DIVUVO_MVP_PLANE_LEFT ship="));
        // At sea the hull's highlight marks, the plain thunder and the bare lever are back.
        harness.RunUntil(() => host.WorldPresentation is { Highlights.Renderer.ForceRenderingOff: false }, "the highlights shown again");
        Assert.Equal(0f, host.WorldPresentation!.Outcome!.ThunderSpacingSeconds);
        Assert.Equal(0f, host.TemplateHud!.SpeedScale!.GameObject.GetComponent<Divuvo.Engine.UI.Graphics.Image>()!.Color.A);
    }

    [HostWindowFact]
    public void A_fighter_with_its_engines_cut_zooms_until_its_wing_stalls_its_nose_drops_and_it_flies_on()
    {
        using var capture = Log.Capture();
        using var window = new HudWindow();
        (HostHarness harness, DivuvoHost host, _, HudPointer pointer) = window;
        DivuvoPlaneMode plane = host.PlaneMode;
        harness.RunUntil(() => plane.EntryKey is { Shown: true }, "the PLANE key at sea");
        pointer.Click(plane.EntryKey!.Button!);
        RunThroughVeil(harness, plane);
        harness.RunUntil(() => plane.Flying, "the airliner is thrown into flight");

        // The Tiger from the keys (the hangar's fifth), then level for a while at the lever's height.
        pointer.PressKey(KeyboardKey.Five);
        RunThroughVeil(harness, plane);
        Assert.Equal("plane-f5", host.SelectedShipId);
        harness.RunUntil(() => plane.Flying, "the fighter is thrown into flight");
        RunSeconds(harness, 8f);
        Assert.InRange(plane.Law.Cy, plane.PilotHeight - 15f, plane.PilotHeight + 15f);
        window.ShotIfKept("fighter level");

        // Engines cut, the lever three detents up (140 m): the fighter zooms on its speed until the wing stalls and the
        // nose drops.
        pointer.PressKey(KeyboardKey.E);
        for (int i = 0; i < 3; i++)
        {
            pointer.PressKey(KeyboardKey.Up);
        }

        float topPitch = float.MinValue, pitchAfter = float.MaxValue, lowestAir = float.MaxValue;
        int brokeAt = -1;
        var stallTrace = new System.Text.StringBuilder();
        // With the engines cut its speed and height together only fall: nothing the keys do pushes it.
        float most = float.MinValue, rise = 0f;
        // The stall falls away steeply: once the nose has dropped, the pilot gives it power to fly out of the dive.
        for (int f = 0; f < 60 * 20 && !plane.Impacted && (brokeAt < 0 || f < brokeAt + 90); f++)
        {
            harness.App.RunFrame();
            float energy = (0.5f * plane.Law.Air * plane.Law.Air) + (9.81f * plane.Law.Cy);
            rise = f > 0 ? MathF.Max(rise, energy - most) : 0f;
            most = MathF.Max(most, energy);
            if (f % 30 == 0)
            {
                stallTrace.Append($" [{f / 60f:0.0}s y={plane.Law.Cy:0} air={plane.Law.Air:0} vy={plane.Law.Vy:0} pitch={plane.Law.Pitch:0} rec={plane.Law.Recover} brk={plane.Law.FeelBreakFor:0.0}]");
            }

            lowestAir = MathF.Min(lowestAir, plane.Law.Air);
            if (brokeAt < 0)
            {
                topPitch = MathF.Max(topPitch, plane.Law.Pitch);
                brokeAt = plane.Law.FeelBreakFor >= 0f || plane.Law.Recover ? f : -1;
            }
            else
            {
                pitchAfter = MathF.Min(pitchAfter, plane.Law.Pitch);
                if (f == brokeAt + 20)
                {
                    window.ShotIfKept("fighter stalled");
                }
            }
        }

        Assert.True(brokeAt >= 0, $"the wing stalled (slowest {lowestAir} m/s, the Tiger stalls at {plane.Law.P.Stall} m/s)" + stallTrace);
        Assert.True(pitchAfter < topPitch - 8f, $"the nose fell from {topPitch}° only to {pitchAfter}°");
        Assert.True(lowestAir < plane.Law.P.ZoomTopAir, $"the zoom bled the speed: slowest {lowestAir} m/s");
        Assert.True(rise < EnergySlack, $"with its engines cut the fighter gained {rise} J/kg:" + stallTrace);

        // Engines on again: it recovers and flies on above the sea.
        pointer.PressKey(KeyboardKey.E);
        var trace = new System.Text.StringBuilder();
        for (int f = 0; f < 60 * 12; f++)
        {
            harness.App.RunFrame();
            if (f % 30 == 0)
            {
                trace.Append($" [{f / 60f:0.0}s y={plane.Law.Cy:0} air={plane.Law.Air:0} vy={plane.Law.Vy:0} pitch={plane.Law.Pitch:0} rec={plane.Law.Recover} eng={host.Features.PlaneFlight.EnginesOn} imp={plane.Impacted} gu={plane.Law.GaveUp} sp={plane.Law.Spool:0.00} el={plane.Law.Elevator:0.00} h={plane.Law.Height:0}]");
            }
        }

        Assert.False(plane.Impacted, "the fighter recovers from its stall:" + trace + " stallTrace:" + stallTrace);
        Assert.True(plane.Law.Cy > 5f);
        Assert.Equal(0, capture.Lines.Count(l => l.Level == LogLevel.Error));
    }

    [HostWindowFact]
    public void A_climb_from_the_sea_to_the_top_of_the_sky_names_each_layer_once_and_the_lever_reads_the_altitude()
    {
        using var capture = Log.Capture();
        using var window = new HudWindow();
        (HostHarness harness, DivuvoHost host, _, HudPointer pointer) = window;
        // The sky's automatic events are dealt by the session: a storm among them greys the sky and hides its stars.
        // The climb is about the layers, so they stay off.
        harness.App.Preferences.SetInt(Divuvo.Plane.Sky.Auto.DivuvoPlaneSkyAutoWorld.PreferenceKey, 0);
        DivuvoPlaneMode plane = host.PlaneMode;
        DivuvoPlaneAirLayers air = host.Features.PlaneAirLayers;
        harness.RunUntil(() => plane.EntryKey is { Shown: true }, "the PLANE key at sea");
        pointer.Click(plane.EntryKey!.Button!);
        RunThroughVeil(harness, plane);
        harness.RunUntil(() => plane.Flying, "thrown into flight");
        RunSeconds(harness, 3f);
        Assert.Equal(Divuvo.Hud.Helm.DivuvoSpeedScaleEnds.PlaneArrows, host.Features.Helm.FrameState.Ends);
        string low = air.Readout;

        // The lever to the top: the airliner climbs through every layer to the edge of the sky.
        for (int i = 0; i < DivuvoPlaneMode.LeverHeights.Length; i++)
        {
            pointer.PressKey(KeyboardKey.Up);
        }

        Assert.Equal(DivuvoPlaneAir.LayerFloorY[^1], plane.PilotHeight);
        var shots = new HashSet<int>();
        bool captionDrawn = false;
        DivuvoPlaneCloudDecks decks = host.Features.PlaneCloudDecks;
        bool lowMist = false, icyMist = false, deckSeen = false;
        DivuvoPlaneSkyBackdrop sky = host.Features.PlaneSkyBackdrop;
        int bursts = air.Bursts;
        float lowSky = -1f;
        for (int f = 0; f < 60 * 150 && plane.Law.Cy < 584f && !plane.Impacted; f++)
        {
            harness.App.RunFrame();
            if (lowSky < 0f && plane.Law.Cy > 180f)
            {
                lowSky = sky.TopColour.X + sky.TopColour.Y + sky.TopColour.Z;
            }

            captionDrawn |= air.Caption is { Shown: true };
            lowMist |= decks.MistLastFrame && decks.LowMist > 0.9f;
            icyMist |= decks.MistLastFrame && decks.IcyMist > 0.9f;
            deckSeen |= decks.PuffsLastFrame > 0;
            if (air.Caption is { Shown: true, Age: > 0.6f and < 0.7f } && shots.Add(air.Captions))
            {
                window.ShotIfKept("plane layer " + air.Layer);
            }
        }

        RunSeconds(harness, 4f);
        // The autopilot holds the top detent, which is the floor of the last layer, wandering a metre or two about
        // it: seconds may pass before it first rises into that layer.
        harness.RunUntilWithinGameSeconds(30, () => DivuvoPlaneAir.LayerAt(plane.Law.Cy) == DivuvoPlaneAir.LayerFloorY.Length - 1,
            () => "the airliner in the sky's last layer (at " + plane.Law.Cy + " m)");
        Assert.False(plane.Impacted);
        Assert.True(plane.Law.Cy > 575f, $"the airliner reached the edge of the sky: {plane.Law.Cy} m");
        string[] captions = capture.Lines.Where(l => l.Text.StartsWith("DIVUVO_MVP_PLANE_SKY_CAPTION n=", StringComparison.Ordinal))
            .Select(l => l.Text.Split(" text=")[1].Split(" h=")[0]).ToArray();
        string[] expected = ["plane_sky_in_cloud", "plane_sky_above_clouds", "plane_sky_icy_cloud", "plane_sky_airliners", "plane_sky_cold",
            "plane_floor_top", "plane_sky_edge"];
        // The throw lifts the plane from the waves: the layer under the clouds may have been named on the way up.
        string under = Divuvo.Localisation.ReferenceUiText.T("plane_floor_clouds").Replace(' ', '_');
        Assert.InRange(captions.Count(c => c.StartsWith(under, StringComparison.Ordinal)), 0, 1);
        Assert.Equal(expected.Select(k => Divuvo.Localisation.ReferenceUiText.T(k).Replace(' ', '_')),
            captions.Select(c => c.Split("_·_")[0]).Where(c => c != under));
        Assert.True(captionDrawn, "the caption was drawn on the HUD");
        Assert.True(deckSeen && lowMist && icyMist, $"the climb went through both decks' cloud and mist: puffs {deckSeen}, low {lowMist}, icy {icyMist}");
        Assert.Equal(0, decks.PuffsLastFrame);
        // Out through each deck's top once, the sky flashing; the sky dark blue at the edge, its stars out by day.
        Assert.Equal(bursts + 2, air.Bursts);
        Assert.True(sky.TopColour.X + sky.TopColour.Y + sky.TopColour.Z < 0.6f * lowSky, $"the sky deepened: {lowSky} to {sky.TopColour}");
        Assert.True(sky.StarsLastFrame > 20, $"stars at the edge of the sky: {sky.StarsLastFrame}");
        Assert.NotEqual(low, air.Readout);
        // The edge of the sky reads 13 km and more, in kilometres with one decimal.
        Assert.Matches(@"^1[3-9][.,]\d ", air.Readout);
        Assert.Equal(air.Readout, host.Features.Helm.FrameState.ReadoutText);
        window.ShotIfKept("plane top of the sky");
    }

    [HostWindowFact]
    public void A_missing_aircraft_fixture_refuses_the_entry_and_the_player_stays_on_their_ship()
    {
        using var capture = Log.Capture();
        using var window = new HudWindow();
        (HostHarness harness, DivuvoHost host, _, HudPointer pointer) = window;
        string ship = host.SelectedShipId;
        DivuvoPlaneMode plane = host.PlaneMode;
        plane.ForgetEntries();
        plane.FixturePath = id => "Plane/" + id + "_fixture_gone";
        harness.RunUntil(() => plane.EntryKey is { Shown: true }, "the PLANE key at sea");
        pointer.Click(plane.EntryKey!.Button!);
        harness.RunUntil(() => capture.Contains(LogLevel.Warning, "DIVUVO_MVP_PLANE_UNAVAILABLE Resources/Plane/airliner_fixture_gone is missing"),
            "the missing fixture told");
        Assert.False(host.PlaneGame);
        Assert.Equal(ship, host.SelectedShipId);
        Assert.True(plane.Veil is not { Shown: true });
    }
}
