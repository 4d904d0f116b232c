/*
 * Checks how DivuvoPlayerLogPolicy wraps the process-wide log handler so that periodic statistics
 * stay out of the log. Each test saves Log.Handler and the Info stack-trace flag, puts a
 * RecordingHandler in place, applies the policy and logs through whatever handler is then
 * installed. What reaches the recorder is what the policy let through. Both settings belong to the
 * whole process, so a finally block puts them back even when an assertion fails.
 */
using Divuvo.Engine.Logging;
using Divuvo.Host;

namespace Divuvo.Tests.Host;

/// <summary>
/// Keeps this collection from running beside any other. A test class joins by the constant below; a
/// name that did not match it would form an ordinary collection without this setting.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class HostLogStaticsCollection
{
    public const string Name = "HostLogStatics";
}

/// <summary>Swaps the process-wide log handler, so nothing else may log while it runs.</summary>
[Collection(HostLogStaticsCollection.Name)]
public sealed class HostLogPolicyTests
{
    [Fact]
    public void TheQuietLogHandlerDropsOnlyPeriodicInfoLinesAndIsInstalledOnce()
    {
        ILogHandler original = Log.Handler;
        bool infoStacks = Log.IsStackTraceEnabled(LogLevel.Info);
        try
        {
            var inner = new RecordingHandler();
            Log.Handler = inner;
            DivuvoPlayerLogPolicy.Apply();
            // The second call has to recognise the wrapper already installed: had it wrapped
            // again, quiet.Inner would be the first wrapper and not the recorder.
            DivuvoPlayerLogPolicy.Apply();
            var quiet = Assert.IsType<DivuvoPlayerLogPolicy.QuietStatisticsLogHandler>(Log.Handler);
            Assert.Same(inner, quiet.Inner);
            Assert.False(Log.IsStackTraceEnabled(LogLevel.Info));

            // Nine calls follow and seven arrive: this one and the first LogText are dropped,
            // being Info lines whose marker is followed by a space. The call with two arguments is
            // kept although its first argument looks the same.
            quiet.LogFormat(LogLevel.Info, null, "{0}", "DIVUVO_POSE_CADENCE frames=3");
            quiet.LogFormat(LogLevel.Info, null, "{0}", "DIVUVO_POSE_CADENCE");
            quiet.LogFormat(LogLevel.Info, null, "{0}", "DIVUVO_POSE_CADENCEX frames=3");
            quiet.LogFormat(LogLevel.Warning, null, "{0}", "DIVUVO_POSE_CADENCE frames=3");
            quiet.LogFormat(LogLevel.Info, null, "{0} {1}", "DIVUVO_POSE_CADENCE frames=3", 1);
            quiet.LogText(LogLevel.Info, null, "DIVUVO_POSE_CADENCE frames=4");
            quiet.LogText(LogLevel.Info, null, "DIVUVO_POSE_CADENCEX frames=4");
            quiet.LogText(LogLevel.Warning, null, "DIVUVO_POSE_CADENCE frames=4");
            quiet.LogException(new InvalidOperationException("kept"), null);

            Assert.Equal(
                ["Info DIVUVO_POSE_CADENCE", "Info DIVUVO_POSE_CADENCEX frames=3", "Warning DIVUVO_POSE_CADENCE frames=3",
                 "Info DIVUVO_POSE_CADENCE frames=3", "Info DIVUVO_POSE_CADENCEX frames=4", "Warning DIVUVO_POSE_CADENCE frames=4",
                 "Exception kept"],
                inner.Lines);
        }
        finally
        {
            Log.Handler = original;
            Log.SetStackTraceEnabled(LogLevel.Info, infoStacks);
        }
    }

    [Theory]
    [InlineData("1", true)]
    [InlineData("true", true)]
    [InlineData("0", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData("yes", false)]
    public void AMeasuringRunKeepsTheStatisticsLinesOnlyWhenItAsksForThem(string? option, bool kept)
    {
        ILogHandler original = Log.Handler;
        bool infoStacks = Log.IsStackTraceEnabled(LogLevel.Info);
        try
        {
            var inner = new RecordingHandler();
            Log.Handler = inner;
            DivuvoPlayerLogPolicy.Apply(DivuvoPlayerLogPolicy.KeepsStatistics(option));
            Log.Handler.LogFormat(LogLevel.Info, null, "{0}", "DIVUVO_MVP_ANDROID_FRAME_PHASES session=1 tick=2");
            Assert.Equal(kept ? ["Info DIVUVO_MVP_ANDROID_FRAME_PHASES session=1 tick=2"] : [], inner.Lines);
            // The option decides about statistics lines alone; stack traces for Info go off either
            // way.
            Assert.False(Log.IsStackTraceEnabled(LogLevel.Info));
        }
        finally
        {
            Log.Handler = original;
            Log.SetStackTraceEnabled(LogLevel.Info, infoStacks);
        }
    }

    private sealed class RecordingHandler : ILogHandler
    {
        public List<string> Lines { get; } = [];

        /// <summary>
        /// Records the first argument, not the formatted text, so the "{0} {1}" call shows up
        /// without its trailing 1.
        /// </summary>
        public void LogFormat(LogLevel level, object? context, string format, params object?[] args) =>
            Lines.Add(level + " " + (args.Length > 0 ? args[0] : format));

        public void LogException(Exception exception, object? context) => Lines.Add("Exception " + exception.Message);
    }
}
