/*
 * Checks the order in which the host offers Escape to HUD surfaces, using FakeEscapeSurfaces in
 * place of the real HUD. The fake is installed only after the host is running; a key press then
 * goes through the injected input and a frame into the host's chain, and the fake's Calls show
 * what was asked for. Most of these tests use a fake session, while the one about a world tool
 * needs a live session to have a tool in hand.
 */
using Divuvo.Engine.Input;
using Divuvo.Engine.Logging;
using Divuvo.Hud.Main;
using Divuvo.Tests.Support;
using Raylib_cs;
using Divuvo.Features;

namespace Divuvo.Tests.Host;

/// <summary>Escape closes one HUD surface at a time, topmost first.</summary>
[Collection("ShipDataStatics")]
public sealed class HudEscapeChainTests
{
    // Every surface in the order Escape reaches them; a row opens its surface and all after it.
    private static readonly string[] s_order =
    [
        "cover", "tool_rent_offer", "plane_entry", "shipyard", "drawer", "settings", "rate_us", "share_ask", "world_rent",
        "ship_rent", "plane_select", "heli_dock", "ship_select", "shot_card", "observation", "quick_slots", "god_mode_page",
        "physical_settings", "topmost",
    ];

    /// <summary>
    /// Columns are the topmost open surface, the expected calls joined with "|", and the logged
    /// detail or null for no line. The cover expects no calls: it holds the key back from
    /// everything beneath it. Surfaces closed through a bool method can only cue afterwards, so
    /// physical_settings and topmost have the cue after the close, while drawer and settings have
    /// it before.
    /// </summary>
    public static TheoryData<string, string, string?> Chain => new()
    {
        { "cover", "", null },
        { "tool_rent_offer", "close tool_rent_offer", null },
        { "plane_entry", "close plane_entry", null },
        { "shipyard", "close shipyard", null },
        { "drawer", "cue Back|close drawer", null },
        { "settings", "cue Back|close settings", null },
        { "rate_us", "close rate_us", "surface=rate_us" },
        { "share_ask", "close share_ask", "surface=share_ask" },
        { "world_rent", "close world_rent", "surface=world_rent" },
        { "ship_rent", "close ship_rent", "surface=ship_rent" },
        { "plane_select", "close plane_select", null },
        { "heli_dock", "close heli_dock", null },
        { "ship_select", "cue Back|close ship_select", "surface=ship_select" },
        { "shot_card", "close shot_card", null },
        { "observation", "cue Back|close observation", null },
        { "quick_slots", "close quick_slots|refresh", null },
        { "god_mode_page", "close god_mode_page", null },
        { "physical_settings", "close physical_settings|cue Back|refresh", "surface=physical_settings" },
        { "topmost", "close topmost|cue Back|refresh", "modal=Tools,context=Environment" },
    };

