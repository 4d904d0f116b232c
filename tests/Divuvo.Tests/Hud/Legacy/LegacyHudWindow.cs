using Divuvo.Engine.Input;
using Divuvo.Host;
using Divuvo.Hud.Legacy;
using Divuvo.Hud.Runtime;
using Divuvo.Tests.Host;

namespace Divuvo.Tests.Hud.Legacy;

/// <summary>The running game in a window with the legacy controls: asked for as the HUD mode, or after the template
/// HUD was made to fail. The mouse is injected; screenshots go to DIVUVO_KEEP_HUD_SHOTS when it is set.</summary>
internal sealed class LegacyHudWindow : IDisposable
{
    private static readonly string ShotFolder = Environment.GetEnvironmentVariable("DIVUVO_KEEP_HUD_SHOTS") ?? string.Empty;

    public LegacyHudWindow(string? root = null, bool forcedFailure = false, string? ship = null)
    {
        Harness = new HostHarness(headless: false, injectInput: true, root: root);
        if (forcedFailure)
        {
            Harness.Host.forceTemplateHudFailure = true;
        }
        else
        {
            Harness.Host.hudRuntimeMode = DivuvoHudRuntimeMode.Legacy;
        }

        if (ship is not null)
        {
            Harness.Host.SelectShip(ship);
        }

        Assert.True(Harness.RunUntilRunning() > 0, Harness.Host.ErrorText);
        Harness.RunUntil(() => Harness.Host.LegacyControls is { IsBuilt: true, RefreshCount: > 0 }, () => "the legacy controls: " + Harness.Host.LegacyControlsBuildFailure);
        Pointer = new HudPointer(Harness.App);
    }

    public HostHarness Harness { get; }

    public DivuvoHost Host => Harness.Host;

    public DivuvoControls Controls => Harness.Host.LegacyControls!;

    public HudPointer Pointer { get; }

    public InjectedInputSource Mouse => (InjectedInputSource)Harness.App.Input.Source;

    /// <summary>Clicks a control and waits for two of the HUD's paced refreshes after it: the first may still read the
    /// world from before the click was taken.</summary>
    public void Click(Engine.Scene.Component? control)
    {
        Assert.NotNull(control);
        Assert.True(control!.GameObject.ActiveInHierarchy, control.GameObject.Name + " is not shown");
        Pointer.Click(control);
        int clicked = Controls.RefreshCount;
        Harness.RunUntil(() => Controls.RefreshCount >= clicked + 2, "two of the HUD's refreshes after the click");
    }

    public void ShotIfKept(string name)
    {
        if (ShotFolder.Length == 0)
        {
            return;
        }

        Directory.CreateDirectory(ShotFolder);
        Harness.App.TakeScreenshot(Path.Combine(ShotFolder, "legacy-" + name + ".png"));
        Harness.App.RunFrame();
    }

    public void Dispose() => Harness.Dispose();
}
