using static Divuvo.Native.NativeApi;

namespace Divuvo.Native;

/// <summary>The receiver of drained events. Each record is lent for the duration of the call only.</summary>
public interface IDivuvoNativeEventConsumer
{
    void ConsumeOutcome(in OutcomeEvent outcome);

    void ConsumeToolCommandResult(in ToolCommandResult result);
}
