using System.Numerics;
using Divuvo.Engine.Logging;
using Divuvo.Host;
using Divuvo.Plane;
using Divuvo.Plane.Sky.Events;
using Divuvo.Tests.Host;
using Divuvo.Tests.Host.Features.Tools;
using Divuvo.Tests.Hud;
using Divuvo.Tools;
using Divuvo.Features;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Plane;

/// <summary>Lightning called onto the flying airliner as a player calls it: the thunderbolt picked from the tools page,
/// a click on the plane. The first strike is aimed under its belly and holes it there; clicks on the engine then
/// damage it and kill it; the struck skin scorches; the sky's lightning sets nothing on fire.</summary>
[Collection("ShipDataStatics")]
public sealed class PlaneLightningWindowTests
{
    /// <summary>Plane mode entered by the PLANE key at sea, the airliner flying.</summary>
    private static DivuvoPlaneMode FlyByTheKey(HostHarness harness, DivuvoHost host, HudPointer pointer)
    {
        DivuvoPlaneMode plane = host.PlaneMode;
        harness.RunUntil(() => plane.EntryKey is { Shown: true }, "the PLANE key at sea");
        pointer.Click(plane.EntryKey!.Button!);
        harness.RunUntil(() => !plane.LoadPending, "the load behind the veil ran");
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        harness.RunUntil(() => plane.Flying, "the airliner flies");
        return plane;
    }

    /// <summary>A point for the first strike on the plane as drawn now, one a first bolt cannot turn onto the engine:
    /// the nearest to the body's middle height two fifths of the way from the tail towards the engine, that lies clear
    /// of the engine's reach and whose column under it (where the bolt bites the belly) holds no point near the engine,
    /// with a metre to spare for the plane's pitch between the click and the strike.</summary>
    private static int FirstStrikePoint(DivuvoHost host)
    {
        ReadOnlySpan<ShipRenderVertex> points = host.FrameSnapshot!.ShipPoints(0);
        DivuvoPlaneDamage damage = host.PlaneDamage;
        Assert.True(damage.PlaneEnginePoint(points, out Vector2 engine), "the airliner's engine is known");
        float share = damage.SizeShare, lo = float.MaxValue, hi = float.MinValue, y = 0f;
        int n = 0;
        for (int i = 0; i < points.Length; i++)
        {
            if (host.PlaneMode.Pieces.InMain(i) && float.IsFinite(points[i].X))
            {
                lo = MathF.Min(lo, points[i].X);
                hi = MathF.Max(hi, points[i].X);
                y += points[i].Y;
                n++;
            }
        }

        y /= n;
        // From the tail: a burn ahead of the engine would smoke where its trail is looked for.
        float tail = host.PlaneMode.Velocity.X >= 0f ? lo : hi;
        var aim = new Vector2(tail + ((engine.X - tail) / 2.5f), y);
        float best = float.MaxValue;
        int vertex = -1;
        for (int i = 0; i < points.Length; i++)
        {
            var at = new Vector2(points[i].X, points[i].Y);
            float d = Vector2.DistanceSquared(aim, at);
            if (d < best && host.PlaneMode.Pieces.InMain(i) && FirstStrikeMissesEngine(host, points, at, engine, share))
            {
                best = d;
                vertex = i;
            }
        }

        Assert.True(vertex >= 0, "a point of the body lies clear of the engine");
        return vertex;
    }

