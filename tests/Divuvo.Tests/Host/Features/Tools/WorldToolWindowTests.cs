using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Input;
using Divuvo.Engine.UI.Widgets;
using Divuvo.Host;
using Divuvo.Hud;
using Divuvo.Tests.Hud;
using Divuvo.Tests.Support;
using Divuvo.Tools;
using Divuvo.Features;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Host;

/// <summary>Each world tool, picked on the tools page with the mouse and used with the mouse on the galleon, does to
/// the ship what it is for: the measured change (heat, lost points, motion) is in the message.</summary>
[Collection(WindowCollection.Name)]
public sealed class WorldToolWindowTests
{
    private const string Galleon = "galleon-675ff062ff";

    /// <summary>How the tool is used and what it must change.</summary>
    public enum Use
    {
        /// <summary>Hold the button on the deck for the given seconds.</summary>
        Hold,
        /// <summary>One click on the deck, then wait the given seconds.</summary>
        Click,
        /// <summary>One click on the deck, then the tool strip's detonate key, then wait.</summary>
        ClickThenDetonate,
    }

    /// <summary>The point the row's offset is taken from.</summary>
    public enum Anchor
    {
        /// <summary>The highest hull point near the ship's middle (the main mast's top on the galleon).</summary>
        MastTop,
        /// <summary>The highest hull point at the ship's stern end (the top of the stern castle's back wall).</summary>
        Stern,
    }

    public enum Effect
    {
        /// <summary>The hottest point within 4 m of the target is at least this much hotter, degrees.</summary>
        Heat,
        /// <summary>At least this many points of the ship are gone.</summary>
        PointsLost,
        /// <summary>The ship's points moved at least this far on average, m.</summary>
        Motion,
    }

