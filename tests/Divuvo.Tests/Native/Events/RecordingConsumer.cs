/*
 * Stores the ids of the outcomes and tool results it is handed in order of arrival; an outcome's
 * kind sits at the same index as its id.
 */
using Divuvo.Native;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Native.Events;

internal sealed class RecordingConsumer : IDivuvoNativeEventConsumer
{
    public List<ulong> OutcomeIds { get; } = [];

    public List<ulong> ResultIds { get; } = [];

    public List<OutcomeEventKind> OutcomeKinds { get; } = [];

    public void ConsumeOutcome(in OutcomeEvent outcome)
    {
        OutcomeIds.Add(outcome.EventId);
        OutcomeKinds.Add((OutcomeEventKind)outcome.Kind);
    }

    public void ConsumeToolCommandResult(in ToolCommandResult result) => ResultIds.Add(result.ResultId);
}
