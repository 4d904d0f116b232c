using Divuvo.Tests.Host;
using Divuvo.Tests.Meta;

namespace Divuvo.Tests.Hud;

/// <summary>The find-ship key before any frame asked its gate, and the world picker's entries before it opened.</summary>
[Collection("ShipDataStatics")]
public sealed class FindShipKeyAndWorldPickerStartingValueTests
{
    [Fact]
    public void TheFindShipKeyAndTheWorldPickerStartEmpty() => HostFeatureObjectStartingValues.Check(f => new (string, object?, Expect)[]
    {
        ("_worldSelectEntries", f.WorldSelectEntries.Entries, Expect.List(0)),
        ("_findShipGateFrame", f.FindShipKey.Frame, Expect.Number(-1)),
    });
}
