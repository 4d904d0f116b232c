/*
 * Checks when routines step, wait, end and stop, using a host behaviour in a headless app whose
 * clock moves by a fixed step per frame. The constructor creates the host and runs one frame, so
 * each test body begins in frame 1 at 0.1 s. StartRoutine runs the first step at once inside the
 * call, and later steps come from RunFrame; the expected frame numbers and step counts all rest on
 * that. Most tests pass a local iterator that notes its progress in captured variables.
 */
using System.Collections;
using Divuvo.Engine.Core;
using Divuvo.Engine.Logging;
using Divuvo.Engine.Scene;
using Divuvo.Engine.Tests.Support;

namespace Divuvo.Engine.Tests.Core;

public sealed class RoutineTests : IDisposable
{
    // The fake clock moves 0.1 s at the start of every frame: frame 1 at 0.1 s, frame n at n/10 s.
    private readonly HeadlessApp _app = new(secondsPerFrame: 0.1);
    private readonly Host _host;

    public RoutineTests()
    {
        _host = new GameObject("host").AddComponent<Host>();
        _app.App.RunFrame();
    }

    public void Dispose() => _app.Dispose();

    /// <summary>
    /// Worked from frame 1: 0.25 s from 0.1 s ends at 0.35 s, which frame 3 (0.3 s) misses and
    /// frame 4 (0.4 s) passes. The predicate is first asked in frame 2, so its fourth call falls in
    /// frame 5. Frames(3) yields in frames 1 to 3 and ends in 4, and its parent goes on in that
    /// same frame.
    /// </summary>
    public static TheoryData<string, int> Waits => new()
    {
        { "null", 2 },
        { "frames0", 2 },
        { "frames3", 4 },
        { "seconds0.25", 4 },
        { "until", 5 },
        { "nested", 4 },
        { "handle", 5 },
    };

    /// <summary>Started in frame 1; the number is the frame in which the routine got past its wait.</summary>
    [Theory]
    [MemberData(nameof(Waits))]
    public void RoutineResumesInTheFrameItsWaitEnds(string wait, int expectedFrame)
    {
        // Stays -1 if the routine does not get past its wait, which matches no expected frame.
        var resumedAt = -1;
        var frame = _app.App.Time.FrameCount;
        var ticks = 0;
        Routine? other = null;
        if (wait == "handle")
        {
            // Started before the waiting routine. It yields in frames 1 to 4 and ends in frame 5,
            // where the waiter resumes too.
            other = _host.StartRoutine(Frames(4));
        }
        IEnumerator Body()
        {
            switch (wait)
            {
                case "null": yield return null; break;
                case "frames0": yield return new WaitFrames(0); break;
                case "frames3": yield return new WaitFrames(3); break;
                case "seconds0.25": yield return new WaitSeconds(0.25); break;
                case "until": yield return new WaitUntil(() => ++ticks >= 4); break;
                case "nested": yield return Frames(3); break;
                case "handle": yield return other; break;
            }
            // Counts the starting frame as 1, to match the numbers in Waits.
            resumedAt = _app.App.Time.FrameCount - frame + 1;
        }

        var routine = _host.StartRoutine(Body());
        // The limit of ten frames turns a wait that does not end into a failed assertion instead
        // of a hang.
        for (var i = 0; i < 10 && routine.IsRunning; i++)
        {
            _app.App.RunFrame();
        }

        Assert.False(routine.IsRunning);
        Assert.False(routine.WasStopped);
        Assert.Equal(expectedFrame, resumedAt);
    }

    [Fact]
    public void FirstStepRunsAtOnceAndEachStepOncePerFrame()
    {
        var steps = new List<int>();
        IEnumerator Body()
        {
            while (true)
            {
                steps.Add(_app.App.Time.FrameCount);
                yield return null;
            }
        }

        _host.StartRoutine(Body());
        // The frames the routine steps over are the stimulus.
        _app.App.RunFrames(3);

        // The 1 comes from StartRoutine itself, before any of the three frames runs.
        Assert.Equal([1, 2, 3, 4], steps);
    }

    [Fact]
    public void EndOfFrameWaitResumesAfterLateUpdateOfTheSameFrame()
    {
        var journal = new List<string>();
        _host.Journal = journal;
        IEnumerator Body()
        {
            // Moves the routine out of the StartRoutine call and into the next frame, where its
            // place between Update and LateUpdate can be seen.
            yield return null;
            journal.Add("routine");
            yield return WaitForEndOfFrame.Instance;
            journal.Add("end-of-frame");
        }

        _host.StartRoutine(Body());
        _app.App.RunFrame();

        Assert.Equal(["update", "routine", "late", "end-of-frame"], journal);
    }

    [Fact]
    public void StoppedRoutineNeverStepsAgain()
    {
        var steps = 0;
        IEnumerator Body()
        {
            while (true)
            {
                steps++;
                yield return null;
            }
        }

        var routine = _host.StartRoutine(Body());
        _app.App.RunFrame();
        routine.Stop();
        // Frames the stopped routine must not step in: the stimulus.
        _app.App.RunFrames(3);

        // One step came from the start and one from the single frame before Stop.
        Assert.Equal(2, steps);
        Assert.False(routine.IsRunning);
        Assert.True(routine.WasStopped);
    }

    [Theory]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    [InlineData("stopAll")]
    public void OwnerGoingAwayStopsItsRoutines(string how)
    {
        var steps = 0;
        IEnumerator Body()
        {
            while (true)
            {
                steps++;
                yield return new WaitFrames(1);
            }
        }

        var routine = _host.StartRoutine(Body());
        switch (how)
        {
            case "deactivate": _host.GameObject.SetActive(false); break;
            case "destroy": GameObject.DestroyImmediate(_host.GameObject); break;
            case "stopAll": _host.StopAllRoutines(); break;
        }
        // Frames the stopped routine must not step in: the stimulus.
        _app.App.RunFrames(2);

        // Only the step made by StartRoutine counts, as the owner goes away before another frame
        // runs.
        Assert.Equal(1, steps);
        Assert.True(routine.WasStopped);
    }

    [Fact]
    public void ThrowingRoutineEndsAndIsLogged()
    {
        using var log = Log.Capture();
        IEnumerator Body()
        {
            // Puts the throw inside RunFrame rather than StartRoutine. RunFrame must return
            // normally, with the fault going to the log.
            yield return null;
            throw new InvalidDataException("bad step");
        }

        var routine = _host.StartRoutine(Body());
        _app.App.RunFrame();

        Assert.False(routine.IsRunning);
        Assert.True(log.Contains(LogLevel.Error, "bad step"));
    }

    [Fact]
    public void RoutineCannotStartOnAnInactiveObject()
    {
        _host.GameObject.SetActive(false);
        Assert.Throws<InvalidOperationException>(() => _host.StartRoutine(Frames(1)));
    }

    /// <summary>
    /// Ends n frames after the one it starts in, since the first step already uses one yield; with
    /// n of 0 it ends on that first step.
    /// </summary>
    private static IEnumerator Frames(int n)
    {
        for (var i = 0; i < n; i++)
        {
            yield return null;
        }
    }

    /// <summary>
    /// Journal is null unless a test sets it, so the frame run by the constructor leaves no
    /// entries.
    /// </summary>
    private sealed class Host : Behaviour
    {
        public List<string>? Journal { get; set; }

        protected override void Update() => Journal?.Add("update");

        protected override void LateUpdate() => Journal?.Add("late");
    }
}