    [Theory]
    [MemberData(nameof(Chain))]
    public void EscapeClosesTheTopmostOpenSurfaceOnly(string first, string calls, string? logged)
    {
        using var harness = new HostHarness(data => new FakeHostSession(data));
        Assert.True(harness.RunUntilRunning() > 0);
        // Opens the named surface and all those after it: ship_select is at index 12 of 19, so
        // seven are open. If the host asked in the wrong order, a later surface would be closed
        // and its name would show in Calls.
        var hud = new FakeEscapeSurfaces(s_order[Array.IndexOf(s_order, first)..]);
        harness.Host.HudEscapeSurfaces = hud;
        // Capture starts after startup, so the lines searched come from the key press.
        using var log = Log.Capture();

        PressEscape(harness);

        // Comparing the whole string also proves that nothing further was closed by the same
        // press.
        Assert.Equal(calls, string.Join("|", hud.Calls));
        var escapes = log.Lines.Where(l => l.Text.Contains("event=HUD_CLOSE_ESCAPE", StringComparison.Ordinal)).ToList();
        if (logged is null)
        {
            Assert.Empty(escapes);
        }
        else
        {
            // The space after the detail marks its end, so a longer value beginning with the same
            // text does not match.
            Assert.Contains("detail=" + logged + " ", Assert.Single(escapes).Text, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void ClosingTheTemplateHudsTopmostPageReturnsTheNavigationToTheTool()
    {
        using var harness = new HostHarness(data => new FakeHostSession(data));
        Assert.True(harness.RunUntilRunning() > 0);
        // Set to a page that is neither the start nor the expected result, so the return to Camera
        // is a visible change.
        harness.Host._kelbrinHudNavigation = DivuvoHudMainNavigation.Ships;
        harness.Host.HudEscapeSurfaces = new FakeEscapeSurfaces("topmost");

        PressEscape(harness);

        // No tool input without a live session: the camera is the tool, so the camera page is where the player returns.
        Assert.Equal(DivuvoHudMainNavigation.Camera, harness.Host._kelbrinHudNavigation);
    }

    [Fact]
    public void WithAWorldToolInHandClosingTheTopmostPageReturnsToTheToolsContext()
    {
        using var harness = new HostHarness();
        Assert.True(harness.RunUntilRunning() > 0);
        harness.RunUntilReadyForInput(false);
        // A precondition: with the camera selected, the navigation would return to Camera instead
        // of ContextTool.
        Assert.Equal(DivuvoToolSelection.Smash, harness.Host.WorldToolInput!.SelectedTool);
        harness.Host._kelbrinHudNavigation = DivuvoHudMainNavigation.Ships;
        harness.Host.HudEscapeSurfaces = new FakeEscapeSurfaces("topmost");

        PressEscape(harness);

        Assert.Equal(DivuvoHudMainNavigation.ContextTool, harness.Host._kelbrinHudNavigation);
    }

    [Fact]
    public void AUserPauseUnderTheMainHudIsContinuedOnceNoSurfaceIsOpen()
    {
        using var harness = new HostHarness(data => new FakeHostSession(data));
        Assert.True(harness.RunUntilRunning() > 0);
        harness.Host.ToggleUserPause();
        var hud = new FakeEscapeSurfaces("topmost");
        harness.Host.HudEscapeSurfaces = hud;

        // The pause is continued although topmost is open, so it comes before that surface in the
        // chain.
        PressEscape(harness);
        Assert.Equal("continue", string.Join("|", hud.Calls));

        // Without the main HUD the pause is not the HUD's to end: the template HUD's page closes instead.
        hud.Calls.Clear();
        // The fake's Continue only records, so the host is still paused here and topmost is still
        // open; the missing main HUD is the one thing that differs from the first press.
        hud.MainHud = false;
        PressEscape(harness);
        Assert.Equal("close topmost|cue Back|refresh", string.Join("|", hud.Calls));
    }

    [Fact]
    public void WithNothingOpenEscapeIsNotTaken()
    {
        using var harness = new HostHarness(data => new FakeHostSession(data));
        Assert.True(harness.RunUntilRunning() > 0);
        var hud = new FakeEscapeSurfaces();
        harness.Host.HudEscapeSurfaces = hud;
        // Called directly because the return value is what matters: false leaves the key to
        // whoever handles it next.
        Assert.False(harness.Host.TryCloseKelbrinHudTopmost());
        hud.TemplateHud = false;
        // An open topmost surface is not even asked when there is no template HUD, which is why
        // Calls stays empty.
        hud.Open.Add("topmost");
        Assert.False(harness.Host.TryCloseKelbrinHudTopmost());
        Assert.Empty(hud.Calls);
    }

    /// <summary>
    /// Holds the key for one frame and releases it for another, so that a second call in the same
    /// test is seen as a new press and not as a key still held.
    /// </summary>
    private static void PressEscape(HostHarness harness)
    {
        var keys = (InjectedInputSource)harness.App.Input.Source;
        keys.Press(KeyboardKey.Escape);
        harness.App.RunFrame();
        keys.Release(KeyboardKey.Escape);
        harness.App.RunFrame();
    }
}
