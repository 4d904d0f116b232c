using Divuvo.Host;
using Divuvo.Tests.Host;
using Divuvo.Tests.Support;

namespace Divuvo.Tests.Meta;

/// <summary>Checks what the feature objects of a freshly made host hold: no frame runs, so every value is the one
/// construction stored.</summary>
internal static class HostFeatureObjectStartingValues
{
    public static void Check(Func<DivuvoFeatureSet, (string Field, object? Actual, Expect Expected)[]> table)
    {
        using var harness = new HostHarness(data => new FakeHostSession(data), toolWarmup: true);
        Expect.All(table(harness.Host.Features));
    }
}
