using Divuvo.Host;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Crew;

/// <summary>The library's roster is counted from the snapshot's body quads: each id once however many quads it has,
/// only the quads the snapshot says are valid, and only ids the roster's 32-bit mask can hold.</summary>
public sealed class NpcRosterCountTests
{
    public static TheoryData<uint[], uint, int> Rosters => new()
    {
        { [], 0, 0 },
        { [3, 3, 3], 3, 1 },
        { [0, 1, 2, 3], 2, 2 },
        { [0, 1, 2], 9, 3 },
        { [5, 40, 31], 3, 2 },
        { [0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 15], 17, 16 },
    };

    [Theory]
    [MemberData(nameof(Rosters))]
    public void DistinctIdsAmongTheValidQuadsAreCounted(uint[] ids, uint valid, int expected)
    {
        NpcRenderQuad[] quads = ids.Select(id => new NpcRenderQuad { NpcId = id }).ToArray();
        Assert.Equal(expected, DivuvoHost.CountAllocatedNpcs(quads, valid));
    }
}
