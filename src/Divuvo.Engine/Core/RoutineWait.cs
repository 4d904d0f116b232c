namespace Divuvo.Engine.Core;

/// <summary>
/// Something a routine can yield to wait. <see cref="Begin"/> runs when it is yielded;
/// <see cref="KeepWaiting"/> is asked once per frame from the next frame on.
/// A wait object may be yielded again (its Begin resets it).
/// </summary>
public abstract class RoutineWait
{
    public abstract void Begin(RoutineRunner runner);

    public abstract bool KeepWaiting(RoutineRunner runner);
}
