using Divuvo.Presentation.Effects;
using Divuvo.Tests.Host;

namespace Divuvo.Tests.Presentation.Effects;

/// <summary>The tool sparks fall as the world the ship is in pulls: at the sea's pull on the open sea, a sixth of it
/// on the moon, and the sea's again back home.</summary>
[Collection("ShipDataStatics")]
public sealed class ToolSparksGravityWindowTests
{
    [HostWindowFact]
    public void TheSparksTakeThePullOfTheWorldTheShipIsIn()
    {
        using var harness = new HostHarness(headless: false);
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        harness.App.RunFrame();
        DivuvoToolSparks Sparks() => harness.Host.OutcomePresentation.Drawing!.ToolSparks;
        Assert.Equal(1f, Sparks().GravityShare);

        harness.RunUntilRunningIn("moon");
        harness.RunUntil(() => Sparks().GravityShare == 1f / 6f, () => "the moon's pull on the sparks (they had " + Sparks().GravityShare + ")");

        Assert.True(harness.Host.SwitchWorld("sea"));
        harness.RunUntil(() => harness.Host.CurrentWorld.IsSea && Sparks().GravityShare == 1f, () => "the sea's pull back on the sparks (they had " + Sparks().GravityShare + ")");
    }
}
