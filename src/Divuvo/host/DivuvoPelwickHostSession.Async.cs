/*
 * Forwards the asynchronous tick, polling and pause calls straight to the wrapped native session,
 * adding no checks of its own; a begun batch is collected by polling TryCompleteAsyncWork until it
 * returns true.
 */
namespace Divuvo.Host;

public sealed partial class DivuvoPelwickHostSession : IDivuvoHostAsyncSession
{
    public void BeginAsyncTicks(uint tickCount) => _native.BeginAsyncTicks(tickCount);

    public void BeginAsyncPreparation(uint tickCount, bool finish) => _native.BeginAsyncPreparation(tickCount, finish);

    public bool TryCompleteAsyncWork(out uint completedTicks, out double elapsedMilliseconds) =>
        _native.TryCompleteAsyncWork(out completedTicks, out elapsedMilliseconds);

    public void SetPaused(bool paused) => _native.SetPaused(paused);

    public void NeutralizeControlsForPause() => _native.NeutralizeControlsForPause();
}
