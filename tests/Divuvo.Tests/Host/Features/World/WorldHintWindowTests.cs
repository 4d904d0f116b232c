using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Host;
using Divuvo.Engine.UI;
using Divuvo.Hud.Main;
using Divuvo.Hud.Notices;
using Divuvo.Hud.Shot;
using Divuvo.Meta.Analytics;
using Divuvo.Tests.Hud;
using Divuvo.World.Hints;

namespace Divuvo.Tests.Host.Features.World;

/// <summary>A world hint on the HUD as the player meets it: the amber ring pulses round the key the hint talks about,
/// pressing that key follows the hint, and a tap on the plaque closes it; each reaches analytics with its world.</summary>
[Collection("ShipDataStatics")]
public sealed class WorldHintWindowTests
{
    private sealed class Rows : IDivuvoAnalyticsSink
    {
        public readonly List<string> Hints = new();

        public void LogEvent(string name, DivuvoAnalyticsParameter[] parameters, int parameterCount)
        {
            var p = parameters.AsSpan(0, parameterCount).ToArray().ToDictionary(x => x.Key);
            if (name == "hint" && p["element"].StringValue!.StartsWith("world_", StringComparison.Ordinal))
            {
                Hints.Add(p["element"].StringValue + ":" + p["action"].StringValue + ":" + p["world"].StringValue);
            }
        }

        public void SetUserProperty(string name, string? value)
        {
        }

        public void Flush()
        {
        }
    }

    private static void AssertRingCircles(DivuvoWorldHintView view, RectTransform key, string what)
    {
        var layer = (RectTransform)view.Transform;
        Assert.True(view.PulseShown, "no ring round the " + what);
        Assert.True(DivuvoShotView.TryMeasure(layer, key, out UiRect k), "the " + what + " cannot be measured");
        Assert.True(DivuvoShotView.TryMeasure(layer, view.Ring!.RectTransform, out UiRect r));
        // Grown by 6 % of the key's height on every side.
        float grow = 0.06f * k.Height;
        Assert.Equal(k.Y - grow, r.Y, 3);
        Assert.Equal(k.Height + 2f * grow, r.Height, 3);
        Assert.Equal(k.Width + 2f * grow * layer.Rect.Height / layer.Rect.Width, r.Width, 3);
        Assert.Equal(k.X + k.Width / 2f, r.X + r.Width / 2f, 3);
        Assert.InRange(view.Ring.Color.A, 0.01f, 0.9f);
    }

