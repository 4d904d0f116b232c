using System.Numerics;
using Divuvo.Catalogue;
using Divuvo.Engine.Input;
using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Host;
using Divuvo.Plane;
using Divuvo.Tests.Host;
using Divuvo.Tests.Hud;
using Raylib_cs;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Plane.Looks;

/// <summary>The plane's looks in the running game, flown as a player flies: a propeller fighter's propeller turns into
/// a disc and its stacks flame and pop on a lever order down; the dynamite key sets three charges that each cut a hole
/// and break springs where they land (the second hurting the engine, which smokes), then fixes the bundle, and the
/// detonate key blows the plane apart.</summary>
[Collection("ShipDataStatics")]
public sealed class PlaneLooksWindowTests
{
    /// <summary>The body's skin triangles (a hole takes some away) and its springs.</summary>
    private static (uint Triangles, uint Springs) Body(DivuvoHost host)
    {
        IDivuvoSnapshotView snapshot = host.FrameSnapshot!;
        Console.WriteLine("PLANE_LOOKS_BODY triangles=" + snapshot.TriangleIndexCount / 3 + " springs=" + snapshot.SnapshotInfo.ActiveSpringCount);
        return (snapshot.TriangleIndexCount / 3, snapshot.SnapshotInfo.ActiveSpringCount);
    }

    /// <summary>The airframe as one frame saw it: its points, its skin triangles and its springs, by point index.</summary>
    private sealed record Airframe(Vector2[] Points, HashSet<(uint, uint, uint)> Triangles, HashSet<(uint, uint)> Springs)
    {
        public static Airframe Read(DivuvoHost host)
        {
            IDivuvoSnapshotView snapshot = host.FrameSnapshot!;
            ReadOnlySpan<ShipRenderVertex> points = snapshot.ShipPoints(0);
            int n = Math.Min(points.Length, (int)snapshot.SnapshotInfo.PositionCount);
            var at = new Vector2[n];
            for (int i = 0; i < n; i++)
            {
                at[i] = new Vector2(points[i].X, points[i].Y);
            }

            var triangles = new HashSet<(uint, uint, uint)>();
            uint[] indices = snapshot.TriangleIndices;
            for (int t = 0; t + 2 < (int)snapshot.TriangleIndexCount; t += 3)
            {
                triangles.Add((indices[t], indices[t + 1], indices[t + 2]));
            }

            var springs = new HashSet<(uint, uint)>();
            StructuralLineElement[] lines = snapshot.SpringElements;
            for (int k = 0; k < (int)Math.Min(snapshot.StructuralStreamInfo.SpringCount, (uint)lines.Length); k++)
            {
                if (lines[k].ShipId == 0)
                {
                    springs.Add((Math.Min(lines[k].PointIndexA, lines[k].PointIndexB), Math.Max(lines[k].PointIndexA, lines[k].PointIndexB)));
                }
            }

            return new Airframe(at, triangles, springs);
        }

        /// <summary>The spot's point on this airframe: the flying piece's point nearest to the share of its box.</summary>
        public Vector2 Spot(Vector2 share)
        {
            var pieces = new PlanePieces();
            uint[] flat = Triangles.SelectMany(t => new[] { t.Item1, t.Item2, t.Item3 }).ToArray();
            pieces.Build(Points.Length, flat, flat.Length);
            Vector2[] main = Points.Where((p, i) => !float.IsNaN(p.X) && pieces.InMain(i)).ToArray();
            Vector2 low = main.Aggregate((a, b) => Vector2.Min(a, b)), high = main.Aggregate((a, b) => Vector2.Max(a, b));
            Vector2 aim = low + ((high - low) * share);
            return main.MinBy(p => Vector2.DistanceSquared(p, aim));
        }
    }

