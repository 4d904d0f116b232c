using Divuvo.Host;
using Divuvo.Hud;
using Divuvo.Hud.Main;
using Divuvo.Hud.Panels;
using Divuvo.Tests.Host;
using Divuvo.Tools;

namespace Divuvo.Tests.Hud;

/// <summary>The tool strip's finish key, played with the mouse: the tool is put down and the camera taken, and the
/// strip closes with it.</summary>
[Collection("ShipDataStatics")]
public sealed class HudToolStripFinishWindowTests
{
    [HostWindowFact]
    public void TheFinishKeyPutsTheToolDownAndTakesTheCamera()
    {
        using var window = new HudWindow();
        (HostHarness harness, DivuvoHost host, DivuvoHudView hud, HudPointer pointer) = window;
        Assert.Equal(DivuvoToolSelection.Smash, host.SelectedToolDefinition.Selection);
        // The saw picked on the tools page brings its panel up (it has a second way).
        ExplosiveToolWindowTests.PickFromToolsPage(hud, pointer, DivuvoToolSelection.Saw);
        harness.RunUntil(() => hud.ContextPanel == DivuvoHudContextPanel.ToolAction, "the saw's panel");

        pointer.Click(hud.ToolContextView!.ReferencePresentation!.FinishButton!);
        harness.RunUntil(() => host.SelectedToolDefinition.Selection == DivuvoToolSelection.Camera && hud.ContextPanel == DivuvoHudContextPanel.None,
            "the camera in hand and the strip closed");
        Assert.False(host.WorldToolInput!.HasActiveWorldGesture);
    }
}
