using System.Numerics;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Widgets;
using Divuvo.Host;
using Divuvo.Hud;
using Divuvo.Hud.Fireworks;
using Divuvo.Hud.Main;
using Divuvo.Hud.Shot;
using Divuvo.Hud.Widgets;
using Divuvo.Presentation.World;
using Divuvo.Tests.Host;

namespace Divuvo.Tests.Hud;

/// <summary>
/// The fireworks button of the ice, played with the mouse: it stands in the row right of the Ships key,
/// captioned and with the show's icon; a click sends a volley up that bursts in the sky, a hold keeps volleys going
/// until it is let go, the button hides with the Ships key, and it goes away on the open sea.
/// </summary>
[Collection("ShipDataStatics")]
public sealed class FireworksButtonWindowTests
{
    [HostWindowFact]
    public void TheButtonStandsBesideTheShipsKeyAndItsClickAndHoldSendRocketsUp()
    {
        using var window = new HudWindow(ship: "harbour-tug-66adf13b9d");
        (HostHarness harness, DivuvoHost host, _, HudPointer pointer) = window;
        Assert.Null(host.WorldFireworks.Button);
        Assert.True(host.SwitchWorld("antarctica"));
        harness.App.RunFrame();
        Assert.True(harness.RunUntilRunning() > 0, "the polar session did not start");
        harness.Clock.AutoStep = 1.0 / 20.0;
        harness.RunUntil(() => host.WorldFireworks.Button is not null && host.FireworksButtonShown, "the fireworks button on the ice");
        DivuvoHudView hud = window.Hud;

        DivuvoFireworksButton button = host.WorldFireworks.Button ?? throw new Xunit.Sdk.XunitException("no fireworks button on the ice");
        Assert.True(host.FireworksButtonShown);
        Assert.Equal("Fireworks", button.Label!.Text);
        // Its caption is lettered like the upper quick slot's, as every key of the bottom row.
        Engine.UI.Text.TextLabel slotCaption = hud.Shell!.QuickUpper!.Label!;
        Assert.Equal(DivuvoClusterLabel.ObjectName, button.Label.GameObject.Name);
        Assert.True(ReferenceEquals(slotCaption.Font, button.Label.Font) && slotCaption.UpperCase == button.Label.UpperCase
            && slotCaption.FontSizeMax == button.Label.FontSizeMax, "the fireworks caption wears the quick slot's letters");
        Assert.Equal("Worlds/Antarctica/fireworks_icon", button.IconResource);
        Assert.True(button.Glyph is { Enabled: true, Sprite: not null });
        // Refreshing every frame loads the icon once and writes the caption once; once the bar has made room for it
        // and the button stands in its place of the row it is not placed again while the Ships key stays where it is.
        // The room holds every key of the row that shows: the fixed keys, this one and the helicopter's call key.
        int Room() => DivuvoBottomCluster.FixedPlaces + 1 + (host.Features.Helicopter.Dock.CallButton?.Key is { GameObject.ActiveInHierarchy: true } ? 1 : 0);
        bool Settled() => hud.MainView!.RowPlaces == Room()
            && DivuvoBottomCluster.TryMeasure(hud.Shell!.MainRoot, hud.MainView, out UiRect row, out float pitch)
            && DivuvoShotView.Same(button.Placed, DivuvoBottomCluster.Slot(row, pitch, DivuvoBottomCluster.FixedPlaces + 1));
        harness.RunUntil(Settled, "the button in its place of the row");
        int placements = button.Placements;
        // Frames in which nothing may be loaded, written or placed again: the stimulus.
        harness.App.RunFrames(10);
        Assert.Equal((1, 1, placements), (button.IconLoads, button.LabelWrites, button.Placements));
        Assert.False(hud.Shell!.WorldKeyShown, "the ice has no world key of its own");

        // In the row's first place right of the Ships key after its fixed keys, as large as it, inside the room the bar
        // made for it: no key of the bar under it.
        UiRect at = ScreenRect(button.Transform), ships = ScreenRect(hud.MainView!.ButtonOf(DivuvoHudMainControl.Ships)!.Transform);
        UiRect room = ScreenRect(hud.MainView.RowRoom!);
        Assert.Equal(Room(), hud.MainView.RowPlaces);
        Assert.True(MathF.Abs(at.Y - ships.Y) < 1f && MathF.Abs(at.Width - ships.Width) < 1f && MathF.Abs(at.Height - ships.Height) < 1f,
            $"the button {at} is not a place of the Ships key's row {ships}");
        Assert.True(at.X >= room.X - 1f && at.X + at.Width <= room.X + room.Width + 1f, $"the button {at} stands outside the bar's room {room}");
        for (int i = 0; i < DivuvoHudMainView.ControlCount; i++)
        {
            UiRect key = ScreenRect(hud.MainView.ButtonOf((DivuvoHudMainControl)i)!.Transform);
            bool shown = hud.MainView.ButtonOf((DivuvoHudMainControl)i)!.GameObject.ActiveInHierarchy;
            Assert.False(shown && key.X < at.X + at.Width - 1f && at.X < key.X + key.Width - 1f, $"the button {at} covers the bar's {(DivuvoHudMainControl)i} key {key}");
        }

        // A click: the press is a short hold that sends one volley at once, and the click's tap one more once the
        // show's gap between volleys has passed.
        pointer.Click(button.Button!);
        harness.RunUntil(() => host.WorldFireworksPresenter is { Volleys: >= 2 } && !host.WorldFireworks.Held, "the click's two volleys");
        DivuvoWorldFireworks show = host.WorldFireworksPresenter ?? throw new Xunit.Sdk.XunitException("no fireworks show on the ice");
        Assert.Equal(2, show.Volleys);
        Assert.False(host.WorldFireworks.Held);

        // A hold keeps them going while it lasts, and they stop when it is let go.
        pointer.MoveTo(HudPointer.Centre(button.Button!));
        var mouse = (Divuvo.Engine.Input.InjectedInputSource)harness.App.Input.Source;
        mouse.PressMouse();
        // Six seconds of the fake clock held (the stimulus), looking at the sky in every frame of it: every burst opens
        // inside the view, its middle clear of the view's edges by a fifth of its size. A burst's opening is brief
        // beside the sparks it leaves, so any one frame may show none.
        int open = 0;
        for (int frame = 0; frame < 120; frame++)
        {
            harness.App.RunFrame();
            System.Numerics.Vector4 view = host.SkyView();
            foreach (DivuvoWorldFireworks.Burst b in show.BurstSlots)
            {
                if (!b.Live)
                {
                    continue;
                }
                open++;
                float x = b.Centre.X + b.Drift, y = b.Centre.Y, margin = 0.2f * b.Size;
                Assert.True(x > view.X + margin && x < view.X + view.Z - margin && y > view.Y + margin && y < view.Y + view.W - margin,
                    $"a burst at ({x}, {y}) size {b.Size} stands outside the view {view}");
            }
        }

        Assert.True(host.WorldFireworks.Held && button.Held);
        // The sky holds at most four volleys at once, so six seconds after the click's two the hold sent two or more.
        int held = show.Volleys - 2;
        Assert.True(held >= 2, $"six seconds of holding sent {held} volleys");
        Assert.True(open >= 1, $"no burst opened in the sky while holding: volleys {show.Volleys}, bursts {show.Bursts}");
        mouse.ReleaseMouse();
        harness.RunUntil(() => !host.WorldFireworks.Held, "the hold let go");
        Assert.False(host.WorldFireworks.Held);
        int afterRelease = show.Volleys;
        // Three seconds after the release: the stimulus.
        harness.App.RunFrames(60);
        // The click that ends the hold is a tap of its own: at most one volley more.
        Assert.InRange(show.Volleys - afterRelease, 0, 1);
        Assert.True(show.Bursts >= 1, "no rocket burst");

        // With the Ships key hidden the button hides too, and comes back with it.
        GameObjectOf(hud.MainView.ButtonOf(DivuvoHudMainControl.Ships)!).SetActive(false);
        harness.App.RunFrame();
        Assert.False(host.FireworksButtonShown);
        GameObjectOf(hud.MainView.ButtonOf(DivuvoHudMainControl.Ships)!).SetActive(true);
        harness.RunUntil(() => host.FireworksButtonShown, "the button back beside the Ships key");
        Assert.True(host.FireworksButtonShown);

        // The open sea has no show: the button goes.
        Assert.True(host.SwitchWorld("sea"));
        harness.App.RunFrame();
        Assert.True(harness.RunUntilRunning() > 0);
        harness.RunUntil(() => host.WorldFireworks.Button is null && !host.FireworksButtonShown, "the button gone on the open sea");
        Assert.Null(host.WorldFireworks.Button);
        Assert.False(host.FireworksButtonShown);
    }