    [HostWindowFact]
    public void A_fighters_propeller_turns_its_stacks_flame_and_the_dynamite_blows_it_apart()
    {
        using var capture = Log.Capture();
        using var window = new HudWindow();
        (HostHarness harness, DivuvoHost host, _, HudPointer pointer) = window;
        DivuvoPlaneMode plane = host.PlaneMode;
        DivuvoPlaneLooks looks = host.PlaneLooks;
        harness.RunUntil(() => plane.EntryKey is { Shown: true }, "the PLANE key at sea");
        pointer.Click(plane.EntryKey!.Button!);
        harness.RunUntil(() => !plane.LoadPending, "the load behind the veil ran");
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        harness.RunUntil(() => plane.Flying, "the airliner flies");
        Assert.False(looks.PropShown, "the airliner has no propeller");
        pointer.Click(plane.ListKey!.Button!);
        pointer.Click(plane.SelectView!.CardButton("p51")!);
        harness.RunUntil(() => !plane.LoadPending, "the load behind the veil ran");
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        harness.RunUntil(() => plane.Flying, "the Mustang flies");

        // The propeller cranks, catches and spins into a disc; the places are fitted and the stacks flame.
        harness.RunUntilWithinGameSeconds(5, () => looks.PropSpin > 0.8f, () => $"the propeller spins up: {looks.PropSpin}");
        Assert.True(looks.PropShown && looks.PropQuads > 2, "blades and disc are drawn");
        Assert.InRange(looks.PropQuads, 3, DivuvoPlanePropLook.MaxQuads);
        Assert.True(looks.FeelFound, "the picture is fitted to the airframe");
        Assert.True(looks.FeelFitRms < 0.5f, "the fit lies on the airframe: " + looks.FeelFitRms);
        Assert.True(looks.VfxOn, "the effect atlas is there");
        harness.RunUntilWithinGameSeconds(2, () => looks.VfxQuads > 0, "the stacks flame");
        Assert.InRange(looks.VfxQuads, 1, DivuvoPlaneVfxView.MaxQuads);
        window.ShotIfKept("plane looks mustang");

        // A lever order down backfires: five pops, each a tongue and a pop bit.
        pointer.PressKey(KeyboardKey.Down);
        Assert.InRange(looks.QueuedPops, 4, 5);
        harness.RunUntilWithinGameSeconds(3, () => looks.QueuedPops == 0, "the pops go off");
        Assert.Equal(0, looks.PopsAsDots);
        Assert.True(capture.Lines.Count(l => l.Text.StartsWith("DIVUVO_MVP_PLANE_LEVER", StringComparison.Ordinal)) >= 1);

        // The engines cut and started again in flight answer once, from the engine.
        int answers = looks.Answers;
        pointer.PressKey(KeyboardKey.E);
        // Three frames with the engines cut: the stimulus.
        harness.App.RunFrames(3);
        pointer.PressKey(KeyboardKey.E);
        harness.RunUntil(() => looks.Answers > answers, "the engines started again to answer");

        // Three charges: each cuts a hole and breaks springs where it lands; the second hits the engine.
        // High first, so the hurt plane has the air to fall through before the bundle.
        for (int i = 0; i < DivuvoPlaneMode.LeverHeights.Length; i++)
        {
            pointer.PressKey(KeyboardKey.Up);
        }

        harness.RunUntilWithinGameSeconds(30, () => plane.Law.Cy > 100f, () => "the Mustang climbs: " + plane.Law.Cy);
        Assert.True(looks.DynamiteKey is { Shown: true }, "the DYNAMITE key stands while flying");
        Assert.Same(DivuvoPlaneKeyIcons.Dynamite, looks.DynamiteKey!.Icon);
        var mouse = (InjectedInputSource)harness.App.Input.Source;
        for (int charge = 0; charge < 3; charge++)
        {
            // The press, frame by frame, keeping the airframe of the frame the charge went off in.
            Airframe before = Airframe.Read(host);
            Airframe? placed = null;
            Vector2 velocity = default;
            int answered = looks.Answers;
            pointer.MoveTo(HudPointer.Centre(looks.DynamiteKey!.Button!));
            for (int frame = 0; frame < 6 && placed is null; frame++)
            {
                if (frame == 0)
                {
                    mouse.PressMouse();
                }
                else if (frame == 1)
                {
                    mouse.ReleaseMouse();
                }

                harness.App.RunFrame();
                if (looks.Hits == charge + 1)
                {
                    placed = Airframe.Read(host);
                    velocity = plane.Velocity;
                }
            }

            Assert.True(placed is not null, $"charge {charge} went off");
            Assert.True(host.Features.PlaneDamage.Burning.Count >= 1, $"charge {charge} set the rim of its hole alight");
            // Answered where it bit, and the hole in the airframe the world publishes once its ticks have cut it.
            harness.RunUntil(() => looks.Hits > charge && looks.Answers > answered && Airframe.Read(host) is var now
                && now.Triangles.Count < before.Triangles.Count && now.Springs.Count < before.Springs.Count, () => $"charge {charge} to be answered and cut its hole");
            Assert.Equal(charge + 1, looks.Hits);
            Assert.True(looks.Answers > answered, $"charge {charge} is answered where it bit");
            if (charge == 0)
            {
                // The skin chars where the flames take root, glowing on the light layer of the plane game's helicopter view.
                harness.RunUntil(() => looks.CharGlowsDrawn >= 2, () => "the char at the flames' roots glows: " + looks.CharGlowsDrawn);
            }

            Airframe after = Airframe.Read(host);
            Assert.True(after.Triangles.Count < before.Triangles.Count, $"charge {charge} cut a hole: {before.Triangles.Count} triangles to {after.Triangles.Count}");
            Assert.True(after.Springs.Count < before.Springs.Count, $"charge {charge} broke springs: {before.Springs.Count} to {after.Springs.Count}");

            // Where the hole is, on the airframe as it was when the charge went off: the lost skin and the broken
            // springs lie about the spot, not a lead's length ahead of it along the flight.
            Vector2 spot = placed.Spot(DivuvoPlaneLooks.Spots[charge]);
            Vector2[] lost = placed.Triangles.Except(after.Triangles)
                .SelectMany(t => new[] { t.Item1, t.Item2, t.Item3 }).Distinct().Select(i => placed.Points[i]).Where(p => !float.IsNaN(p.X)).ToArray();
            Vector2[] broken = placed.Springs.Except(after.Springs)
                .Select(s => (placed.Points[s.Item1] + placed.Points[s.Item2]) / 2f).Where(p => !float.IsNaN(p.X)).ToArray();
            Vector2 centre = lost.Aggregate(Vector2.Zero, (a, p) => a + p) / Math.Max(1, lost.Length);
            Vector2 along = Vector2.Normalize(velocity);
            float ahead = Vector2.Dot(centre - spot, along);
            int nearSpot = broken.Count(p => Vector2.Distance(p, spot) <= DivuvoPlaneLooks.ChargeRadius + 0.6f);
            Console.WriteLine($"PLANE_LOOKS_CHARGE {charge} speed={velocity.Length():0.0} spot={spot} hole={centre} ahead={ahead:0.00} off={Vector2.Distance(centre, spot):0.00} lost={lost.Length} broken={broken.Length} near={nearSpot}");
            // The world cuts it on the tick it starts after the charge reaches it; the drawn frame trails the owned
            // runtime by three ticks or, as its 64 ticks a second slide past the 60 frames, by four (the aim leads by
            // three), so the hole may lie up to one tick's flight behind the spot; a lead's length off is a fault.
            float tick = velocity.Length() / 64f;
            Assert.True(ahead < 0.5f && ahead > -0.5f - tick, $"charge {charge}'s hole lies {ahead:0.00} m ahead of its spot along the flight (a tick's flight is {tick:0.00} m)");
            Assert.True(Vector2.Distance(centre, spot) < DivuvoPlaneLooks.ChargeRadius, $"charge {charge}'s hole is centred {Vector2.Distance(centre, spot):0.00} m from its spot");
            Assert.True(nearSpot > 0 && nearSpot >= 0.8f * broken.Length, $"charge {charge} broke its springs at its spot: {nearSpot} of {broken.Length}");
            if (charge == 1)
            {
                Assert.True(host.Features.PlaneFlight.EngineDamaged, "the second charge hits the engine");
                int made = looks.Dots.Made;
                harness.RunUntil(() => looks.Dots.Made > made + 2, "the hurt engine to smoke");
            }
        }

        Assert.Equal(3, capture.Lines.Count(l => l.Text.StartsWith("DIVUVO_MVP_PLANE_CHARGE small", StringComparison.Ordinal)));
        Assert.True(plane.Flying, "the holed plane still flies");

        // The bundle, the explosives' own remote bomb, fixed to the airframe; DETONATE blows the plane apart.
        Assert.Equal(DivuvoPlaneLooks.BundleText, looks.DynamiteKey!.TextKey);
        Assert.Same(DivuvoPlaneKeyIcons.Bundle, looks.DynamiteKey.Icon);
        pointer.Click(looks.DynamiteKey.Button!);
        harness.RunUntilWithinGameSeconds(1, () => looks.DetonateKey is { Shown: true }, "the bundle shows in the world as a remote bomb");
        (uint bodyTriangles, uint bodySprings) = Body(host);
        int beforeDetonation = looks.Answers;
        pointer.Click(looks.DetonateKey!.Button!);
        // The detonator blinks on the bundle from the answer until the world's blast comes (2.4 s at most).
        harness.RunUntil(() => looks.DetonateBlinking, "the detonator to blink once the key is answered");
        harness.RunUntilWithinGameSeconds(3, () => !looks.DetonateBlinking, "the blink to stop at the blast");
        // The blast breaks the body once the world's ticks have carried it and a publication shows it.
        harness.RunUntil(() => looks.BundleFired && looks.Answers > beforeDetonation && Body(host) is var blown
            && blown.Item1 < bodyTriangles && blown.Item2 < bodySprings, "the detonation answered at the bundle and the body broken");
        Assert.True(looks.Answers > beforeDetonation, "the detonation is answered at the bundle");
        (uint blownTriangles, uint blownSprings) = Body(host);
        Assert.True(blownTriangles < bodyTriangles && blownSprings < bodySprings,
            $"the bundle blows the plane apart: {bodyTriangles} triangles to {blownTriangles}, {bodySprings} springs to {blownSprings}");
        window.ShotIfKept("plane looks detonated");
    }

