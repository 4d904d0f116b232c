namespace Divuvo.Plane;

/// <summary>
/// The plane's drawn layers and their owners, freed together when the host goes away: the looks, the damage's smoke,
/// the lights, the sky's backdrop, decks, frost, squall, events, birds, far bolt and contrail, and the pad's weather.
/// Each is freed even when one before it throws; the first fault then passes on to whoever frees the plane.
/// </summary>
internal sealed class DivuvoPlaneViews(IReadOnlyList<IDisposable> owners) : IDisposable
{
    /// <summary>The owners, in the order they are freed.</summary>
    public IReadOnlyList<IDisposable> Owners => owners;

    public void Dispose()
    {
        Exception? first = null;
        foreach (IDisposable owner in owners)
        {
            try
            {
                owner.Dispose();
            }
            catch (Exception exception)
            {
                first ??= exception;
            }
        }

        if (first is not null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(first);
        }
    }
}