    [HostWindowFact]
    public void TheRingCirclesTheHintsKeyItsDeedFollowsItAndATapClosesIt()
    {
        DivuvoAnalyticsHub previous = DivuvoAnalytics.Shared;
        DivuvoAnalytics.Shared = new DivuvoAnalyticsHub(() => Engine.Core.EngineApp.Current?.Time.RealtimeSinceStartup ?? 0, () => DateTime.UtcNow);
        var rows = new Rows();
        DivuvoAnalytics.Shared.AddSink(rows);
        try
        {
            using var capture = Log.Capture();
            using var window = new HudWindow();
            var (harness, host, hud, pointer) = window;
            Assert.True(host.SwitchWorld("antarctica"));
            harness.App.RunFrame();
            Assert.True(harness.RunUntilRunning() > 0, host.ErrorText);
            harness.RunUntil(() => host.WorldHintView is DivuvoWorldHintView, "the hints' plaque in the polar world");
            DivuvoWorldHintView view = Assert.IsType<DivuvoWorldHintView>(host.WorldHintView);

            // The fireworks hint rings the fireworks button; pressing it follows the hint.
            DivuvoWorldHint fireworks = DivuvoWorldHints.Find("antarctica_fireworks")!;
            host.HideWorldHint(atOnce: true);
            host.ShowWorldHint(fireworks, 3f, rules: true);
            harness.RunUntil(() => host.FireworksButtonShown && view.PulseShown && view.Ring!.Color.A > 0.01f, "the ring lit round the fireworks button");
            Assert.True(host.FireworksButtonShown, "no fireworks button in Antarctica");
            AssertRingCircles(view, (RectTransform)host.WorldFireworks.Button!.Transform, "fireworks button");
            // Frames for the kept picture, the ring at its brightest: the stimulus.
            harness.App.RunFrames(25);
            window.Shot("world-hint-ring-fireworks.png");
            pointer.Click(host.WorldFireworks.Button.Button!);
            harness.RunUntil(() => host.WorldHintRecord.Done("antarctica", DivuvoWorldHintDeed.Fireworks, null), "the fireworks press noted as the hint's deed");
            Assert.Contains(capture.Lines, l => l.Text == "DIVUVO_MVP_WORLD_HINT followed world=antarctica hint=antarctica_fireworks");
            Assert.Contains(capture.Lines, l => l.Text == "DIVUVO_MVP_WORLD_HINT deed world=antarctica deed=Fireworks");
            Assert.True(host.WorldHintRecord.Done("antarctica", DivuvoWorldHintDeed.Fireworks, null));

            // The iceberg hint rings the tools key; a tap on the plaque closes it, and the ring goes with it.
            DivuvoWorldHint iceberg = DivuvoWorldHints.Find("antarctica_iceberg")!;
            host.HideWorldHint(atOnce: true);
            host.ShowWorldHint(iceberg, 6f, rules: true);
            harness.RunUntil(() => view.PulseShown && view.Ring!.Color.A > 0.01f, "the ring lit round the tools key");
            AssertRingCircles(view, (RectTransform)hud.MainView!.ButtonOf(DivuvoHudMainControl.Tools)!.Transform, "tools key");
            pointer.Click(view.Plaque!);
            Assert.Contains(capture.Lines, l => l.Text == "DIVUVO_MVP_WORLD_HINT closed world=antarctica hint=antarctica_iceberg by=tap");
            Assert.Null(host.WorldHintShowing);
            Assert.False(view.PulseShown);
            harness.RunUntil(() => !view.OnScreen, "the closed plaque fading off the screen");
            Assert.False(view.OnScreen);

            Assert.Equal(
                ["world_antarctica_fireworks:shown:antarctica", "world_antarctica_fireworks:followed:antarctica",
                    "world_antarctica_iceberg:shown:antarctica", "world_antarctica_iceberg:cut:antarctica"],
                rows.Hints.SkipWhile(h => !h.StartsWith("world_antarctica_fireworks", StringComparison.Ordinal)));
        }
        finally
        {
            DivuvoAnalytics.Shared = previous;
        }
    }

    public static TheoryData<string> HintWorlds => new(DivuvoWorldHints.All.Select(h => h.WorldId).Distinct());

    /// <summary>Each hint of a world, forced by the launch option as a tester does, shows on its plaque in that world
    /// with its text, and one that talks about a key rings that key.</summary>
    [HostWindowTheory]
    [MemberData(nameof(HintWorlds))]
    public void EachHintForcedByTheLaunchOptionShowsInItsWorld(string worldId)
    {
        using var capture = Log.Capture();
        using var window = new HudWindow();
        var (harness, host, _, _) = window;
        Assert.True(host.SwitchWorld(worldId));
        harness.App.RunFrame();
        Assert.True(harness.RunUntilRunning() > 0, host.ErrorText);
        harness.RunUntil(() => host.WorldHintView is DivuvoWorldHintView, "the hints' plaque in " + worldId);
        DivuvoWorldHintView view = Assert.IsType<DivuvoWorldHintView>(host.WorldHintView);
        foreach (DivuvoWorldHint hint in DivuvoWorldHints.All.Where(h => h.WorldId == worldId))
        {
            host.HideWorldHint(atOnce: true);
            // Written as a tester might type it: the option is read without case or spaces.
            host.ApplyWorldHintExtras(key => key == DivuvoHost.WorldHintNowExtra ? " " + hint.Id.ToUpperInvariant() + " " : null);
            harness.RunUntil(() => host.WorldHintShowing == hint && view.OnScreen, () => hint.Id + " shown (showing " + host.WorldHintShowing?.Id + ")");
            Assert.True(host.WorldHintShowing == hint && view.OnScreen, hint.Id + " was not shown: " + host.WorldHintShowing?.Id);
            Assert.Contains(capture.Lines, l => l.Text.StartsWith("DIVUVO_MVP_WORLD_HINT shown world=" + worldId + " hint=" + hint.Id + " ", StringComparison.Ordinal)
                && l.Text.EndsWith(" forced=1", StringComparison.Ordinal));
            Assert.Equal(hint.Text(DivuvoHost.WorldHintName), view.Text);
            Assert.False(string.IsNullOrWhiteSpace(view.Text));
            if (hint.Pulse != DivuvoWorldHintButton.None)
            {
                harness.RunUntil(() => view.PulseShown, hint.Id + "'s ring round its key");
            }
            else
            {
                // Time for a ring that must not come: the stimulus.
                harness.App.RunFrames(25);
            }
            Assert.Equal(hint.Pulse != DivuvoWorldHintButton.None, view.PulseShown);
            window.ShotIfKept("world-hint-" + hint.Id);
        }
    }

