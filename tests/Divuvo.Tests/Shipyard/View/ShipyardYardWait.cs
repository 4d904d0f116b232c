using Divuvo.Engine.Input;
using Divuvo.Hud;
using Divuvo.Shipyard.View;
using Divuvo.Tests.Host;
using Divuvo.Tests.Hud;
using Divuvo.Tests.Shipyard.Cover;
using Raylib_cs;

namespace Divuvo.Tests.Shipyard.View;

/// <summary>Waits on the yard's own state as a player's way in leaves it: the yard made (its making takes a slice of
/// real time a frame, so a busy machine needs more frames) and shown, and the board put up for a drawn ship.</summary>
internal static class ShipyardYardWait
{
    /// <summary>The player's way into the yard: waits for the HUD's shipyard tile, clicks it, waits through the cover
    /// and until the yard is made and shown.</summary>
    public static DivuvoShipyardView OpenYardByMouse(this HostHarness harness)
    {
        harness.UntilShipyardTileShows();
        DivuvoHudView hud = harness.Host.TemplateHud ?? throw new Xunit.Sdk.XunitException("no template HUD: " + harness.Host.HudFallbackReason);
        new HudPointer(harness.App).ClickRowKey(hud.Shell!.ShipyardTile!);
        harness.WaitForShipyardCover();
        return harness.UntilYardShown();
    }

    /// <summary>Runs frames until the yard the player asked for is made and shown with no cover over it.</summary>
    public static DivuvoShipyardView UntilYardShown(this HostHarness harness)
    {
        harness.RunUntil(() => harness.Host.ShipyardFlow.View is { Made: true, Visible: true } && !harness.Host.QaShipyardCover.Up,
            "the yard made and shown");
        return harness.Host.ShipyardFlow.View!;
    }

    /// <summary>Puts the board's chrome up for the yard's drawn ship (which otherwise opens on the wheels) and runs
    /// frames until it stands.</summary>
    public static void UntilBoard(this HostHarness harness, DivuvoShipyardView view)
    {
        view.Wheels.BoardForDrawn = true;
        harness.RunUntil(() => !view.Wheels.WheelsMode, "the board up for the drawn ship");
    }

    /// <summary>Runs frames until the yard has come to rest after a change (its estimate made, the fit of the board's
    /// camera to a new ship and a wheel's turn eased out): a point aimed at the board from then on is where the board
    /// stays drawn.</summary>
    public static void EasesRest(this HostHarness harness)
    {
        DivuvoShipyardView view = harness.Host.ShipyardFlow.View!;
        harness.RunUntil(() => view.Board.EasesAtRest, () => "the yard at rest (board camera " + view.Board.Cam + ")");
    }

    /// <summary>Sizes the game's window as a player dragging its corner would and runs frames until the new size has
    /// reached the game through the display server, then six frames laid out at it (the chrome's stimulus).</summary>
    public static void Resize(this HostHarness harness, int w, int h)
    {
        Raylib.SetWindowSize(w, h);
        ((InjectedInputSource)harness.App.Input.Source).SetScreenSize(w, h);
        harness.RunUntil(() => Raylib.GetScreenWidth() == w && Raylib.GetScreenHeight() == h, () => "the window at " + w + "x" + h);
        // Six frames laid out at the new size: the stimulus.
        harness.App.RunFrames(6);
    }
}