    /// <summary>The target is the row's anchor on the hull moved by the row's offset.</summary>
    [HostWindowTheory]
    // The jet meets the stern castle's transom, a tall wall it keeps hitting however the ship heaves in the swell.
    [InlineData(DivuvoToolSelection.Flamethrower, Anchor.MastTop, -20f, -25f, Use.Hold, 2.0f, Effect.Heat, 150f)]
    [InlineData(DivuvoToolSelection.BlackHole, Anchor.MastTop, 0f, -0.5f, Use.Click, 3.0f, Effect.PointsLost, 40f)]
    [InlineData(DivuvoToolSelection.Asteroid, Anchor.MastTop, 0f, 0f, Use.Click, 4.0f, Effect.PointsLost, 20f)]
    [InlineData(DivuvoToolSelection.AcidCloud, Anchor.MastTop, 0f, 8f, Use.Click, 8.0f, Effect.PointsLost, 10f)]
    // The field opens in the air behind the stern castle and swells into its back wall, which stays where it is
    // however the masts sway.
    [InlineData(DivuvoToolSelection.VoidBomb, Anchor.Stern, -3f, -2f, Use.Click, 3.0f, Effect.PointsLost, 5f)]
    [InlineData(DivuvoToolSelection.Furniture, Anchor.MastTop, 0f, 0f, Use.Click, 4.0f, Effect.PointsLost, 3f)]
    [InlineData(DivuvoToolSelection.TriggerBomb, Anchor.MastTop, 0f, -1f, Use.ClickThenDetonate, 1.5f, Effect.PointsLost, 5f)]
    [InlineData(DivuvoToolSelection.FuseBomb, Anchor.MastTop, 0f, -1f, Use.Click, 4.5f, Effect.PointsLost, 5f)]
    [InlineData(DivuvoToolSelection.Helicopter, Anchor.MastTop, 0f, -4f, Use.Hold, 4.0f, Effect.Motion, 0.2f)]
    public void AWorldToolUsedWithTheMouseActsOnTheShip(DivuvoToolSelection tool, Anchor anchor, float offsetX, float offsetY, Use use, float seconds, Effect effect, float least)
    {
        using var window = new HudWindow(ship: Galleon);
        (HostHarness harness, DivuvoHost host, DivuvoHudView hud, HudPointer pointer) = window;
        // The test aims at the ship once it stands still in the view.
        harness.RunUntilShipInStillView();
        if (tool == DivuvoToolSelection.Helicopter)
        {
            // The helicopter tile flies the saucer as the helicopter's UFO kind, once that kind is rented.
            host.Helicopter.QaFlySaucer();
        }

        ToolRentFixture.Rent(host, tool);

        ExplosiveToolWindowTests.PickFromToolsPage(hud, pointer, tool);
        Assert.True(tool == host.SelectedToolDefinition.Selection, ExplosiveToolWindowTests.DescribePick(host, hud, tool));
        harness.RunUntil(() => !host.IsHudBlockingWorldInput, "the tools page closing with the pick");

        int count = host.ToolHullPoints(0, out Vector2[] points, out bool[] member);
        var before = new Vector2[count];
        var alive = new bool[count];
        Array.Copy(points, before, count);
        Array.Copy(member, alive, count);
        float minX = before.Where((_, i) => alive[i]).Min(p => p.X), maxX = before.Where((_, i) => alive[i]).Max(p => p.X);
        float middle = 0.5f * (minX + maxX);
        float anchorX = anchor == Anchor.Stern ? minX : middle;
        Vector2 deck = before.Where((p, i) => alive[i] && MathF.Abs(p.X - anchorX) < 1f).OrderByDescending(p => p.Y).First();
        Vector2 target = deck + new Vector2(offsetX, offsetY);
        float heatBefore = HottestNear(host, target, 4f);
        int liveBefore = alive.Count(a => a);
        // A beast that grips the ship remembers where a weight came down (none lives in the deep yet, so the gate is
        // opened here); the megalodon, not shown, does not.
        host.FallingLoadWatchers.KrakenGripping = true;
        host.FallingLoadWatchers.KrakenClock = 3f;

        Press(harness, target);
        if (use == Use.Hold)
        {
            // The row's seconds of the tool held (or its effect let run, below), a picture half way: the stimulus.
            harness.App.RunFrames((int)(seconds * 30));
            SaveShot(harness, tool);
            harness.App.RunFrames((int)(seconds * 30));
            Release(harness);
        }
        else
        {
            Release(harness);
            if (use == Use.ClickThenDetonate)
            {
                harness.RunUntil(() => hud.ToolContextView?.DetonateButton is { GameObject.ActiveInHierarchy: true, Interactable: true }, "the strip offering to set the bomb off");
                Button detonate = hud.ToolContextView!.DetonateButton!;
                Assert.True(detonate.GameObject.ActiveInHierarchy && detonate.Interactable, "the strip offers to set the bomb off");
                pointer.Click(detonate);
            }

            // The row's seconds of the effect let run.
            harness.App.RunFrames((int)(seconds * 30));
            SaveShot(harness, tool);
            harness.App.RunFrames((int)(seconds * 30));
        }

        string state = Describe(host, tool);
        switch (effect)
        {
            case Effect.Heat:
                float heatAfter = HottestNear(host, target, 4f);
                Assert.True(heatAfter - heatBefore >= least, $"{tool} warmed the hull near {target} by {heatAfter - heatBefore:0} degrees, not {least}: {state}");
                break;
            case Effect.PointsLost:
                host.ToolHullPoints(0, out Vector2[] _, out bool[] now);
                int lost = liveBefore - now.Take(count).Count(a => a);
                Assert.True(lost >= least, $"{tool} took {lost} points of the ship, not {least}: {state}");
                break;
            case Effect.Motion:
                host.ToolHullPoints(0, out Vector2[] moved, out bool[] _);
                float travel = 0f;
                for (int i = 0; i < count; i++)
                {
                    travel += alive[i] ? Vector2.Distance(moved[i], before[i]) : 0f;
                }

                travel /= Math.Max(1, liveBefore);
                Assert.True(travel >= least, $"{tool} moved the ship {travel:0.00} m on average, not {least}: {state}");
                break;
        }

        Assert.True(host.Tools.Faults == 0, "a tool hook faulted: " + state);
        if (tool == DivuvoToolSelection.Furniture)
        {
            // The load came down on the deck: a hit for the analytics, a weight the kraken remembers.
            Assert.Equal(1, host.FallingLoadWatchers.LoadHits);
            Assert.Equal(new Vector4(target.X, target.Y, 3f, 1f), host._krakenWeights[0], new Vector4Near(0.5f));
            Assert.Equal(Vector4.Zero, host.Darazodoz.WeightSlots[0]);
        }
    }

