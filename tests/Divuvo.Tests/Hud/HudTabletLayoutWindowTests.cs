using System.Numerics;
using Divuvo.Engine.UI;
using Divuvo.Hud;
using Divuvo.Hud.Main;
using Divuvo.Tests.Host;
using Raylib_cs;

namespace Divuvo.Tests.Hud;

/// <summary>Phone or tablet: the rule on the safe area's shape, and the running game in a window at 16:9 (a phone)
/// and 4:3 (a tablet), where a key stands the tablet's share of the window's height and what is placed by shares of
/// the screen keeps its place.</summary>
[Collection("ShipDataStatics")]
public sealed class HudTabletLayoutWindowTests
{
    [Theory]
    [InlineData(0, 1280f, 720f, false, false, false)]   // 16:9 is a phone
    [InlineData(0, 960f, 720f, false, false, true)]     // 4:3 is a tablet
    [InlineData(0, 1700f, 1000f, false, false, false)]  // exactly 1.7 is a phone
    [InlineData(0, 1699f, 1000f, false, false, true)]
    [InlineData(0, 300f, 0.2f, false, true, false)]     // a height under a pixel counts as one
    [InlineData(0, 960f, 720f, true, false, false)]     // with the keyboard up the last decision holds
    [InlineData(0, 1280f, 720f, true, true, true)]
    [InlineData(1, 960f, 720f, false, true, false)]     // forced phone
    [InlineData(2, 2560f, 720f, false, false, true)]    // forced tablet
    public void TheSafeAreasShapeDecidesPhoneOrTablet(int forced, float width, float height, bool keyboard, bool previous, bool tablet) =>
        Assert.Equal(tablet, DivuvoReferenceLayout.DecideTablet(forced, width, height, keyboard, previous));

    [Theory]
    [InlineData(null, 0)]
    [InlineData("phone", 1)]
    [InlineData(" Tablet ", 2)]
    [InlineData("laptop", 0)]
    public void TheLaunchOptionFixesTheArrangementAndAnUnknownOneLeavesItToTheWindow(string? option, int forced) =>
        Assert.Equal(forced, Divuvo.Host.DivuvoHost.DeviceProfileOverride(option));

    [HostWindowFact]
    public void AFourByThreeWindowStandsTheKeysAtATabletsHeight()
    {
        using var window = new HudWindow();
        DivuvoReferenceHudView shell = window.Hud.Shell!;
        DivuvoReferenceLayout layout = shell.Layout!;
        try
        {
            foreach ((int width, int height, bool tablet, float keyShare) in new[]
                { (1280, 720, false, 104f / 1037f), (960, 720, true, DivuvoReferenceLayout.TabletKeyHeightShare), (1280, 720, false, 104f / 1037f) })
            {
                window.Resize(width, height);
                UiContext.For(window.Host.GameObject.Scene).UpdateCanvases();
                string name = width + "x" + height;
                Assert.True(tablet == layout.Tablet, name + ": tablet " + layout.Tablet);
                UiRect settings = ScreenRect(window.Hud.MainView!.ButtonOf(DivuvoHudMainControl.Settings)!.Transform);
                Assert.True(MathF.Abs((settings.Height / height) - keyShare) < 0.002f, name + ": a key stands " + (settings.Height / height) + " of the height");
                // The bar still runs from edge to edge and the keys' layer covers the window.
                UiRect bar = ScreenRect(window.Hud.MainView.Transform);
                Assert.True(bar.XMin < 0.03f * width && bar.XMax > 0.97f * width, name + ": the bar spans " + bar.XMin + ".." + bar.XMax);
                UiRect keys = ScreenRect(shell.Transform);
                Assert.True(MathF.Abs(keys.Width - width) < 1f && MathF.Abs(keys.Height - height) < 1f, name + ": the keys' layer is " + keys.Width + "x" + keys.Height);
                // The lever's dashes keep inside the window.
                UiRect lever = ScreenRect(window.Hud.SpeedScale!.Transform);
                Assert.True(lever.YMin >= 0f && lever.YMax <= height, name + ": the lever runs " + lever.YMin + ".." + lever.YMax);
                window.ShotIfKept("tablet layout " + name);
            }
        }
        finally
        {
            Raylib.SetWindowSize(1280, 720);
            window.Mouse.SetScreenSize(1280, 720);
        }

        int applied = layout.ApplyCount;
        // Frames with the window left as it is, in which the keys must not be laid out again: the stimulus.
        window.Harness.App.RunFrames(5);
        Assert.Equal(applied, layout.ApplyCount);
    }

