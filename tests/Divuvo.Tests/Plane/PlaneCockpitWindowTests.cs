using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Input;
using Divuvo.Engine.UI;
using Divuvo.Host;
using Divuvo.Hud;
using Divuvo.Hud.Helm;
using Divuvo.Localisation;
using Divuvo.Plane;
using Divuvo.Plane.Lights;
using Divuvo.Tests.Host;
using Divuvo.Tests.Hud;
using Divuvo.Tools;
using Raylib_cs;
using Divuvo.Features;

namespace Divuvo.Tests.Plane;

/// <summary>The airliner in the running game as its pilot meets it: the lever at the left edge is its height lever (a
/// tap only wakes it, a drag names the air it climbs to, never a ship's telegraph order), an engine killed by its second
/// hit is switched off so the airliner glides down and its cabin power fails, and after dark its cabin windows are lit
/// until the power goes.</summary>
[Collection("ShipDataStatics")]
public sealed class PlaneCockpitWindowTests
{
    /// <summary>Seconds of game time the states below are waited for.</summary>
    private const float Deadline = 40f;

    /// <summary>In by the PLANE key, behind the veil, until the airliner flies level at its lever's height.</summary>
    private static DivuvoPlaneMode FlyTheAirliner(HudWindow window)
    {
        (HostHarness harness, DivuvoHost host, _, HudPointer pointer) = window;
        DivuvoPlaneMode plane = host.PlaneMode;
        harness.RunUntil(() => !host.LoadingScreenVisible && plane.EntryKey is { Shown: true }, "the PLANE key stands at sea");
        pointer.Click(plane.EntryKey!.Button!);
        harness.RunUntil(() => !plane.LoadPending, "the load behind the veil ran");
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        harness.RunUntil(() => plane.Flying && plane.Veil is not { Shown: true }, "the airliner is thrown into flight and the veil lifts");
        harness.RunUntilWithinGameSeconds(Deadline, () => MathF.Abs(plane.Law.Cy - plane.PilotHeight) < 6f && MathF.Abs(plane.Law.Vy) < 1.5f, () => $"the airliner levels at {plane.PilotHeight} m: {plane.Law.Cy:0.0} m, {plane.Law.Vy:0.0} m/s");
        // Each flight opens out of a cloud bank drawn over the plane; what these cases look at is the plane itself.
        harness.RunUntilWithinGameSeconds(Deadline, () => plane.Camera.Feel.PlaneEntryBank == 0f, () => $"the entry's cloud bank clears: {plane.Camera.Feel.PlaneEntryBank:0.00}");
        return plane;
    }

    private static float ScreenPerCanvas(RectTransform rect) => rect.LocalToWorld(Vector2.UnitY).Y - rect.LocalToWorld(Vector2.Zero).Y;

