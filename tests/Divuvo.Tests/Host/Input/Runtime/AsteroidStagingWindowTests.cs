using System.Numerics;
using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Host;
using Divuvo.Tools;
using Divuvo.Tools.Asteroid;

namespace Divuvo.Tests.Host.Input.Runtime;

/// <summary>The asteroid's rocks enter the world as furniture spawns carrying their packed aim: under the owned
/// runtime a rock is staged, flies at once and is no longer waited for once the world answers (a refusal is counted
/// and logged, and the rock already in the air still strikes); on the host's own road the library takes it at once,
/// and a rock it refuses does not fly.</summary>
[Collection("ShipDataStatics")]
public sealed class AsteroidStagingWindowTests
{
    private static DivuvoAsteroidAim.Aim RockAt(Vector2 target) =>
        new() { Target = target, Degrees = 20, HeightSteps = 40, Outcome = DivuvoAsteroidAim.Outcome.Ship };

    [HostWindowTheory]
    // Over the ship: taken by the world.
    [InlineData(true, 0f, true)]
    // Far outside the world: refused.
    [InlineData(true, 1e7f, false)]
    [InlineData(false, 0f, true)]
    [InlineData(false, 1e7f, false)]
    public void ARockGoesToTheWorldAsAFurnitureSpawnOfItsAim(bool ownedRuntime, float x, bool inWorld)
    {
        using var harness = new HostHarness(headless: false, frameSliced: false);
        DivuvoHost host = harness.Host;
        if (ownedRuntime)
        {
            host.RequestOwnedRuntime(true);
        }

        Assert.True(harness.RunUntilRunning() > 0, host.ErrorText);
        if (ownedRuntime)
        {
            Assert.True(harness.RunUntilRuntimeOwns() > 0, host.ErrorText);
        }

        DivuvoAsteroidTool asteroid = host.Asteroid;
        using LogCapture log = Log.Capture();
        int launches = asteroid.Counts.Launches;
        bool sent = asteroid.SendAsteroid(RockAt(new Vector2(x, 0f)));
        if (ownedRuntime)
        {
            // Staged and in the air at once; the world's answer ends the wait either way.
            Assert.True(sent);
            Assert.Equal((launches + 1, 1), (asteroid.Counts.Launches, asteroid.Answers.Waiting));
            harness.RunUntil(() => asteroid.Answers.Waiting == 0, () => $"the world's answer to the rock: {asteroid.Answers}");
            Assert.Equal(inWorld ? 0 : 1, asteroid.Answers.Refused);
        }
        else
        {
            Assert.Equal(inWorld, sent);
            Assert.Equal(launches + (inWorld ? 1 : 0), asteroid.Counts.Launches);
            Assert.Equal(0, asteroid.Answers.Waiting);
        }

        Assert.Equal(!inWorld, log.Lines.Any(l => l.Text.StartsWith("DIVUVO_ASTEROID_REFUSED", StringComparison.Ordinal)));
        Assert.Equal(AppState.Running, host.State);
    }
}
