using Divuvo.Host;
using Divuvo.Presentation;
using Divuvo.Tests.Host;
using Divuvo.Tests.Hud;

namespace Divuvo.Tests.Presentation;

/// <summary>
/// The wake in the running game: the shown ship's emitters are bound on its picture grid (the size it is presented
/// at), and the wake rests while the player has paused and runs again after. The game never handed the presentation
/// the ship's size, so no ship ever left a wake.
/// </summary>
[Collection("ShipDataStatics")]
public sealed class ShipWakeInPlayWindowTests
{
    [HostWindowFact]
    public void TheShownShipsWakeIsBoundAndRestsWhileThePlayerHasPaused()
    {
        using var window = new HudWindow();
        (HostHarness harness, DivuvoHost host, _, _) = window;
        harness.RunUntil(() => host.Features.WorldStage.Presentation?.WakeBinding?.Driver is not null, "the shown ship's wake bound to its emitters");
        DivuvoShipWakeBinding binding = host.Features.WorldStage.Presentation!.WakeBinding!;
        harness.RunUntil(() => binding.Allowed, "the wake allowed for the ship afloat");

        host.ToggleUserPause();
        harness.RunUntil(() => !binding.Allowed, "the wake resting while paused");
        host.ToggleUserPause();
        harness.RunUntil(() => binding.Allowed, "the wake running again after the pause");
    }
}