    [HostWindowFact]
    public void The_speed_lever_in_plane_mode_is_the_height_lever_a_tap_wakes_it_and_a_drag_names_the_air_not_a_telegraph_order()
    {
        using var window = new HudWindow();
        (HostHarness harness, DivuvoHost host, DivuvoHudView hud, HudPointer pointer) = window;
        DivuvoPlaneMode plane = FlyTheAirliner(window);
        DivuvoSpeedScaleView scale = hud.SpeedScale!;
        string[] telegraph = Enumerable.Range(-5, 11).Select(DivuvoSpeedScaleView.OrderWord).ToArray();
        var rect = (RectTransform)scale.Transform;
        Vector2 Lever() => rect.LocalToWorld(new Vector2(scale.Graphic!.Shape.CenterX, scale.Graphic.Shape.LeverY));

        // A tap: no helm panel (the airliner is no ship with a telegraph); the lever names the air it holds.
        harness.RunUntilWithinGameSeconds(Deadline, () => scale.Steerable, "the height lever takes orders");
        pointer.Click(Lever());
        harness.App.RunFrame();
        Assert.Equal(DivuvoHudContextPanel.None, hud.ContextPanel);
        int order = DivuvoPlaneMode.ScaleOrder(plane.Lever);
        Assert.True(scale.OrderLabel!.GameObject.ActiveInHierarchy, "the tap shows the lever's word");
        Assert.Equal(DivuvoPlaneAir.DetentWord(order, ReferenceUiText.T), scale.OrderLabel.Text);
        Assert.DoesNotContain(scale.OrderLabel.Text, telegraph);

        // A drag up two detents: the pilot is given the higher height and the lever names its air while held.
        float from = plane.PilotHeight;
        var mouse = (InjectedInputSource)harness.App.Input.Source;
        Vector2 start = Lever(), to = start + new Vector2(0f, 2f * scale.Graphic!.Shape.Pitch * 2f * ScreenPerCanvas(rect));
        pointer.MoveTo(start);
        mouse.PressMouse();
        for (int i = 1; i <= 12; i++)
        {
            pointer.MoveTo(Vector2.Lerp(start, to, i / 12f));
        }

        Assert.True(scale.LeverOrder > order, $"the drag moved the lever from order {order} to {scale.LeverOrder}");
        Assert.Equal(DivuvoPlaneAir.DetentWord(scale.LeverOrder, ReferenceUiText.T), scale.OrderLabel.Text);
        Assert.DoesNotContain(scale.OrderLabel.Text, telegraph);
        mouse.ReleaseMouse();
        pointer.MoveTo(to);
        Assert.True(plane.PilotHeight > from, $"the pilot holds {plane.PilotHeight} m, up from {from} m");
        Assert.Equal(DivuvoHudContextPanel.None, hud.ContextPanel);
        window.ShotIfKept("plane height lever");
    }

    [HostWindowFact]
    public void A_dead_engine_is_switched_off_the_airliner_glides_down_and_its_cabin_power_is_cut()
    {
        using var window = new HudWindow();
        (HostHarness harness, DivuvoHost host, _, HudPointer pointer) = window;
        DivuvoPlaneMode plane = FlyTheAirliner(window);
        DivuvoPlaneFlight flight = host.Features.PlaneFlight;
        DivuvoPlaneLights lights = host.Features.PlaneLights;
        Assert.Equal(PlaneLightsPowerState.On, lights.Power.State);

        // Two hits, as two bolts or two birds deal them: the first damages the engine, the second kills it.
        Assert.Equal("damaged", flight.EngineHit());
        harness.App.RunFrame();
        Assert.True(flight.EnginesOn, "a damaged engine runs on");
        Assert.Equal("dead", flight.EngineHit());
        Assert.False(flight.EnginesOn, "a dead engine is off");
        float at = plane.Law.Cy;

        // Without the engine the law glides: it asks nothing of the engine and the airliner sinks at least the glide's
        // 3.2 m/s, far below the lever's height, instead of holding it.
        harness.RunUntilWithinGameSeconds(Deadline, () => plane.Law.Cy < at - 15f || plane.Impacted, () => $"the airliner held {plane.Law.Cy:0.0} m after its engine died at {at:0.0} m (lever {plane.PilotHeight} m, engine order {plane.Law.Telegraph:0.00})");
        Assert.Equal(0f, plane.Law.Telegraph);

        // The engine's death cut the cabin power: the cabin lights went out to the emergency lamps.
        harness.RunUntilWithinGameSeconds(Deadline, () => lights.Power.State == PlaneLightsPowerState.Emergency, () => lights.Summary);
        Assert.Equal(PlaneLightsCause.EngineDead, lights.Power.Cause);
        Assert.All(Enumerable.Range(0, lights.Windows), k => Assert.InRange(lights.WindowLevel(k), 0f, DivuvoPlaneLightsPower.EmergencyLevel + 0.001f));
        // The cockpit's panes, after the cabin's windows, run on the battery: brighter than the emergency lamps.
        DivuvoPlanePeople people = host.Features.PlanePeople;
        Assert.InRange(lights.Panes - lights.Windows, 1, DivuvoPlanePeople.MaxCockpitPanes);
        Assert.All(Enumerable.Range(lights.Windows, lights.Panes - lights.Windows), k =>
        {
            Assert.True(people.IsCockpitPane(k), $"light {k} is no cockpit pane");
            Assert.InRange(lights.WindowLevel(k), DivuvoPlaneLightsPower.CockpitBatteryLevel - 0.001f, DivuvoPlaneLightsPower.CockpitBatteryLevel + 0.001f);
        });

        // And the engine key cannot start it again.
        pointer.PressKey(KeyboardKey.E);
        Assert.False(flight.EnginesOn, "the dead engine started again");
    }