    /// <summary>Into plane mode by its key with the effect atlas missing, then to the plane of <paramref name="key"/>,
    /// until its load has run.</summary>
    private static void FlyWithoutTheAtlas(HostHarness harness, DivuvoHost host, HudPointer pointer, KeyboardKey key)
    {
        DivuvoPlaneMode plane = host.PlaneMode;
        host.PlaneLooks.VfxAtlasPath = "Plane/no_such_atlas";
        harness.RunUntil(() => plane.EntryKey is { Shown: true }, "the PLANE key at sea");
        pointer.Click(plane.EntryKey!.Button!);
        harness.RunUntil(() => !plane.LoadPending, "the load behind the veil ran");
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        harness.RunUntil(() => plane.Flying, "the airliner flies");
        pointer.PressKey(key);
        harness.RunUntil(() => !plane.LoadPending, "the load behind the veil ran");
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
    }

    [HostWindowFact]
    public void Without_the_effect_atlas_a_fighters_pops_still_draw_as_dots_after_one_warning()
    {
        using var capture = Log.Capture();
        using var window = new HudWindow();
        (HostHarness harness, DivuvoHost host, _, HudPointer pointer) = window;
        DivuvoPlaneMode plane = host.PlaneMode;
        DivuvoPlaneLooks looks = host.PlaneLooks;
        FlyWithoutTheAtlas(harness, host, pointer, KeyboardKey.Two);
        harness.RunUntil(() => plane.PlaneId == "p51" && plane.Flying && looks.FeelFound && looks.PropSpin > 0.8f, "the Mustang flies");
        Assert.False(looks.VfxOn);
        Assert.Equal(0, looks.VfxQuads);

        pointer.PressKey(KeyboardKey.Down);
        Assert.InRange(looks.QueuedPops, 4, 5);
        int most = 0;
        harness.RunUntilWithinGameSeconds(3, () =>
        {
            most = Math.Max(most, looks.DotQuads);
            return looks.QueuedPops == 0;
        }, "the pops go off");
        Assert.True(looks.PopsAsDots >= 4, "each pop is a flash and a fire lick of dots: " + looks.PopsAsDots);
        Assert.True(most > 20, "the dot layer draws them: " + most);
        Assert.Equal(1, capture.Lines.Count(l => l.Level == LogLevel.Warning && l.Text.StartsWith("DIVUVO_MVP_PLANE_VFX_UNAVAILABLE", StringComparison.Ordinal)));
        Assert.Single(capture.Lines, l => l.Text == "DIVUVO_MVP_PLANE_VFX atlas=0");
    }

