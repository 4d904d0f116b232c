/*
 * Runs the throwing start of the runtime transport and turns its two typed exceptions into an
 * answer plus the library's result code, so a caller can branch on them; other exceptions, such as
 * a failed precondition, still pass through.
 */
using Divuvo.Features;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Native;

// The live session as the host's stepping and staging drive its runtime.
public sealed partial class NativeSession : IDivuvoRuntimeTransport
{
    RuntimeStartAnswer IDivuvoRuntimeTransport.TryStartRuntimeTransport(in RuntimeTransportConfig config, out Result refusal)
    {
        refusal = Result.Ok;
        try
        {
            StartRuntimeTransport(config);
            return RuntimeStartAnswer.Started;
        }
        catch (RuntimeAdmissionException refused)
        {
            refusal = refused.Result;
            return RuntimeStartAnswer.Refused;
        }
        catch (RuntimeNotReadyException notReady)
        {
            refusal = notReady.Result;
            return RuntimeStartAnswer.NotReady;
        }
    }
}
