/*
 * Feeds the environment panel a made-up state and checks what its preset keys show. Each case
 * takes a state built by the running host, overrides the fields about presets, hands it to Refresh
 * and reads the captions and the Interactable flags straight back. No frame runs between Refresh
 * and the reads, so the host gets no turn to paint its own state over the test's.
 */
using Divuvo.Hud;
using Divuvo.Hud.Panels;
using Divuvo.Tests.Host;

namespace Divuvo.Tests.Hud;

/// <summary>The environment panel's five preset keys paint the state the host reports: the preset in force reads
/// ACTIVE and the one on its way PENDING under its name, neither takes a press, and the others take presses only
/// while presets may be asked for.</summary>
[Collection("ShipDataStatics")]
public sealed class EnvironmentPanelPresetTests
{
    /// <summary>
    /// Labels and flags follow the keys' order: calm, dynamic, reference, custom, living. In the
    /// second case the pending preset is also Calm, but with nothing pending it is ignored and the
    /// key reads ACTIVE. In the third, Dynamic is both in force and pending, and PENDING alone is
    /// shown.
    /// </summary>
    public static TheoryData<string, DivuvoHudEnvironmentPreset, bool, DivuvoHudEnvironmentPreset, bool, string[], bool[]> States() => new()
    {
        {
            "reference in force, living on its way", DivuvoHudEnvironmentPreset.Reference, true, DivuvoHudEnvironmentPreset.Living, true,
            ["CALM", "DYNAMIC", "REFERENCE\n<size=75%>ACTIVE</size>", "CUSTOM", "LIVING\n<size=75%>PENDING</size>"],
            [true, true, false, true, false]
        },
        {
            "calm in force, presets held", DivuvoHudEnvironmentPreset.Calm, false, DivuvoHudEnvironmentPreset.Calm, false,
            ["CALM\n<size=75%>ACTIVE</size>", "DYNAMIC", "REFERENCE", "CUSTOM", "LIVING"],
            [false, false, false, false, false]
        },
        {
            "a pending preset that is the one in force reads pending", DivuvoHudEnvironmentPreset.Dynamic, true, DivuvoHudEnvironmentPreset.Dynamic, true,
            ["CALM", "DYNAMIC\n<size=75%>PENDING</size>", "REFERENCE", "CUSTOM", "LIVING"],
            [true, false, true, true, true]
        },
    };

    [Theory]
    [MemberData(nameof(States))]
    public void EachPresetKeyReadsAndTakesPressesAsTheStateSays(string what, DivuvoHudEnvironmentPreset active, bool pending,
        DivuvoHudEnvironmentPreset pendingPreset, bool commands, string[] labels, bool[] interactable)
    {
        using var harness = new HostHarness(frameSliced: false);
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        DivuvoHudEnvironmentView panel = harness.RunUntilHudUp().EnvironmentView!;
        // ControlsAvailable is true in every case, so differences between cases come only from the
        // four preset fields below it.
        DivuvoHudEnvironmentState state = harness.Host.BuildTemplateEnvironmentState(false) with
        {
            ControlsAvailable = true,
            ActivePreset = active,
            HasPendingConfiguration = pending,
            PendingPreset = pendingPreset,
            PresetCommandsAvailable = commands,
        };

        panel.Refresh(state);

        for (int i = 0; i < DivuvoHudEnvironmentView.PresetCount; i++)
        {
            // Case name and index sit in both tuples so that a failure tells which key of which
            // case was wrong.
            Assert.Equal((what, i, labels[i]), (what, i, panel.PresetLabel(i)!.Text));
            Assert.Equal((what, i, interactable[i]), (what, i, panel.PresetButtons[i].Interactable));
        }
    }
}