    /// <summary>A plaque stands for its text's time (1.5 s and 0.06 s a character) from the moment it shows, its fade-in
    /// included, and then fades out.</summary>
    [HostWindowFact]
    public void APlaqueStandsItsSecondsFromTheMomentItShows()
    {
        using var window = new HudWindow();
        var (harness, host, hud, _) = window;
        Assert.True(host.SwitchWorld("antarctica"));
        harness.App.RunFrame();
        Assert.True(harness.RunUntilRunning() > 0, host.ErrorText);
        RunUntilTopRowStands(harness, hud, fps: false);
        DivuvoWorldHintView view = Assert.IsType<DivuvoWorldHintView>(host.WorldHintView);
        host.HideWorldHint(atOnce: true);
        DivuvoWorldHint frost = DivuvoWorldHints.Find("antarctica_frost")!;
        float seconds = 1.5f + 0.06f * frost.Text().Length;
        double shownAt = harness.App.Time.RealtimeSinceStartup;
        host.ShowWorldHint(frost, 3f, rules: false);
        harness.RunUntil(() => view.OnScreen && !view.Shown, "the plaque fading out");
        double stood = harness.App.Time.RealtimeSinceStartup - shownAt;
        Assert.InRange(stood, seconds, seconds + DivuvoWorldHintView.FadeInSeconds / 2f);
    }