    [HostWindowFact]
    public void AClickOfTheButtonBurstsLightTheNightSkyAboveTheShip()
    {
        using var window = new HudWindow(ship: "harbour-tug-66adf13b9d");
        (HostHarness harness, DivuvoHost host, _, HudPointer pointer) = window;
        Assert.True(host.SwitchWorld("antarctica"));
        harness.App.RunFrame();
        Assert.True(harness.RunUntilRunning() > 0, "the polar session did not start");
        harness.Clock.AutoStep = 1.0 / 30.0;
        harness.RunUntilShipInStillView();
        harness.RunUntil(() => host.WorldFireworks.Button is not null && host.FireworksButtonShown, "the fireworks button on the ice");
        DivuvoFireworksButton button = host.WorldFireworks.Button ?? throw new Xunit.Sdk.XunitException("no fireworks button on the ice");
        Divuvo.Engine.Graphics.CpuImage before = HudWindow.Capture(harness.App);

        pointer.Click(button.Button!);
        DivuvoWorldFireworks show = host.WorldFireworksPresenter ?? throw new Xunit.Sdk.XunitException("no fireworks show on the ice");
        // Until a burst has opened for about half a second.
        int frames = 0;
        while (!show.BurstSlots.ToArray().Any(b => b.Live && show.Clock - b.Start > 0.5) && frames++ < 150)
        {
            harness.App.RunFrame();
        }
        Divuvo.Engine.Graphics.CpuImage after = HudWindow.Capture(harness.App);
        window.ShotIfKept("fireworks burst over the ice");
        Assert.True(show.DrawnBursts >= 1 && show.RendererEnabled, $"bursts drawn: {show.DrawnBursts} after {frames} frames");

        // Within each open burst's picture the sky is lit well above the night it was.
        Vector4 view = host.SkyView();
        int lit = 0, samples = 0;
        foreach (DivuvoWorldFireworks.Burst b in show.BurstSlots)
        {
            if (!b.Live || show.Clock - b.Start < 0.3)
            {
                continue;
            }
            for (float dy = -0.3f; dy <= 0.3f; dy += 0.03f)
            {
                for (float dx = -0.3f; dx <= 0.3f; dx += 0.03f)
                {
                    float x = b.Centre.X + b.Drift + dx * b.Size, y = b.Centre.Y + dy * b.Size;
                    int px = (int)((x - view.X) / view.Z * after.Width), py = (int)((1f - (y - view.Y) / view.W) * after.Height);
                    if (px < 0 || py < 0 || px >= after.Width || py >= after.Height)
                    {
                        continue;
                    }
                    samples++;
                    Divuvo.Engine.Graphics.Color32 a = after.GetPixel(px, py), s = before.GetPixel(px, py);
                    lit += a.R + a.G + a.B > s.R + s.G + s.B + 90 ? 1 : 0;
                }
            }
        }
        Assert.True(samples > 100 && lit > samples / 10, $"lit sky samples: {lit} of {samples}");
    }

    [Fact]
    public void TheShippedIconIsWhatThePainterWrites()
    {
        byte[] png = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Resources", DivuvoFireworksIconArt.Path + ".png"));
        Divuvo.Engine.Graphics.CpuImage image = Divuvo.Engine.Graphics.CpuImage.DecodePng(png, "icon");
        image.FlipVertical();
        Assert.True(DivuvoFireworksIconArt.Paint().AsSpan().SequenceEqual(image.Pixels), "run tools/EffectTextures to write the icon again");
    }

    private static Divuvo.Engine.Scene.GameObject GameObjectOf(DivuvoHudButtonView view) => view.GameObject;

    private static UiRect ScreenRect(Divuvo.Engine.Scene.Transform transform)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        ((RectTransform)transform).GetWorldCorners(c);
        return new UiRect(c[0].X, c[0].Y, c[2].X - c[0].X, c[2].Y - c[0].Y);
    }
}
