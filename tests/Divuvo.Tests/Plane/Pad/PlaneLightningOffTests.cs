using Divuvo.Features;
using Divuvo.Plane;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Plane.Pad;

/// <summary>
/// The world's own lightning stays off while the plane flies: a break chance raised again (by a preset or the physical
/// settings) is asked back to 0 at most once a second, never over a configuration or preset still on its way or a
/// request of its own already queued, and a chance already off or a setting that cannot be read asks nothing.
/// </summary>
public sealed class PlaneLightningOffTests
{
    private sealed class Snapshot : IDivuvoSnapshotView
    {
        public bool ConfigPending;
        public uint PresetPending;

        public SnapshotInfo SnapshotInfo => default;

        public ulong SessionId => 1;

        public bool HasPendingEnvironmentConfig => ConfigPending;

        public EnvironmentState EnvironmentState => new() { PendingPreset = PresetPending };
    }

    private sealed class Commands(Result answer) : IDivuvoCommandPort
    {
        public readonly List<(SettingId Id, double Value)> Asked = [];

        public Result RequestSetting(SettingId settingId, double value, out SettingDescriptor descriptor)
        {
            descriptor = default;
            Asked.Add((settingId, value));
            return answer;
        }
    }

    public static TheoryData<string, double?, bool, uint, bool, int> Cases => new()
    {
        // name, chance read (null: cannot be read), config pending, preset pending, own request queued, requests sent
        { "raised by a preset", 0.35, false, 0u, false, 1 },
        { "already off", 0.0, false, 0u, false, 0 },
        { "the setting cannot be read", null, false, 0u, false, 0 },
        { "a configuration on its way", 0.35, true, 0u, false, 0 },
        { "a preset on its way", 0.35, false, 2u, false, 0 },
        { "its own request still queued", 0.35, false, 0u, true, 0 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheChanceIsAskedBackToZeroOnlyWhenUpAndTheEnvironmentTakesSettings(string name, double? chance, bool configPending, uint presetPending,
        bool queued, int sent)
    {
        var off = new DivuvoPlaneLightningOff();
        var flight = new DivuvoPlaneFlight();
        // A request already waiting on the runtime's road: staged, so the pump sends nothing more until its receipt.
        if (queued)
        {
            flight.QueueSetting(new DivuvoPlaneSetting(SettingId.LightningBreakChance, 0));
            flight.SettingStaged = true;
        }

        var commands = new Commands(Result.Ok);
        var snapshot = new Snapshot { ConfigPending = configPending, PresetPending = presetPending };
        off.PlaneLightningStaysOff(10, Reader(chance), snapshot, commands, flight, storm: false, round: 1);

        Assert.True(sent == commands.Asked.Count, name + ": sent " + commands.Asked.Count);
        Assert.All(commands.Asked, a => Assert.Equal((SettingId.LightningBreakChance, 0d), a));
        Assert.Equal(sent, off.Reasserts);
    }

    [Fact]
    public void TheSettingIsReadAtMostOnceASecondAndAgainAfterANewSession()
    {
        var off = new DivuvoPlaneLightningOff();
        var flight = new DivuvoPlaneFlight();
        var commands = new Commands(Result.Ok);
        int reads = 0;
        DivuvoPlaneLightningOff.SettingReader read = (SettingId id, out SettingDescriptor d) =>
        {
            reads++;
            d = new SettingDescriptor { EffectiveValue = 0.35 };
            return true;
        };

        // Frames a tenth of a second apart over 2.5 s: the stimulus.
        for (double clock = 5; clock < 7.5; clock += 0.1)
        {
            off.PlaneLightningStaysOff(clock, read, new Snapshot(), commands, flight, storm: true, round: 3);
        }

        Assert.Equal(3, reads);
        Assert.Equal(3, commands.Asked.Count);
        off.Reset();
        off.PlaneLightningStaysOff(7.55, read, new Snapshot(), commands, flight, storm: true, round: 4);
        Assert.Equal(4, reads);
    }

    private static DivuvoPlaneLightningOff.SettingReader Reader(double? chance) => (SettingId id, out SettingDescriptor d) =>
    {
        d = new SettingDescriptor { EffectiveValue = chance ?? 0 };
        return chance is not null && id == SettingId.LightningBreakChance;
    };
}
