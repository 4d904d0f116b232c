using Divuvo.Docks;
using Divuvo.Engine.Logging;
using Divuvo.Host;
using Divuvo.Hud;
using Divuvo.Hud.Main;
using Divuvo.Hud.Tools;
using Divuvo.Localisation;
using Divuvo.Tests.Host;
using Divuvo.Tests.Hud;
using Divuvo.Tools;
using Raylib_cs;
using Divuvo.Features;

namespace Divuvo.Tests.Docks;

/// <summary>A rent tool picked by mouse on the tools page under the default rule: its card says "Rent", the pick opens
/// the tool rent offer and selects nothing; Escape and Later close it with nothing granted; Rent plays the local video
/// and, watched to its end, rents the tool for a day, closes the offer and selects the tool; the card then shows the
/// clock ticking each second, and "Rent" again once the rental ended, when its quick slot beside the bar wears the
/// rent mark.</summary>
[Collection("ShipDataStatics")]
public sealed class ToolRentWindowTests
{
    private const long Now = 1_800_000_000;

    [HostWindowFact]
    public void A_locked_tool_opens_its_offer_and_a_watched_video_rents_and_selects_it()
    {
        using var capture = Log.Capture();
        long now = Now;
        using var window = new HudWindow(beforeRun: host => host.RentClockOverride = () => now);
        (HostHarness harness, DivuvoHost host, DivuvoHudView hud, HudPointer pointer) = window;
        DivuvoToolSelection before = host.SelectedToolDefinition.Selection;
        string rentWord = ReferenceUiText.T("ship_rent");

        DivuvoHudToolCellView card = OpenToolsPageAt(window, DivuvoToolSelection.SkyBombs);
        Assert.Equal(rentWord, card.SecondaryLabel!.Text);
        DivuvoToolRentOfferView offer = OpenOffer(window, card);
        Assert.Equal(before, host.SelectedToolDefinition.Selection);
        Assert.Equal(DivuvoToolSelection.SkyBombs, offer.Tool);
        Assert.Equal(ReferenceUiText.Upper(ReferenceUiText.Variant("tool_rent_available", "SkyBombs")), offer.Available.Text);
        Assert.Equal(DivuvoToolRentOfferView.TermText(24), offer.Term.Text);
        Assert.True(host.IsHudBlockingWorldInput);
        window.Shot("tool-rent-offer.png");

        // Escape, then Later: each closes the offer with nothing granted and nothing selected.
        pointer.PressKey(KeyboardKey.Escape);
        Assert.False(offer.IsOpen);
        harness.RunUntil(() => offer.Opacity == 0f, "the offer faded out after Escape");
        Assert.Contains(capture.Lines, l => l.Text.Contains("HUD_CLOSE_ESCAPE") && l.Text.Contains("surface=tool_rent_offer"));
        Assert.Same(offer, OpenOffer(window, card));
        pointer.Click(offer.LaterButton);
        Assert.False(offer.IsOpen);
        Assert.Equal(0, host.ToolRentals.SecondsLeft(DivuvoToolRent.Id(DivuvoToolSelection.SkyBombs)));
        Assert.Equal(before, host.SelectedToolDefinition.Selection);

        // A tap on the card while the offer fades out reaches the card and opens the offer again.
        Assert.True(offer.Opacity > 0f, "the offer had faded out before the tap");
        OpenOffer(window, card);

        // Rent: the local video plays to its end; the tool is rented for the rule's day and selected, back in the world.
        pointer.Click(offer.RentButton);
        Assert.True(offer.Waiting || host.ToolRentWait.Waiting || offer.Busy, "Rent started no wait for the video");
        harness.RunUntilHudShows(() => offer.Opacity == 0f && host.SelectedToolDefinition.Selection == DivuvoToolSelection.SkyBombs,
            "the video watched to its end, the tool rented and the offer faded out");
        Assert.False(offer.IsOpen);
        Assert.Equal(DivuvoToolSelection.SkyBombs, host.SelectedToolDefinition.Selection);
        Assert.Equal(DivuvoHudModalPage.None, hud.ModalPage);
        Assert.Equal(86400, host.ToolRentals.SecondsLeft(DivuvoToolRent.Id(DivuvoToolSelection.SkyBombs)));
        Assert.True(host.QuickDock!.Contains((int)DivuvoToolSelection.SkyBombs), "a tool rented from the tools page went into no quick slot");
        DivuvoReferenceHudView shell = hud.Shell!;
        bool upper = shell.UpperToolId == (int)DivuvoToolSelection.SkyBombs;
        Assert.True(upper || shell.LowerToolId == (int)DivuvoToolSelection.SkyBombs, "the quick slots beside the bar do not show the rented tool");
        Assert.False(upper ? shell.RentMarksShown.Upper : shell.RentMarksShown.Lower, "the quick slot marks a rented tool for rent");
        Assert.Contains(capture.Lines, l => l.Text.StartsWith("DIVUVO_TOOL_RENT granted tool=" + DivuvoToolRent.Id(DivuvoToolSelection.SkyBombs)
            + " access=video seconds=86400 rents=1", StringComparison.Ordinal));

        // The card's clock ticks each second; once the rental ended the card says "Rent" again and the pick is stopped.
        card = OpenToolsPageAt(window, DivuvoToolSelection.SkyBombs);
        Assert.Equal("24:00:00", card.SecondaryLabel!.Text);
        now += 1;
        harness.RunUntilHudRefreshed();
        Assert.Equal("23:59:59", card.SecondaryLabel.Text);
        window.Shot("tool-rent-clock.png");
        now += 86400;
        harness.RunUntilHudRefreshed();
        Assert.Equal(rentWord, card.SecondaryLabel.Text);
        Assert.True(host.ToolRentLocked(DivuvoToolSelection.SkyBombs));

        // Its quick slot beside the bar wears the rent mark again.
        pointer.PressKey(KeyboardKey.Escape);
        harness.RunUntilHudShows(() => hud.ModalPage == DivuvoHudModalPage.None, "the tools page closed");
        Assert.True(upper ? shell.RentMarksShown.Upper : shell.RentMarksShown.Lower, "the quick slot of a tool whose rental ended wears no rent mark");
        window.Shot("tool-rent-quick-slot-mark.png");
    }