    /// <summary>The painted panes between the seats as drawn now, in picture pixels (rows counted down): the midpoints
    /// of the lights drawn at neighbouring seats of one lane.</summary>
    private static List<(int X, int Y)> PanesBetweenSeats(HostHarness harness, DivuvoHost host)
    {
        DivuvoPlaneLights lights = host.Features.PlaneLights;
        DivuvoPlanePeople people = host.Features.PlanePeople;
        Assert.True(harness.Host.WorldToolInput!.TryGetCamera(out CameraView camera));
        if (host.LastRenderedFrameContext is { IsCaptured: true, CompletedRender: true } shown)
        {
            camera = shown.ProjectionCamera;
        }

        float sx = harness.App.Input.ScreenWidth / (float)camera.PixelWidth, sy = harness.App.Input.ScreenHeight / (float)camera.PixelHeight;
        var panes = new List<(int, int)>();
        for (int k = 1; k < lights.Windows && k < people.Windows; k++)
        {
            Vector2 a = lights.DrawnWindowAt(k - 1), b = lights.DrawnWindowAt(k);
            if (people.WindowLane(k - 1) == people.WindowLane(k) && float.IsFinite(a.X) && float.IsFinite(b.X))
            {
                Vector3 p = camera.WorldToScreenPoint(new Vector3(0.5f * (a + b), 0f));
                panes.Add(((int)MathF.Round(p.X * sx), (int)MathF.Round(harness.App.Input.ScreenHeight - (p.Y * sy))));
            }
        }

        return panes;
    }

    /// <summary>The red, green and blue of a pixel and its eight neighbours, summed over the nine.</summary>
    private static int Brightness(CpuImage shot, (int X, int Y) at)
    {
        int sum = 0;
        for (int dy = -1; dy <= 1; dy++)
        {
            for (int dx = -1; dx <= 1; dx++)
            {
                int x = Math.Clamp(at.X + dx, 0, shot.Width - 1), y = Math.Clamp(at.Y + dy, 0, shot.Height - 1);
                var c = shot.GetPixel(x, y);
                sum += c.R + c.G + c.B;
            }
        }

        return sum / 9;
    }

    /// <summary>The cockpit's panes as their lights were drawn last frame, in picture pixels (rows counted down).</summary>
    private static List<(int X, int Y)> CockpitPanes(HostHarness harness, DivuvoHost host)
    {
        DivuvoPlaneLights lights = host.Features.PlaneLights;
        Assert.True(harness.Host.WorldToolInput!.TryGetCamera(out CameraView camera));
        if (host.LastRenderedFrameContext is { IsCaptured: true, CompletedRender: true } shown)
        {
            camera = shown.ProjectionCamera;
        }

        float sx = harness.App.Input.ScreenWidth / (float)camera.PixelWidth, sy = harness.App.Input.ScreenHeight / (float)camera.PixelHeight;
        var panes = new List<(int, int)>();
        for (int k = lights.Windows; k < lights.Panes; k++)
        {
            Vector2 a = lights.DrawnWindowAt(k);
            if (float.IsFinite(a.X))
            {
                Vector3 p = camera.WorldToScreenPoint(new Vector3(a, 0f));
                panes.Add(((int)MathF.Round(p.X * sx), (int)MathF.Round(harness.App.Input.ScreenHeight - (p.Y * sy))));
            }
        }

        return panes;
    }

