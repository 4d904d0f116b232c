using Divuvo.Hud;
using Divuvo.Localisation;
using Divuvo.Tests.Host;

namespace Divuvo.Tests.Hud;

/// <summary>The windows the game builds on the template HUD come with its binding: the ship dock, the rent window and
/// the two prompt windows stand once the HUD is bound, a second binding of the same HUD builds none anew, and a HUD
/// built again (a new language) gets windows of its own, the old ones gone.</summary>
[Collection("ShipDataStatics")]
public sealed class HudWindowsBindingWindowTests
{
    [HostWindowFact]
    public void TheHudsWindowsAreBuiltWithItsBindingAndAgainForANewHud()
    {
        using var window = new HudWindow();
        var host = window.Host;
        DivuvoHudView hud = window.Hud;
        Assert.True(host.ShipSelectAvailable, "the test fleet offers a choice of ships");
        var (dock, rent, rateUs, shareAsk) = Windows();
        Assert.True(dock.Transform.IsChildOf(hud.Transform));
        Assert.True(host.Features.RentWindow.BuiltFor(hud));
        Assert.True(rateUs.Transform.IsChildOf(hud.Transform) && shareAsk.Transform.IsChildOf(hud.Transform));
        // The yard's tile stands only beside a dock that holds the yard's shelf.
        Assert.Equal(host.ShipyardSwitchOn && dock.ShelfInstalled, hud.Shell?.ShipyardTileView is not null);

        try
        {
            ReferenceUiText.SetLanguage(ReferenceUiText.LanguageCode == "de" ? "fr" : "de");
            window.Harness.RunUntil(() => host.TemplateHud is { } built && !ReferenceEquals(built, hud), "the HUD built again in the new language");
            DivuvoHudView again = host.TemplateHud!;
            window.Harness.App.RunFrame();
            var (newDock, newRent, newRateUs, newShareAsk) = Windows();
            Assert.NotSame(dock, newDock);
            Assert.NotSame(rent, newRent);
            Assert.NotSame(rateUs, newRateUs);
            Assert.NotSame(shareAsk, newShareAsk);
            Assert.True(newDock.Transform.IsChildOf(again.Transform));
            Assert.True(newRateUs.Transform.IsChildOf(again.Transform) && newShareAsk.Transform.IsChildOf(again.Transform));
            Assert.True(host.Features.RentWindow.BuiltFor(again));
            // The replaced rent window stood beside the HUD, not in it: it is destroyed, not left closed behind.
            Assert.True(rent.GameObject.IsDestroyed, "the old rent window was left behind");
        }
        finally
        {
            ReferenceUiText.SetLanguage(ReferenceUiText.SystemChoice);
        }

        (Divuvo.Docks.DivuvoShipSelectView, Divuvo.Docks.DivuvoShipRentView, Divuvo.Prompts.RateUs.DivuvoRateUsView, Divuvo.Prompts.ShareAsk.DivuvoShareAskView) Windows() =>
            (Assert.IsType<Divuvo.Docks.DivuvoShipSelectView>(host.Features.ShipDock.View), Assert.IsType<Divuvo.Docks.DivuvoShipRentView>(host.Features.RentWindow.View),
                Assert.IsType<Divuvo.Prompts.RateUs.DivuvoRateUsView>(host.Features.RateUs.View), Assert.IsType<Divuvo.Prompts.ShareAsk.DivuvoShareAskView>(host.Features.ShareAsk.View));
    }
}
