/*
 * Runs the host's pass over a world's settings against a fake session that is already running in
 * the bathtub. Each test makes something due, by a moved revision, a due flag or the forced flag,
 * then lets the host update and compares the ids the fake took with the ids in the world's list,
 * order included. The host's cursor ties the steps together: -1 means no pass is under way, and
 * any other value is the index of the setting to send next. A direct answer moves the cursor
 * within the same call, while a staged setting waits for its receipt.
 */
using Divuvo.Engine.Logging;
using Divuvo.Host;
using Divuvo.Tests.Support;
using Divuvo.World;
using Divuvo.Hud.God;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Host.Features.World;

/// <summary>The world's settings stay in force: a moved environment revision sends them again, a busy answer waits,
/// a refused one is counted and passed over, and a moved tide sends the bed depth alone.</summary>
[Collection("ShipDataStatics")]
public sealed class WorldSettingsPassTests
{
    private sealed class InBathtub : IDisposable
    {
        public readonly HostHarness Harness;
        /// <summary>
        /// Set by the factory when the host creates its session, so it is null until then and
        /// follows the latest session made.
        /// </summary>
        public FakeHostSession Fake = null!;

        /// <summary>
        /// Starting the world sends requests too, so the record is emptied last and a test sees
        /// only what it caused itself.
        /// </summary>
        public InBathtub()
        {
            Harness = new HostHarness(factory: data => Fake = new FakeHostSession(data));
            Harness.Host.SwitchWorld("bathtub");
            Assert.True(Harness.RunUntilRunning() > 0);
            Fake.Requests.Clear();
        }

        public DivuvoHost Host => Harness.Host;

        /// <summary>
        /// Raises the revision by one and writes the state back through Environment. Zero stands
        /// for no pending preset, so a second call without an argument also clears one set earlier.
        /// </summary>
        public void MoveEnvironment(uint pendingPreset = 0)
        {
            EnvironmentState state = Fake.EnvironmentState;
            state.Revision += 1;
            state.PendingPreset = pendingPreset;
            Fake.Environment = state;
        }

        /// <summary>
        /// Keeps the order of the list, because the tests compare whole sequences and not just
        /// sets.
        /// </summary>
        public uint[] ListIds => Host.WorldSettingsSent.Select(s => s.SettingId).ToArray();

        public void Dispose() => Harness.Dispose();
    }

    [Fact]
    public void AMovedEnvironmentSendsTheWholeListAgainFromTheFrameLoop()
    {
        // The first frame, with nothing moved, must send nothing. Without that check the requests
        // after the move could not be put down to the revision.
        using var world = new InBathtub();
        using var log = Log.Capture();
        world.Harness.App.RunFrame();
        Assert.Empty(world.Fake.Requests);

        world.MoveEnvironment();
        world.Harness.App.RunFrame();
        Assert.Equal(world.ListIds, world.Fake.Requests);
        Assert.Equal(1, world.Host.WorldSettingsReapplied);
        Assert.True(log.Contains(LogLevel.Info, "DIVUVO_MVP_WORLD_SETTINGS_REAPPLIED world=bathtub time=1 environment_revision="
            + world.Fake.EnvironmentState.Revision + " settings=" + world.ListIds.Length + " rejected=0 path=direct"));
    }

    [Fact]
    public void APendingPresetHoldsThePassUntilItIsApplied()
    {
        using var world = new InBathtub();
        world.MoveEnvironment(pendingPreset: (uint)EnvironmentPreset.Calm);
        world.Host.UpdateWorldSettings();
        Assert.Empty(world.Fake.Requests);
        // The cursor is still at -1, so the pass was not begun at all, rather than begun and
        // parked at its first setting.
        Assert.Equal(-1, world.Host._worldSettingsCursor);

        // The revision has now moved twice, yet the list goes out once: one pass covers both
        // moves.
        world.MoveEnvironment();
        world.Host.UpdateWorldSettings();
        Assert.Equal(world.ListIds, world.Fake.Requests);
    }

    [Fact]
    public void ABusyAnswerStopsThePassUntilTheNextFrameAndARevisionMismatchIsAskedAgainAtOnce()
    {
        using var world = new InBathtub();
        world.MoveEnvironment();
        // First setting: the descriptor moved, then taken. Second setting: busy.
        world.Fake.NextAnswers.Enqueue(Result.SettingRevisionMismatch);
        // Three answers serve two settings: the mismatch and this Ok both go to the first, and the
        // busy answer below goes to the second. The fake records only what it took, so one id is
        // expected after three answers.
        world.Fake.NextAnswers.Enqueue(Result.Ok);
        world.Fake.NextAnswers.Enqueue(Result.EnvironmentCommandPending);
        world.Host.UpdateWorldSettings();
        Assert.Equal(world.ListIds[..1], world.Fake.Requests);
        // Index 1 is the setting that met the busy answer, and the next call resumes there. Had it
        // restarted at 0, the first id would stand in the record twice.
        Assert.Equal(1, world.Host._worldSettingsCursor);

        world.Host.UpdateWorldSettings();
        Assert.Equal(world.ListIds, world.Fake.Requests);
        Assert.Equal(-1, world.Host._worldSettingsCursor);
        // Neither a mismatch nor a busy answer counts as a refusal.
        Assert.Equal(0, world.Host.WorldSettingsRejected);
    }

