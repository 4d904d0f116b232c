/*
 * Checks that a wave pressed by the player ends the hold a world has on its water. For each world
 * the test starts the world's own water effect, waits until it holds the water, then begins a wave
 * gesture directly on the tool input. Start and Held map a world's name to its own calls, so one
 * test body serves them all. The release must happen within the press itself, as no frame is run
 * between the press and the checks.
 */
using System.Numerics;
using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Host;
using Divuvo.Tools;
using Divuvo.Tools.WorldTool;

namespace Divuvo.Tests.Host.Input;

/// <summary>A world that holds the water with the wave tool (the reef's ebb, Cape Horn's giant wave, the bath's drain)
/// lets go of it the moment the player presses with the wave, and the player's wave goes ahead.</summary>
[Collection("ShipDataStatics")]
public sealed class PlayerWaveReleaseTests
{
    public static TheoryData<string> HoldingWorlds => new() { "reef", "cape_horn", "bathtub" };

    /// <summary>
    /// Returns whether the effect was started; the test uses it as the condition it runs the host
    /// towards. Any name other than the first two opens the drain.
    /// </summary>
    private static bool Start(DivuvoHost host, string world) => world switch
    {
        "reef" => host.StartWorldEbb("test"),
        "cape_horn" => host.StartWorldGiantWave("test"),
        _ => host.SetWorldDrainOpen(true),
    };

    private static bool Held(DivuvoHost host, string world) => world switch
    {
        "reef" => host.WorldTide.Held,
        "cape_horn" => host.WorldOcean.GiantWaveHeld,
        _ => host.WorldDrainHeld,
    };

    [Theory]
    [MemberData(nameof(HoldingWorlds))]
    public void ThePlayersWavePressTakesTheWaterFromTheWorldAndStarts(string world)
    {
        using var harness = new HostHarness();
        DivuvoHost host = harness.Host;
        harness.RunUntilRunningIn(world);
        harness.RunUntilSettled();
        harness.RunUntil(() => Start(host, world), "the " + world + " wave starting");
        harness.RunUntil(() => Held(host, world), "the " + world + " wave holding the water");
        DivuvoWorldToolInput input = host.WorldToolInput!;

        using LogCapture log = Log.Capture();
        // Read before the press because the release line in the log carries this tick.
        ulong tick = host.WorldNow;
        input.BeginWorldPointerGestureAfterRouting(9100, new Vector2(640f, 360f), DivuvoToolCatalog.Get(input.PlayerTools, DivuvoToolSelection.WaveDriver));

        Assert.False(Held(host, world), "the " + world + " wave still holds the water under the player's wave");
        Assert.True(input.ActiveGesture.IsActive, "the player's wave was refused in " + world);
        Assert.Equal(["DIVUVO_MVP_WORLD_WAVE_TOOL_RELEASED world=" + world + " by=player_wave tick=" + tick],
            log.Lines.Where(l => l.Text.StartsWith("DIVUVO_MVP_WORLD_WAVE_TOOL_RELEASED", StringComparison.Ordinal)).Select(l => l.Text));
        // The drain has a level besides its hold, and the release must bring that to zero at once
        // too.
        if (world == "bathtub")
        {
            Assert.Equal(0f, host.WorldDrainLevel);
        }

        // Nothing is held now: a second wave lets nothing go and says nothing.
        input.CancelAllInputGestures();
        // The first gesture was cancelled, so this one starts afresh under a new pointer id; the
        // single log line must still be the one from the first press.
        input.BeginWorldPointerGestureAfterRouting(9101, new Vector2(640f, 360f), DivuvoToolCatalog.Get(input.PlayerTools, DivuvoToolSelection.WaveDriver));
        Assert.True(input.ActiveGesture.IsActive);
        Assert.Single(log.Lines, l => l.Text.StartsWith("DIVUVO_MVP_WORLD_WAVE_TOOL_RELEASED", StringComparison.Ordinal));
    }
}
