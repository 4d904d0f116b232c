/*
 * Checks the lease and growth rules of the shared effect buffers directly, without creating a
 * native session. A lease is a session id together with the generation that Acquire returns, and
 * Release must be given both as they were.
 */
using Divuvo.Native;

namespace Divuvo.Tests.Native.Sessions;

public sealed class NativeSessionReusableBuffersTests
{
    [Fact]
    public void EachLeaseGetsTheNextGeneration()
    {
        var buffers = new NativeSessionReusableBuffers();
        ulong first = buffers.Acquire(7);
        buffers.Release(7, first);

        Assert.Equal(first + 1, buffers.Acquire(8));
        Assert.Equal(8UL, buffers.ActiveSessionId);
    }

    [Theory]
    [InlineData(9UL, 0L)] // another session
    [InlineData(8UL, 1L)] // a newer generation
    [InlineData(8UL, -1L)] // an older generation
    public void AReleaseThatNamesAnotherLeaseIsRefusedAndKeepsIt(ulong sessionId, long generationDelta)
    {
        var buffers = new NativeSessionReusableBuffers();
        // This first lease makes the "older generation" case real: one less than the generation
        // below is the number session 8 held before, so a matching session id alone does not
        // release.
        buffers.Release(8, buffers.Acquire(8));
        ulong generation = buffers.Acquire(8);

        var error = Assert.Throws<InvalidOperationException>(() => buffers.Release(sessionId, (ulong)((long)generation + generationDelta)));

        Assert.Equal("Reusable VFX buffer lease identity mismatch", error.Message);
        Assert.Equal(8UL, buffers.ActiveSessionId);
    }

    [Fact]
    public void TheGenerationSkipsZeroWhenItWraps()
    {
        var buffers = new NativeSessionReusableBuffers();
        // From ulong.MaxValue the next lease gets 1, not 0.
        buffers.SetNextGenerationForTest(ulong.MaxValue);

        Assert.Equal(1UL, buffers.Acquire(3));
    }

    [Fact]
    public void SessionZeroCannotLease()
    {
        var buffers = new NativeSessionReusableBuffers();

        Assert.Equal("sessionId", Assert.Throws<ArgumentOutOfRangeException>(() => buffers.Acquire(0)).ParamName);
    }

    [Fact]
    public void SetIdsAreDistinctAndNeverZero()
    {
        ulong a = NativeSessionReusableBuffers.AllocateBufferSetId();
        ulong b = NativeSessionReusableBuffers.AllocateBufferSetId();

        Assert.NotEqual(0UL, a);
        Assert.NotEqual(a, b);
    }

    [Theory]
    [InlineData(512, 300u, 512)] // room enough: the same array
    [InlineData(512, 513u, 1024)] // a little more: twice the length
    [InlineData(512, 5000u, 5000)] // far more: the count
    [InlineData(20000, 30000u, 32768)] // twice would pass the most: the most
    [InlineData(32768, 40000u, 32768)] // at the most already: left, and the copy refuses the count
    [InlineData(0, 1u, 1)] // an empty array
    public void AnEffectBufferGrowsToTheRoomAskedWithinTheStreamsMost(int length, uint count, int grown)
    {
        var buffer = new Divuvo.Native.NativeApi.DebrisRenderSpec[length];
        var before = buffer;

        // When the count exceeds the length, the new length is the larger of the count and twice
        // the old length, capped at the most. For 20000 and 30000 that is 40000, cut to 32768.
        NativeSession.GrowEffectBuffer(ref buffer, count, NativeSessionReusableBuffers.MostDebris);

        Assert.Equal(grown, buffer.Length);
        // Growing puts a new array in the caller's variable, so a reference taken earlier still
        // points to the old one; an unchanged length must keep the same array.
        Assert.Equal(grown == length, ReferenceEquals(before, buffer));
    }
}
