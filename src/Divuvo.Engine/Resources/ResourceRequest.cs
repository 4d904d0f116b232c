using Divuvo.Engine.Core;

namespace Divuvo.Engine.Resources;

/// <summary>
/// An asynchronous load. The file is read (and decoded) on a worker; the result lands on the
/// main thread during the loop's pump, where <see cref="IsDone"/> turns true and
/// <see cref="Completed"/> fires. A routine may yield the request to wait for it.
/// </summary>
public sealed class ResourceRequest<T> : RoutineWait
{
    private T? _asset;
    private Action<ResourceRequest<T>>? _completed;

    internal ResourceRequest(string path)
    {
        Path = path;
    }

    /// <summary>The resource path as asked for.</summary>
    public string Path { get; }

    public bool IsDone { get; private set; }

    /// <summary>Why the load failed (a <see cref="ResourceNotFoundException"/> for a missing file), or null.</summary>
    public Exception? Error { get; private set; }

    /// <summary>The loaded asset; throws the load's error when it failed or is not done.</summary>
    public T Asset
    {
        get
        {
            if (!IsDone)
            {
                throw new InvalidOperationException($"Resource \"{Path}\" is still loading.");
            }
            if (Error is not null)
            {
                throw new InvalidOperationException($"Resource \"{Path}\" failed to load: {Error.Message}", Error);
            }
            return _asset!;
        }
    }

    /// <summary>Fires on the main thread when the load ends; added after that, it fires at once.</summary>
    public event Action<ResourceRequest<T>>? Completed
    {
        add
        {
            if (IsDone)
            {
                value?.Invoke(this);
            }
            else
            {
                _completed += value;
            }
        }
        remove => _completed -= value;
    }

    public override void Begin(RoutineRunner runner)
    {
    }

    public override bool KeepWaiting(RoutineRunner runner) => !IsDone;

    internal void Finish(T? asset, Exception? error)
    {
        _asset = asset;
        Error = error;
        IsDone = true;
        var handlers = _completed;
        _completed = null;
        handlers?.Invoke(this);
    }
}