    [HostWindowFact]
    public void Without_the_effect_atlas_a_jets_haze_afterburner_and_cooling_nozzles_are_drawn_as_glows_and_a_gust_flashes_its_wing_tip()
    {
        using var capture = Log.Capture();
        using var window = new HudWindow();
        (HostHarness harness, DivuvoHost host, _, HudPointer pointer) = window;
        DivuvoPlaneMode plane = host.PlaneMode;
        DivuvoPlaneLooks looks = host.PlaneLooks;
        FlyWithoutTheAtlas(harness, host, pointer, KeyboardKey.Five);
        harness.RunUntil(() => plane.PlaneId == "f5" && plane.Flying && looks.FeelFound, "the Tiger flies with its places fitted");
        Assert.False(looks.VfxOn);

        // Running, each of the two nozzles wavers with three strands of haze, six segments each.
        harness.RunUntilWithinGameSeconds(1, () => looks.FeelGlowsDrawn >= 2 * 3 * 6, () => $"the haze is drawn: {looks.FeelGlowsDrawn} quads");
        int hazed = looks.FeelGlowsDrawn;

        // A new gust flashes vapour at the wing tip, fading within half a second.
        host.Features.PlanePad.PlaneWindPressed();
        harness.RunUntilWithinGameSeconds(0.2, () => looks.GustFlash > 0.5f && looks.FeelGlowsDrawn == hazed + 1, () => $"the wing tip flashes: {looks.GustFlash:0.00}");
        harness.RunUntilWithinGameSeconds(0.6, () => looks.GustFlash == 0f, () => $"the flash fades: {looks.GustFlash:0.00}");

        // At full throttle the afterburner lights: each nozzle adds its cone, its core, three shock diamonds and a glow.
        for (int i = 0; i < DivuvoPlaneMode.LeverHeights.Length; i++)
        {
            pointer.PressKey(KeyboardKey.Up);
        }

        harness.RunUntilWithinGameSeconds(20, () => looks.AfterburnerZones >= 5f && looks.FeelGlowsDrawn >= hazed + (2 * 6),
            () => $"the afterburner's cones are drawn: {looks.AfterburnerZones} zones, {looks.FeelGlowsDrawn} quads");
        window.ShotIfKept("plane looks glows without the atlas");

        // The engines cut: no haze or cone, only each nozzle's red glow as it cools.
        pointer.PressKey(KeyboardKey.E);
        harness.RunUntilWithinGameSeconds(0.5, () => looks.NozzleCool > 0.9f && looks.FeelGlowsDrawn == 2, () => $"the nozzles cool: {looks.FeelGlowsDrawn} quads");
    }