    [Fact]
    public void ARefusedSettingIsCountedAndLoggedAndThePassGoesOn()
    {
        using var world = new InBathtub();
        // The fake turns down this one id and takes the others, so the expected record is the full
        // list with a single gap.
        world.Fake.Refuse = (uint)SettingId.StickFriction;
        using var log = Log.Capture();
        world.MoveEnvironment();
        world.Host.UpdateWorldSettings();
        Assert.Equal(world.ListIds.Where(id => id != (uint)SettingId.StickFriction), world.Fake.Requests);
        Assert.Equal(1, world.Host.WorldSettingsRejected);
        Assert.True(log.Contains(LogLevel.Warning, "DIVUVO_MVP_WORLD_SETTING_REJECTED world=bathtub setting=StickFriction value=0.25 result=SettingValueOutOfRange"));
        Assert.True(log.Contains(LogLevel.Info, " rejected=1 path=direct"));
    }

    /// <summary>
    /// Depth alone sends only the bed depth. Depth together with frost or heat becomes a full pass,
    /// and when frost and heat are both due without depth, the pass counts as frost.
    /// </summary>
    public static TheoryData<bool, bool, bool, string> Kinds => new()
    {
        // frost, heat, tide depth due; what the pass sends and counts
        { false, false, true, "depth" },
        { true, false, true, "full" },
        { false, true, true, "full" },
        { false, true, false, "heat" },
        { true, true, false, "frost" },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void WhatIsDueDecidesWhereThePassStartsAndWhatItCounts(bool frost, bool heat, bool depth, string kind)
    {
        using var world = new InBathtub();
        DivuvoHost host = world.Host;
        (host.WorldFrostFeature.StrengthDue, host._worldHeatDue, host._worldTideDepthDue) = (frost, heat, depth);
        (int frostSends, int heatSends) = (host.WorldFrostFeature.Sends, host._worldHeatSends);
        host.UpdateWorldSettings();
        // The bathtub has neither frost nor heat: their passes start at the list's head.
        Assert.Equal(kind == "depth" ? [(uint)SettingId.BedDepth] : world.ListIds, world.Fake.Requests);
        Assert.Equal(kind == "full" ? 1 : 0, host.WorldSettingsReapplied);
        Assert.Equal(kind == "depth" ? 1 : 0, host._worldTideDepthSends);
        // The heat and frost counters are compared with their values from before the call, so
        // sends made during start-up do not matter.
        Assert.Equal(kind == "heat" ? 1 : 0, host._worldHeatSends - heatSends);
        Assert.Equal(kind == "frost" ? 1 : 0, host.WorldFrostFeature.Sends - frostSends);
        // One pass settles all three flags, even those whose own counter stays put: with frost and
        // heat both due, only the frost counter rises, but the heat flag falls as well.
        Assert.False(host.WorldFrostFeature.StrengthDue || host._worldHeatDue || host._worldTideDepthDue);
    }

    [Fact]
    public void ASettingHeldByAGodLawIsNeverSent()
    {
        using var world = new InBathtub();
        DivuvoHost host = world.Host;
        // Takes the first card that sets anything in the bathtub's list. The null check matters,
        // since without such a card the test would have no held setting to look for.
        string? law = Divuvo.Hud.God.DivuvoGodCardCatalog.Cards.FirstOrDefault(c => world.ListIds.Any(id => c.Sets((SettingId)id)))?.Id;
        Assert.NotNull(law);
        host._godLaw = law!;
        // Starts a pass although the environment revision has not moved.
        host._worldSettingsForced = true;
        host.UpdateWorldSettings();
        Assert.NotEmpty(world.Fake.Requests);
        Assert.DoesNotContain(world.Fake.Requests, id => host.WorldSettingHeldByGodLaw((SettingId)id));
    }

    [Fact]
    public void NineBusyReceiptsInARowCountTheStagedSettingAsRefused()
    {
        using var world = new InBathtub();
        DivuvoHost host = world.Host;
        world.Fake.Transport = true;
        // The state of a staged first setting is built by hand, so that receipts can be handed in
        // directly without a queue running.
        host._worldSettingsCursor = 0;
        host._worldSettingStagedSession = world.Fake.SessionId;
        var busy = new RuntimeCommandReceipt
        {
            SessionId = world.Fake.SessionId,
            Disposition = 2,
            NativeResult = (uint)Result.EnvironmentCommandPending,
        };
        using var log = Log.Capture();
        // A busy receipt clears the staged mark, adds one retry and leaves the cursor where it is.
        // The mark is therefore set again before each receipt, as a resend would do.
        for (int i = 1; i <= DivuvoHost.WorldSettingMaximumRetries; i++)
        {
            host._worldSettingStaged = true;
            host.CompleteRuntimeWorldSetting(busy);
            Assert.Equal((0, 0, i, false), (host._worldSettingsCursor, host.WorldSettingsRejected, host._worldSettingRetries, host._worldSettingStaged));
        }
        // One receipt beyond the allowed retries gives the setting up: the cursor goes from 0 to
        // 1, one refusal is counted and the retries return to 0 for the next setting.
        host._worldSettingStaged = true;
        host.CompleteRuntimeWorldSetting(busy);
        Assert.Equal((1, 1, 0), (host._worldSettingsCursor, host.WorldSettingsRejected, host._worldSettingRetries));
        Assert.True(log.Contains(LogLevel.Warning, "DIVUVO_MVP_WORLD_SETTING_REJECTED world=bathtub setting=BedDepth result=EnvironmentCommandPending disposition=CoreRejected path=runtime_queue"));

        // A receipt of another session, or with nothing staged, changes nothing.
        host.CompleteRuntimeWorldSetting(busy with { SessionId = busy.SessionId + 1 });
        // Staged this time, so only the foreign session id can turn the receipt away.
        host._worldSettingStaged = true;
        host.CompleteRuntimeWorldSetting(busy with { SessionId = busy.SessionId + 1 });
        Assert.Equal((1, 1), (host._worldSettingsCursor, host.WorldSettingsRejected));
    }
}
