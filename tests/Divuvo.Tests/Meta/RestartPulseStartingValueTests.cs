using Divuvo.Tests.Host;

namespace Divuvo.Tests.Meta;

/// <summary>What the restart pulse holds before its rings first showed: the times of the show, the last frame on and the Restart press, and the press's frame, all "not yet".</summary>
[Collection("ShipDataStatics")]
public sealed class RestartPulseStartingValueTests
{
    [Fact]
    public void RestartPulseStartsAtItsStartingValues() => HostFeatureObjectStartingValues.Check(f => new (string, object?, Expect)[]
    {
        ("shown at", f.RestartPulse.ShownAt, Expect.NaN),
        ("last on at", f.RestartPulse.LastOnAt, Expect.NaN),
        ("button press at", f.RestartPulse.ButtonPressAt, Expect.NaN),
        ("button press frame", f.RestartPulse.ButtonPressFrame, Expect.Number(-1000)),
    });
}