    /// <summary>A tap of the thunderbolt on a point of the plane, chosen (by <paramref name="point"/>) from the plane
    /// as the frame on screen draws it, and aimed through the camera that drew that frame, as the game reads a press:
    /// the pointer moves there and presses in the same frame, and lets go once the sky events took the press, so a
    /// slow frame neither moves the plane under the pointer nor turns the tap into a held press. Answers the point
    /// the game took.</summary>
    private static int Tap(HostHarness harness, DivuvoHost host, Func<DivuvoHost, int> point)
    {
        int vertex = point(host);
        Vector2 world = host.PlaneDamage.Drawn(host.FrameSnapshot!.ShipPoints(0), vertex);
        Assert.True(harness.Host.WorldToolInput!.TryGetCamera(out Divuvo.Engine.Graphics.CameraView camera));
        if (host.LastRenderedFrameContext is { IsCaptured: true, CompletedRender: true } shown)
        {
            camera = shown.ProjectionCamera;
        }

        Vector3 pixel = camera.WorldToScreenPoint(new Vector3(world, 0f));
        float sx = harness.App.Input.ScreenWidth / (float)camera.PixelWidth, sy = harness.App.Input.ScreenHeight / (float)camera.PixelHeight;
        var mouse = (Divuvo.Engine.Input.InjectedInputSource)harness.App.Input.Source;
        DivuvoPlaneSkyEventMachine machine = host.Features.PlaneSkyEvents.Machine;
        mouse.MoveMouseTopLeft(pixel.X * sx, harness.App.Input.ScreenHeight - (pixel.Y * sy));
        mouse.PressMouse();
        harness.App.RunFrame();
        int taken = machine.PressVertex;
        bool took = machine.StrikeStage == DivuvoPlaneSkyEventMachine.Strike.Warning;
        mouse.ReleaseMouse();
        harness.App.RunFrame();
        Assert.True(took, $"the sky events took the press at point {vertex} ({world.X:0.0}, {world.Y:0.0}): stage {machine.StrikeStage}, pressed {taken}");
        return taken;
    }

    private static bool FirstStrikeMissesEngine(DivuvoHost host, ReadOnlySpan<ShipRenderVertex> points, Vector2 at, Vector2 engine, float share)
    {
        if (Vector2.Distance(at, engine) < (DivuvoPlaneDamage.BoltMotorReach * share) + 1f)
        {
            return false;
        }

        for (int i = 0; i < points.Length; i++)
        {
            var q = new Vector2(points[i].X, points[i].Y);
            if (host.PlaneMode.Pieces.InMain(i) && MathF.Abs(q.X - at.X) <= DivuvoPlaneDamage.BoltUnder + 1f
                && Vector2.Distance(q, engine) < (DivuvoPlaneDamage.BoltNacelle * share) + 1f)
            {
                return false;
            }
        }

        return true;
    }