    [HostWindowFact]
    public void ThePlaqueSitsInTheTopBandBesideItsIconAndTakesTwoLinesWhenTheTextIsLong()
    {
        using var window = new HudWindow();
        var (harness, host, hud, _) = window;
        Assert.True(host.SwitchWorld("antarctica"));
        harness.App.RunFrame();
        Assert.True(harness.RunUntilRunning() > 0, host.ErrorText);
        RunUntilTopRowStands(harness, hud, fps: false);
        DivuvoWorldHintView view = Assert.IsType<DivuvoWorldHintView>(host.WorldHintView);
        var layer = (RectTransform)view.Transform;

        // The band: right of the top-left keys (the screenshot key with the plane's key beside it at sea), left of the
        // world panel's key at the top right, as high as the tallest of them. The worlds key, the shipyard tile and the
        // helicopter's call key stand in the bottom row right of the Ships key, under the band.
        host.HideWorldHint(atOnce: true);
        host.ShowWorldHint(DivuvoWorldHints.Find("antarctica_frost")!, 3f, rules: false);
        RunUntilPlaqueStands(harness, view, "the frost hint");
        var (left, right, top, bottom) = Assert.IsType<(float, float, float, float)>(view.Band);
        Divuvo.Engine.Scene.Behaviour?[] topLeft = [hud.Shell!.ShotButton, host.PlaneMode.EntryKey];
        float topLeftRight = 0f;
        foreach (var key in topLeft)
        {
            Assert.True(key is { GameObject.ActiveInHierarchy: true }, "a key of the top row does not show at sea");
            Assert.True(DivuvoShotView.TryMeasure(layer, (RectTransform)key.Transform, out UiRect k));
            Assert.True(k.X + k.Width <= left + 1e-4f, key.GameObject.Name + " reaches into the band");
            Assert.True(k.Y + k.Height <= top + 1e-4f, key.GameObject.Name + " stands above the band");
            topLeftRight = MathF.Max(topLeftRight, k.X + k.Width);
        }
        Assert.True(DivuvoShotView.TryMeasure(layer, (RectTransform)hud.Shell.ShotButton!.Transform, out UiRect shot));
        Assert.InRange(top - (shot.Y + shot.Height), -1e-4f, 1e-4f);
        foreach (Divuvo.Engine.Scene.Behaviour? key in new Divuvo.Engine.Scene.Behaviour?[] { hud.Shell.ShipyardTile, hud.Shell.WorldsButton, host.Helicopter.Dock.CallButton?.Key })
        {
            Assert.True(key is { GameObject.ActiveInHierarchy: true }, "a key of the bottom row does not show at sea");
            Assert.True(DivuvoShotView.TryMeasure(layer, (RectTransform)key.Transform, out UiRect k));
            Assert.True(k.Y + k.Height < bottom, key.GameObject.Name + " stands in the top band");
        }
        Assert.True(DivuvoShotView.TryMeasure(layer, (RectTransform)hud.WorldButton!.Transform, out UiRect world));
        Assert.True(world.X >= right - 1e-4f, "the world panel's key reaches into the band");
        Assert.True(bottom > 0.8f, "the band is not along the top");

        // The plaque is 92 % of the band's height, its top on the band's top, between the two sides.
        Assert.True(DivuvoShotView.TryMeasure(layer, view.Plaque!, out UiRect plaque));
        Assert.Equal(0.92f * (top - bottom), plaque.Height, 3);
        Assert.Equal(top, plaque.Y + plaque.Height, 3);
        Assert.InRange(plaque.X, left, right);
        Assert.InRange(plaque.X + plaque.Width, left, right);
        // Antarctica's icon (its fireworks) stands at the plaque's left, the text after it.
        Assert.True(view.Icon is { Enabled: true, Texture: not null }, "no icon on the Antarctic hint");
        Assert.True(DivuvoShotView.TryMeasure(layer, view.Icon!.RectTransform, out UiRect icon));
        Assert.True(DivuvoShotView.TryMeasure(layer, view.Label!.RectTransform, out UiRect text));
        Assert.Equal(0.64f * plaque.Height, icon.Height, 3);
        Assert.InRange(icon.X, plaque.X, plaque.X + 0.2f * plaque.Width);
        Assert.True(text.X >= icon.X + icon.Width, "the text runs over the icon");
        window.Shot("world-hint-plaque-band.png");

        // Too long for one line in the band: the text takes two lines, in the band's room when they fit there, else on a
        // wider plaque under the band; either way it is never cut short.
        string longText = string.Join(' ', Enumerable.Repeat("the floes crack on a fast bow", 4));
        view.Show(longText, null, 5f);
        RunUntilPlaqueStands(harness, view, "the long text");
        Assert.True(DivuvoShotView.TryMeasure(layer, view.Plaque!, out UiRect wide));
        Assert.False(view.Icon.Enabled);
        bool inBand = wide.Y + wide.Height >= top - 1e-3f;
        if (inBand)
        {
            Assert.InRange(wide.X + wide.Width, left, right + 1e-4f);
            Assert.True(wide.X >= topLeftRight - 1e-4f, $"the wide plaque from {wide.X} covers the plane's key (to {topLeftRight})");
        }
        else
        {
            Assert.True(wide.Y + wide.Height <= bottom + 1e-4f, "a plaque out of the band lies under it");
            Assert.True(wide.Width > right - left, "a plaque that left the band is wider than the band");
        }

        view.Label.ForceMeshUpdate();
        Assert.False(view.Label.IsClipped, "the long text is cut short");
        Assert.InRange(view.Label.TextBounds.Height, 1.6f * view.Label.RenderedFontSize, 2.6f * view.Label.RenderedFontSize);
        window.Shot("world-hint-plaque-two-lines.png");

        // With the middle taken (the god-mode badge), the plaque goes under the band.
        view.SetTopBand(host.WorldHintTopLeft(), host.WorldHintTopRight(), () => true);
        view.Show("Frost", null, 5f);
        RunUntilPlaqueStands(harness, view, "the plaque under the band");
        Assert.True(DivuvoShotView.TryMeasure(layer, view.Plaque!, out UiRect under));
        Assert.True(under.Y + under.Height < bottom, "the plaque stayed in a band whose middle is taken");
    }

