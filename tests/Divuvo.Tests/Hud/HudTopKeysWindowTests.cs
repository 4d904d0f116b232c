using System.Numerics;
using Divuvo.Engine.UI;
using Divuvo.Hud;
using Divuvo.Hud.Main;
using Divuvo.Hud.Shot;
using Divuvo.Tests.Host;
using Raylib_cs;

namespace Divuvo.Tests.Hud;

/// <summary>The keys of the top corners: settings and pause at the top left with the frames readout beside them, the
/// world button at the top right and the camera key one key left of it; the plane's keys start right of the readout's
/// place.</summary>
[Collection("ShipDataStatics")]
public sealed class HudTopKeysWindowTests
{
    private const float Tolerance = 1e-5f;

    // aspect, tablet, tall text; then the unit key's height H, width W and the gap G as shares.
    [Theory]
    [InlineData(1280f / 720f, false, false, 0.13f, 0.13f * 720f / 1280f, 0.016f * 720f / 1280f)]
    [InlineData(4f / 3f, true, false, 0.085f, 0.085f * 3f / 4f, 0.016f * 3f / 4f)]
    [InlineData(2400f / 1080f, false, true, 0.13f * 1.12f, 0.13f * 1.12f * 1080f / 2400f, 0.016f * 1080f / 2400f)]
    [InlineData(0.5f, false, false, 0.13f, 0.13f, 0.016f)]   // narrower than square: the aspect counts as 1
    public void TheUnitKeyIsSquareOnScreenAndTheTopKeysStandByIt(float aspect, bool tablet, bool tall, float h, float w, float g)
    {
        (float H, float W, float G) = DivuvoReferenceLayout.KeyMetrics(tablet, tall, aspect);
        Assert.Equal(h, H, Tolerance);
        Assert.Equal(w, W, Tolerance);
        Assert.Equal(g, G, Tolerance);

        (UiRect settings, UiRect pause, UiRect readout) = DivuvoReferenceLayout.TopLeftPlaces(tablet, tall, aspect);
        AssertRect(new UiRect(0.015f, 0.98f - (0.85f * h), 0.85f * w, 0.85f * h), settings, "settings");
        AssertRect(new UiRect(0.015f + (0.85f * w) + g, 0.98f - (0.85f * h), 0.85f * w, 0.85f * h), pause, "pause");
        AssertRect(new UiRect(0.015f + (1.7f * w) + (2f * g), 0.98f - (((0.85f * h) + (0.5f * h)) / 2f), w * (tablet ? 1.55f : 1.45f), 0.5f * h),
            readout, "readout");
        AssertRect(new UiRect(0.985f - w, 0.98f - h, w, h), DivuvoReferenceLayout.WorldButtonPlace(tablet, tall, aspect), "world button");
    }

    [Theory]
    // world button, settings, pause → camera key (x, y, width, height), or none
    [InlineData(0.9f, 0.8f, 0.1f, 0.15f, 0.015f, 0.85f, 0.05f, 0.1f, 0.075f, 0.85f, 0.84f, 0.85f, 0.05f, 0.1f)]
    // the pause key left of the settings key: the pitch counts by its size
    [InlineData(0.9f, 0.8f, 0.1f, 0.15f, 0.2f, 0.85f, 0.05f, 0.1f, 0.14f, 0.85f, 0.84f, 0.85f, 0.05f, 0.1f)]
    public void TheCameraKeyStandsOnePitchLeftOfTheWorldButtonTopAligned(float wx, float wy, float ww, float wh, float sx, float sy, float sw, float sh,
        float px, float py, float x, float y, float width, float height)
    {
        UiRect? place = DivuvoShotView.ButtonPlace(new UiRect(wx, wy, ww, wh), new UiRect(sx, sy, sw, sh), new UiRect(px, py, sw, sh));
        Assert.NotNull(place);
        AssertRect(new UiRect(x, y, width, height), place.Value, "camera key");
    }

