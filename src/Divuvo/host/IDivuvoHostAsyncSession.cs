namespace Divuvo.Host;

/// <summary>A host session that can also run ticks on the library's threads between frames, and pause.</summary>
/// <remarks>While a batch is in flight nothing else may touch the session; the host completes it before any other
/// call. A session without this still loads and plays, stepping synchronously.</remarks>
public interface IDivuvoHostAsyncSession : IDivuvoHostSession
{
    /// <summary>Begins a batch of play ticks.</summary>
    void BeginAsyncTicks(uint tickCount);

    /// <summary>Begins a batch of preparation ticks; <paramref name="finish"/> ends the preparation with it.</summary>
    void BeginAsyncPreparation(uint tickCount, bool finish);

    /// <summary>Polls the batch in flight without waiting: true once it is done, with the ticks it completed and the
    /// native time it took (milliseconds).</summary>
    bool TryCompleteAsyncWork(out uint completedTicks, out double elapsedMilliseconds);

    void SetPaused(bool paused);

    void NeutralizeControlsForPause();
}