    /// <summary>Clicks a locked tool's card and runs frames until its offer has faded in with its keys holding still.</summary>
    private static DivuvoToolRentOfferView OpenOffer(HudWindow window, DivuvoHudToolCellView card)
    {
        window.Pointer.Click(card.CardButton!);
        window.Harness.RunUntil(() => window.Host.ToolRentOfferOpen, "the pick of a locked tool to open its offer");
        DivuvoToolRentOfferView offer = window.Host.ToolRentOfferView!;
        window.Harness.RunUntil(() => offer.Opacity == 1f, "the offer faded in");
        window.Pointer.RunUntilStill(offer.RentButton, "the offer's Rent key");
        return offer;
    }

    /// <summary>Opens the tools page and turns it to the page that holds <paramref name="tool"/>'s card.</summary>
    private static DivuvoHudToolCellView OpenToolsPageAt(HudWindow window, DivuvoToolSelection tool)
    {
        DivuvoHudView hud = window.Hud;
        window.Pointer.Click(hud.MainView!.ButtonOf(DivuvoHudMainControl.Tools)!);
        window.Harness.RunUntilHudShows(() => hud.ModalPage == DivuvoHudModalPage.Tools, "the tools page open");
        DivuvoHudToolsView tools = hud.ToolsView!;
        string id = tool.ToString();
        for (int page = 0; page < tools.PageCount; page++)
        {
            foreach (DivuvoHudToolCellView cell in tools.Cells)
            {
                if (cell.GameObject.ActiveInHierarchy && cell.BoundIndex >= 0
                    && tools.Entries.FirstOrDefault(e => e.EntryIndex == cell.BoundIndex)?.StableId == id)
                {
                    window.Pointer.RunUntilStill(cell.CardButton!, "the card of " + tool);
                    return cell;
                }
            }

            int turned = page + 1;
            window.Pointer.Click(tools.NextButton!);
            window.Harness.RunUntilHudShows(() => tools.Page == turned, "the tools page turned");
        }

        throw new Xunit.Sdk.XunitException($"{tool} is on no page of the tools page");
    }
}
