using Divuvo.Bench.Native;
using Divuvo.Native;
using Xunit;

namespace Divuvo.Tests.Native.Sessions;

/// <summary>Every catalogue ship through the published library, stepped in every driving form with a coherent read
/// and deep validation after each step. The full-length soak is a command in the benchmarks.</summary>
[Collection(NativeLibraryCollection.Name)]
public sealed class NativeSessionSoakTests
{
    public static TheoryData<string> Ships => [.. NativeTestData.CatalogueShipIds];

    [Theory]
    [MemberData(nameof(Ships))]
    public void EveryShipStepsInEveryFormWithDeepValidation(string shipId)
    {
        using NativeSession session = NativeSessionFactory.Create(shipId);
        NativeSessionSoak.Run(session, ticksPerMode: 200);
        Assert.True(session.SnapshotPerformance.CompletedReadCount > 200);
        Assert.Equal(0UL, session.SnapshotPerformance.RetryCount);
    }
}
