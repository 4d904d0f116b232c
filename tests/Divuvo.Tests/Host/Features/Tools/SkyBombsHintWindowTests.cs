using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Input;
using Divuvo.Engine.Logging;
using Divuvo.Host;
using Divuvo.Hud;
using Divuvo.Hud.Notices;
using Divuvo.Localisation;
using Divuvo.Tests.Hud;
using Divuvo.Tests.Support;
using Divuvo.Tools;
using Divuvo.Tools.Explosives;
using Divuvo.Tutorial;
using Divuvo.Features;

namespace Divuvo.Tests.Host;

/// <summary>The sky-bombs hint in the running game: owed until shown three times or a bombing run was drawn, shown
/// over the ship once the screen is calm, and closed by a touch (then judged cut or followed), a window, another tool,
/// or the end of its run.</summary>
[Collection(WindowCollection.Name)]
public sealed class SkyBombsHintWindowTests
{
    private const string Galleon = "galleon-675ff062ff";

    private static HudWindow Start(int shows, bool lineDrawn)
    {
        var window = new HudWindow(ship: Galleon);
        window.Harness.RunUntilSettled();
        DivuvoSkyBombsHintRecord.Use(window.Harness.App.Preferences);
        DivuvoSkyBombsHintRecord.Forget();
        for (int i = 0; i < shows; i++)
        {
            DivuvoSkyBombsHintRecord.AddShow();
        }

        if (lineDrawn)
        {
            DivuvoSkyBombsHintRecord.SetLineDrawn();
        }

        return window;
    }

    private static void RunSeconds(HostHarness harness, double seconds, Func<bool>? until = null)
    {
        for (int i = 0; i < seconds / harness.Clock.AutoStep && !(until?.Invoke() ?? false); i++)
        {
            harness.App.RunFrame();
        }
    }

    private static bool OnScreen(DivuvoHost host) => host._skyHintView is { OnScreen: true };

    private static int Lines(LogCapture log, string start) => log.Lines.Count(l => l.Text.StartsWith(start, StringComparison.Ordinal));

    /// <summary>Window pixels (y up) of a world point.</summary>
    private static Vector2 Screen(HostHarness harness, Vector2 world)
    {
        Assert.True(harness.Host.WorldToolInput!.TryGetCamera(out CameraView camera));
        Vector3 pixel = camera.WorldToScreenPoint(new Vector3(world, 0f));
        float s = harness.App.Input.ScreenWidth / (float)camera.PixelWidth;
        return new Vector2(pixel.X, pixel.Y) * s;
    }

    [HostWindowTheory]
    [InlineData(0, false, true)]
    [InlineData(2, false, true)]
    [InlineData(3, false, false)]
    [InlineData(0, true, false)]
    public void PickingTheSkyBombsShowsTheHintOverTheShipWhileItIsOwed(int shows, bool lineDrawn, bool owed)
    {
        using var log = Log.Capture();
        using HudWindow window = Start(shows, lineDrawn);
        (HostHarness harness, DivuvoHost host, DivuvoHudView hud, HudPointer pointer) = window;
        ToolRentFixture.Rent(host, DivuvoToolSelection.SkyBombs);
        ExplosiveToolWindowTests.PickFromToolsPage(hud, pointer, DivuvoToolSelection.SkyBombs);
        Assert.Equal(DivuvoToolSelection.SkyBombs, host.SelectedToolDefinition.Selection);
        RunSeconds(harness, 2.0, () => OnScreen(host));
        Assert.Equal(owed, OnScreen(host));
        if (!owed)
        {
            Assert.Equal(0, Lines(log, "DIVUVO_SKY_BOMBS_HINT shown"));
            Assert.Equal(shows, DivuvoSkyBombsHintRecord.Shows);
            return;
        }

        DivuvoSkyBombsHintView view = host._skyHintView!;
        // In the game's language of the moment (a test before this one may have left another chosen).
        Assert.Equal(ReferenceUiText.T("sky_bombs_hint_drag"), view.LineText);
        Assert.Equal(ReferenceUiText.T("sky_bombs_hint_tap"), view.PressText);
        Assert.Equal(1, Lines(log, $"DIVUVO_SKY_BOMBS_HINT shown shows={shows + 1} anchored=1 world=sea"));
        Assert.Equal(shows + 1, harness.App.Preferences.GetInt(DivuvoSkyBombsHintRecord.ShowsKey));

        // The lane runs across the ship and the press point sits on it, a little right of its middle, above the sea.
        int count = host.ToolHullPoints(0, out Vector2[] points, out bool[] member);
        Vector2[] hull = points.Take(count).Where((_, i) => member[i]).ToArray();
        float left = Screen(harness, new Vector2(hull.Min(p => p.X), 0f)).X, right = Screen(harness, new Vector2(hull.Max(p => p.X), 0f)).X;
        float sea = Screen(harness, Vector2.Zero).Y;
        (Vector2 from, Vector2 to, Vector2 press) = view.Points;
        Assert.True(left < from.X && from.X < press.X && press.X < to.X && to.X < right, $"lane {from} to {to}, press {press}, ship {left} to {right}");
        Assert.True(from.Y > sea && MathF.Abs(from.Y - to.Y) < 1f && MathF.Abs(press.Y - from.Y) < 1f, $"lane at {from.Y}, sea at {sea}");
        Assert.Equal(0, host.Tools.Faults);
    }