    [HostWindowFact]
    public void The_jets_light_afterburner_zones_and_cool_their_nozzles_and_the_tomcat_sweeps_with_its_airspeed()
    {
        using var capture = Log.Capture();
        using var window = new HudWindow();
        (HostHarness harness, DivuvoHost host, _, HudPointer pointer) = window;
        DivuvoPlaneMode plane = host.PlaneMode;
        DivuvoPlaneLooks looks = host.PlaneLooks;
        harness.RunUntil(() => plane.EntryKey is { Shown: true }, "the PLANE key at sea");
        pointer.Click(plane.EntryKey!.Button!);
        harness.RunUntil(() => !plane.LoadPending, "the load behind the veil ran");
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        harness.RunUntil(() => plane.Flying, "the airliner flies");

        // The Tiger (key 5) in a hard powered climb: the afterburner lights zone by zone, and at five zones its plume
        // is drawn and the heat shimmer gives way to it.
        pointer.PressKey(KeyboardKey.Five);
        harness.RunUntil(() => !plane.LoadPending, "the load behind the veil ran");
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        harness.RunUntil(() => plane.PlaneId == "f5" && plane.Flying && looks.FeelFound, "the Tiger flies with its places fitted");
        harness.RunUntilWithinGameSeconds(2, () => looks.VfxQuadsOf(PlaneVfxKind.Heat) > 0, "a running jet shimmers at its nozzles");
        for (int i = 0; i < DivuvoPlaneMode.LeverHeights.Length; i++)
        {
            pointer.PressKey(KeyboardKey.Up);
        }

        harness.RunUntilWithinGameSeconds(20, () => looks.AfterburnerZones >= 5f, () => $"the afterburner lights all its zones: {looks.AfterburnerZones}");
        Assert.Contains(capture.Lines, l => l.Text.StartsWith("DIVUVO_MVP_PLANE_AFTERBURNER lit", StringComparison.Ordinal));
        // Past the blooms of its lighting (a fifth of a second each, on the game's clock: the stimulus), the burning
        // nozzles show only their plumes.
        harness.App.RunFrames(20);
        Assert.Equal(5f, looks.AfterburnerZones);
        Assert.True(looks.VfxQuadsOf(PlaneVfxKind.Afterburner) >= 2 * 2, "each nozzle's split plume is drawn");
        Assert.Equal(0, looks.VfxQuadsOf(PlaneVfxKind.Heat));
        // Behind each running nozzle its hot glow; the pictures draw the haze and the plume, so no glow stands in.
        Assert.Equal(2, looks.NozzleGlowsDrawn);
        Assert.Equal(0, looks.FeelGlowsDrawn);
        window.ShotIfKept("plane looks afterburner");

        // The engines cut: the burner goes out and each nozzle glows red, fading over five seconds.
        pointer.PressKey(KeyboardKey.E);
        harness.RunUntilWithinGameSeconds(0.166667, () => looks.NozzleCool > 0.9f, "a stopped jet's nozzle glows");
        harness.RunUntilWithinGameSeconds(0.5, () => looks.VfxQuadsOf(PlaneVfxKind.Afterburner) == 0, "the plume dies zone by zone within a quarter second");
        Assert.True(looks.VfxQuadsOf(PlaneVfxKind.Heat) >= 2, "the red glow is drawn at both nozzles");
        Assert.Equal(0, looks.NozzleGlowsDrawn);
        window.ShotIfKept("plane looks cooling");
        float glow = looks.NozzleCool;
        // A second of cooling on the game's clock: the stimulus.
        harness.App.RunFrames(60);
        Assert.InRange(looks.NozzleCool, glow - 0.3f, glow - 0.1f);

        // The Tomcat (key 7): thrown at cruise its wing sweeps back; with the engines cut it slows and the wing
        // follows the airspeed out to spread, half way at 78.5 m/s.
        pointer.PressKey(KeyboardKey.Seven);
        harness.RunUntil(() => !plane.LoadPending, "the load behind the veil ran");
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        harness.RunUntil(() => plane.PlaneId == "f14" && plane.Flying, "the Tomcat flies");
        DivuvoPlaneSwingWing wing = DivuvoPlaneSwingWing.Tomcat;
        // Thrown spread, the wing keeps still under the veil and for 0.8 s of flight after it lifts, then follows the
        // airspeed: it does not snap back at the throw.
        float heldFrom = float.NaN, heldTo = float.NaN, heldSweep = 0f;
        harness.RunUntilWithinGameSeconds(10, () =>
        {
            if (plane.Veil is { Shown: true })
            {
                Assert.True(looks.SwingHeld, "the wing moved under the veil");
                return false;
            }

            if (looks.SwingHeld)
            {
                heldFrom = float.IsNaN(heldFrom) ? plane.Law.T : heldFrom;
                heldSweep = MathF.Max(heldSweep, looks.Sweep);
                return false;
            }

            heldTo = plane.Law.T;
            return true;
        }, "the wing's hold after the throw ends");
        Assert.Equal(0f, heldSweep);
        Assert.InRange(heldTo - heldFrom, DivuvoPlaneLooks.SwingHoldSeconds - 0.1f, DivuvoPlaneLooks.SwingHoldSeconds + 0.1f);
        harness.RunUntilWithinGameSeconds(10, () => looks.Sweep >= 0.999f, () => $"the wing sweeps back at {plane.Law.Air:0.0} m/s: {looks.Sweep:0.00}");
        Assert.True(plane.Law.Air >= wing.SweptAir - 3f, "swept at speed: " + plane.Law.Air);
        // The wing's picture lies over the airframe as drawn, and turns out by the spread turn as the sweep falls.
        harness.RunUntilWithinGameSeconds(1, () => looks.SwingView.Shown && looks.SwingView.Alpha >= 1f, "the wing's picture is drawn");
        Assert.InRange(looks.SwingView.Rms, 0f, DivuvoPlaneSwingWingView.GoodRms);
        Assert.InRange(looks.SwingView.DrawnTurn, 0f, 1f);
        window.ShotIfKept("plane looks tomcat swept");
        pointer.PressKey(KeyboardKey.E);
        float sweepAtHalf = float.NaN, turnAtHalf = float.NaN, airWas = plane.Law.Air;
        harness.RunUntilWithinGameSeconds(40, () =>
        {
            float air = plane.Law.Air;
            if (airWas > 78.5f && air <= 78.5f)
            {
                sweepAtHalf = looks.Sweep;
                turnAtHalf = looks.SwingView.DrawnTurn;
            }

            airWas = air;
            return looks.Sweep <= 0.001f;
        }, () => $"the wing spreads as the Tomcat slows: {looks.Sweep:0.00} at {plane.Law.Air:0.0} m/s");
        Assert.InRange(sweepAtHalf, 0.35f, 0.65f);
        Assert.Equal(wing.SpreadTurn * (1f - sweepAtHalf), turnAtHalf, 1.5f);
        harness.RunUntil(() => looks.SwingView.Shown, "the spread wing drawn");
        Assert.Equal(wing.SpreadTurn, looks.SwingView.DrawnTurn, 1.5f);
        window.ShotIfKept("plane looks tomcat spread");
        Assert.True(plane.Law.Air <= wing.SpreadAir + 3f, "spread at low speed: " + plane.Law.Air);
        Assert.Equal(1, capture.Lines.Count(l => l.Text.StartsWith("DIVUVO_MVP_PLANE_SWING swept", StringComparison.Ordinal)));
        Assert.Equal(1, capture.Lines.Count(l => l.Text.StartsWith("DIVUVO_MVP_PLANE_SWING spread", StringComparison.Ordinal)));
        Assert.Equal(PlaneFlightLaw.Tomcat(swept: false).SpeedFloor, plane.Law.P.SpeedFloor, 1);
    }

