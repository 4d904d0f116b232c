/*
 * Checks how presentation settings pass between draft, store and game, mostly on a host run
 * through HostHarness. The first test only classifies environment numbers and needs no running
 * host. The next two apply a draft directly and load a stored one. The last hands the settings to
 * the owned runtime, where an apply is first Staged and gets its answer in a later frame, so the
 * test has to run frames until the outcome changes.
 */
using System.Diagnostics;
using Divuvo.Features;
using Divuvo.Host;
using Divuvo.Hud.Settings;
using Divuvo.Native;
using Divuvo.Presentation;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Host;

/// <summary>The host's side of the presentation settings against the shipped library: the sea preset read back from
/// the custom configuration every preset becomes, a draft the game already runs, the one skin, and the owned
/// runtime's one command at a time.</summary>
[Collection("ShipDataStatics")]
public sealed class SafePresentationHostTests
{
    /// <summary>
    /// Columns: name, preset id, wind, swell, whether it is read as a known sea, and the draft.
    /// Wind and swell decide only when the id is Custom: the Calm row passes 0 and 0 and is still
    /// Calm, while id 0 with the calm numbers -8 and 0.35 is refused.
    /// </summary>
    public static TheoryData<string, uint, float, float, bool, DivuvoSafeEnvironmentDraft> Seas => new()
    {
        { "calm preset", (uint)EnvironmentPreset.Calm, 0f, 0f, true, DivuvoSafeEnvironmentDraft.Calm },
        { "mobile idle preset", (uint)EnvironmentPreset.MobileIdle, 0f, 0f, true, DivuvoSafeEnvironmentDraft.Living },
        { "custom with the calm numbers", (uint)EnvironmentPreset.Custom, -8f, 0.35f, true, DivuvoSafeEnvironmentDraft.Calm },
        { "custom with the dynamic numbers", (uint)EnvironmentPreset.Custom, -15f, 0.7f, true, DivuvoSafeEnvironmentDraft.Dynamic },
        { "custom with the reference numbers", (uint)EnvironmentPreset.Custom, -20f, 1f, true, DivuvoSafeEnvironmentDraft.Reference },
        { "custom with the mobile idle numbers", (uint)EnvironmentPreset.Custom, -12f, 1.34f, true, DivuvoSafeEnvironmentDraft.Living },
        { "custom sea of no preset", (uint)EnvironmentPreset.Custom, -30f, 2.5f, false, DivuvoSafeEnvironmentDraft.Calm },
        { "no preset at all", 0u, -8f, 0.35f, false, DivuvoSafeEnvironmentDraft.Calm },
    };

    [Theory]
    [MemberData(nameof(Seas))]
    public void EveryPresetReadsBackAfterItBecameACustomConfiguration(string name, uint preset, float wind, float swell, bool managed,
        DivuvoSafeEnvironmentDraft expected)
    {
        bool read = DivuvoHost.TryReadSafeEnvironment(preset, wind, swell, out DivuvoSafeEnvironmentDraft draft);
        // The draft is compared on refusal as well, where the out value is Calm.
        Assert.True((managed, expected) == (read, draft), name + ": " + read + " " + draft);
    }

    [Fact]
    public void ADraftTheGameRunsAppliesAsSuccessAndAnotherSkinIsNeverStoredOrApplied()
    {
        using var harness = new HostHarness(frameSliced: false);
        DivuvoHost host = harness.Host;
        Assert.True(harness.RunUntilRunning() > 0, host.ErrorText);
        DivuvoSafePresentationSettingsValue golden = DivuvoSafePresentationSettingsValue.Golden;
        NativeSession native = ((DivuvoPelwickHostSession)host.Session!).Native;
        // The library draws the wake from its source until the settings take it over.
        Assert.Equal(EngineWakeMode.Source, native.EngineWakeInfo.Mode);
        // Golden asks for the wake to be Off, and Source is not Off, so a fresh host already has a
        // change to apply.
        Assert.True(host.BuildSafePresentationUiState().HasUnappliedChanges);

        Assert.True(host.TryApplySafePresentationSettings(golden), host.SafePresentationFailure);
        Assert.Equal(EngineWakeMode.Off, native.EngineWakeInfo.Mode);
        ulong revision = host.Session!.EnvironmentState.Revision;
        Assert.True(host.TryApplySafePresentationSettings(golden), "a draft the game runs applies again as a success");
        // An unchanged revision shows that the second apply did not set the sea again.
        Assert.Equal(revision, host.Session.EnvironmentState.Revision);
        Assert.False(host.BuildSafePresentationUiState().HasUnappliedChanges);

        host.SetSafeOceanTextureDraft(1);
        // The edit is dropped whole: its fauna size of 1.2 is lost along with the skin, so the
        // draft still equals golden and no preference is written.
        host.EditSafePresentationDraft(v => v with { SeaSkinIndex = 2, FaunaSizeMultiplier = 1.2f });
        Assert.Equal(golden, host.SafePresentationSettings!.Draft);
        Assert.False(harness.App.Preferences.HasKey(DivuvoSafePresentationSettingsStore.PreferenceKey));
        // Goes past the draft, so the apply itself has to refuse the skin too.
        Assert.False(host.TryApplySafePresentationSettings(golden with { SeaSkinIndex = 1 }));
        Assert.Equal(0, host.SeaSkinIndex);
        Assert.Equal(AppState.Running, host.State);
    }

