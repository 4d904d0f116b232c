using Divuvo.Host;
using Divuvo.Tests.Host;

namespace Divuvo.Tests.Hud;

/// <summary>The bar's pause key over an open ship picker: the picker gives way and the game pauses; the key again
/// goes on.</summary>
[Collection("ShipDataStatics")]
public sealed class HudPauseKeyTests
{
    [HostWindowFact]
    public void ThePauseKeyClosesTheShipPickerAndPauses()
    {
        using var harness = new HostHarness();
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        DivuvoHost host = harness.Host;
        harness.RunUntil(() => host.TemplateHud is not null, "the HUD built");
        host.OpenShipSelect(host.TemplateHud!);
        harness.RunUntil(() => host.ShipSelectView is { IsOpen: true }, "the ship picker open");

        host.ReferenceTogglePause();
        harness.RunUntil(() => host.ShipSelectView is not { IsOpen: true } && host.UserPaused, "the picker closed and the game paused");
        host.ReferenceTogglePause();
        harness.RunUntil(() => !host.UserPaused, "the game going on");
    }
}