    private sealed class Vector4Near(float within) : IEqualityComparer<Vector4>
    {
        public bool Equals(Vector4 a, Vector4 b) => Vector4.Distance(a, b) <= within;

        public int GetHashCode(Vector4 v) => 0;
    }

    /// <summary>An open black hole has the world drawn through the present pass with its lens about the eye; once it
    /// is closed the lens is off and the pass is left to the final grade alone.</summary>
    [HostWindowFact]
    public void AnOpenBlackHoleDrawsTheWorldThroughItsLensUntilItCloses()
    {
        using var harness = new HostHarness(headless: false, injectInput: true);
        DivuvoHost host = harness.Host;
        host.SelectShip(Galleon);
        Assert.True(harness.RunUntilRunning() > 0, host.ErrorText);
        // The test aims at the ship once it stands still in the view.
        harness.RunUntilShipInStillView();
        host.SelectTool(DivuvoToolSelection.BlackHole);
        int count = host.ToolHullPoints(0, out Vector2[] points, out bool[] member);
        Vector2[] hull = points.Take(count).Where((_, i) => member[i]).ToArray();
        var sky = new Vector2(0.5f * (hull.Min(p => p.X) + hull.Max(p => p.X)) + 12f, hull.Max(p => p.Y) + 4f);
        Press(harness, sky);
        Release(harness);
        harness.RunUntil(() => host.BlackHole.IsOpen && host.BlackHole.Lens.W > 0.9f, () => "the hole open with its lens " + host.BlackHole.Lens);
        Vector4 lens = host.BlackHole.Lens;
        Assert.True(host.BlackHole.IsOpen && lens.W > 0.9f && lens.X is > 0f and < 1f && lens.Y is > 0f and < 1f && lens.Z > 0f, $"lens {lens}");
        Assert.True(host.WorldRenderTargetActive, "the open hole's lens has no present pass");
        SaveShot(harness, DivuvoToolSelection.BlackHole);

        host.BlackHole.Clear();
        harness.RunUntil(() => host.BlackHole.Lens == default, "the closed hole's lens gone");
        Assert.Equal(default, host.BlackHole.Lens);
        Assert.Equal(host.FinalFrameWantsPass, host.WorldRenderTargetActive);
    }

    /// <summary>The saucer's laser burns a slot into the hull; once the shot stops the slot's two faces are kept glowing
    /// as heat keep zones until they cool, and burn on with flames of their own.</summary>
    [HostWindowFact]
    public void TheSaucersLaserLeavesAGlowingSlotThatTheHeatLookKeeps()
    {
        using var harness = new HostHarness(headless: false, injectInput: true);
        DivuvoHost host = harness.Host;
        host.SelectShip(Galleon);
        Assert.True(harness.RunUntilRunning() > 0, host.ErrorText);
        // The test aims at the ship once it stands still in the view.
        harness.RunUntilShipInStillView();
        FlySaucerIn(harness);
        int count = host.ToolHullPoints(0, out Vector2[] points, out bool[] member);
        Vector2[] hull = points.Take(count).Where((_, i) => member[i]).ToArray();
        float middle = 0.5f * (hull.Min(p => p.X) + hull.Max(p => p.X));
        Vector2 deck = hull.Where(p => MathF.Abs(p.X - middle - 6f) < 1f).OrderByDescending(p => p.Y).First();

        Press(harness, deck + new Vector2(0f, -1f));
        // The laser held on the deck for two and a half seconds: the stimulus.
        harness.App.RunFrames(150);
        Assert.True(host.Ufo.Commands.Laser > 0, "the laser never fired: " + Describe(host, DivuvoToolSelection.Helicopter));
        Release(harness);
        harness.RunUntil(() => host.HeatKeepZones.LiveCuts == 1 && host.HeatKeepCount > 0, "the laser's slot kept hot");
        Assert.True(host.HeatKeepZones.LiveCuts == 1 && host.HeatKeepCount > 0,
            $"cuts:{host.HeatKeepZones.LiveCuts} zones:{host.HeatKeepCount} hottest:{HottestNear(host, host.Ufo.LaserAt, 2f):0}");
        ReadOnlySpan<Vector4> zones = host.HeatKeepZones.Zones;
        Assert.InRange(zones[0].X, host.Ufo.LaserAt.X - 3f, host.Ufo.LaserAt.X + 3f);

        // The slot's walls go on burning: their fire zones lie on the cut and their flames join the ship's own.
        harness.RunUntil(() => host.Ufo.Fire.ZoneCount > 0 && host.Ufo.Fire.WallFlamesAdded > 0, "the slot's walls burning");
        Assert.True(host.Ufo.Fire.ZoneCount > 0 && host.Ufo.Fire.WallFlamesAdded > 0,
            $"fire zones:{host.Ufo.Fire.ZoneCount} wall flames:{host.Ufo.Fire.WallFlamesAdded}");
        Assert.InRange(host.Ufo.Fire.Zones[0].X, host.Ufo.LaserAt.X - 3f, host.Ufo.LaserAt.X + 3f);
        SaveShot(harness, DivuvoToolSelection.Helicopter);
    }

