/*
 * Builds the HUD in a headless app and drives its router directly, without a host and without
 * running a frame. A test takes a fresh router from Router(), opens or closes surfaces or invokes
 * the dismiss button's click, and reads the router's state straight afterwards, so changes have to
 * take effect within the call. The app is made by a field initialiser, which puts it in place
 * before a test body builds the HUD, and Dispose ends it after the case.
 */
using Divuvo.Engine.Core;
using Divuvo.Hud;
using Divuvo.Hud.Runtime;
using Divuvo.Hud.Template;

namespace Divuvo.Tests.Hud;

/// <summary>The built HUD's router: a page and a panel are never open together, which surfaces keep the world from
/// the pointer, the close order, a refused page value, and what a tap beside a popup does.</summary>
[Collection("ShipDataStatics")]
public sealed class HudRouterTests : IDisposable
{
    /// <summary>
    /// xunit creates a new instance of the class for each case, so no app or router state passes
    /// from one case to the next.
    /// </summary>
    private readonly EngineApp _app = new(new EngineOptions { Headless = true, ResourcesFolder = Path.Combine(AppContext.BaseDirectory, "Resources") });

    public void Dispose() => _app.Dispose();

    private static DivuvoHudRouter Router()
    {
        // Initialize has to come before Router is read; the view itself is not returned, and tests
        // reach the blocker and the dismiss button through the router.
        DivuvoHudView hud = DivuvoHudTemplateBuilder.Build(null);
        hud.Initialize(DivuvoHudResources.LoadPresentation());
        return hud.Router!;
    }

    /// <summary>
    /// Only the first row opens both a page and a panel. The others pass None for one of them,
    /// which also checks that showing None leaves the other alone: in the last row
    /// ShowContext(None) must not close Tools.
    /// </summary>
    public static TheoryData<string, DivuvoHudModalPage, DivuvoHudContextPanel, DivuvoHudModalPage, DivuvoHudContextPanel, bool> Openings => new()
    {
        // name, page opened first, then the panel → page, panel, world blocked
        { "a panel over the ships page hides the page", DivuvoHudModalPage.Ships, DivuvoHudContextPanel.ShipControl, DivuvoHudModalPage.None, DivuvoHudContextPanel.ShipControl, true },
        { "the tool strip alone leaves the world the pointer", DivuvoHudModalPage.None, DivuvoHudContextPanel.ToolAction, DivuvoHudModalPage.None, DivuvoHudContextPanel.ToolAction, false },
        { "the environment popup blocks the world", DivuvoHudModalPage.None, DivuvoHudContextPanel.Environment, DivuvoHudModalPage.None, DivuvoHudContextPanel.Environment, true },
        { "a page alone blocks the world", DivuvoHudModalPage.Tools, DivuvoHudContextPanel.None, DivuvoHudModalPage.Tools, DivuvoHudContextPanel.None, true },
    };

    [Theory]
    [MemberData(nameof(Openings))]
    public void APageAndAPanelAreNeverOpenTogether(string name, DivuvoHudModalPage page, DivuvoHudContextPanel panel,
        DivuvoHudModalPage expectedPage, DivuvoHudContextPanel expectedPanel, bool blocks)
    {
        DivuvoHudRouter router = Router();
        router.ShowFullScreen(page);
        router.ShowContext(panel);
        Assert.True((expectedPage, expectedPanel) == (router.FullScreenPage, router.ContextPanel), name);
        Assert.True(blocks == router.BlocksWorldInput, name + ": world blocked");
        // The page blocker follows the page and not the world block: with the environment popup
        // the world is blocked while this blocker stays off.
        Assert.True((expectedPage != DivuvoHudModalPage.None) == router.ModalInputBlocker!.ActiveSelf, name + ": page blocker");
        bool popup = expectedPanel is DivuvoHudContextPanel.ShipControl or DivuvoHudContextPanel.Environment;
        Assert.True(popup == router.PopupDismissButton!.GameObject.ActiveSelf, name + ": dismiss area");
    }

    [Fact]
    public void APageOpenedOverAPanelClosesItAndARefusedPageChangesNothing()
    {
        DivuvoHudRouter router = Router();
        router.ShowContext(DivuvoHudContextPanel.Environment);
        router.ShowFullScreen(DivuvoHudModalPage.Electrical);
        Assert.Equal(DivuvoHudContextPanel.None, router.ContextPanel);
        // The first call closes the Electrical page and the second finds nothing, which shows that
        // the page closed the Environment panel and did not merely cover it.
        Assert.True(router.CloseTopmost());
        Assert.False(router.CloseTopmost());
        Assert.False(router.HasOpenSurface);

        router.ShowFullScreen(DivuvoHudModalPage.Ships);
        // The refusal must come before any state changes, so Ships is still open after both
        // throws.
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => router.ShowFullScreen((DivuvoHudModalPage)4));
        Assert.Equal("page", error.ParamName);
        Assert.Throws<ArgumentOutOfRangeException>(() => router.ShowContext((DivuvoHudContextPanel)4));
        Assert.Equal((DivuvoHudModalPage.Ships, DivuvoHudContextPanel.None), (router.FullScreenPage, router.ContextPanel));
    }

    [Fact]
    public void ATapBesideAPopupRunsTheBoundActionOnceOrElseClosesIt()
    {
        DivuvoHudRouter router = Router();
        var dismiss = router.PopupDismissButton!;
        router.ShowContext(DivuvoHudContextPanel.Environment);
        // With null bound, the click falls back to closing the popup itself.
        router.BindPopupDismiss(null);
        dismiss.OnClick.Invoke();
        Assert.Equal(DivuvoHudContextPanel.None, router.ContextPanel);

        // Bound again and again, the action still runs once a tap, and it alone decides what closes.
        int runs = 0;
        // A second binding replaces the first: if they added up, the one click below would make
        // runs 2.
        router.BindPopupDismiss(() => runs++);
        router.BindPopupDismiss(() => runs++);
        router.ShowContext(DivuvoHudContextPanel.ShipControl);
        dismiss.OnClick.Invoke();
        Assert.Equal(1, runs);
        Assert.Equal(DivuvoHudContextPanel.ShipControl, router.ContextPanel);

        // Beside the tool strip a tap does nothing.
        router.ShowContext(DivuvoHudContextPanel.ToolAction);
        // Invoke calls the listeners without any hit test, so the click arrives although the
        // dismiss area is off beside the tool strip; the router has to ignore it by its own state,
        // and runs stays 1.
        dismiss.OnClick.Invoke();
        Assert.Equal(1, runs);
        Assert.Equal(DivuvoHudContextPanel.ToolAction, router.ContextPanel);
    }
}