    [Fact]
    public void AStoredDraftWithAnotherSkinStartsGolden()
    {
        using var harness = new HostHarness(frameSliced: false);
        // Stored before the host starts, so that it is there when the settings are first loaded.
        harness.App.Preferences.SetString(DivuvoSafePresentationSettingsStore.PreferenceKey, DivuvoSafePresentationSettingsStore.Write(new()
        {
            Draft = DivuvoSafePresentationSettingsValue.Golden with { SeaSkinIndex = 1, ReferenceCameraFraming = false },
        }));
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        DivuvoSafePresentationSettingsController controller = harness.Host.EnsureSafePresentationSettings();
        // Framing off is a legal setting by itself, yet it is discarded along with the skin. The
        // stored entry is removed as well, so nothing counts as persisted.
        Assert.Equal((DivuvoSafePresentationSettingsValue.Golden, false), (controller.Draft, controller.HasPersistedDraft));
        Assert.False(harness.App.Preferences.HasKey(DivuvoSafePresentationSettingsStore.PreferenceKey));
    }

    [Fact]
    public void UnderTheOwnedRuntimeOneCommandIsOnItsWayAtATimeAndADraftTheGameCannotDrawIsNeverStaged()
    {
        using var harness = new HostHarness(frameSliced: false);
        DivuvoHost host = harness.Host;
        host.RequestOwnedRuntime(true);
        Assert.True(harness.RunUntilRunning() > 0, host.ErrorText);
        // Waits for the transport as well as for Running, because the commands counted below go to
        // the runtime.
        harness.RunUntil(() => host.Session is { RuntimeTransportEnabled: true }, "the runtime holding the world");
        harness.RunUntilWorldTicks(5);
        host.SetSafeEnvironmentDraft(Divuvo.Hud.Panels.DivuvoHudEnvironmentPreset.Calm);
        host.SetSafeWakeDraft(DivuvoSafeWakeMode.LowBudget);

        // No frame runs between the two calls, so the first is still Staged when the second comes:
        // the second sends no command and isn't counted as an apply.
        host.ApplySafePresentationDraft();
        host.ApplySafePresentationDraft();
        Assert.Equal((1, 1), (host.RuntimeSafePresentationCommandCount, host.QaSafeSettingsExplicitApplyCount));
        Assert.Equal(DivuvoSafePresentationOutcome.Staged, host.SafePresentationOutcome);
        harness.RunUntil(() => host.SafePresentationOutcome != DivuvoSafePresentationOutcome.Staged, "the settings' answer");
        Assert.Equal(DivuvoSafePresentationOutcome.Applied, host.SafePresentationOutcome);
        Assert.Equal(host.SafePresentationSettings!.Draft, host.SafePresentationSettings.Applied);
        // The receipt says the runtime took the settings; the world it publishes with them may come a few frames
        // later on a loaded machine, since the runtime steps on its own thread and clock.
        harness.RunUntil(() => host.IsSafeWakeEffective(DivuvoSafeWakeMode.LowBudget) && host.IsSafeEnvironmentEffective(DivuvoSafeEnvironmentDraft.Calm),
            () => "the settings in the published world: " + host.ReadEffectiveSafePresentationSettings());
        Assert.True(host.IsSafeWakeEffective(DivuvoSafeWakeMode.LowBudget) && host.IsSafeEnvironmentEffective(DivuvoSafeEnvironmentDraft.Calm),
            host.ReadEffectiveSafePresentationSettings().ToString());

        host.SetSafeOceanModeDraft(DivuvoOceanRenderMode.Depth);
        host.ApplySafePresentationDraft();
        harness.RunUntilWorldTicks(5);
        // Depth is refused without a command being sent: the count is still 1 after five more
        // world ticks.
        Assert.Equal((1, DivuvoSafePresentationOutcome.Refused), (host.RuntimeSafePresentationCommandCount, host.SafePresentationOutcome));
        Assert.Equal(AppState.Running, host.State);
        // A refused sea mode stays in the draft, unlike another skin, which never gets into it.
        Assert.Equal(DivuvoOceanRenderMode.Depth, host.SafePresentationSettings.Draft.SeaDrawMode);
    }
}
