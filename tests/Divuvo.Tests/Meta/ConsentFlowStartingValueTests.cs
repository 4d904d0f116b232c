/*
 * Checks what a consent flow holds before it has done any work.
 * HostFeatureObjectStartingValues.Check supplies the feature object f, and the lambda returns rows
 * that each pair a value read from the code with the value it must have. A changed cap or starting
 * mark fails here.
 */
using Divuvo.Meta.Consent;
using Divuvo.Tests.Host;
using static Divuvo.Tests.Host.Expect;

namespace Divuvo.Tests.Meta;

/// <summary>What the consent flow holds before the boot question: its caps, no outcome, no placement and the "not
/// yet" marks of every clock.</summary>
[Collection("ShipDataStatics")]
public sealed class ConsentFlowStartingValueTests
{
    [Fact]
    public void TheConsentFlowStartsAtItsStartingValues() => HostFeatureObjectStartingValues.Check(f =>
    {
        // Unset frame marks read -1 and unset times NaN, because 0 could be a real frame or
        // second. NaN makes every ordered comparison false, so an age worked out from an unset
        // time never counts as past a limit.
        return
        [
            Row(DivuvoConsentFlow.ConsentCapSeconds, Number(10)),
            Row(DivuvoConsentFlow.ConsentRetryMinimumSeconds, Number(10)),
            Row(f.Consent.ConsentFrames.Purpose1, Number(-1)),
            Row(f.Consent.ConsentFrames.ShadeFrame, Number(-1)),
            Row(f.Consent.ConsentFrames.ShownFrame, Number(-1)),
            Row(f.Consent.ConsentTimes.StartedAt, NaN),
            Row(f.Consent.ConsentTimes.ShownAt, NaN),
            Row(f.Consent.ConsentTimes.FocusBackAt, NaN),
            Row(f.Consent.ConsentTimes.SettingsTappedAt, NaN),
            Row(f.Consent.ConsentTimes.LastAttemptAt, NaN),
            Row(f.Consent.HeartbeatAt, NaN),
            Row(f.Consent.ConsentTimes.SettingsShadeAt, NaN),
            Row(f.Consent.ConsentTimes.SettingsShadeBackAt, NaN),
            Row(f.Consent.ConsentPlacement, Text("")),
        ];
    });
}
