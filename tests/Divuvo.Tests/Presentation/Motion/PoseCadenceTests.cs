using Divuvo.Presentation;

namespace Divuvo.Tests.Presentation;

/// <summary>The pose cadence counts each drawn frame once: with a new publication or repeating one, with an upload,
/// a blend, a fractional blend or a blend without a new tick, and while a batch was under way.</summary>
public sealed class PoseCadenceTests
{
    [Fact]
    public void AWindowOfFramesCountsPublicationsRunsUploadsAndBlends()
    {
        var c = new DivuvoPoseCadence();
        c.ObserveFrame(0, pending: false); // before any publication: not counted
        c.ObservePublication(5, 100);
        c.RecordUpload(1, blended: false, alpha: 1f);
        c.ObserveFrame(1, pending: false);
        c.ObserveFrame(1, pending: true); // the same frame again: ignored
        c.RecordUpload(2, blended: true, alpha: 0.5f);
        c.ObserveFrame(2, pending: true); // no new tick, fractional blend
        c.RecordUpload(3, blended: true, alpha: 1f);
        c.ObserveFrame(3, pending: false); // no new tick, full blend
        c.ObserveFrame(4, pending: false); // nothing uploaded
        c.ObservePublication(5, 100); // the same tick: nothing new
        c.ObservePublication(5, 102);
        c.RecordUpload(5, blended: true, alpha: 0.25f);
        c.ObserveFrame(5, pending: false);
        c.RecordNoTickBlendCost(2.0);
        c.RecordNoTickBlendCost(4.0);

        Assert.Equal((5UL, 102UL), (c.Session, c.Tick));
        Assert.Equal(5UL, c.Frames);
        Assert.Equal(2UL, c.Publications);
        Assert.Equal(2UL, c.PublicationFrames);
        Assert.Equal(3UL, c.RepeatedSnapshotFrames);
        Assert.Equal(3, c.MaxFramesWithoutPublication);
        Assert.Equal(4UL, c.UploadFrames);
        Assert.Equal(1UL, c.NoUploadFrames);
        Assert.Equal(3UL, c.BlendFrames);
        Assert.Equal(2UL, c.FractionalBlendFrames);
        Assert.Equal(2UL, c.NoTickBlendFrames);
        Assert.Equal(1UL, c.PendingFrames);
        Assert.Equal((2UL, 6.0, 4.0), (c.NoTickBlendCalls, c.NoTickBlendMilliseconds, c.NoTickBlendMaximumMilliseconds));

        // A new window keeps the session, the tick and the frame marks: frame 5 is not counted twice.
        c.ResetWindow();
        c.ObserveFrame(5, pending: false);
        c.ObserveFrame(6, pending: false);
        Assert.Equal((5UL, 102UL, 1UL, 0UL, 1), (c.Session, c.Tick, c.Frames, c.Publications, c.MaxFramesWithoutPublication));
    }

    [Theory]
    [InlineData(6UL, 200UL)] // another session
    [InlineData(5UL, 90UL)] // an older tick of the same session
    public void AnotherSessionOrAnOlderTickStartsTheCountsAgain(ulong session, ulong tick)
    {
        var c = new DivuvoPoseCadence();
        c.ObservePublication(5, 100);
        c.RecordUpload(1, blended: true, alpha: 0.5f);
        c.ObserveFrame(1, pending: true);
        c.ObserveFrame(2, pending: false);

        c.ObservePublication(session, tick);
        c.ObserveFrame(2, pending: false); // the frame marks went too: counted
        Assert.Equal((session, tick), (c.Session, c.Tick));
        Assert.Equal((1UL, 1UL, 1UL, 0UL, 0UL, 0UL), (c.Publications, c.Frames, c.PublicationFrames, c.UploadFrames, c.BlendFrames, c.PendingFrames));
        Assert.Equal(0, c.MaxFramesWithoutPublication);
    }
}
