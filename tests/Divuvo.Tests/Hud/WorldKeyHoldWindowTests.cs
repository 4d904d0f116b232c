using System.Numerics;
using Divuvo.Engine.Logging;
using Divuvo.Tests.Host;
using Divuvo.Hud.Skin;

namespace Divuvo.Tests.Hud;

/// <summary>The world key on the moon as a player holds it: it wears the world button's own picture on a navy plate,
/// the meteor answers the finger going down, the plate then lights amber with the picture in navy and the key takes
/// no press (which ends the hold) while the meteor is on its way, and the lift brings no second (tap) press.</summary>
[Collection("ShipDataStatics")]
public sealed class WorldKeyHoldWindowTests
{
    // The HUD fades its keys in by their alpha; the look is in the colour.
    private static (float R, float G, float B) Rgb(Divuvo.Engine.UI.UiColor c) => (c.R, c.G, c.B);

    [HostWindowFact]
    public void AFingerOnTheMoonsKeyPressesAtTheTouchHoldsAndTheLiftIsNoTap()
    {
        using var window = new HudWindow(beforeRun: host => host.SelectShip("galleon-675ff062ff"));
        var (harness, host, hud, pointer) = window;
        Assert.True(host.SwitchWorld("moon"));
        harness.App.RunFrame();
        Assert.True(harness.RunUntilRunning() > 0, host.ErrorText);
        harness.Clock.AutoStep = 1.0 / 20.0;
        // The first meteor falls by itself; the key takes presses once it has come down and cooled.
        harness.RunUntilWithinGameSeconds(20, () => host.WorldMoon.Sent > 0 && !host.WorldMeteorBusy, "the first meteor down and the key cooled");

        Assert.False(host.WorldMeteorBusy, "the key never took presses");
        Divuvo.Hud.Main.DivuvoReferenceHudView shell = hud.Shell!;
        Assert.True(shell.WorldKeyShown, "the moon shows its key");
        Assert.Equal("meteor", shell.WorldKeyPicture);
        Assert.Same(Divuvo.Hud.Skin.DivuvoHudSkin.WorldButtonPicture("meteor"), shell.WorldKey!.Icon!.Sprite);
        Divuvo.Hud.Main.DivuvoWorldButtonView view = shell.WorldButton!;
        // Without a fireworks key beside it the key stands in the row's first place after its fixed keys (the worlds key,
        // the shipyard tile) right of the Ships key, in the room the bar made for it; nothing of the bar stands under it.
        Divuvo.Hud.Main.DivuvoHudMainView bar = hud.MainView!;
        // The room holds every key of the row that shows: the fixed keys, this one and the helicopter's call key.
        int Room() => Divuvo.Hud.Main.DivuvoBottomCluster.FixedPlaces + 1 + (host.Features.Helicopter.Dock.CallButton?.Key is { GameObject.ActiveInHierarchy: true } ? 1 : 0);
        harness.RunUntil(() => bar.RowPlaces == Room() && Divuvo.Hud.Main.DivuvoBottomCluster.TryMeasure(shell.MainRoot, bar, out var ships, out float pitch)
            && Divuvo.Hud.Shot.DivuvoShotView.Same(view.Placed, Divuvo.Hud.Main.DivuvoBottomCluster.Slot(ships, pitch, Divuvo.Hud.Main.DivuvoBottomCluster.FixedPlaces + 1)),
            () => $"the world key at its place of the row: {view.Placed}, room for {bar.RowPlaces}");
        Assert.True(Divuvo.Hud.Shot.DivuvoShotView.TryMeasure(shell.MainRoot, (Divuvo.Engine.UI.RectTransform)shell.WorldKey.Transform, out var at)
            && Divuvo.Hud.Shot.DivuvoShotView.TryMeasure(shell.MainRoot, bar.RowRoom, out var room)
            && at.X >= room.X - 1e-3f && at.X + at.Width <= room.X + room.Width + 1e-3f && MathF.Abs(at.Y - room.Y) < 1e-3f,
            "the world key stands outside the bar's room");
        Assert.Equal("world_action_moon", view.NameKey);
        Assert.True(view.Interactable, "a cooled meteor key takes a press");
        Assert.Equal(Rgb(Divuvo.Hud.Main.DivuvoWorldButtonView.Navy), Rgb(shell.WorldKey.Background!.Color));
        Assert.Equal(Rgb(Divuvo.Engine.UI.UiColor.White), Rgb(shell.WorldKey.Icon.Color));
        // Its name is lettered like the upper quick slot's caption and kept 0.07 of its width in from each side.
        Divuvo.Engine.UI.Text.TextLabel name = shell.WorldKey.Label!, slot = shell.QuickUpper!.Label!;
        harness.RunUntil(() => ReferenceEquals(name.Font, slot.Font) && name.Margins.X > 0f, "the world key's name lettered like the row");
        Assert.Equal(slot.UpperCase, name.UpperCase);
        Assert.Equal(slot.FontSizeMax, name.FontSizeMax);
        float inset = Divuvo.Hud.Main.DivuvoWorldButtonView.LabelInset * name.RectTransform.Rect.Width;
        Assert.True(MathF.Abs(name.Margins.X - inset) <= 1e-2f && MathF.Abs(name.Margins.Z - inset) <= 1e-2f,
            "the name's insets " + name.Margins + " against " + inset);

        using var log = Log.Capture();
        int presses = host.WorldMoon.Presses;
        pointer.MoveTo(Divuvo.Tests.Hud.HudPointer.Centre(shell.WorldKey!));
        window.Mouse.PressMouse();
        harness.RunUntil(() => host.WorldMoon.Presses == presses + 1 && view.IsLit, "the meteor's press");
        Assert.Equal(presses + 1, host.WorldMoon.Presses);
        Assert.True(view.IsLit, "the key lights while its meteor is on its way");
        Assert.Equal(Rgb(Divuvo.Hud.Main.DivuvoWorldButtonView.Lit), Rgb(shell.WorldKey.Background!.Color));
        Assert.Equal(Rgb(Divuvo.Hud.Main.DivuvoWorldButtonView.Navy), Rgb(shell.WorldKey.Icon.Color));
        Assert.False(view.Interactable, "the key takes no press while its meteor is on its way");
        // The controls refresh after the frame's late features, so the key's hold hears it takes no press on the
        // frame after it lit: the finger is let go while the meteor is still on its way.
        harness.RunUntil(() => !host.WorldButtonHeld || !view.IsLit, "a key that takes no press lets go of the finger");
        Assert.False(host.WorldButtonHeld, "a key that takes no press holds no finger");
        Assert.True(view.IsLit, "the finger was let go while the meteor was on its way");
        window.ShotIfKept("world key held on the moon");

        window.Mouse.ReleaseMouse();
        harness.RunUntil(() => !host.WorldButtonHeld && !harness.App.Input.GetMouseButton(Raylib_cs.MouseButton.Left), "the release taken");
        Assert.False(host.WorldButtonHeld);
        Assert.Single(log.Lines, l => l.Text.StartsWith("DIVUVO_MVP_WORLD_BUTTON world=moon button=meteor press=", StringComparison.Ordinal));
        Assert.Contains(log.Lines, l => l.Text == "DIVUVO_MVP_WORLD_BUTTON world=moon button=meteor press=down");
        Assert.Equal(presses + 1, host.WorldMoon.Presses);
    }