    /// <summary>A touch closes the shown hint at once and, lifted without a line, is judged a cut; a page opened over
    /// the game closes it as a window, another tool as the tool; left alone it runs its course and fades; after three
    /// shows it is no longer owed.</summary>
    [HostWindowFact]
    public void TheHintClosesOnATouchAWindowAnotherToolOrItsEndAndIsOwedThreeShows()
    {
        using var log = Log.Capture();
        using HudWindow window = Start(0, false);
        (HostHarness harness, DivuvoHost host, DivuvoHudView hud, _) = window;
        var mouse = (InjectedInputSource)harness.App.Input.Source;

        // Picked and touched at once: no hint while the finger is down, nor sooner than the calm time after the pick.
        host.SelectTool(DivuvoToolSelection.SkyBombs);
        Vector2 sky = Screen(harness, new Vector2(host.ShipMiddleX(0f) - 30f, 20f));
        mouse.MoveMouseTopLeft(sky.X, harness.App.Input.ScreenHeight - sky.Y);
        harness.App.RunFrame();
        mouse.PressMouse();
        RunSeconds(harness, 1.0);
        Assert.False(OnScreen(host));
        mouse.ReleaseMouse();
        RunSeconds(harness, 1.0, () => OnScreen(host));
        Assert.True(OnScreen(host), "no hint once the finger was up");

        mouse.PressMouse();
        RunSeconds(harness, 0.1);
        Assert.False(OnScreen(host));
        Assert.Equal("touch", host._skyHintLastClose);
        Assert.Equal(0, Lines(log, "DIVUVO_SKY_BOMBS_HINT cut"));
        mouse.ReleaseMouse();
        RunSeconds(harness, 0.1);
        Assert.Equal("cut", host._skyHintLastClose);
        Assert.Equal(1, Lines(log, "DIVUVO_SKY_BOMBS_HINT cut after_s="));

        // Second show: the tools page opened over the game.
        host.SelectTool(DivuvoToolSelection.PixelTnt);
        host.SelectTool(DivuvoToolSelection.SkyBombs);
        RunSeconds(harness, 2.0, () => OnScreen(host));
        Assert.True(OnScreen(host));
        hud.ShowModal(DivuvoHudModalPage.Tools);
        RunSeconds(harness, 0.2);
        Assert.Equal("window", host._skyHintLastClose);
        hud.HideModal();
        RunSeconds(harness, 0.5);

        // Third: another tool taken up.
        host.SelectTool(DivuvoToolSelection.PixelTnt);
        host.SelectTool(DivuvoToolSelection.SkyBombs);
        RunSeconds(harness, 2.0, () => OnScreen(host));
        Assert.True(OnScreen(host));
        host.SelectTool(DivuvoToolSelection.PixelTnt);
        harness.App.RunFrame();
        Assert.False(OnScreen(host));
        Assert.Equal("tool", host._skyHintLastClose);
        Assert.Equal(3, DivuvoSkyBombsHintRecord.Shows);

        // Owed no more: picking the tool again shows nothing, and a fourth show is only had by forgetting the record.
        host.SelectTool(DivuvoToolSelection.SkyBombs);
        RunSeconds(harness, 2.0);
        Assert.False(OnScreen(host));
        DivuvoSkyBombsHintRecord.Forget();
        host.SelectTool(DivuvoToolSelection.PixelTnt);
        host.SelectTool(DivuvoToolSelection.SkyBombs);
        RunSeconds(harness, 2.0, () => OnScreen(host));
        Assert.True(OnScreen(host));
        RunSeconds(harness, DivuvoSkyBombsHintView.RunSeconds, () => host._skyHintLastClose == "done");
        Assert.Equal("done", host._skyHintLastClose);
        Assert.True(OnScreen(host), "it fades out");
        RunSeconds(harness, DivuvoSkyBombsHintView.FadeOutSeconds + 0.1);
        Assert.False(OnScreen(host));
        Assert.Equal(1, Lines(log, "DIVUVO_SKY_BOMBS_HINT closed by=done after_s="));
        Assert.Equal(0, host.Tools.Faults);
    }

