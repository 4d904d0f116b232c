/*
 * Flies the delivery helicopter to the spot behind the screenshot key, picks another tool so that
 * it parks, and checks where it comes to rest. Positions cross between two spaces: the key's
 * rectangle goes from view fractions through pixels to world metres to place the helicopter, and
 * its footprint goes back the same way to be compared with the keys. The camera may move in
 * between, so it is read once before the flight is placed and again after it has settled.
 */
using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.UI;
using Divuvo.Helicopter;
using Divuvo.Host;
using Divuvo.Hud;
using Divuvo.Hud.Main;
using Divuvo.Hud.Widgets;
using Divuvo.Tests.Host;
using Divuvo.Tests.Hud;
using Divuvo.Tools;
using Raylib_cs;
using static Divuvo.Tests.Helicopter.HelicopterWindowFlight;

namespace Divuvo.Tests.Helicopter;

/// <summary>A helicopter parked where the keys along the top left stand, in the running game: it waits below them,
/// every part of it clear of their rectangles and inside the view.</summary>
[Collection("ShipDataStatics")]
public sealed class HelicopterParkWindowTests
{
    [HostWindowFact]
    public void ParkedUnderTheTopLeftKeysItWaitsBelowThemInView()
    {
        using var window = new HudWindow();
        (HostHarness harness, DivuvoHost host, DivuvoHudView hud, _) = window;
        DivuvoHelicopter heli = TakeOff(window, DivuvoHelicopterKind.Delivery);
        DivuvoReferenceHudView shell = hud.Shell!;
        RectTransform screen = shell.MainRoot!;

        // Held in the middle of the screenshot key, then B picks the fuse bomb and parks it there.
        Assert.True(Measure(screen, shell.ShotButton, out UiRect tile), "the screenshot key cannot be measured");
        Assert.True(host.WorldToolInput!.TryGetCamera(out CameraView camera));
        // The measured rectangle is in fractions of the view, so its centre is scaled by the
        // camera's pixel size first: an X of 0.02 and a width of 0.04 give 0.04, or 40 px in a
        // view 1000 px wide.
        Vector3 under = camera.ScreenToWorldPoint(new Vector3((tile.X + (tile.Width / 2f)) * camera.PixelWidth, (tile.Y + (tile.Height / 2f)) * camera.PixelHeight, 0f));
        heli.Flight.Place(new Vector2(under.X, under.Y), Vector2.Zero, 1f);
        harness.App.RunFrame();
        window.Mouse.Press(KeyboardKey.B);
        // The key has to stay down over a whole frame for the game to see the press, so it is
        // released only afterwards.
        harness.App.RunFrame();
        window.Mouse.Release(KeyboardKey.B);
        Assert.True(RunUntil(harness, () => heli.State == DivuvoHelicopterState.Parked, 2f) > 0, "state " + heli.State);

        // Waits until it has come to rest where it parks, wherever the camera settles.
        Assert.True(RunUntil(harness, () => heli.Flight.Velocity.Length() < 0.3f, 12f) > 0, $"still moving at {heli.Flight.Velocity} m/s");
        harness.App.RunFrame();
        window.ShotIfKept("helicopter parked below the keys");

        // Overwrites the earlier camera: with the old one the footprint would be projected to
        // where the view stood before the helicopter parked.
        Assert.True(host.WorldToolInput!.TryGetCamera(out camera));
        (Vector2 low, Vector2 high) = heli.Footprint();
        // Footprint gives offsets from the flight position, so the position is added before
        // projecting.
        Vector3 a = camera.WorldToScreenPoint(new Vector3(heli.Flight.Position + low, 0f));
        Vector3 b = camera.WorldToScreenPoint(new Vector3(heli.Flight.Position + high, 0f));
        // Divided back into view fractions, the unit Measure gives, so that both rectangles can be
        // compared directly.
        var drawn = new UiRect(a.X / camera.PixelWidth, a.Y / camera.PixelHeight, (b.X - a.X) / camera.PixelWidth, (b.Y - a.Y) / camera.PixelHeight);
        Assert.True(drawn.X >= 0f && drawn.Y >= 0f && drawn.X + drawn.Width <= 1f && drawn.Y + drawn.Height <= 1f, $"parked out of the view: {drawn}");
        foreach ((string name, Divuvo.Engine.Scene.Component? key) in new (string, Divuvo.Engine.Scene.Component?)[] { ("screenshot key", shell.ShotButton),
            ("plane key", host.Features.PlaneMode.EntryKey) })
        {
            // A key that is hidden or cannot be measured covers nothing, so it is passed over.
            if (Measure(screen, key, out UiRect rect))
            {
                // Rectangles overlap only if they do so on both axes. The comparisons are strict,
                // so touching edges pass: a helicopter from 0.25 to 0.5 beside a key starting at
                // 0.5 does not overlap it.
                bool overlaps = drawn.X < rect.X + rect.Width && rect.X < drawn.X + drawn.Width && drawn.Y < rect.Y + rect.Height && rect.Y < drawn.Y + drawn.Height;
                Assert.False(overlaps, $"the parked helicopter {drawn} lies under the {name} {rect}");
            }
        }
    }

    private static bool Measure(RectTransform screen, Divuvo.Engine.Scene.Component? key, out UiRect rect)
    {
        // Set first because the chain below can stop before TryMeasure fills it, and an out
        // parameter must have a value on every path.
        rect = default;
        return key is not null && key.GameObject.ActiveInHierarchy && Divuvo.Hud.Shot.DivuvoShotView.TryMeasure(screen, key.Transform as RectTransform, out rect);
    }
}
