using System.Numerics;
using Divuvo.Engine.Input;
using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Helicopter;
using Divuvo.Presentation.Wonders;
using Divuvo.Host;
using Divuvo.Tests.Host;
using Divuvo.Tests.Hud;
using Divuvo.Tools;
using Raylib_cs;
using static Divuvo.Tests.Helicopter.HelicopterWindowFlight;

namespace Divuvo.Tests.Helicopter;

/// <summary>The engine tools in the running game: the kind is picked from the helicopter dock, flown by the keys to
/// the galleon's masthead and worked by Space or by flying it. The ship loses hull where the tool worked, and none far
/// from it.</summary>
[Collection("ShipDataStatics")]
public sealed class HelicopterToolWindowTests
{
    [HostWindowTheory]
    [InlineData("pila", false)]
    [InlineData("vihr", false)]
    [InlineData("vihr", true)]
    [InlineData("shar", false)]
    [InlineData("bur", false)]
    public void PickedFromTheDockAndFlownByKeysTheToolBreaksTheShipWhereItWorks(string kind, bool ownedRuntime)
    {
        using var capture = Log.Capture();
        using var window = new HudWindow(ownedRuntime: ownedRuntime);
        (var harness, DivuvoHost host, _, _) = window;
        DivuvoHelicopter heli = TakeOff(window, kind);

        IDivuvoHostSession session = host.Session!;
        var library = (IDivuvoCommandPort)session;
        var dents = new List<(Vector2 At, float Radius)>();
        host.ToolWorld.DentOverride = (at, radius) =>
        {
            // Under the owned runtime the disc is staged for the runtime's world, as the game's own dent does.
            bool taken = ownedRuntime ? host.StageRuntimeDestroy(at.X, at.Y, radius) : library.TryQueueDestroyAt(at.X, at.Y, radius);
            if (taken)
            {
                dents.Add((at, radius));
            }

            return taken;
        };

        (Vector2 mast, HashSet<int> joined, Vector2[] where) = Masthead(session);
        float s = heli.Scale;
        var keys = new Keys(window.Mouse);
        switch (kind)
        {
            case "pila":
                // The blade's foot four metres under the masthead, flown across it with the saw running.
                Fly(harness, heli, keys, new Vector2(mast.X - (16f * s), mast.Y + (21.4f * s) - 4f), 6f);
                keys.Set(KeyboardKey.Space, true);
                Fly(harness, heli, keys, new Vector2(mast.X + (16f * s), mast.Y + (21.4f * s) - 4f), 4f, stopWhen: () => dents.Count > 8);
                window.ShotIfKept("helicopter saw");
                break;
            case "vihr":
                Fly(harness, heli, keys, new Vector2(mast.X, mast.Y + (12f * s)), 6f);
                keys.Set(KeyboardKey.Space, true);
                Fly(harness, heli, keys, new Vector2(mast.X, mast.Y + (12f * s)), 3f, stopWhen: () => dents.Count > 20);
                window.ShotIfKept("helicopter whirl drill");
                break;
            case "shar":
                // The ball hangs 20 scales under the body: flown at the stern over the sea and stopped short of it, it
                // swings on into the hull.
                float stern = joined.Min(p => where[p].X);
                Fly(harness, heli, keys, new Vector2(stern - (40f * s), 5f + (20f * s)), 6f);
                Fly(harness, heli, keys, new Vector2(stern - (7f * s), 5f + (20f * s)), 5f, stopWhen: () => heli.Tools.ToolBites.BallStrikes > 0);
                window.ShotIfKept("helicopter wrecking ball");
                break;
            case "bur":
                // Nose first through the masthead, the rotor clear above it.
                Fly(harness, heli, keys, new Vector2(mast.X - (45f * s), mast.Y - (2f * s)), 6f);
                Fly(harness, heli, keys, new Vector2(mast.X + (60f * s), mast.Y - (2f * s)), 4f, stopWhen: () => heli.Tools.BurPassages.Through > 0, tight: false);
                window.ShotIfKept("helicopter bur");
                break;
        }

        keys.ReleaseAll();
        // The world's own time for the last bites to reach the ship the library publishes.
        harness.RunUntilWorldTicks(4);
        string log = string.Join("\n", capture.Lines.Where(l => l.Text.StartsWith("DIVUVO_HELI", StringComparison.Ordinal) && !l.Text.Contains("trace")).TakeLast(12).Select(l => l.Text))
            + $"\nball {heli.Tools.BallLive} at {heli.Tools.BallAt}, touches {capture.Lines.Count(l => l.Text.Contains("ball touch"))}";
        Assert.True(dents.Count > 0, $"{kind}: no bite; the helicopter at {heli.Flight.Position}, the masthead at {mast}\n{log}");
        Assert.NotEqual(DivuvoHelicopterState.Lost, heli.State);

        // The points that lost every triangle lay under the tool's discs; none far from them.
        HashSet<int> after = Joined(session);
        int near = 0;
        foreach (int point in joined)
        {
            if (after.Contains(point))
            {
                continue;
            }

            float d = dents.Min(b => Vector2.Distance(b.At, where[point]) - b.Radius);
            Assert.True(d < 12f, $"{kind}: point {point} at {where[point]} broke {d:0.0} m beyond the nearest disc");
            near++;
        }

        Assert.True(near > 0, $"{kind}: {dents.Count} discs but no hull lost");
    }

