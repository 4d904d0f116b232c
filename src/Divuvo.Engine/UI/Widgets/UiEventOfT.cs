/*
 * Keeps listeners in a list and calls them from an array copy, which Invoke rebuilds only after
 * the list has changed. Listeners run in the order they were added, and one added twice runs
 * twice.
 */
using Divuvo.Engine.Logging;

namespace Divuvo.Engine.UI.Widgets;

/// <summary>A list of listeners that take a value; see <see cref="UiEvent"/>.</summary>
public sealed class UiEvent<T>
{
    private readonly List<Action<T>> _listeners = new();
    private Action<T>[] _snapshot = [];
    private bool _dirty;

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
        _dirty = true;
    }

    public void RemoveListener(Action<T> listener)
    {
        if (_listeners.Remove(listener))
        {
            _dirty = true;
        }
    }

    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _dirty = true;
    }

    public void Invoke(T value)
    {
        if (_dirty)
        {
            _snapshot = _listeners.ToArray();
            _dirty = false;
        }
        // The local keeps this pass on its own array even if a listener changes the list and fires
        // the event again, which replaces the field.
        var snapshot = _snapshot;
        for (var i = 0; i < snapshot.Length; i++)
        {
            try
            {
                snapshot[i](value);
            }
            catch (Exception ex)
            {
                // A throwing listener is logged and the rest still run, so the exception doesn't
                // reach the caller of Invoke.
                Log.Exception(ex, "DIVUVO_UI listener=value_event");
            }
        }
    }
}
