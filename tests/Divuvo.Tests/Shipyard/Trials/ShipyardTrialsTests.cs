/*
 * Drives DivuvoShipyardTrials with a fake video provider and no real waiting: the test sets
 * whether a video is ready, closes it with a chosen result and passes the frame times itself. A
 * request goes in through Video, may wait over calls to Frame, and comes back as one yes or no in
 * the answers list. xUnit makes a new instance for each test, so the provider, load count and
 * answers start fresh.
 */
using Divuvo.Engine.Logging;
using Divuvo.Meta.Ads;
using Divuvo.Shipyard.Trials;

namespace Divuvo.Tests.Shipyard.Trials;

/// <summary>The yard's rewarded video for an item, over a provider that answers as told: only a video watched to the
/// end says yes, and every other way (skipped, failed, never loaded, no provider, a second request) says no.</summary>
public sealed class ShipyardTrialsTests
{
    private sealed class Provider : IDivuvoRewardedAdProvider
    {
        public bool Ready;
        public readonly List<string?> Shown = [];
        public Action<DivuvoRewardedAdResult>? Answer;

        public string ProviderName => "fake";

        public bool IsReady => Ready;

        /// <summary>
        /// A video counts as showing for as long as its callback is held, from Show until Close.
        /// </summary>
        public bool IsShowing => Answer is not null;

        public void Show(string? placement, Action<DivuvoRewardedAdResult> onClosed)
        {
            Shown.Add(placement);
            Answer = onClosed;
        }

        public void Close(DivuvoRewardedAdResult result)
        {
            Action<DivuvoRewardedAdResult> answer = Answer!;
            // Cleared before the call, so the provider no longer says it is showing while the
            // answer runs.
            Answer = null;
            answer(result);
        }
    }

    private readonly Provider _provider = new();
    private int _loads;
    private readonly List<bool> _answers = [];

    /// <summary>
    /// The lambdas are read when the trials call them, so a test can change the provider after
    /// this. Without a provider the second one gives null, and the third only counts the requests
    /// to load.
    /// </summary>
    private DivuvoShipyardTrials Make(bool needsVideo = true, bool withProvider = true) =>
        new(() => needsVideo, () => withProvider ? _provider : null, () => _loads++);

    [Theory]
    [InlineData(DivuvoRewardedAdResult.Rewarded, true, "rewarded")]
    [InlineData(DivuvoRewardedAdResult.Skipped, false, "skipped")]
    [InlineData(DivuvoRewardedAdResult.Failed, false, "failed")]
    public void OnlyAVideoWatchedToTheEndSaysYes(DivuvoRewardedAdResult result, bool yes, string why)
    {
        DivuvoShipyardTrials trials = Make();
        _provider.Ready = true;
        using LogCapture log = Log.Capture();
        trials.Video("fleet:tug", _answers.Add);
        Assert.Equal(["shipyard_trial"], _provider.Shown);
        // Showing the video gives no answer yet; the request stays pending until the provider
        // closes it.
        Assert.True(trials.Pending);
        Assert.Empty(_answers);

        _provider.Close(result);
        Assert.Equal([yes], _answers);
        Assert.False(trials.Pending);
        Assert.Contains(log.Lines, l => l.Text == "DIVUVO_SHIPYARD_TRIAL_VIDEO item=fleet:tug provider=fake");
        Assert.Contains(log.Lines, l => l.Text == "SHIPYARD_TRIAL item=fleet:tug video=1 ok=" + (yes ? 1 : 0) + " result=" + why);
    }

    [Fact]
    public void FreeRentalsSayYesAtOnceAndAMissingProviderOrASecondRequestSaysNo()
    {
        using LogCapture log = Log.Capture();
        // Answered yes without touching the provider, which the log shows as video=0.
        Make(needsVideo: false).Video("fleet:tug", _answers.Add);
        Make(withProvider: false).Video("fleet:tug", _answers.Add);
        Assert.Equal([true, false], _answers);
        Assert.Contains(log.Lines, l => l.Text == "SHIPYARD_TRIAL item=fleet:tug video=0 ok=1");

        DivuvoShipyardTrials trials = Make();
        _provider.Ready = true;
        trials.Video("fleet:a", _answers.Add);
        // Refused at once while the first video is showing. The first request is not disturbed:
        // its own yes comes last, and only one video was shown.
        trials.Video("fleet:b", _answers.Add);
        Assert.Equal([true, false, false], _answers);
        _provider.Close(DivuvoRewardedAdResult.Rewarded);
        Assert.Equal([true, false, false, true], _answers);
        Assert.Single(_provider.Shown);
    }

    [Fact]
    public void AVideoIsWaitedForTenSecondsOfCappedFramesThenGivenUp()
    {
        DivuvoShipyardTrials trials = Make();
        trials.Video("fleet:a", _answers.Add);
        // The provider is not ready, so the request asks for a load and starts waiting from 0.
        Assert.Equal(1, _loads);
        Assert.Equal(0, trials.Waited);

        // Long frames count a quarter second each, so 39 of them are not yet ten seconds.
        for (int i = 0; i < 39; i++)
        {
            trials.Frame(1f);
        }

        Assert.True(trials.Pending);
        using LogCapture log = Log.Capture();
        // Each one-second frame counts as 0.25, so 39 frames make 9.75 seconds and this fortieth
        // reaches 10, which ends the wait with a no.
        trials.Frame(1f);
        Assert.Equal([false], _answers);
        Assert.Contains(log.Lines, l => l.Text == "SHIPYARD_TRIAL item=fleet:a video=1 ok=0 result=not_loaded");

        // A video that loads while waited for plays at once.
        trials.Video("fleet:b", _answers.Add);
        trials.Frame(0.1f);
        // The provider turns ready between two frames, and the next Frame call shows the video.
        // Waited is then -1, as nothing is being waited for.
        _provider.Ready = true;
        trials.Frame(0.1f);
        Assert.Equal(["shipyard_trial"], _provider.Shown);
        Assert.Equal(-1, trials.Waited);
    }

    [Fact]
    public void AnAnswerThatThrowsIsLoggedAndTheVideoIsDone()
    {
        DivuvoShipyardTrials trials = Make();
        _provider.Ready = true;
        using LogCapture log = Log.Capture();
        trials.Video("fleet:a", _ => throw new InvalidOperationException("boom"));
        // The exception from the answer does not come out of Close: it ends up as a warning, and
        // the request is no longer pending.
        _provider.Close(DivuvoRewardedAdResult.Rewarded);
        Assert.False(trials.Pending);
        Assert.True(log.Contains(LogLevel.Warning, "Shipyard: a trial's answer failed (InvalidOperationException: boom)"));
    }
}
