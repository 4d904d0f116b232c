using Divuvo.Tests.Host;
using Divuvo.Tests.Tools;

namespace Divuvo.Tests.Meta;

/// <summary>What the consent flow holds before the boot question: its caps, no outcome, no placement and the "not
/// yet" marks of every clock.</summary>
[Collection("ShipDataStatics")]
public sealed class ConsentFlowStartingValueTests
{
    [Fact]
    public void TheConsentFlowStartsAtItsStartingValues() => HostFeatureObjectStartingValues.Check(f =>
    {
        object? F(string name) => ToolFields.Of(f.Consent, name);
        return
        [
            ("_consentCapSeconds", F("_consentCapSeconds"), Expect.Number(10)),
            ("_consentRetryMinimumSeconds", F("_consentRetryMinimumSeconds"), Expect.Number(10)),
            ("_consentPurpose1", F("_consentPurpose1"), Expect.Number(-1)),
            ("_consentShadeFrame", F("_consentShadeFrame"), Expect.Number(-1)),
            ("_consentShownFrame", F("_consentShownFrame"), Expect.Number(-1)),
            ("_consentStartedAt", F("_consentStartedAt"), Expect.NaN),
            ("_consentShownAt", F("_consentShownAt"), Expect.NaN),
            ("_consentFocusBackAt", F("_consentFocusBackAt"), Expect.NaN),
            ("_consentSettingsTappedAt", F("_consentSettingsTappedAt"), Expect.NaN),
            ("_consentLastAttemptAt", F("_consentLastAttemptAt"), Expect.NaN),
            ("_consentHeartbeatAt", F("_consentHeartbeatAt"), Expect.NaN),
            ("_consentSettingsShadeAt", F("_consentSettingsShadeAt"), Expect.NaN),
            ("_consentSettingsShadeBackAt", F("_consentSettingsShadeBackAt"), Expect.NaN),
            ("_consentPlacement", F("_consentPlacement"), Expect.Text("")),
        ];
    });
}