    /// <summary>Picked from the tools page for the first time, the hint plays its line (chevrons streaming to the
    /// arrowhead, the hand drawing it, the swipe caption), breathes out, taps (ring, pulses, the tap caption), and
    /// after its two loops in 7.9 s holds still; a shot of each moment is kept.</summary>
    [HostWindowFact]
    public void TheHintPlaysItsTwoLoopsAndThenHolds()
    {
        using HudWindow window = Start(0, false);
        (HostHarness harness, DivuvoHost host, DivuvoHudView hud, HudPointer pointer) = window;
        ToolRentFixture.Rent(host, DivuvoToolSelection.SkyBombs);
        ExplosiveToolWindowTests.PickFromToolsPage(hud, pointer, DivuvoToolSelection.SkyBombs);
        RunSeconds(harness, 2.0, () => OnScreen(host));
        DivuvoSkyBombsHintView view = host._skyHintView!;
        float shownAt = DivuvoSkyBombsHintView.Now;

        void At(double since) => RunSeconds(harness, 30.0, () => DivuvoSkyBombsHintView.Now - shownAt >= since);

        // The marks in drawing order: each with its shadow under it, but the chevrons, which stream inside the lane.
        var layer = view.GameObject.Transform;
        string[] names = Enumerable.Range(0, layer.ChildCount).Select(i => layer.GetChild(i).GameObject.Name).ToArray();
        Assert.Equal(["Lane Shadow", "Lane", .. Enumerable.Repeat("Chevron", DivuvoSkyBombsHintView.ChevronCount), "Arrowhead Shadow", "Arrowhead",
            "Line Ring Shadow", "Line Ring", "Press Pulse", "Press Pulse", "Press Ring Shadow", "Press Ring", "Hand Shadow", "Hand", "Caption"], names);
        At(0.2);
        window.Shot("sky-hint-0.2s.png");
        Assert.Equal((1, 1f), (view.Step, view.GroupAlpha));
        Assert.True(view.LineVisible && view.HandVisible);
        Assert.InRange(view.ChevronsShown, 1, DivuvoSkyBombsHintView.ChevronCount);
        Assert.Equal(view.LineText, view.CaptionTextNow);
        At(2.25);
        window.Shot("sky-hint-2.25s.png");
        Assert.Equal(-1, view.Step);
        Assert.InRange(view.LineAlpha, 0.35f, 0.65f);
        Assert.False(view.HandVisible);
        Assert.Equal(view.LineText, view.CaptionTextNow);
        At(3.0);
        window.Shot("sky-hint-3.0s.png");
        Assert.Equal(2, view.Step);
        Assert.True(view.RingVisible && !view.LineVisible);
        Assert.Equal(view.PressText, view.CaptionTextNow);
        At(3.8);
        window.Shot("sky-hint-3.8s.png");
        Assert.Equal(-2, view.Step);
        Assert.InRange(view.RingAlpha, 0.35f, 0.65f);
        At(4.0);
        Assert.Equal(1, view.Step);
        // At its end the picture holds on the faded ring, and the game takes it away with a soft fade.
        At(7.95);
        Assert.Equal("done", host._skyHintLastClose);
        Assert.Equal(-2, view.Step);
        Assert.True(view.RingAlpha < 0.05f);
    }

