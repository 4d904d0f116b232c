using Divuvo.Features;

namespace Divuvo.Features;

/// <summary>A host session that can also run play ticks on the library's threads between frames, and pause.</summary>
/// <remarks>While a batch is in flight nothing else may touch the session; the host completes it before any other
/// call. A session without this still loads and plays, stepping synchronously.</remarks>
public interface IDivuvoHostAsyncSession : IDivuvoHostSession
{
    /// <summary>Begins a batch of play ticks.</summary>
    void BeginAsyncTicks(uint tickCount);

    /// <summary>Who runs the batches: the coordinator thread and the native threads registered with it.</summary>
    Divuvo.Native.NativeApi.AsyncStepInfo GetAsyncStepInfo();

    void SetPaused(bool paused);

    void NeutralizeControlsForPause();
}
