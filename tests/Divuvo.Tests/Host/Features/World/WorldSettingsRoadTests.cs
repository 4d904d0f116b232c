using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Tests.Support;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Host.Features.World;

/// <summary>A world's own settings go on the road the session runs: straight to the session directly, and through the
/// command port's queue once the owned runtime holds the world, whose session refuses live calls.</summary>
[Collection("ShipDataStatics")]
public sealed class WorldSettingsRoadTests
{
    [Fact]
    public void CapeHornsSwellRisesThroughTheQueueWhileTheRuntimeHoldsTheWorld()
    {
        FakeHostSession fake = null!;
        using var harness = new HostHarness(factory: data => fake = new FakeHostSession(data) { ForbidsLiveCallsUnderTransport = true });
        harness.Host.SwitchWorld("cape_horn");
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        // The fake session has no library for the living ocean to present itself with; the rise waits for it.
        harness.Host.Features.LivingOceanPresentation.Keep(fake.SessionId);
        harness.App.RunFrame();
        // The first step of the rise went directly, before the runtime took the world.
        Assert.Contains((uint)SettingId.GroundswellHeight, fake.Requests);

        FakeHostSession held = fake;
        held.Requests.Clear();
        held.Transport = true;
        using var log = Log.Capture();
        // The rise takes six seconds in eight steps.
        for (int frame = 0; frame < 8 * 60; frame++)
        {
            harness.App.RunFrame();
        }

        // A live call would have thrown, and the error state started another session.
        Assert.Same(held, harness.Host.Session);
        Assert.Equal(AppState.Running, harness.Host.State);
        Assert.Empty(held.Requests);
        Assert.Contains(held.QueuedSettings, s => s.Id == SettingId.GroundswellHeight);
        double height = held.QueuedSettings.Last(s => s.Id == SettingId.GroundswellHeight).Value;
        Assert.True(log.Contains(LogLevel.Info, "DIVUVO_MVP_WORLD_SWELL world=cape_horn step=8/8"));
        Assert.True(log.Contains(LogLevel.Info, "path=runtime_queue"));
        Assert.False(log.Contains(LogLevel.Info, "rise=stopped"));
        Assert.True(height > 0.5, "the swell rose to " + height);
    }

    public static TheoryData<string, DivuvoStagedSettingAnswer, bool> SwellAnswers => new()
    {
        // The core takes every step: the rise reaches the world's wave height.
        { "taken", new(DivuvoStagedSettingState.Accepted, "Ok", "CoreAccepted"), true },
        // A setting that moved on or a busy environment is asked again until it is taken.
        { "revision moved", new(DivuvoStagedSettingState.Refused, "SettingRevisionMismatch", "CoreRejected") { Busy = true }, true },
        { "environment busy", new(DivuvoStagedSettingState.Refused, "EnvironmentCommandPending", "CoreRejected") { Busy = true }, true },
        // Any other refusal ends the rise where it stands.
        { "out of range", new(DivuvoStagedSettingState.Refused, "InvalidArgument", "CoreRejected"), false },
    };

    [Theory]
    [MemberData(nameof(SwellAnswers))]
    public void TheSwellRiseUnderTheRuntimeCountsAStepOnlyOnceTheCoreTookIt(string why, DivuvoStagedSettingAnswer answer, bool rises)
    {
        FakeHostSession fake = null!;
        using var harness = new HostHarness(factory: data => fake = new FakeHostSession(data) { ForbidsLiveCallsUnderTransport = true });
        harness.Host.SwitchWorld("cape_horn");
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        fake.Transport = true;
        fake.QueuedSettingAnswer = answer;
        using var log = Log.Capture();
        harness.Host.Features.LivingOceanPresentation.Keep(fake.SessionId);
        var ocean = harness.Host.WorldOcean;
        int steps = harness.Host.CurrentWorld.Swell!.RiseSteps;
        int Asked() => fake.QueuedSettings.Count(s => s.Id == SettingId.GroundswellHeight);

        if (answer.Busy)
        {
            // Refused as busy, the same step is asked again and nothing counts meanwhile.
            harness.RunUntil(() => Asked() >= 3, why + ": the step asked again");
            Assert.Equal(0, ocean.SwellStep);
            Assert.True(float.IsNaN(ocean.SwellHeightAsked), why);
            Assert.All(fake.QueuedSettings.Where(s => s.Id == SettingId.GroundswellHeight), s => Assert.Equal(fake.QueuedSettings[0].Value, s.Value));
            fake.QueuedSettingAnswer = new(DivuvoStagedSettingState.Accepted, "Ok", "CoreAccepted");
        }

        harness.RunUntil(() => ocean.SwellStep >= steps, why + ": the rise over");
        var rejected = log.Lines.Where(l => l.Level == LogLevel.Warning && l.Text.StartsWith("DIVUVO_MVP_WORLD_SETTING_REJECTED world=cape_horn setting=GroundswellHeight ",
            StringComparison.Ordinal)).ToList();
        Assert.False(log.Contains(LogLevel.Info, "rise=stopped"), why);
        if (rises)
        {
            Assert.Empty(rejected);
            Assert.Equal(harness.Host.CurrentWorld.WaveHeight, ocean.SwellHeightAsked, 4);
            Assert.True(log.Contains(LogLevel.Info, "DIVUVO_MVP_WORLD_SWELL world=cape_horn step=" + steps + "/" + steps), why);
        }
        else
        {
            var line = Assert.Single(rejected);
            Assert.EndsWith(" result=InvalidArgument disposition=CoreRejected path=runtime_queue", line.Text, StringComparison.Ordinal);
            Assert.Equal(1, Asked());
            Assert.True(float.IsNaN(ocean.SwellHeightAsked), "a refused step counted as asked");
        }
    }