    /// <summary>A pixel of the pane or one beside it glows the cabin's warm light (the night sky and the moonlit
    /// fuselage are blue, the unlit glass nearly black).</summary>
    private static bool Warm(CpuImage shot, (int X, int Y) at)
    {
        for (int dy = -1; dy <= 1; dy++)
        {
            for (int dx = -1; dx <= 1; dx++)
            {
                int x = at.X + dx, y = at.Y + dy;
                if (x >= 0 && y >= 0 && x < shot.Width && y < shot.Height && shot.GetPixel(x, y) is var c && c.R >= 150 && c.R > c.B + 25)
                {
                    return true;
                }
            }
        }

        return false;
    }

    [HostWindowFact]
    public void After_dark_the_cabin_windows_are_lit_and_go_dark_when_the_power_goes()
    {
        using var window = new HudWindow();
        (HostHarness harness, DivuvoHost host, _, _) = window;
        DivuvoPlaneMode plane = FlyTheAirliner(window);
        host.SetManualSkyTimeOfDay(0f);
        DivuvoPlaneLights lights = host.Features.PlaneLights;
        harness.RunUntilWithinGameSeconds(Deadline, () => lights.Night > 0.6f && lights.WindowsLitLastFrame > 8, () => lights.Summary);

        CpuImage night = HudWindow.Capture(harness.App);
        List<(int X, int Y)> panes = PanesBetweenSeats(harness, host);
        Assert.True(panes.Count > 8, $"{panes.Count} panes between lit seats");
        int lit = panes.Count(p => Warm(night, p));
        List<(int X, int Y)> cockpit = CockpitPanes(harness, host);
        window.ShotIfKept("plane cabin lit at night");
        Assert.InRange(cockpit.Count, 1, DivuvoPlanePeople.MaxCockpitPanes);
        Assert.True(lit * 4 >= panes.Count * 3, $"{lit} of {panes.Count} cabin windows glow at night: "
            + string.Join(" ", panes.Select(p => $"({p.X},{p.Y})={night.GetPixel(p.X, p.Y).R}/{night.GetPixel(p.X, p.Y).G}/{night.GetPixel(p.X, p.Y).B}")));

        // By night the plane's lights light what is round them from where they are drawn (the strobes white as they
        // flash, the landing light's glint); a dark plane lights nothing.
        Divuvo.World.Lights.DivuvoEventLights.Candidate[] Own()
        {
            var probe = new Divuvo.World.Lights.DivuvoEventLights();
            host.Features.EventLights.PlaneLights!(probe);
            return Enumerable.Range(0, probe.CandidateCount).Select(probe.CandidateAt).ToArray();
        }

        harness.RunUntilWithinGameSeconds(Deadline, () => Own().Length > 0, () => $"the plane's lights light the night: {lights.Summary}");
        Divuvo.World.Lights.DivuvoEventLights.Candidate[] own = Own();
        Assert.InRange(own.Count(c => c is { R: 1f, G: 1f, B: 1f }), 0, DivuvoPlaneLights.StrobeLightsMost);
        Assert.All(own.Where(c => c is { R: 1f, G: 1f, B: 1f }), c => Assert.Equal(DivuvoPlaneLights.StrobeLightRadius, c.Radius));
        Assert.All(own, c => Assert.True(Enumerable.Range(0, lights.Count).Any(k => Vector2.Distance(lights.At(k), new Vector2(c.X, c.Y)) < 3f),
            $"a light candidate at ({c.X:0.0}, {c.Y:0.0}) stands on none of the plane's lights"));

        // The power goes (everything off, no emergency lamps): every pane is dark where it glowed.
        lights.QaBlackout = true;
        harness.RunUntilWithinGameSeconds(Deadline, () => lights.Power.State == PlaneLightsPowerState.Off && lights.WindowsLitLastFrame == 0, () => lights.Summary);
        // The unlit body is shaded into the night (the torches look, the game's own), its triangles drawn over it.
        harness.RunUntilWithinGameSeconds(Deadline, () => lights.ShadeNow > 0.5f * DivuvoPlaneLights.TorchesShade && lights.ShadeQuadsLastFrame > 100,
            () => lights.Summary);
        Assert.Equal(DivuvoPlaneLights.DarkLook.Torches, lights.Look);
        CpuImage dark = HudWindow.Capture(harness.App);
        window.ShotIfKept("plane cabin dark at night");
        Assert.True(plane.Flying, "the airliner flies on in the dark");
        int still = panes.Count(p => Warm(dark, p));
        Assert.True(still == 0, $"{still} of {panes.Count} windows still glow with the power off");
        Assert.Empty(Own());
        // The cockpit's panes glowed on their own glass ahead of the cabin (its pale paint takes the light paler than the
        // cabin's dark panes, so brighter than with the power off is the measure).
        Assert.All(cockpit, p => Assert.True(Brightness(night, p) > Brightness(dark, p) + 60, $"the cockpit pane at {p} shows {Brightness(night, p)} lit and {Brightness(dark, p)} with the power off"));
    }