    [HostWindowFact]
    public void TheKeysTextsFollowTheTextScaleAndATabletDrawsTheTextsOverEverythingSmaller()
    {
        using var window = new HudWindow();
        // A change of the texts builds the HUD again: its labels are looked up afresh each time.
        Divuvo.Engine.UI.Text.TextLabel Settings() => window.Host.TemplateHud!.MainView!.ButtonOf(DivuvoHudMainControl.Settings)!.Label!;
        Divuvo.Engine.UI.Text.TextLabel Fps() => window.Host.TemplateHud!.Shell!.FpsReadout!;
        // The readout is plain text (no auto-sizing): its drawn size is its font size; the keys' texts auto-size up to
        // their largest.
        static float Drawn(Divuvo.Engine.UI.Text.TextLabel label) => label.EnableAutoSizing ? label.FontSizeMax : label.FontSize;
        (float keySize, float keyMinimum, float fpsSize) = (Settings().FontSizeMax, Settings().FontSizeMin, Drawn(Fps()));
        float stripShare = ScreenRect(window.Hud.Shell!.ToolAssistRoot!).Width / 1280f;
        const float phoneKey = 104f / 1037f, tabletKey = DivuvoReferenceLayout.TabletKeyHeightShare;
        float before = Divuvo.Localisation.ReferenceUiText.TextScale;
        try
        {
            // (window, text scale, key text's largest and smallest size, readout's largest size, a key's share of the
            // height, the tool strip's width against a phone's at the ordinary scale): above 1.25 the keys stand
            // 1.12 times as tall and the strip 1.24 times as wide.
            foreach ((int width, float scale, float key, float minimum, float readout, float keyShare, float strip) in new[]
            {
                (1280, 1.3f, 1.3f * keySize, 1.15f * keyMinimum, 1.3f * fpsSize, 1.12f * phoneKey, 1.24f),
                (1280, 1.2f, 1.2f * keySize, 1.15f * keyMinimum, 1.2f * fpsSize, phoneKey, 1f),
                (960, 1.3f, 1.3f * keySize, 1.15f * keyMinimum, DivuvoReferenceLayout.TabletFontShare * 1.3f * fpsSize, 1.12f * tabletKey, 1.24f * tabletKey / phoneKey),
                (960, 1f, keySize, keyMinimum, DivuvoReferenceLayout.TabletFontShare * fpsSize, tabletKey, tabletKey / phoneKey),
                (1280, 1f, keySize, keyMinimum, fpsSize, phoneKey, 1f),
            })
            {
                Divuvo.Localisation.ReferenceUiText.SetTextScale(scale);
                window.Resize(width, 720);
                UiContext.For(window.Host.GameObject.Scene).UpdateCanvases();
                string name = width + "x720 at " + scale;
                Divuvo.Engine.UI.Text.TextLabel settings = Settings();
                Assert.Equal((name, key, minimum, key), (name, settings.FontSizeMax, settings.FontSizeMin, settings.FontSize), new SizesClose());
                Assert.Equal((name, readout), (name, Drawn(Fps())), new SizeClose());
                DivuvoHudView hud = window.Host.TemplateHud!;
                float keyHeight = ScreenRect(hud.MainView!.ButtonOf(DivuvoHudMainControl.Settings)!.Transform).Height / 720f;
                Assert.True(MathF.Abs(keyHeight - keyShare) < 0.002f, name + ": a key stands " + keyHeight + " of the height, not " + keyShare);
                // The strip's height goes with the window's, so its width is measured against the phone's 720 rows.
                float stripNow = ScreenRect(hud.Shell!.ToolAssistRoot!).Width / 1280f / stripShare;
                Assert.True(MathF.Abs(stripNow - strip) < 0.01f, name + ": the tool strip is " + stripNow + " of its width, not " + strip);
                if (scale > 1f)
                {
                    window.ShotIfKept("text scale " + name);
                }
            }
        }
        finally
        {
            Divuvo.Localisation.ReferenceUiText.SetTextScale(before);
            Raylib.SetWindowSize(1280, 720);
            window.Mouse.SetScreenSize(1280, 720);
        }
    }

    private sealed class SizeClose : IEqualityComparer<(string, float)>
    {
        public bool Equals((string, float) x, (string, float) y) => x.Item1 == y.Item1 && MathF.Abs(x.Item2 - y.Item2) < 0.01f;

        public int GetHashCode((string, float) obj) => obj.Item1.GetHashCode();
    }

    private sealed class SizesClose : IEqualityComparer<(string, float, float, float)>
    {
        public bool Equals((string, float, float, float) x, (string, float, float, float) y) => x.Item1 == y.Item1
            && MathF.Abs(x.Item2 - y.Item2) < 0.01f && MathF.Abs(x.Item3 - y.Item3) < 0.01f && MathF.Abs(x.Item4 - y.Item4) < 0.01f;

        public int GetHashCode((string, float, float, float) obj) => obj.Item1.GetHashCode();
    }

    /// <summary>A rectangle's box on the screen (pixels from the lower left).</summary>
    private static UiRect ScreenRect(Divuvo.Engine.Scene.Transform transform)
    {
        var corners = new Vector3[4];
        ((RectTransform)transform).GetWorldCorners(corners);
        float x0 = MathF.Min(corners[0].X, corners[2].X), x1 = MathF.Max(corners[0].X, corners[2].X);
        float y0 = MathF.Min(corners[0].Y, corners[2].Y), y1 = MathF.Max(corners[0].Y, corners[2].Y);
        return new UiRect(x0, y0, x1 - x0, y1 - y0);
    }
}