    [Fact]
    public void TheCameraKeyIsNotMovedWithoutAPitchOrASettingsKeyWithArea()
    {
        var world = new UiRect(0.9f, 0.8f, 0.1f, 0.15f);
        Assert.Null(DivuvoShotView.ButtonPlace(world, new UiRect(0.1f, 0.8f, 0.05f, 0.1f), new UiRect(0.1f, 0.8f, 0.05f, 0.1f)));
        Assert.Null(DivuvoShotView.ButtonPlace(world, new UiRect(0.1f, 0.8f, 0f, 0.1f), new UiRect(0.2f, 0.8f, 0f, 0.1f)));
    }

    [HostWindowFact]
    public void TheTopKeysStandAtTheirPlacesInAPhoneAndATabletWindowAndAnswerTheMouse()
    {
        using var window = new HudWindow();
        (_, _, DivuvoHudView hud, HudPointer pointer) = window;
        DivuvoReferenceHudView shell = hud.Shell!;
        DivuvoHudMainView main = hud.MainView!;
        RectTransform root = shell.MainRoot!;
        try
        {
            foreach ((int width, int height, bool tablet) in new[] { (1280, 720, false), (960, 720, true) })
            {
                window.Resize(width, height);
                string name = width + "x" + height;
                float aspect = (float)width / height;
                (UiRect settings, UiRect pause, UiRect readout) = DivuvoReferenceLayout.TopLeftPlaces(tablet, false, aspect);
                UiRect world = DivuvoReferenceLayout.WorldButtonPlace(tablet, false, aspect);
                UiRect camera = DivuvoShotView.ButtonPlace(world, settings, pause)!.Value;
                bool Placed(RectTransform? rect, UiRect wanted) =>
                    DivuvoShotView.TryMeasure(root, rect, out UiRect share) && Near(share, wanted, 2e-3f);
                var settingsKey = (RectTransform)main.ButtonOf(DivuvoHudMainControl.Settings)!.Transform;
                var pauseKey = (RectTransform)main.ButtonOf(DivuvoHudMainControl.Pause)!.Transform;
                var cameraKey = (RectTransform)shell.ShotButton!.Transform;
                window.Harness.RunUntil(() => Placed(settingsKey, settings) && Placed(pauseKey, pause) && Placed(hud.WorldButton!.Transform as RectTransform, world)
                    && Placed(cameraKey, camera) && Placed(shell.FpsReadout!.RectTransform, readout), name + ": the top keys at their places");
                // Off the bar: the settings and pause keys do not ride in its row.
                Assert.False(ReferenceEquals(settingsKey.Parent, main.Transform), name + ": the settings key is still in the bar");
                Assert.False(ReferenceEquals(pauseKey.Parent, main.Transform), name + ": the pause key is still in the bar");
                window.ShotIfKept("top keys " + name);
            }
        }
        finally
        {
            Raylib.SetWindowSize(1280, 720);
            window.Mouse.SetScreenSize(1280, 720);
        }

        window.Resize(1280, 720);
        // The keys answer the mouse where they now stand: pause and settings open their own things.
        pointer.Click(main.ButtonOf(DivuvoHudMainControl.Pause)!);
        window.Harness.RunUntil(() => window.Host.UserPaused && window.Host.PauseScreen is { Wanted: true }, "the pause key pauses");
        pointer.Click(window.Host.PauseScreen!.StatePrimary!);
        window.Harness.RunUntil(() => !window.Host.UserPaused, "the card's play key goes on");
        pointer.Click(main.ButtonOf(DivuvoHudMainControl.Settings)!);
        window.Harness.RunUntil(() => hud.SettingsOpen, "the settings key opens the sheet");
    }

    private static bool Near(UiRect a, UiRect b, float tolerance) =>
        MathF.Abs(a.X - b.X) < tolerance && MathF.Abs(a.Y - b.Y) < tolerance && MathF.Abs(a.Width - b.Width) < tolerance
        && MathF.Abs(a.Height - b.Height) < tolerance;

    private static void AssertRect(UiRect expected, UiRect actual, string what) =>
        Assert.True(Near(expected, actual, Tolerance), what + ": " + actual + ", wanted " + expected);
}