    /// <summary>A control's box in window pixels (y up), or null while it does not show.</summary>
    private static UiRect? ScreenBox(Divuvo.Engine.Scene.Component? control)
    {
        if (control is null || control.IsDestroyed || !control.GameObject.ActiveInHierarchy)
        {
            return null;
        }

        Span<Vector3> c = stackalloc Vector3[4];
        ((RectTransform)control.Transform).GetWorldCorners(c);
        return new UiRect(MathF.Min(c[0].X, c[2].X), MathF.Min(c[0].Y, c[2].Y), MathF.Abs(c[2].X - c[0].X), MathF.Abs(c[2].Y - c[0].Y));
    }

    private static bool Overlap(UiRect a, UiRect b) => a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    [HostWindowFact]
    public void A_ship_tool_in_hand_at_sea_gives_way_to_the_hammer_in_plane_mode_and_the_frames_readout_keeps_clear_of_the_top_keys()
    {
        using var window = new HudWindow();
        (HostHarness harness, DivuvoHost host, DivuvoHudView hud, _) = window;
        host.ReferenceSetFpsEnabled(true);
        host.SelectTool(DivuvoToolSelection.FuseBomb);
        Assert.Equal(DivuvoToolSelection.FuseBomb, host.SelectedToolDefinition.Selection);
        DivuvoPlaneMode plane = FlyTheAirliner(window);
        Assert.Equal(DivuvoToolSelection.Smash, host.SelectedToolDefinition.Selection);

        // The top row in plane mode: the way back, the plane list, the weather pad's and the dynamite's keys, then the
        // helicopter's key beyond them; the frames readout stands clear of every one.
        harness.RunUntil(() => hud.Shell!.FpsVisible && host.Features.PlanePad.StormKey is { Shown: true }
            && host.Features.PlaneLooks.DynamiteKey is { Shown: true }, "the readout and the plane's keys show");
        // Two frames laid out with every key shown: the stimulus.
        harness.App.RunFrames(2);
        UiRect fps = ScreenBox(hud.Shell!.FpsReadout)!.Value;
        var keys = new (string Name, Divuvo.Engine.Scene.Component? Key)[]
        {
            ("MY SHIP", plane.ShipBackKey), ("PLANES", plane.ListKey), ("WIND", host.Features.PlanePad.WindKey),
            ("STORM", host.Features.PlanePad.StormKey), ("DYNAMITE", host.Features.PlaneLooks.DynamiteKey),
            ("DETONATE", host.Features.PlaneLooks.DetonateKey), ("Helicopter", host.Features.Helicopter.Dock.CallButton?.Key),
            ("WORLDS", hud.Shell.WorldsButton),
        };
        foreach ((string name, Divuvo.Engine.Scene.Component? key) in keys)
        {
            if (ScreenBox(key) is { } box)
            {
                Assert.False(Overlap(fps, box), $"the frames readout {fps} lies over the {name} key {box}");
            }
        }

        Assert.True(fps.X + fps.Width <= harness.App.Input.ScreenWidth, $"the frames readout {fps} runs off the window");
        window.ShotIfKept("plane top keys with frames readout");
    }
}