    /// <summary>A world whose button has no picture goes on without the key: the first frame says why (the host logs
    /// it), the key hides rather than wear another world's picture, the frames after stay quiet, and a button with a
    /// picture brings the key back.</summary>
    [HostWindowFact]
    public void AWorldButtonWithoutAPictureHidesTheKeyAndSaysSoOnce()
    {
        using var window = new HudWindow(beforeRun: host => host.SelectShip("galleon-675ff062ff"));
        var (harness, host, hud, _) = window;
        Assert.True(host.SwitchWorld("moon"));
        harness.App.RunFrame();
        Assert.True(harness.RunUntilRunning() > 0, host.ErrorText);
        Divuvo.Hud.Main.DivuvoReferenceHudView shell = hud.Shell!;
        harness.RunUntil(() => shell.WorldKeyShown, "the moon's key");

        var missing = Assert.Throws<InvalidOperationException>(() =>
            shell.ApplyWorldKey(true, "world_action_moon", true, false, "no_such_button", "Worlds/Nowhere/no_such_icon"));
        Assert.Equal("The world button's icon is missing: Resources/Worlds/Nowhere/no_such_icon", missing.Message);
        Assert.False(shell.WorldKeyShown, "a key without its picture stays up");
        shell.ApplyWorldKey(true, "world_action_moon", true, false, "no_such_button", "Worlds/Nowhere/no_such_icon");
        Assert.False(shell.WorldKeyShown);

        shell.ApplyWorldKey(true, "world_action_moon", true, false, "meteor", "Worlds/Moon/meteor_icon");
        Assert.True(shell.WorldKeyShown, "the key does not come back with a picture");
        Assert.Same(DivuvoHudSkin.WorldButtonPicture("meteor"), shell.WorldKey!.Icon!.Sprite);
    }
}