    [HostWindowFact]
    public void TheFramesReadoutStandsClearOfThePlaneKeyAndThePlaqueKeepsRightOfIt()
    {
        using var window = new HudWindow();
        var (harness, host, hud, _) = window;
        Assert.True(host.SwitchWorld("antarctica"));
        harness.App.RunFrame();
        Assert.True(harness.RunUntilRunning() > 0, host.ErrorText);
        host.ReferenceSetFpsEnabled(true);
        RunUntilTopRowStands(harness, hud, fps: true);
        DivuvoWorldHintView view = Assert.IsType<DivuvoWorldHintView>(host.WorldHintView);
        var layer = (RectTransform)view.Transform;
        Assert.True(hud.Shell!.FpsVisible, "the readout is on");
        Assert.True(DivuvoShotView.TryMeasure(layer, hud.Shell.FpsReadout!.RectTransform, out UiRect fps));

        // The plane's entry key stands in the top row beside the worlds key; the readout is beyond it.
        var gameplay = (RectTransform)hud.MainView!.Transform.Parent!;
        var planeKey = gameplay.Find("Plane Entry") as RectTransform ?? throw new Xunit.Sdk.XunitException("no plane key");
        Assert.True(planeKey.GameObject.ActiveInHierarchy, "the plane key shows at sea");
        Assert.True(DivuvoShotView.TryMeasure(layer, planeKey, out UiRect plane));
        Assert.True(plane.X + plane.Width <= fps.X, "the readout lies over the plane key");

        // The helicopter's call key stands in the bottom row right of the Ships key, far under the readout.
        var call = (RectTransform)host.Helicopter.Dock.CallButton!.Key.Transform;
        Assert.True(call.GameObject.ActiveInHierarchy, "the call key shows at sea");
        Assert.True(DivuvoShotView.TryMeasure(layer, call, out UiRect heli));
        Assert.True(heli.Y + heli.Height < fps.Y, "the helicopter's call key reaches up to the readout");

        host.HideWorldHint(atOnce: true);
        host.ShowWorldHint(DivuvoWorldHints.Find("antarctica_frost")!, 3f, rules: false);
        RunUntilPlaqueStands(harness, view, "the frost hint");
        var (left, _, _, _) = Assert.IsType<(float, float, float, float)>(view.Band);
        Assert.True(fps.X + fps.Width <= left + 1e-4f, "the band reaches over the readout");
        Assert.True(DivuvoShotView.TryMeasure(layer, view.Plaque!, out UiRect plaque));
        Assert.True(plaque.X >= fps.X + fps.Width - 1e-4f, "the plaque covers the readout");
        window.Shot("world-hint-plaque-beside-fps.png");
    }

    /// <summary>A hint forced by the launch option waits for the loading screen to fade away, though the session's calm
    /// seconds pass under it on a loaded machine (nobody could read a plaque behind the screen), and it comes back after
    /// Try again, whose load takes it down.</summary>
    [HostWindowFact]
    public void AForcedHintWaitsForTheLoadingScreenToGoAndComesBackAfterTryAgain()
    {
        using var capture = Log.Capture();
        using var harness = new HostHarness(headless: false, injectInput: true, drawnLoadingScreen: true);
        DivuvoHost host = harness.Host;
        Assert.True(host.SwitchWorld("antarctica"));
        host.ReadWorldHintExtras();
        host.ApplyWorldHintExtras(key => key == DivuvoHost.WorldHintNowExtra ? "antarctica_frost" : null);
        DivuvoWorldHint frost = DivuvoWorldHints.Find("antarctica_frost")!;
        int Shown() => capture.Lines.Count(l => l.Text.StartsWith("DIVUVO_MVP_WORLD_HINT shown world=antarctica hint=antarctica_frost ", StringComparison.Ordinal));
        bool OnPlaque() => host.WorldHintShowing == frost && host.WorldHintView is { OnScreen: true };

        // Frames too slow to count as smooth: the screen holds to its latest lift while the world runs on under it.
        harness.Clock.AutoStep = 0.05;
        Assert.True(harness.RunUntilRunning() > 0, host.ErrorText);
        Assert.True(host.LoadingScreen is { Alive: true }, "no loading screen over the first ship");
        harness.RunUntil(() =>
        {
            if (host.LoadingScreen is not { Alive: true })
            {
                return true;
            }

            Assert.False(host.WorldHintShowing is not null || host.WorldHintView is { OnScreen: true }, "the hint came up under the loading screen at visit "
                + host.WorldHintVisitSeconds + " s");
            return false;
        }, "the loading screen lifted");
        Assert.Null(host.LoadingScreen);
        int lifted = capture.Lines.ToList().FindIndex(l => l.Text.StartsWith("DIVUVO_MVP_LOADING_SCREEN lifted ", StringComparison.Ordinal));
        Assert.True(lifted >= 0 && capture.Lines[lifted].Text.EndsWith(" reason=max_hold", StringComparison.Ordinal), "the screen did not hold to its latest lift");
        Assert.True(host.WorldHintVisitSeconds >= DivuvoHost.WorldHintCalmSeconds, "the calm seconds did not pass under the screen");

        // The first frames the player sees: the plaque comes up with the forced hint on it.
        harness.RunUntil(OnPlaque, "the forced hint on its plaque once the screen had gone");
        Assert.True(OnPlaque(), "the forced hint did not show once the screen had gone");
        Assert.Equal(1, Shown());
        Assert.True(capture.Lines.ToList().FindIndex(l => l.Text.StartsWith("DIVUVO_MVP_WORLD_HINT shown ", StringComparison.Ordinal)) > lifted, "shown before the lift");
        // Frames for the kept picture: the stimulus.
        harness.App.RunFrames(20);
        KeepShot(harness, "world-hint-forced-after-lift.png");

        // A pause takes the plaque down and play brings it back: only the player's tap closes a forced hint.
        var pointer = new HudPointer(harness.App);
        host.ToggleUserPause();
        harness.RunUntil(() => host.WorldHintView is not { OnScreen: true }, "the plaque taken down over the paused game");
        Assert.False(host.WorldHintView is { OnScreen: true }, "the plaque stayed over the paused game");
        host.ToggleUserPause();
        harness.RunUntil(OnPlaque, () => "the forced hint back after the pause: showing=" + host.WorldHintShowing?.Id);
        Assert.True(OnPlaque(), "the forced hint did not come back after the pause: showing=" + host.WorldHintShowing?.Id);
        Assert.Equal(2, Shown());

        // Try again: the new session runs with the forced hint on its plaque.
        object? before = host.Session;
        pointer.Click(host.TemplateHud!.MainView!.ButtonOf(DivuvoHudMainControl.Restart)!);
        harness.RunUntil(() => host.Session != before && host.State == AppState.Running && OnPlaque(), "the new session running with the forced hint on its plaque");
        Assert.True(host.Session != before, "Try again did not start a new session");
        Assert.True(OnPlaque(), "the forced hint is not on its plaque after Try again");
        // Frames for the kept picture: the stimulus.
        harness.App.RunFrames(20);
        KeepShot(harness, "world-hint-forced-after-try-again.png");
    }