    // The crane on the owned runtime, the road the game runs by default: its claw's gestures go through the runtime's
    // queue; the tug on both roads.
    [HostWindowTheory]
    [InlineData("kran", true)]
    [InlineData("buksir", false)]
    [InlineData("buksir", true)]
    public void TheCraneLiftsAndTheTugTowsWhatTheirClawClosedOn(string kind, bool ownedRuntime)
    {
        using var capture = Log.Capture();
        using var window = new HudWindow(ownedRuntime: ownedRuntime);
        (var harness, DivuvoHost host, _, _) = window;
        DivuvoHelicopter heli = TakeOff(window, kind);

        IDivuvoHostSession session = host.Session!;
        (Vector2 mast, HashSet<int> joined, Vector2[] where) = Masthead(session);
        float s = heli.Scale;
        var keys = new Keys(window.Mouse);
        // The crane goes for the masthead; the tug for the top of the stern, low on the hull, to tow it by.
        Vector2 end = joined.Select(p => where[p]).Where(p => p.X < joined.Min(q => where[q].X) + 5f).MaxBy(p => p.Y);
        Vector2 hook = kind == "kran" ? mast : end;
        Vector2 over = new(hook.X, hook.Y + (18f * s));
        if (kind == "buksir")
        {
            // The tug is some 26 m long: held over the stern, its nose (or, turned about to tow, its tail) reaches the
            // mizzen, so it hangs clear above the hull within 18 sizes of its hook, on a longer cable.
            float rigging = joined.Select(p => where[p]).Where(p => MathF.Abs(p.X - hook.X) < 18f * s).Max(p => p.Y);
            over.Y = MathF.Max(over.Y, rigging + (7f * s));

            // It comes in from astern, nose first: out over the sea behind the stern at its own height (from over the
            // ship that clears the masts), down to its hover height there, then in towards the stern, its tail
            // trailing over open water.
            Vector2 astern = new(hook.X - (40f * s), over.Y);
            Fly(harness, heli, keys, astern with { Y = MathF.Max(heli.Flight.Position.Y, over.Y) }, 6f);
            Fly(harness, heli, keys, astern, 3f);

            // Flown out astern it may face away from the ship; the key towards the stern, held, turns it about over
            // open water before it goes in.
            TurnAbout(harness, heli, keys, face: 1);
        }

        // The tug comes in without turning about (never steered away from its nose), eased off early enough to stop.
        Fly(harness, heli, keys, over, 6f, noseFirst: kind == "buksir");
        Assert.True(kind != "buksir" || heli.Flight.Face > 0, $"the tug came in tail first, at {heli.Flight.Position} for {over}");
        float shipBefore = Mean(session).X;

        // Space pays the cable out; it touches the masthead and closes on it.
        keys.Set(KeyboardKey.Space, true);
        harness.App.RunFrame();
        keys.Set(KeyboardKey.Space, false);
        Fly(harness, heli, keys, over, 4f, stopWhen: () => heli.Claw.ClawState == HeliClawState.Holding);

        string Log2() => string.Join("\n", capture.Lines.Where(l => l.Text.StartsWith("DIVUVO_HELI claw", StringComparison.Ordinal)
            || l.Text.StartsWith("DIVUVO_HELI tow", StringComparison.Ordinal)).TakeLast(10).Select(l => l.Text));
        Assert.True(heli.Claw.ClawState == HeliClawState.Holding, $"{kind}: claw {heli.Claw.ClawState} cable {heli.Claw.ClawCable:0.0} over {hook}, the helicopter {heli.State} at {heli.Flight.Position}\n{Log2()}\n"
            + string.Join("\n", capture.Lines.Where(l => l.Text.Contains("DIVUVO_HELI") || l.Text.Contains("DIVUVO_RUNTIME")).TakeLast(25).Select(l => l.Text)));
        Assert.True(kind != "buksir" || heli.Hazards.LivesLeft == DivuvoHelicopterHazards.Lives, $"the tug was hurt on its way in\n{Log2()}");
        Vector2 grip = heli.Claw.ClawGrip;
        // The hull as drawn when the claw closed, where the grip is reckoned: on the runtime's road the world keeps
        // real time, and on a busy machine the ship drifts far from where it lay at take-off before the claw gets there.
        Vector2[] whereAtGrip = Masthead(session).Where;
        Assert.True(host.HelicopterEngineToolOpen, "the hold keeps the owned runtime from starting");
        Assert.Equal(ownedRuntime, session.RuntimeTransportEnabled);

        if (kind == "kran")
        {
            // Reeled in and flown up: what the claw holds rises with it (it may lose its hold once the hull tears).
            bool lifted = false;
            Fly(harness, heli, keys, over + new Vector2(0f, 25f * s), 4f,
                stopWhen: () => lifted = heli.Claw.ClawState == HeliClawState.Holding && heli.Claw.ClawLoad > 0f && heli.Claw.ClawLift > 3f);

            window.ShotIfKept("helicopter crane");
            Assert.True(lifted, $"the gripped hull rose {heli.Claw.ClawLift:0.0} m, load {heli.Claw.ClawLoad:0}\n{Log2()}");
            Fly(harness, heli, keys, over + new Vector2(0f, 25f * s), 1f);
        }
        else
        {
            // Flown off astern a little way and held there, the rope steep: the hook walks after it and the ship follows.
            const float side = -1f;
            Fly(harness, heli, keys, over + new Vector2(side * 20f * s, 0f), 6f);
            window.ShotIfKept("helicopter tug");
            float towed = side * (Mean(session).X - shipBefore);
            Assert.True(towed > 4f, $"the ship moved {towed:0.0} m the helicopter's way only\n{Log2()}");
        }

        // A second press lets go (unless the hull tore from it first: a torn grip is no release of the player's). The
        // claw counts every hold it ends, its own included, so the press is counted against what it had counted.
        bool letGo = heli.Claw.ClawState == HeliClawState.Holding;
        int releasesBefore = heli.Claw.ClawCounts.Releases;
        if (letGo)
        {
            keys.Set(KeyboardKey.Space, true);
            harness.App.RunFrame();
        }

        keys.ReleaseAll();
        harness.RunUntil(() => heli.Claw.ClawState is HeliClawState.Raising or HeliClawState.Stowed && !host.HelicopterEngineToolOpen,
            () => "the claw let go, not " + heli.Claw.ClawState);
        Assert.Equal(releasesBefore + (letGo ? 1 : 0), heli.Claw.ClawCounts.Releases);
        Assert.False(host.HelicopterEngineToolOpen);
        Assert.NotEqual(DivuvoHelicopterState.Lost, heli.State);

        // The hull broke, if it broke, only about the grip, or down the mast it hung from: a masthead lifted pulls on
        // the whole mast, which may give at its foot on deck, some 27 m straight under the grip.
        HashSet<int> after = Joined(session);
        foreach (int point in joined.Where(p => !after.Contains(p)))
        {
            Vector2 at = point < whereAtGrip.Length ? whereAtGrip[point] : where[point];
            bool downTheMast = MathF.Abs(at.X - grip.X) < 3f && at.Y < grip.Y;
            Assert.True(Vector2.Distance(at, grip) < 25f || downTheMast,
                $"{kind}: point {point} at {at} (at {where[point]} at take-off) broke far from the grip at {grip}");
        }
    }