    [HostWindowFact]
    public void AStormStrikeSendsItsOwnBoltIntoTheSeaBehindTheFinAndOnlyTheChannelIsDrawnThere()
    {
        using var capture = Log.Capture();
        using var window = new HudWindow(ownedRuntime: true);
        (HostHarness harness, DivuvoHost host, _, HudPointer pointer) = window;
        DivuvoPlaneMode plane = FlyByTheKey(harness, host, pointer);
        DivuvoPlaneSkyEvents sky = host.Features.PlaneSkyEvents;
        harness.RunUntilWithinGameSeconds(2, () => sky.Machine.StormStrike(1.6f, wing: false), "the storm's strike begins");

        // At the warning's end the leader fires and the storm's own bolt goes down 15 m under the plane, a little
        // behind its fin; the channel attaches at the nose, sweeps and fades.
        harness.RunUntilWithinGameSeconds(3, () => sky.StormBolts == 1, () => $"the storm's bolt is sent; stage {sky.Machine.StrikeStage}");
        string line = Assert.Single(capture.Lines, l => l.Text.StartsWith("DIVUVO_MVP_PLANE_SKY_STRIKE storm_bolt n=1 at=", StringComparison.Ordinal)).Text;
        float[] at = line["DIVUVO_MVP_PLANE_SKY_STRIKE storm_bolt n=1 at=".Length..].Split(',').Select(v => float.Parse(v, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        ReadOnlySpan<ShipRenderVertex> points = host.FrameSnapshot!.ShipPoints(0);
        float lowest = float.MaxValue, back = float.MaxValue;
        for (int i = 0; i < points.Length; i++)
        {
            Vector2 p = host.PlaneDamage.Drawn(points, i);
            if (float.IsFinite(p.Y) && plane.Pieces.InMain(i))
            {
                lowest = MathF.Min(lowest, p.Y);
                back = MathF.Min(back, p.X);
            }
        }

        Assert.InRange(at[1], lowest - 17f, lowest - 13f);
        // Where the fin will be a leader's time on (the plane moved on a frame or so since), a few metres behind it.
        float ahead = back + (DivuvoPlaneSkyEventMachine.Leader * plane.Velocity.X);
        Assert.InRange(at[0], ahead - 8f, ahead + 6f);
        // The world's own drawing of that bolt near the exit is left out for the channel's.
        Assert.True(sky.HidesBolt(at[0]), "the storm bolt's drawing is hidden");
        // The channel comes down leaning into the flight, as far ahead of its foot as it stands above it.
        harness.RunUntilWithinGameSeconds(3, () => sky.Machine.StrikeStage == DivuvoPlaneSkyEventMachine.Strike.Sweep && sky.ChannelQuads > 0, "the channel sweeps");
        // The channel is the storm's own lightning: strips of its mesh shown with the storm's lightning material.
        Assert.True(sky.ChannelsShown && sky.ChannelVertexCount > 0, "the channel's strips are shown");
        float way = MathF.Sign(plane.Velocity.X);
        Assert.Equal(sky.ChannelTop.Y - sky.ChannelFoot.Y, (sky.ChannelTop.X - sky.ChannelFoot.X) * way, 2);
        Assert.True(sky.ChannelTop.Y > sky.ChannelFoot.Y, "the channel comes down from above");
        harness.RunUntilWithinGameSeconds(4, () => sky.Machine.StrikeStage == DivuvoPlaneSkyEventMachine.Strike.None, "the storm's strike fades");
        harness.RunUntilWithinGameSeconds(1, () => !sky.ChannelsShown && sky.ChannelVertexCount == 0, "the channel's strips go with the strike");
        Assert.Equal(1, sky.Strikes);
        Assert.True(plane.Flying, "the airliner flies on through the storm's strike");

        // The leader aimed where the nose would be a leader's time on, so it attached close to its aim (a frame's
        // flight off at most); the fin top lies on the airframe as drawn; the foot swept back along the fuselage.
        float speed = plane.Velocity.Length();
        Assert.InRange(sky.AttachError, 0f, 1f + (0.05f * speed));
        Assert.InRange(sky.ExitError, 0f, 4f);
        Assert.InRange(sky.SweepShare, 0.05f, 1f);
    }

    /// <summary>The distance from <paramref name="at"/> to the nearest point of the flying body as drawn now.</summary>
    private static float FromDrawnBody(DivuvoHost host, Vector2 at)
    {
        ReadOnlySpan<ShipRenderVertex> points = host.FrameSnapshot!.ShipPoints(0);
        float best = float.MaxValue;
        for (int i = 0; i < points.Length; i++)
        {
            Vector2 p = host.PlaneDamage.Drawn(points, i);
            if (host.PlaneMode.Pieces.InMain(i) && float.IsFinite(p.X) && float.IsFinite(p.Y))
            {
                best = MathF.Min(best, Vector2.Distance(p, at));
            }
        }

        return best;
    }

    [HostWindowFact]
    public void PausedInAStrikesWarningTheTuftsStayOnTheFinAndTailAsDrawn()
    {
        using var window = new HudWindow(ownedRuntime: true);
        (HostHarness harness, DivuvoHost host, _, HudPointer pointer) = window;
        DivuvoPlaneMode plane = FlyByTheKey(harness, host, pointer);
        DivuvoPlaneSkyEvents sky = host.Features.PlaneSkyEvents;
        harness.RunUntilWithinGameSeconds(2, () => sky.Machine.StormStrike(3f, wing: false), "the storm's strike begins");
        harness.RunUntilWithinGameSeconds(1, () => sky.Tufts > 0.5f && sky.Quads > 0, "the tail's tufts glow in the warning");

        // The world takes its last step after the pause card comes up (at cruise that is about a metre); the tufts
        // on the fin's top and the tailplane's tip go with the airframe as it is drawn.
        host.ToggleUserPause();
        int nose = -1;
        ReadOnlySpan<ShipRenderVertex> points = host.FrameSnapshot!.ShipPoints(0);
        for (int i = 0; i < points.Length && nose < 0; i++)
        {
            nose = plane.Pieces.InMain(i) && float.IsFinite(points[i].X) ? i : -1;
        }

        Vector2 drawnAtPause = host.PlaneDamage.Drawn(points, nose);
        harness.RunUntilWithinGameSeconds(1, () => Vector2.Distance(host.PlaneDamage.Drawn(host.FrameSnapshot!.ShipPoints(0), nose), drawnAtPause) > 0.5f
            && FromDrawnBody(host, sky.FinTop) < 0.05f && FromDrawnBody(host, sky.TailTip) < 0.05f,
            () => $"the body drawn {Vector2.Distance(host.PlaneDamage.Drawn(host.FrameSnapshot!.ShipPoints(0), nose), drawnAtPause):0.00} m on; fin top "
                + $"{FromDrawnBody(host, sky.FinTop):0.00} m and tail tip {FromDrawnBody(host, sky.TailTip):0.00} m off it");
        Assert.Equal(DivuvoPlaneSkyEventMachine.Strike.Warning, sky.Machine.StrikeStage);
        Assert.True(sky.Tufts > 0.5f && sky.Quads > 0, "the tufts are still drawn under the pause");
        host.ToggleUserPause();
        harness.RunUntilWithinGameSeconds(4, () => sky.Machine.StrikeStage == DivuvoPlaneSkyEventMachine.Strike.None && sky.StormBolts == 1,
            "the strike goes on from its warning once the game does");
    }

    [HostWindowFact]
    public void TheThunderboltHolesTheAirlinersBellyThenDamagesAndKillsItsEngine()
    {
        using var capture = Log.Capture();
        using var window = new HudWindow(ownedRuntime: true);
        (HostHarness harness, DivuvoHost host, Divuvo.Hud.DivuvoHudView hud, HudPointer pointer) = window;
        DivuvoPlaneMode plane = host.PlaneMode;
        DivuvoPlaneDamage damage = host.PlaneDamage;
        harness.RunUntil(() => plane.EntryKey is { Shown: true }, "the PLANE key at sea");
        pointer.Click(plane.EntryKey!.Button!);
        harness.RunUntil(() => !plane.LoadPending, "the load behind the veil ran");
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        harness.RunUntil(() => plane.Flying, "the airliner flies");
        // Half a second of flight on the game's clock first: the stimulus.
        harness.App.RunFrames(30);
        ExplosiveToolWindowTests.PickFromToolsPage(hud, pointer, DivuvoToolSelection.Thunderbolt);
        Assert.Equal(DivuvoToolSelection.Thunderbolt, host.SelectedToolDefinition.Selection);
        harness.RunUntil(() => hud.ModalPage == Divuvo.Hud.DivuvoHudModalPage.None, "the tools page closed over the plane");

        // The click is the sky's strike: a corona at the nose for its warning, the leader, the channel sweeping
        // back along the fuselage as the plane flies through it, and its fade; the bolt strikes the clicked point
        // when that point reaches the channel. The first strike is aimed under the belly, well clear of the plane,
        // and holes it where it bites.
        DivuvoPlaneSkyEvents sky = host.Features.PlaneSkyEvents;
        Divuvo.Engine.Graphics.Camera camera = Divuvo.Engine.Graphics.Camera.Main!;
        int cruising = host.QaPlanePeopleZoomPeoplePx(camera, camera.PixelHeight, out float cruisePx, out _);
        Assert.True(cruising > 10, $"{cruising} seated passengers in view");
        uint triangles = host.FrameSnapshot!.TriangleIndexCount;
        int aimed = -1;
        int pressed = Tap(harness, host, h => aimed = FirstStrikePoint(h));
        Assert.True(Vector2.Distance(damage.Drawn(host.FrameSnapshot!.ShipPoints(0), pressed), damage.Drawn(host.FrameSnapshot!.ShipPoints(0), aimed)) < 0.5f,
            $"the press took point {pressed} where point {aimed} is drawn");
        Assert.Equal(0, damage.BoltHits);
        // The press itself snaps and glints: a spark runs from the pressed point to the nose.
        Assert.Equal(1, sky.Glints);
        Assert.Single(capture.Lines, l => l.Text.StartsWith("DIVUVO_PLANE_SKY_AUDIO shot=snap ", StringComparison.Ordinal));
        harness.RunUntilWithinGameSeconds(1, () => sky.GlintQuadsLast > 0, "the glint runs to the nose");
        harness.RunUntilWithinGameSeconds(1, () => sky.GlintAge < 0f, "the glint is gone");
        harness.RunUntilWithinGameSeconds(1, () => sky.CoronaQuadsPeak > 0 && sky.Quads > 0, "the corona glows at the nose");
        harness.RunUntilWithinGameSeconds(5, () => damage.BoltHits == 1, () => $"the clicked point is struck; stage {sky.Machine.StrikeStage}");
        harness.RunUntilWithinGameSeconds(3.33333, () => sky.Machine.StrikeStage == DivuvoPlaneSkyEventMachine.Strike.None, "the strike fades");
        Assert.Equal(0b1111, sky.StagesSeen & 0b1111);
        Assert.InRange(sky.ChannelQuadsPeak, 2, DivuvoPlaneSkyEvents.ChannelQuadsMost);
        Assert.Equal(1, sky.Strikes);
        Assert.Equal(1, sky.Machine.PointStrikes);
        // The sky events draw their own lightning: the native bolt's feedback ring is not drawn over it.
        Assert.True(sky.PulsesMuted > 0, "the point strike's feedback ring was muted");
        // The player's strike cracks once, as it attaches.
        Assert.Single(capture.Lines, l => l.Text.StartsWith("DIVUVO_PLANE_SKY_AUDIO shot=crack ", StringComparison.Ordinal));
        Assert.True(capture.Lines.Any(l => l.Text.StartsWith("DIVUVO_MVP_PLANE_BOLT n=1 first=1 motor=0", StringComparison.Ordinal)), $"point {pressed}: {damage.BoltLast}");
        // The bolt's spark burn at the clicked point went out as soon as it was lit: lightning out of the sky scorches
        // and holes, it sets no fire.
        Assert.Equal(1, sky.FlamesOut);
        Assert.Equal(0, damage.Burns);
        Assert.Contains(capture.Lines, l => l.Text.StartsWith("DIVUVO_MVP_PLANE_SKY_STRIKE point ", StringComparison.Ordinal) && l.Text.Contains(" took=1 ", StringComparison.Ordinal)
            && l.Text.EndsWith(" flames_out=1 engine_flames_out=0", StringComparison.Ordinal));
        harness.RunUntilWithinGameSeconds(1, () => damage.BoltHoles == 1, () => damage.BoltLast);
        harness.RunUntilWithinGameSeconds(1, () => host.FrameSnapshot!.TriangleIndexCount < triangles, "the hole takes skin away");
        harness.RunUntilWithinGameSeconds(1, () => damage.Scorch.ScorchedPoints > 0, "the struck skin scorches");
        // The fresh wound showed as the clicked point passed through the channel, not as the bolt left.
        Assert.Equal(1, sky.LooksHeld);
        Assert.InRange(sky.LookScorchGap, 0f, 2f);
        // The channel burnt the skin where it dwelt (the attach, its sweep, the point struck again), and the marks
        // are drawn on the body; the struck point smokes.
        harness.RunUntilWithinGameSeconds(2, () => sky.WispPuffs > 3, () => $"the struck point smokes: {sky.WispPuffs} puffs");
        Assert.True(sky.Marks.Dwells >= 3 && sky.Marks.SootCount == sky.Marks.Dwells, $"{sky.Marks.Dwells} dwells, {sky.Marks.SootCount} soot");
        Assert.Equal(sky.Marks.SootCount, sky.SootDrawn);
        // They lie in the main layer of the helicopter view plane mode is drawn through, two dots each (its halo and
        // its core), drawn after plane mode's frame by the helicopter's drawing.
        Divuvo.Helicopter.DivuvoHelicopterView passView = host.PlaneLooks.PassView!;
        Assert.InRange(passView.Main.Drawn, 2 * sky.SootDrawn, Divuvo.Helicopter.DivuvoHelicopterView.MaxQuads);
        Assert.True(plane.Flying, "the holed airliner flies on");
        window.ShotIfKept("plane lightning holed");

        // The first strike's moment: the camera goes in on the passengers at the windows, fading the HUD away, and
        // comes back out with the HUD.
        var zoom = host.Features.PlanePeopleZoom;
        // The pause card holds the zoom where it stands: four seconds under it (longer than the whole zoom) and it is
        // still in, and it goes on once the game does.
        harness.RunUntilWithinGameSeconds(3, () => zoom.Busy && zoom.Share > 0.99f, () => $"the zoom is in: share {zoom.Share}");
        host.ToggleUserPause();
        double pausedAt = harness.App.Time.RealtimeSinceStartup;
        harness.RunUntilWithinGameSeconds(6, () => harness.App.Time.RealtimeSinceStartup > pausedAt + 4.0, "four seconds under the pause card");
        Assert.True(zoom.Busy && zoom.Share > 0.99f, $"the zoom held under the pause card: share {zoom.Share}");
        host.ToggleUserPause();
        float lowestSize = float.MaxValue, cruise = 0f, lowestHud = 1f, zoomedPx = 0f;
        harness.RunUntilWithinGameSeconds(10, () =>
        {
            if (zoom.Busy && zoom.Share > 0.99f)
            {
                lowestSize = MathF.Min(lowestSize, zoom.SizeNow);
                cruise = zoom.CruiseSize;
                lowestHud = MathF.Min(lowestHud, zoom.HudAlpha);
                zoomedPx = host.QaPlanePeopleZoomPeoplePx(camera, camera.PixelHeight, out float px, out _) > 0 ? MathF.Max(zoomedPx, px) : zoomedPx;
            }

            return zoom.Count == 1 && !zoom.Busy;
        }, () => $"zoom count {zoom.Count} share {zoom.Share}");
        Assert.Equal(1f, zoom.Peak);
        Assert.True(lowestHud < 0.02f, $"HUD alpha at full zoom {lowestHud}");
        Assert.True(lowestSize < 0.5f * cruise, $"zoomed half height {lowestSize} m of {cruise} m");
        Assert.Equal(1f, zoom.HudAlpha);
        // At full zoom the passengers at the windows are drawn big enough to read, several times their cruising size.
        Assert.True(zoomedPx >= 30f && zoomedPx > 2.5f * cruisePx, $"passengers {cruisePx:0.0} px cruising, {zoomedPx:0.0} px zoomed");

        // What the bolt scorched chars harder; the hole's torn rim glowed, each edge for under two seconds, so the
        // glow was over well before the wounds' four seconds of heat.
        harness.RunUntilWithinGameSeconds(6.66667, () => !sky.Scorch.Following, "the strike's scorch is followed four seconds");
        Assert.True(sky.Scorch.BurntPoints > 0, "the bolt burnt the skin it struck");
        Assert.True(sky.Scorch.HotPeak > 0, $"the torn rim glowed: {sky.Scorch.HotCut} hot points painted cold");
        Assert.InRange(sky.Scorch.HotLastAt - sky.Scorch.BoltAt, 0f, 3.5f);

        // Later strikes land where they are called: on the engine they damage it, then kill it.
        int engine = damage.EngineVertex;
        if (engine < 0)
        {
            damage.PlaneEnginePoint(host.FrameSnapshot!.ShipPoints(0), out _);
            engine = damage.EngineVertex;
        }

        Assert.True(engine >= 0, "the engine point is known");
        foreach ((bool damaged, bool dead) in new[] { (true, false), (true, true) })
        {
            harness.RunUntilWithinGameSeconds(3.33333, () => sky.Machine.StrikeStage == DivuvoPlaneSkyEventMachine.Strike.None, "the last strike ended");
            int hits = damage.BoltHits, fizzles = sky.Machine.Fizzles;
            pressed = Tap(harness, host, _ => engine);
            harness.RunUntilWithinGameSeconds(5, () => damage.BoltHits == hits + 1, () => $"the engine is struck (point {pressed} pressed, {sky.Machine.Fizzles - fizzles} fizzled): "
                + string.Join(" | ", capture.Lines.Where(l => l.Text.Contains("SKY_") || l.Text.Contains("PLANE_BOLT")).TakeLast(8).Select(l => l.Text)));
            Assert.Equal(damaged, host.Features.PlaneFlight.EngineDamaged);
            Assert.Equal(dead, host.Features.PlaneFlight.EngineDead);
        }

        Assert.Equal(2, capture.Lines.Count(l => l.Text.StartsWith("DIVUVO_MVP_PLANE_BOLT n=", StringComparison.Ordinal) && l.Text.Contains(" first=0 motor=1")));
        // The strike that damaged the engine put out its flames, and the one that killed it found none to put out.
        Assert.Equal(1, sky.MotorTonguesOut);
        Assert.Single(capture.Lines, l => l.Text.StartsWith("DIVUVO_MVP_PLANE_SKY_STRIKE point ", StringComparison.Ordinal)
            && l.Text.EndsWith(" engine_flames_out=1", StringComparison.Ordinal));
        Assert.Empty(damage.MotorFlames);
        int made = damage.Smoke.Puffs.Made;
        harness.RunUntilWithinGameSeconds(2, () => damage.Smoke.Puffs.Made > made + 2, "the dead engine smokes");

        // The dead engine does not burn: no flame is drawn on the plane and no fire lights it, frame after frame, while
        // its dark smoke trails behind it, a puff every 2.6 m of its way.
        int flames = 0;
        harness.RunUntilWithinGameSeconds(10, () =>
        {
            flames = Math.Max(flames, damage.FlamesDrawn);
            return flames > 0 || (damage.Smoke.TrailPuffs > 20 && damage.Smoke.SmokeQuads > 20);
        }, () => $"{damage.Smoke.TrailPuffs} trail puffs, {damage.Smoke.SmokeQuads} smoke quads of {damage.Smoke.Puffs.Count} puffs");
        Assert.Equal(0, flames);
        Assert.StartsWith("fires=0 ", damage.FireLights, StringComparison.Ordinal);
        // The smoke is drawn, strung out behind the engine the way the plane came; the struck skin carries soot, and
        // the first strike's spark was heat the world took (its scorch stays though its flame went out).
        Vector2 at = damage.Drawn(host.FrameSnapshot!.ShipPoints(0), damage.EngineVertex);
        float way = plane.Velocity.X >= 0f ? -1f : 1f;
        // (Puffs just laid lie at the engine; a burn's smoke rises where the simulation has the point, a few ticks
        // ahead of the picture on the owned runtime.)
        int behind = Enumerable.Range(0, damage.Smoke.Puffs.Count).Count(k => way * (damage.Smoke.Puffs[k].At.X - at.X) > 5f);
        int ahead = Enumerable.Range(0, damage.Smoke.Puffs.Count).Count(k => way * (damage.Smoke.Puffs[k].At.X - at.X) < -8f);
        Assert.True(behind >= 10 && behind > 3 * ahead, $"{behind} of {damage.Smoke.Puffs.Count} puffs behind the engine, {ahead} ahead, after {host.Features.Plane.Shifts} recentrings");
        Assert.True(damage.Smoke.SootCount >= 2, $"{damage.Smoke.SootCount} soot marks");
        Assert.True(damage.Burning.Heats >= 1 && damage.Burning.HeatsRefused == 0, $"heats {damage.Burning.Heats}, refused {damage.Burning.HeatsRefused}");
        Assert.Contains(capture.Lines, l => l.Text.StartsWith("DIVUVO_MVP_PLANE_HEAT point=", StringComparison.Ordinal));
        window.ShotIfKept("plane lightning engine");

        // The strikes cut the plane's power (the dead engine at the latest): the cabin's windows went dark one after
        // another as the wave passed them, their passengers stirred, and the emergency lamps came up.
        Divuvo.Plane.Lights.DivuvoPlaneLights lights = host.Features.PlaneLights;
        harness.RunUntilWithinGameSeconds(10, () => lights.Power.State == Divuvo.Plane.Lights.PlaneLightsPowerState.Emergency && lights.Power.StateAge > 1f,
            () => "the emergency lamps up a second: " + lights.Summary);
        Assert.NotEqual(Divuvo.Plane.Lights.PlaneLightsPowerState.On, lights.Power.State);
        Assert.True(lights.Power.CabinOwned, lights.Summary);
        Assert.True(lights.Panicked > 0, lights.Summary);
        Assert.Equal(Divuvo.Plane.Lights.PlaneLightsPowerState.Emergency, lights.Power.State);
        Assert.All(Enumerable.Range(0, lights.Windows), k => Assert.InRange(lights.WindowLevel(k), 0f, Divuvo.Plane.Lights.DivuvoPlaneLightsPower.EmergencyLevel + 0.001f));
        Assert.True(lights.WindowsLitLastFrame > 0 && lights.QuadsLastFrame > 0, lights.Summary);
        // The relay clunked once as the wave began, through the game's own clip, and the wave and the dark ducked the rest.
        Assert.Equal(1, lights.Clunk.Clunks);
        Assert.Single(capture.Lines, l => l.Text.StartsWith("DIVUVO_PLANE_LIGHTS clunk n=1 clip=", StringComparison.Ordinal) && l.Text.Contains("fail_electric"));
        Assert.Equal(2, lights.Ducks);
    }
}
