using Divuvo.Engine.Input;
using Divuvo.Host;
using Divuvo.Hud;
using Divuvo.Tests.Host;

namespace Divuvo.Tests.Hud;

/// <summary>The running game in a window with the HUD up, as the HUD's window tests start it: the mouse injected, the
/// first session running and three frames drawn. Screenshots go to DIVUVO_KEEP_HUD_SHOTS when it is set, else into
/// the run's own folder.</summary>
internal sealed class HudWindow : IDisposable
{
    private static readonly string ShotFolder = Environment.GetEnvironmentVariable("DIVUVO_KEEP_HUD_SHOTS") ?? string.Empty;

    public HudWindow(string? root = null, bool languagePreferences = false, string? ship = null, bool ownedRuntime = false, bool asyncForeground = false)
    {
        Harness = new HostHarness(headless: false, injectInput: true, root: root, languagePreferences: languagePreferences, asyncForeground: asyncForeground);
        if (ship is not null)
        {
            Harness.Host.SelectShip(ship);
        }

        if (ownedRuntime)
        {
            Harness.Host.RequestOwnedRuntime(true);
        }

        Assert.True(Harness.RunUntilRunning() > 0, Harness.Host.ErrorText);
        Harness.App.RunFrames(3);
        Assert.True(Harness.Host.TemplateHud is not null, "no template HUD: " + Harness.Host.HudFallbackReason);
        Pointer = new HudPointer(Harness.App);
    }

    public HostHarness Harness { get; }

    /// <summary>DIVUVO_KEEP_HUD_SHOTS names a folder the screenshots are kept in.</summary>
    public static bool KeepsShots => ShotFolder.Length > 0;

    public DivuvoHost Host => Harness.Host;

    /// <summary>The HUD installed now (a new language builds a new one).</summary>
    public DivuvoHudView Hud => Harness.Host.TemplateHud!;

    public HudPointer Pointer { get; }

    public InjectedInputSource Mouse => (InjectedInputSource)Harness.App.Input.Source;

    public void Deconstruct(out HostHarness harness, out DivuvoHost host, out DivuvoHudView hud, out HudPointer pointer)
    {
        harness = Harness;
        host = Host;
        hud = Hud;
        pointer = Pointer;
    }

    /// <summary>Saves the window as <paramref name="name"/> and draws one more frame.</summary>
    public void Shot(string name)
    {
        string folder = ShotFolder.Length > 0 ? ShotFolder : Harness.Root;
        Directory.CreateDirectory(folder);
        Harness.App.TakeScreenshot(Path.Combine(folder, name));
        Harness.App.RunFrame();
    }

    /// <summary>A screenshot only when the run keeps them (for looking at, not for the test).</summary>
    public void ShotIfKept(string name)
    {
        if (KeepsShots)
        {
            Shot(name.Replace(' ', '-') + ".png");
        }
    }

    public void Dispose() => Harness.Dispose();
}