    /// <summary>A bombing run drawn after the hint closes it as followed, and the hint is never owed again.</summary>
    [HostWindowFact]
    public void DrawingABombingRunFollowsTheHintAndEndsIt()
    {
        using var log = Log.Capture();
        using HudWindow window = Start(0, false);
        (HostHarness harness, DivuvoHost host, _, _) = window;
        var mouse = (InjectedInputSource)harness.App.Input.Source;
        host.SelectTool(DivuvoToolSelection.SkyBombs);
        RunSeconds(harness, 2.0, () => OnScreen(host));
        Assert.True(OnScreen(host));

        float middle = host.ShipMiddleX(0f);
        Vector2 from = Screen(harness, new Vector2(middle - 15f, 2f)), to = Screen(harness, new Vector2(middle + 15f, 2f));
        mouse.MoveMouseTopLeft(from.X, harness.App.Input.ScreenHeight - from.Y);
        harness.App.RunFrame();
        mouse.PressMouse();
        for (int i = 1; i <= 12; i++)
        {
            Vector2 p = Vector2.Lerp(from, to, i / 12f);
            mouse.MoveMouseTopLeft(p.X, harness.App.Input.ScreenHeight - p.Y);
            harness.App.RunFrame();
        }

        mouse.ReleaseMouse();
        RunSeconds(harness, 0.2);
        Assert.True(host.SkyBombs.Carpets > 0, host.DescribeSkyBombs());
        Assert.Equal("followed", host._skyHintLastClose);
        Assert.Equal(1, Lines(log, "DIVUVO_SKY_BOMBS_HINT followed after_s="));
        Assert.Equal(1, Lines(log, "DIVUVO_SKY_BOMBS_HINT line_drawn shows=1"));
        Assert.Equal(0, Lines(log, "DIVUVO_SKY_BOMBS_HINT cut"));
        Assert.Equal(1, harness.App.Preferences.GetInt(DivuvoSkyBombsHintRecord.LineDrawnKey));

        host.SelectTool(DivuvoToolSelection.PixelTnt);
        host.SelectTool(DivuvoToolSelection.SkyBombs);
        RunSeconds(harness, 2.0);
        Assert.False(OnScreen(host));
    }

    /// <summary>A finger kept down for the half minute after the pick: the hint is dropped, never shown, and the wait
    /// is logged with one decimal.</summary>
    [HostWindowFact]
    public void AFingerHeldForHalfAMinuteDropsTheHint()
    {
        using var log = Log.Capture();
        using HudWindow window = Start(0, false);
        (HostHarness harness, DivuvoHost host, _, _) = window;
        harness.Clock.AutoStep = 1.0 / 10.0;
        var mouse = (InjectedInputSource)harness.App.Input.Source;
        host.SelectTool(DivuvoToolSelection.SkyBombs);
        Vector2 sky = Screen(harness, new Vector2(host.ShipMiddleX(0f) - 30f, 20f));
        mouse.MoveMouseTopLeft(sky.X, harness.App.Input.ScreenHeight - sky.Y);
        mouse.PressMouse();
        RunSeconds(harness, 31.0);
        mouse.ReleaseMouse();
        RunSeconds(harness, 1.0);
        Assert.False(OnScreen(host));
        Assert.Equal(0, Lines(log, "DIVUVO_SKY_BOMBS_HINT shown"));
        string dropped = Assert.Single(log.Lines, l => l.Text.StartsWith("DIVUVO_SKY_BOMBS_HINT dropped", StringComparison.Ordinal)).Text;
        Assert.Matches(@"^DIVUVO_SKY_BOMBS_HINT dropped reason=no_calm_moment waited_s=30\.\d$", dropped);
    }

    /// <summary>Without a measured ship the lane lies across the screen at 40 % of its height; anchors off the screen
    /// are kept within the sea band.</summary>
    [Theory]
    [InlineData(false, 0f, 0f, 0f, 0f, 0f, 0f, 384f, 288f, 870.4f, 288f, 665.6f, 288f)]
    [InlineData(true, 400f, 300f, 900f, 300f, 700f, 300f, 400f, 300f, 900f, 300f, 700f, 300f)]
    [InlineData(true, -500f, -40f, 5000f, 2000f, float.NaN, 300f, 307.2f, 259.2f, 947.2f, 446.4f, 640f, 300f)]
    public void TheHintsPointsStayInTheSeaBand(bool anchored, float fx, float fy, float tx, float ty, float px, float py,
        float efx, float efy, float etx, float ety, float epx, float epy)
    {
        (Vector2 from, Vector2 to, Vector2 press) = DivuvoHost.SkyHintScreenPoints(anchored, new(fx, fy), new(tx, ty), new(px, py), 1280f, 720f);
        Assert.Equal(new Vector2(efx, efy), from, new Vector2Comparer(0.01f));
        Assert.Equal(new Vector2(etx, ety), to, new Vector2Comparer(0.01f));
        Assert.Equal(new Vector2(epx, epy), press, new Vector2Comparer(0.01f));
    }

    private sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;

        public int GetHashCode(Vector2 v) => 0;
    }
}