    [Fact]
    public void TheSwellWaitsForTheLivingOceanBeforeItRises()
    {
        FakeHostSession fake = null!;
        using var harness = new HostHarness(factory: data => fake = new FakeHostSession(data) { ForbidsLiveCallsUnderTransport = true });
        harness.Host.SwitchWorld("cape_horn");
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        fake.Transport = true;
        // The living ocean has not presented this session: a whole rise's time goes by and nothing is asked.
        double rise = harness.Host.CurrentWorld.Swell!.RiseSeconds;
        ulong start = fake.SnapshotInfo.Stamp.CompletedTick;
        harness.RunUntil(() => fake.SnapshotInfo.Stamp.CompletedTick > start + (ulong)(rise * 64) + 64, "a rise's time gone by");
        Assert.DoesNotContain(fake.QueuedSettings, s => s.Id == SettingId.GroundswellHeight);
        Assert.True(float.IsNaN(harness.Host.WorldOcean.SwellHeightAsked));

        harness.Host.Features.LivingOceanPresentation.Keep(fake.SessionId);
        harness.RunUntil(() => harness.Host.WorldOcean.SwellStep >= harness.Host.CurrentWorld.Swell!.RiseSteps, "the rise over once the living ocean presents");
        // It starts from the start height when it may rise, not part-way through.
        Assert.Equal(harness.Host.CurrentWorld.Swell!.StartHeight, fake.QueuedSettings.First(s => s.Id == SettingId.GroundswellHeight).Value, 4);
    }

    [Fact]
    public void ThePlayersOwnWaveHeightEndsTheRiseForGood()
    {
        FakeHostSession fake = null!;
        using var harness = new HostHarness(factory: data => fake = new FakeHostSession(data));
        harness.Host.SwitchWorld("cape_horn");
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        using var log = Log.Capture();
        harness.Host.Features.LivingOceanPresentation.Keep(fake.SessionId);
        var ocean = harness.Host.WorldOcean;
        int steps = harness.Host.CurrentWorld.Swell!.RiseSteps;
        harness.RunUntil(() => ocean.SwellStep >= 1, "the rise under way");

        // The player sets the waves from the settings while the swell still climbs.
        Assert.Equal(Result.Ok, fake.RequestSetting(SettingId.GroundswellHeight, 1.9, out _));
        int asked = fake.Requests.Count(id => id == (uint)SettingId.GroundswellHeight);
        harness.RunUntil(() => ocean.SwellStep >= steps, "the rise given up");
        ulong until = fake.SnapshotInfo.Stamp.CompletedTick + (ulong)(harness.Host.CurrentWorld.Swell!.RiseSeconds * 64);
        harness.RunUntil(() => fake.SnapshotInfo.Stamp.CompletedTick > until, "the rest of the rise's time");

        var stopped = log.Lines.Where(l => l.Text.Contains(" rise=stopped", StringComparison.Ordinal)).ToList();
        Assert.Equal("DIVUVO_MVP_WORLD_SWELL world=cape_horn rise=stopped height=1.9", Assert.Single(stopped).Text);
        // Nothing of the rise came after: the player's height stands.
        Assert.Equal(asked, fake.Requests.Count(id => id == (uint)SettingId.GroundswellHeight));
        Assert.False(log.Contains(LogLevel.Info, "DIVUVO_MVP_WORLD_SWELL world=cape_horn step=" + steps + "/" + steps));
    }
}