    /// <summary>Runs frames until the hint's layer is there and every key of the top row (and of the bottom row right
    /// of the Ships key) shows and stands where the frame before laid it out (with the frame-rate readout, when
    /// <paramref name="fps"/> asks for it).</summary>
    private static void RunUntilTopRowStands(HostHarness harness, Divuvo.Hud.DivuvoHudView hud, bool fps)
    {
        DivuvoHost host = harness.Host;
        Divuvo.Engine.Scene.Component?[] Keys() => fps
            ? [hud.Shell!.ShotButton, hud.Shell.ShipyardTile, hud.Shell.WorldsButton, host.PlaneMode.EntryKey, host.Helicopter.Dock.CallButton?.Key, hud.WorldButton, hud.Shell.FpsReadout]
            : [hud.Shell!.ShotButton, hud.Shell.ShipyardTile, hud.Shell.WorldsButton, host.PlaneMode.EntryKey, host.Helicopter.Dock.CallButton?.Key, hud.WorldButton];
        harness.RunUntil(() => host.WorldHintView is not null && (!fps || hud.Shell!.FpsVisible) && Keys().All(k => k is { GameObject.ActiveInHierarchy: true }),
            "the top row's keys shown");
        var layer = (RectTransform)host.WorldHintView!.Transform;
        harness.RunUntilStill(() => string.Join(" ", Keys().Select(k => k is { GameObject.ActiveInHierarchy: true }
            && DivuvoShotView.TryMeasure(layer, (RectTransform)k.Transform, out UiRect r) ? r.ToString() : "-")), "the top row's keys");
    }

    /// <summary>Runs frames until the plaque has faded in with its text and stands where the frame before laid it out.</summary>
    private static void RunUntilPlaqueStands(HostHarness harness, DivuvoWorldHintView view, string what)
    {
        harness.RunUntil(() => view.Shown, what + " faded in");
        var layer = (RectTransform)view.Transform;
        harness.RunUntilStill(() => view.Shown + " " + view.Text + " " + view.Band + " "
            + (DivuvoShotView.TryMeasure(layer, view.Plaque!, out UiRect r) ? r.ToString() : "?"), what + " on its plaque");
    }

    private static void KeepShot(HostHarness harness, string name)
    {
        if (Environment.GetEnvironmentVariable("DIVUVO_KEEP_HUD_SHOTS") is { Length: > 0 } folder)
        {
            Directory.CreateDirectory(folder);
            harness.App.TakeScreenshot(Path.Combine(folder, name));
            harness.App.RunFrame();
        }
    }
}