    /// <summary>Mass of the flying piece, kg: each point of the main piece weighs its material's density times fill
    /// over its cell, as the world weighs it.</summary>
    private static double MainMass(DivuvoHost host, float cellSize)
    {
        using var table = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Resources", "NativeData", "materials_structural.json")));
        var perPoint = new Dictionary<int, double>();
        foreach (System.Text.Json.JsonElement row in table.RootElement.GetProperty("rows").EnumerateArray())
        {
            Assert.True(DivuvoMaterialClasses.TryParseColour(row.GetProperty("key").GetString(), out int key));
            perPoint[key] = Math.Max(0.05, row.GetProperty("density").GetDouble() * row.GetProperty("fill").GetDouble() * cellSize * cellSize);
        }

        IDivuvoSnapshotView snapshot = host.FrameSnapshot!;
        ReadOnlySpan<Divuvo.Native.NativeApi.ShipRenderVertex> points = snapshot.ShipPoints(0);
        int n = Math.Min(points.Length, (int)snapshot.SnapshotInfo.PositionCount);
        var pieces = new PlanePieces();
        pieces.Build(n, snapshot.TriangleIndices, (int)snapshot.TriangleIndexCount);
        double mass = 0;
        for (int i = 0; i < n; i++)
        {
            if (pieces.InMain(i))
            {
                mass += perPoint.GetValueOrDefault(DivuvoMaterialClasses.ColourKey(points[i].ColorR, points[i].ColorG, points[i].ColorB));
            }
        }

        return mass;
    }

