/*
 * Runs the share ask prompt against a scene stub whose rate-us reading can be made to throw. One
 * healthy press comes first, then the scene breaks and the following press trips the fault. From
 * there the stub's read counter and the log show that further calls neither take that reading nor
 * report a second fault.
 */
using Divuvo.Engine.Logging;
using Divuvo.Prompts.ShareAsk;

namespace Divuvo.Tests.Prompts;

/// <summary>A fault in the share ask switches it off for the run and leaves the game alone: the first exception is
/// said once in the log, and no later press, sinking or frame reaches the rules.</summary>
public sealed class ShareAskFaultTests
{
    private sealed class BrokenScene : IDivuvoShareAskScene
    {
        public bool Broken { get; set; }
        public int DueInReads { get; private set; }
        public double RealTime => 10;
        public long NowSeconds => 1_700_000_000;
        public bool TutorialRunning => false;
        public bool ErrorState => false;
        public bool RunningUnsuspended => true;
        public bool WindowMayOpen => true;
        public bool RateUsWindowOpen => false;
        public bool PlainAskExists => true;
        public bool Away => false;

        /// <summary>
        /// Counts before it throws, so a failed read is counted too. While healthy it answers
        /// Never, which keeps a rate-us ask from holding the share ask back.
        /// </summary>
        public int RateUsDueIn
        {
            get
            {
                DueInReads++;
                return Broken ? throw new InvalidOperationException("the rate-us record is gone") : DivuvoShareAsk.Never;
            }
        }

        public void MarkOwnWindow(string cause)
        {
        }

        public void EnsureAnalyticsReady()
        {
        }

        public void SetUserProperty(string name, string value)
        {
        }

        public void CancelGestures()
        {
        }

        public void ShowNotice(string text)
        {
        }

        public void LogRuntimeEvent(string eventType, string detail)
        {
        }
    }

    [Fact]
    public void TheFirstExceptionSwitchesTheAskOffForTheRun()
    {
        using var log = Log.Capture();
        var prompt = new DivuvoShareAskPrompt(new DivuvoShareAskRecord());
        var scene = new BrokenScene();
        prompt.Attach(scene);
        prompt.BeginLaunch();
        prompt.RecordPress(new DivuvoShareAskPress(false, false, false, false));
        Assert.False(prompt.Faulted);

        scene.Broken = true;
        prompt.RecordPress(new DivuvoShareAskPress(false, false, false, false));
        Assert.True(prompt.Faulted);
        Assert.Single(log.Lines, l => l.Text == "DIVUVO_MVP_SHARE_ASK_FAULT disabled=1 at=press InvalidOperationException: the rate-us record is gone");

        // Taken after the faulting press, so that press's own read is already in it. An unchanged
        // count after a press, a sinking and a frame shows that none of them asked the scene again
        // how far off the rate-us ask is.
        int reads = scene.DueInReads;
        prompt.RecordPress(new DivuvoShareAskPress(false, false, false, false));
        prompt.RecordSunk();
        prompt.Update();
        Assert.Equal(reads, scene.DueInReads);
        Assert.Equal(DivuvoShareAskWindow.None, prompt.Pending);
        Assert.Single(log.Lines, l => l.Text.StartsWith("DIVUVO_MVP_SHARE_ASK_FAULT", StringComparison.Ordinal));
    }
}
