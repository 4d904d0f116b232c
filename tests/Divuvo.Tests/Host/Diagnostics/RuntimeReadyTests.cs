using Divuvo.Engine.Logging;
using Divuvo.Host;
using Divuvo.Tests.Native.Sessions;

namespace Divuvo.Tests.Host;

/// <summary>The lines of a session that has just come up: once per session, in their order, with the session's own
/// figures, ending with the runtime event of the ready session.</summary>
[Collection("ShipDataStatics")]
public sealed class RuntimeReadyTests
{
    private static readonly string[] ReadyTags =
    [
        "DIVUVO_MVP_ANDROID_RUNTIME_READY ", "DIVUVO_MVP_ANDROID_CADENCE_READY ", "DIVUVO_MVP_ANDROID_NATIVE_FEATURES ",
        "DIVUVO_MVP_UI_RUNTIME_READY ", "DIVUVO_MVP_ANDROID_EVENT ",
    ];

    [Fact]
    public void EachSessionThatComesUpWritesTheReadyLinesOnceInTheirOrder()
    {
        using var capture = Log.Capture();
        using var harness = new HostHarness();
        harness.Host.SelectShip(NativeTestData.SmallestShipId);
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        harness.RunUntil(() => capture.Lines.Any(l => l.Text.Contains(" event=SESSION_READY ", StringComparison.Ordinal)), "the session's ready lines");

        string[] lines = capture.Lines.Select(l => l.Text).ToArray();
        int first = Array.FindIndex(lines, l => l.StartsWith(ReadyTags[0], StringComparison.Ordinal));
        Assert.True(first >= 0, "no ready line");
        Assert.Single(lines, l => l.StartsWith(ReadyTags[0], StringComparison.Ordinal));
        for (int i = 1; i < ReadyTags.Length; i++)
        {
            Assert.StartsWith(ReadyTags[i], lines[first + i]);
        }

        ulong session = harness.Host.Session!.SessionId;
        string ready = lines[first];
        Assert.StartsWith($"DIVUVO_MVP_ANDROID_RUNTIME_READY session={session} api=", ready);
        Assert.Contains($" ship={NativeTestData.SmallestShipId} points=", ready);
        // The harness draws no world, so no structure presentation is there to name a path.
        Assert.True(harness.Host.WorldPresentation is null, "the harness draws no world");
        Assert.Contains(" render_scale=native structure_path=unavailable color_space=", ready);
        Assert.Contains($" graphics_selection={harness.Host.GraphicsQualityState.Selection} graphics_tier={harness.Host.GraphicsQualityState.ResolvedTier} ", ready);
        // The living ocean every session meets once it has settled, as the library reports it: the regular sea with
        // its gusts and day cycle, and no automatic event of the library's own.
        Assert.Contains(" env_preset=4 env_pending=0 env_flags=3 ", ready);
        Assert.Contains(" env_wind=-20 env_wave=1 env_rogue_rate_seconds=0 env_tsunami_interval=0 env_storm_interval=0 env_storm_length=240 ", ready);
        Assert.StartsWith($"DIVUVO_MVP_ANDROID_CADENCE_READY session={session} target_fps=", lines[first + 1]);
        Assert.StartsWith("DIVUVO_MVP_ANDROID_NATIVE_FEATURES profile=custom build_guid=", lines[first + 2]);
        Assert.Contains(" scheduler_requested=Legacy scheduler_effective=Legacy ", lines[first + 2]);
        Assert.StartsWith("DIVUVO_MVP_UI_RUNTIME_READY mode=", lines[first + 3]);
        Assert.Contains(" event=SESSION_READY detail=ship=" + NativeTestData.SmallestShipId + " ", lines[first + 4]);

        // A restart is a new session with its own lines.
        harness.Host.BeginNewSession();
        harness.RunUntil(() => capture.Lines.Count(l => l.Text.StartsWith(ReadyTags[0], StringComparison.Ordinal)) == 2, "the new session's ready lines");
        Assert.Equal(2, capture.Lines.Count(l => l.Text.StartsWith(ReadyTags[0], StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(true, true, false, false, false, "A2")]
    [InlineData(false, true, false, false, false, "custom")]
    [InlineData(true, false, false, false, false, "custom")]
    [InlineData(true, true, true, false, false, "custom")]
    [InlineData(true, true, false, true, false, "custom")]
    [InlineData(true, true, false, false, true, "custom")]
    [InlineData(false, false, false, false, false, "custom")]
    public void TheFeatureProfileIsA2OnlyForItsOneSetOfSwitches(bool adaptive, bool adpf, bool affinity, bool packed, bool upload, string label) =>
        Assert.Equal(label, DivuvoHost.NativeFeatureProfileLabel(adaptive, adpf, affinity, packed, upload));
}