    [HostWindowFact]
    public void The_skyhawks_bomb_falls_off_its_pylon_and_it_flies_lighter()
    {
        using var capture = Log.Capture();
        using var window = new HudWindow();
        (HostHarness harness, DivuvoHost host, _, HudPointer pointer) = window;
        DivuvoPlaneMode plane = host.PlaneMode;
        DivuvoPlaneStores stores = host.Features.PlaneStores;
        harness.RunUntil(() => plane.EntryKey is { Shown: true }, "the PLANE key at sea");
        pointer.Click(plane.EntryKey!.Button!);
        harness.RunUntil(() => !plane.LoadPending, "the load behind the veil ran");
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        harness.RunUntil(() => plane.Flying, "the airliner flies");
        Assert.False(stores.HasStores);
        Assert.False(host.QaPlaneDropStores(), "the airliner has nothing to drop");
        pointer.Click(plane.ListKey!.Button!);
        pointer.Click(plane.SelectView!.CardButton("a4")!);
        harness.RunUntil(() => !plane.LoadPending, "the load behind the veil ran");
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        harness.RunUntil(() => plane.Flying && stores.PylonPoints > 0, "the Skyhawk flies with its pylon found");
        Assert.True(stores.Aboard);
        // Half a second of flight laden first: the stimulus.
        harness.App.RunFrames(30);
        window.ShotIfKept("plane stores laden");
        double laden = MainMass(host, 0.25f);
        float ladenThrust = plane.Law.P.ThrustToWeight;

        Assert.True(host.QaPlaneDropStores(), "the drop is asked");
        Assert.False(host.QaPlaneDropStores(), "a second ask finds nothing aboard");
        harness.RunUntilWithinGameSeconds(1, () => stores.Dropped, "every pylon point is dented");
        Assert.True(plane.Law.P.ThrustToWeight > ladenThrust, "the light law flies after the drop");
        harness.RunUntilWithinGameSeconds(3.33333, () => capture.Lines.Any(l => l.Text.StartsWith("DIVUVO_MVP_PLANE_STORES rebased", StringComparison.Ordinal)), "the flying piece is read again for a second and a half");
        double clean = MainMass(host, 0.25f);
        window.ShotIfKept("plane stores dropped");
        Console.WriteLine($"PLANE_STORES_MASS laden={laden:0} clean={clean:0}");
        double store = PlaneFlightLaw.SkyhawkLaden - PlaneFlightLaw.SkyhawkClean;
        Assert.InRange(laden - clean, 0.95 * store, 1.05 * store);
        Assert.True(plane.Flying, "the lightened Skyhawk flies on");
    }
}
