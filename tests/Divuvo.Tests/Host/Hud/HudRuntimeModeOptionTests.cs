/*
 * Checks how the host turns a launch option's text into a HUD mode: case and surrounding spaces
 * don't matter, while a digit, empty text or null is refused.
 */
using Divuvo.Host;
using Divuvo.Hud.Runtime;

namespace Divuvo.Tests.Host;

/// <summary>The launch option's words for the HUD modes; anything else leaves the mode the scene chose.</summary>
public sealed class HudRuntimeModeOptionTests
{
    [Theory]
    [InlineData("legacy", true, DivuvoHudRuntimeMode.Legacy)]
    [InlineData(" Legacy ", true, DivuvoHudRuntimeMode.Legacy)]
    [InlineData("shadow", true, DivuvoHudRuntimeMode.TemplateShadow)]
    [InlineData("TEMPLATE", true, DivuvoHudRuntimeMode.Template)]
    [InlineData("0", false, DivuvoHudRuntimeMode.Template)]
    [InlineData("", false, DivuvoHudRuntimeMode.Template)]
    [InlineData(null, false, DivuvoHudRuntimeMode.Template)]
    public void OnlyTheThreeModeWordsAreTaken(string? option, bool taken, DivuvoHudRuntimeMode mode)
    {
        Assert.Equal(taken, DivuvoHost.TryParseHudRuntimeMode(option, out DivuvoHudRuntimeMode parsed));
        // Holds on refusal too: "0", empty text and null return false, yet the out value is still
        // set to Template.
        Assert.Equal(mode, parsed);
    }
}
