/*
 * Stands in for the HUD when the host walks its Escape chain, with a set of names as the only
 * record of what is open. The host either reads an Open property and then calls a void close, or
 * calls a bool method that closes and reports in one step. Both routes end in Close, which changes
 * the set and appends to Calls, so a test can compare the exact sequence of requests.
 */
using Divuvo.Audio;
using Divuvo.Host;

namespace Divuvo.Tests.Host;

/// <summary>HUD surfaces opened by name; every close, dismiss, cue and refresh the host asks for is recorded.</summary>
internal sealed class FakeEscapeSurfaces : IDivuvoHudEscapeSurfaces
{
    /// <summary>
    /// Stays mutable so a test can open a surface after construction; names must match the literals
    /// below exactly, including case.
    /// </summary>
    public readonly HashSet<string> Open;
    /// <summary>
    /// Kept in call order, because the tests check order as well as content.
    /// </summary>
    public readonly List<string> Calls = new();

    public FakeEscapeSurfaces(params string[] open) => Open = new HashSet<string>(open, StringComparer.Ordinal);

    public bool MainHud { get; set; } = true;

    public bool TemplateHud { get; set; } = true;

    /// <summary>
    /// The cover can be seen as open, but this class has no call that closes it.
    /// </summary>
    public bool CoverOpen => Open.Contains("cover");

    public bool HasMainHud => MainHud;

    public bool HasTemplateHud => TemplateHud;

    public bool ToolsDrawerOpen => Open.Contains("drawer");

    public bool SettingsOpen => Open.Contains("settings");

    public bool RateUsOpen => Open.Contains("rate_us");

    public bool ShareAskOpen => Open.Contains("share_ask");

    public bool WorldRentOpen => Open.Contains("world_rent");

    public bool ShipRentOpen => Open.Contains("ship_rent");

    public bool ShipSelectOpen => Open.Contains("ship_select");

    public bool InObservation => Open.Contains("observation");

    /// <summary>
    /// Fixed texts that reappear in the host's log line as modal=Tools,context=Environment.
    /// </summary>
    public string ModalPageName => "Tools";

    public string ContextPanelName => "Environment";

    /// <summary>
    /// False tells the host that this surface was not open and that the key may go on to the next
    /// one.
    /// </summary>
    public bool ToolRentOfferTryCloseWithBack() => Close("tool_rent_offer");

    public bool PlaneEntryTryCloseWithBack() => Close("plane_entry");

    public bool ShipyardHandlesBack() => Close("shipyard");

    /// <summary>
    /// Close's result is dropped here; asking to close a drawer that is not open leaves no entry in
    /// Calls.
    /// </summary>
    public void CloseToolsDrawer() => Close("drawer");

    public void CloseSettings() => Close("settings");

    public void DismissRateUs() => Close("rate_us");

    public void DismissShareAsk() => Close("share_ask");

    public void DismissWorldRent() => Close("world_rent");

    public void DismissShipRent() => Close("ship_rent");

    public bool PlaneSelectTryCloseWithBack() => Close("plane_select");

    public bool HelicopterDockTryCloseWithBack() => Close("heli_dock");

    public void CloseShipSelect() => Close("ship_select");

    public bool TryCloseShotCardWithBack() => Close("shot_card");

    public void LeaveObservation() => Close("observation");

    public bool QuickSlotsTryClose() => Close("quick_slots");

    /// <summary>
    /// Only recorded: the host's pause is not ended by this call.
    /// </summary>
    public void Continue() => Calls.Add("continue");

    public bool GodModePageClosesWithBack() => Close("god_mode_page");

    public bool ClosePhysicalSettings() => Close("physical_settings");

    public bool CloseTopmost() => Close("topmost");

    public void RefreshTemplateHud() => Calls.Add("refresh");

    public void EmitCue(DivuvoUiCue cue) => Calls.Add("cue " + cue);

    /// <summary>
    /// Removes the name and records the close only if it was open. With drawer open, the first
    /// Close("drawer") returns true and adds "close drawer"; a second returns false and adds
    /// nothing.
    /// </summary>
    private bool Close(string surface)
    {
        if (!Open.Remove(surface))
        {
            return false;
        }

        Calls.Add("close " + surface);
        return true;
    }
}