    /// <summary>Picks the rented saucer and waits for it to fly in from the side of the view, as it does a moment after
    /// it is picked: it comes 1.2 s after the pick and is handed over once there, or 4 s after it came (into the
    /// living ocean's headwind it is not there sooner).</summary>
    internal static void FlySaucerIn(HostHarness harness)
    {
        DivuvoHost host = harness.Host;
        host.Helicopter.QaFlySaucer();
        host.SelectTool(DivuvoToolSelection.Helicopter);
        harness.RunUntilWithinGameSeconds(8, () => host.Helicopter.State == Divuvo.Helicopter.DivuvoHelicopterState.Flying, "the helicopter flying");

        Assert.Equal(Divuvo.Helicopter.DivuvoHelicopterState.Flying, host.Helicopter.State);
    }

    /// <summary>Held over the middle of the ship, the flamethrower's jet crosses open air from a nozzle clear of the
    /// ship's outline to the first part of the ship in its way, and burns there.</summary>
    [HostWindowFact]
    public void TheFlamethrowersJetIsSeenCrossingTheAirToTheShip()
    {
        using var window = new HudWindow(ship: Galleon);
        (HostHarness harness, DivuvoHost host, DivuvoHudView hud, HudPointer pointer) = window;
        // The test aims at the ship once it stands still in the view.
        harness.RunUntilShipInStillView();
        ToolRentFixture.Rent(host, DivuvoToolSelection.Flamethrower);
        ExplosiveToolWindowTests.PickFromToolsPage(hud, pointer, DivuvoToolSelection.Flamethrower);
        harness.RunUntil(() => !host.IsHudBlockingWorldInput, "the tools page closing with the pick");
        int count = host.ToolHullPoints(0, out Vector2[] points, out bool[] member);
        Vector2[] hull = points.Take(count).Where((_, i) => member[i]).ToArray();
        float middle = 0.5f * (hull.Min(p => p.X) + hull.Max(p => p.X));
        Vector2 deck = hull.Where(p => MathF.Abs(p.X - middle) < 1f).OrderByDescending(p => p.Y).First();

        // Halfway down the main mast, among the sails.
        Press(harness, deck + new Vector2(0f, -0.5f * (deck.Y - hull.Min(p => p.Y))));
        // The jet held on the mast for half a second: the stimulus.
        harness.App.RunFrames(30);
        (Vector2 nozzle, float length, bool onHull) = host.Flamethrower.Jet;
        SaveShot(harness, DivuvoToolSelection.Flamethrower);
        Release(harness);
        Assert.True(onHull, "the jet met no part of the ship: " + host.Flamethrower.Report);
        Assert.True(length >= 6f - 0.01f, $"the jet runs {length:0.00} m before it meets the ship: " + host.Flamethrower.Report);
        Assert.DoesNotContain(hull, p => Vector2.Distance(p, nozzle) < 3f);
    }