    [HostWindowFact]
    public void TheHurricaneHeldLowPressesAPitIntoTheSeaUnderItThatSpringsBackWhenLetGo()
    {
        using var capture = Log.Capture();
        using var window = new HudWindow();
        (var harness, DivuvoHost host, _, _) = window;
        DivuvoHelicopter heli = TakeOff(window, "uragan");
        (Vector2 mast, HashSet<int> joined, Vector2[] where) = Masthead(host.Session!);
        float s = heli.Scale, stern = joined.Min(p => where[p].X);
        var keys = new Keys(window.Mouse);
        var sea = (Divuvo.Helicopter.IDivuvoHelicopterHost)host;
        // Over open water beside the stern, 30 scales up.
        Vector2 over = new(stern - (40f * s), 30f * s);
        Fly(harness, heli, keys, over, 6f);
        Assert.True(sea.SeaY(heli.Flight.Position.X, out float before));
        // The funnel over the pit is a look of its own (off at first, beside the rim spray): switched on here.
        heli.Tools.Funnels.QaSetHollowLook(DivuvoHelicopterFunnels.HollowFunnelLook | DivuvoHelicopterFunnels.HollowSprayLook);
        keys.Set(KeyboardKey.Space, true);
        float lowest = before;
        Fly(harness, heli, keys, over, 4f, stopWhen: () =>
        {
            if (sea.SeaY(heli.Flight.Position.X, out float y))
            {
                lowest = MathF.Min(lowest, y);
            }

            return false;
        });

        Assert.True(heli.Tools.HollowHeld, "the wave driver is held");
        // Its funnel stands over the pit as the world's tornado picture, and the pit's rim is measured on the sea.
        DivuvoWonders wonders = host.WorldPresentation!.WorldWonders!;
        harness.RunUntil(() => wonders.GetQaState() is { TornadoVertexCount: 4, TornadoMaximumShowAlpha: > 0.5f },
            () => "the hollow's funnel drawn, not " + wonders.GetQaState());
        Assert.True(heli.Tools.Funnels.HollowLook is { Rim: > 0f, Depth: > 0f }, "the pit measured: " + heli.Tools.Funnels.HollowLook);
        window.ShotIfKept("helicopter hurricane");
        Assert.Equal(1, heli.Tools.HollowPresses);
        Assert.True(lowest < before - 1.5f, $"the sea under it went from {before:0.00} down to {lowest:0.00} only");
        Assert.True(host.HelicopterEngineToolOpen, "its gesture keeps the owned runtime from starting");

        // A window opening over the world cancels every gesture: the hollow lets go at once, and takes hold again
        // while Space stays held. A gesture the library retires on its own is let go without an end.
        host.ToolWorld.Input!.CancelAllInputGestures();
        Assert.False(heli.Tools.HollowHeld, "cancelling all input let go of the hollow");
        harness.RunUntil(() => heli.Tools.HollowPresses == 2, () => "the hollow held again, presses " + heli.Tools.HollowPresses);
        heli.RetireEngineGesture(heli.Tools.HollowGesture + 1);
        Assert.True(heli.Tools.HollowHeld, "another gesture's retirement leaves the hollow held");
        heli.RetireEngineGesture(heli.Tools.HollowGesture);
        Assert.False(heli.Tools.HollowHeld, "the library retired the hollow's gesture");
        harness.RunUntil(() => heli.Tools.HollowPresses == 3, () => "the hollow held again, presses " + heli.Tools.HollowPresses);

        keys.Set(KeyboardKey.Space, false);
        harness.RunUntil(() => !heli.Tools.HollowHeld && !host.HelicopterEngineToolOpen, "the wave driver let go");
        Assert.False(host.HelicopterEngineToolOpen);
        RunUntil(harness, () => false, 5f);
        Assert.True(sea.SeaY(heli.Flight.Position.X, out float after));
        Assert.True(after > lowest + 1f, $"the pit sprang back from {lowest:0.00} to {after:0.00}");
        Assert.Contains(capture.Lines, l => l.Text.StartsWith("DIVUVO_HELI hollow begin n=1", StringComparison.Ordinal));

        // The pit only rocked the ship beside it: whatever hull gave way lay within the pit's widest reach.
        HashSet<int> whole = Joined(host.Session!);
        foreach (int point in joined.Where(p => !whole.Contains(p)))
        {
            Assert.True(MathF.Abs(where[point].X - over.X) < 45f + 12f, $"point {point} at {where[point]} broke far from the pit at x {over.X:0.0}");
        }
    }
}
