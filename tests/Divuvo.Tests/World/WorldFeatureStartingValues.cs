using Divuvo.Host;
using Divuvo.Tests.Host;
using Divuvo.Tests.Support;

namespace Divuvo.Tests.World.Features;

/// <summary>Reads a world feature of a freshly made host: no frame ran, so every value is the one construction
/// stored.</summary>
internal static class WorldFeatureStartingValues
{
    public static void Check(Func<DivuvoHost, (string Field, object? Actual, Expect Expected)[]> table)
    {
        using var harness = new HostHarness(data => new FakeHostSession(data), toolWarmup: true);
        Expect.All(table(harness.Host));
    }
}