    private static string Describe(DivuvoHost host, DivuvoToolSelection tool) => tool switch
    {
        DivuvoToolSelection.Flamethrower => host.Flamethrower.Report,
        DivuvoToolSelection.Asteroid => $"launches:{host.Asteroid.Counts.Launches} strikes:{host.Asteroid.Counts.Strikes} ship:{host.Asteroid.Vfx?.StrikesShip} sea:{host.Asteroid.Vfx?.StrikesSea} dents:{host.ToolWorld.Dents.Taken}",
        DivuvoToolSelection.AcidCloud => $"clouds:{host.AcidCloud.Counts.Spawned} landed:{host.AcidCloud.Counts.DropsLanded} sea:{host.AcidCloud.Counts.DropsSea} bites:{host.AcidCloud.Counts.Bites} refused:{host.AcidCloud.Counts.BitesRefused}",
        DivuvoToolSelection.VoidBomb => $"fields:{host.Annihilation.Counts.Opened} bites:{host.Annihilation.Counts.Bites} refused:{host.Annihilation.Counts.BitesRefused}",
        DivuvoToolSelection.Furniture => host.FallingLoads.Report,
        DivuvoToolSelection.TriggerBomb or DivuvoToolSelection.FuseBomb => $"remote:{host.AttachedBombs.RemoteDetonations} refused:{host.AttachedBombs.DetonationsRefused} devices:{host.AttachedBombs.DeviceCount}",
        DivuvoToolSelection.Helicopter => $"beam:{host.Ufo.Commands.Beam} laser:{host.Ufo.Commands.Laser} at:{host.Ufo.At}",
        DivuvoToolSelection.BlackHole => $"opens:{host.BlackHole.Counts.Opens} bites:{host.BlackHole.Counts.Bites} refused:{host.BlackHole.Counts.BitesRefused} pulls:{host.BlackHole.Counts.PullCommands} eye:{host.BlackHole.Counts.Eye:0.00} at:{host.BlackHole.At}",
        _ => string.Empty,
    };

    private static float HottestNear(DivuvoHost host, Vector2 at, float reach)
    {
        ShipRenderVertex[] vertices = host.Session!.RenderVertices;
        int n = Math.Min(host.Session!.RenderVertexCount, vertices.Length);
        float hottest = float.NegativeInfinity;
        for (int i = 0; i < n; i++)
        {
            if (Vector2.Distance(new Vector2(vertices[i].X, vertices[i].Y), at) <= reach)
            {
                hottest = MathF.Max(hottest, vertices[i].Temperature);
            }
        }

        return hottest;
    }

    /// <summary>The frame in the middle of the use, beside the test assembly, for looking at.</summary>
    private static void SaveShot(HostHarness harness, DivuvoToolSelection tool)
    {
        CpuImage? shot = null;
        void Capture() => shot = Screenshot.CaptureScreen();
        harness.App.FrameDrawn += Capture;
        try
        {
            harness.App.RunFrame();
        }
        finally
        {
            harness.App.FrameDrawn -= Capture;
        }

        shot?.SavePng(Path.Combine(AppContext.BaseDirectory, "world-tool-" + tool + ".png"));
    }

    internal static void Press(HostHarness harness, Vector2 world)
    {
        Assert.True(harness.Host.WorldToolInput!.TryGetCamera(out CameraView camera));
        Vector3 pixel = camera.WorldToScreenPoint(new Vector3(world, 0f));
        float sx = harness.App.Input.ScreenWidth / (float)camera.PixelWidth, sy = harness.App.Input.ScreenHeight / (float)camera.PixelHeight;
        var mouse = (InjectedInputSource)harness.App.Input.Source;
        mouse.MoveMouseTopLeft(pixel.X * sx, harness.App.Input.ScreenHeight - pixel.Y * sy);
        // A frame for the move and three of the held press: the stimulus of a click.
        harness.App.RunFrames(1);
        mouse.PressMouse();
        harness.App.RunFrames(3);
    }

    internal static void Release(HostHarness harness)
    {
        ((InjectedInputSource)harness.App.Input.Source).ReleaseMouse();
        // The frame that reads the let-go: the stimulus.
        harness.App.RunFrames(1);
    }
}
