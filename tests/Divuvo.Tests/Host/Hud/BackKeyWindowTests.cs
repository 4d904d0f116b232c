using Divuvo.Engine.Logging;
using Divuvo.Host;
using Divuvo.Hud;
using Divuvo.Hud.Main;
using Divuvo.Tests.Hud;
using Raylib_cs;

namespace Divuvo.Tests.Host;

/// <summary>The back key (Escape) in the running game, each surface opened by mouse: Escape closes that surface and
/// nothing else, with the line the surface writes; the next Escape goes on down the chain. With nothing open the
/// game pauses, and the next Escape continues it.</summary>
[Collection("ShipDataStatics")]
public sealed class BackKeyWindowTests
{
    // The surface opened, the line its closing writes (null: none), and what the second Escape does.
    public static TheoryData<string, string?, string> Cases => new()
    {
        { "settings", null, "pauses" },
        { "ships", "surface=ship_select", "pauses" },
        { "screenshot card", "surface=shot_card", "pauses" },
        // The god-mode page closes back to the world panel under it; the panel is the next surface.
        { "god mode page", "surface=god_mode", "closes the world panel" },
        { "nothing", null, "continues" },
    };

    [HostWindowTheory]
    [MemberData(nameof(Cases))]
    public void EscapeClosesTheOpenSurfaceThenGoesOnDownTheChain(string surface, string? logged, string second)
    {
        using var window = new HudWindow();
        (HostHarness harness, DivuvoHost host, DivuvoHudView hud, HudPointer pointer) = window;
        // Under the loading screen the back key has nothing to pause.
        harness.RunUntil(() => !host.LoadingScreenCoversGame, "the loading screen lifted");
        Func<bool> open = Open(window, surface);
        using var log = Log.Capture();

        pointer.PressKey(KeyboardKey.Escape);

        Assert.False(open(), "Escape left the " + surface + " open");
        if (surface == "nothing")
        {
            Assert.True(host.UserPaused, "Escape with nothing open did not pause the game");
            harness.RunUntil(() => host.PauseScreen is { Wanted: true, OnScreen: true }, "the pause card up");
        }
        else
        {
            Assert.False(host.UserPaused, "Escape on the " + surface + " also paused the game");
            Assert.Equal(surface == "god mode page" ? DivuvoHudContextPanel.Environment : DivuvoHudContextPanel.None, hud.ContextPanel);
        }

        var escapes = log.Lines.Where(l => l.Text.Contains("event=HUD_CLOSE_ESCAPE", StringComparison.Ordinal)).Select(l => l.Text).ToList();
        if (logged is null)
        {
            Assert.Empty(escapes);
        }
        else
        {
            Assert.Contains("detail=" + logged + " ", Assert.Single(escapes), StringComparison.Ordinal);
        }

        window.ShotIfKept("back key " + surface + " closed");
        pointer.PressKey(KeyboardKey.Escape);
        switch (second)
        {
            case "pauses":
                Assert.True(host.UserPaused, "the second Escape, with nothing left open, did not pause the game");
                break;
            case "continues":
                Assert.False(host.UserPaused, "the second Escape did not continue the paused game");
                harness.RunUntil(() => host.PauseScreen is not { Wanted: true }, "the pause card going away");
                break;
            default:
                Assert.Equal(DivuvoHudContextPanel.None, hud.ContextPanel);
                Assert.False(host.UserPaused, "the second Escape closed the world panel and also paused the game");
                Assert.Contains(log.Lines, l => l.Text.Contains("event=HUD_CLOSE_ESCAPE", StringComparison.Ordinal)
                    && l.Text.Contains("detail=modal=None,context=Environment ", StringComparison.Ordinal));
                break;
        }
    }

    /// <summary>Opens the surface by mouse and returns whether it is still open.</summary>
    private static Func<bool> Open(HudWindow window, string surface)
    {
        (HostHarness harness, DivuvoHost host, DivuvoHudView hud, HudPointer pointer) = window;
        switch (surface)
        {
            case "settings":
                pointer.Click(hud.MainView!.ButtonOf(DivuvoHudMainControl.Settings)!);
                harness.RunUntil(() => hud.Settings is { IsOpen: true, Shown: 1f }, "the settings sheet open");
                return () => hud.Settings is { IsOpen: true };
            case "ships":
                pointer.Click(hud.MainView!.ButtonOf(DivuvoHudMainControl.Ships)!);
                window.RunUntilShipDockOpen();
                return () => host.ShipSelectView is { IsOpen: true };
            case "screenshot card":
                harness.RunUntil(() => hud.Shell?.ShotButton is { } key && key.GameObject.ActiveInHierarchy && hud.Shot is not null,
                    "the screenshot key shown");
                pointer.Click(hud.Shell!.ShotButton!);
                harness.RunUntil(() => hud.Shot!.CardOpen, "the screenshot card open");
                return () => hud.Shot!.CardOpen;
            case "god mode page":
                pointer.Click(hud.WorldButton!);
                harness.RunUntil(() => hud.ContextPanel == DivuvoHudContextPanel.Environment && host.GodModePage is { Pill: not null, PillShown: true },
                    "the world panel open with god mode's key");
                pointer.RunUntilStill(host.GodModePage!.Pill!, "god mode's key on the sliding world panel");
                pointer.Click(host.GodModePage.Pill!);
                harness.RunUntil(() => host.GodModePage.PageOpen, "the god-mode page open");
                return () => host.GodModePage.PageOpen;
            default:
                return () => false;
        }
    }
}
