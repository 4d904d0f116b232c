/*
 * Forwards asynchronous stepping and pause calls unchanged to the wrapped native session, so batch
 * and pause state live there, not here.
 */
using Divuvo.Features;

namespace Divuvo.Host;

public sealed partial class DivuvoPelwickHostSession : IDivuvoHostAsyncSession
{
    public void BeginAsyncTicks(uint tickCount) => _native.BeginAsyncTicks(tickCount);

    public Divuvo.Native.NativeApi.AsyncStepInfo GetAsyncStepInfo() => _native.GetAsyncStepInfo();

    public void SetPaused(bool paused) => _native.SetPaused(paused);

    public void NeutralizeControlsForPause() => _native.NeutralizeControlsForPause();
}
