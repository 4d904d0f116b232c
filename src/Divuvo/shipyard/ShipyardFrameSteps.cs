using Divuvo.Engine.Logging;

namespace Divuvo.Shipyard;

/// <summary>
/// The yard's per-frame update, one step at a time, each on its own guard: a step that throws is logged once (by its
/// name) and the steps after it still run, so one broken step can never freeze the yard, the cover or the sea.
/// </summary>
internal sealed class ShipyardFrameSteps
{
    private readonly HashSet<string> _logged = new(StringComparer.Ordinal);

    /// <summary>A step that shall throw (for tests of the guard), none in play.</summary>
    internal string? QaThrowIn { get; set; }

    /// <summary>Steps that have thrown at least once.</summary>
    internal int Failed => _logged.Count;

    /// <summary>Runs one step; false when it threw.</summary>
    public bool Run<T>(string name, T state, Action<T> step)
    {
        try
        {
            if (QaThrowIn == name)
            {
                throw new InvalidOperationException("a fault injected into " + name);
            }

            step(state);
            return true;
        }
        catch (Exception e)
        {
            if (_logged.Add(name))
            {
                Log.Warning("DIVUVO_SHIPYARD_STEP_FAILED step=" + name + " error=" + e.GetType().Name + ": " + e.Message);
            }

            return false;
        }
    }
}
