namespace Divuvo.Platform.Tolvane;

/// <summary>The SDK's global analytics parameters: for each of its analytics services a value per key, which that
/// service adds to every event it sends. Main thread only, like the analytics that set and read it.</summary>
public sealed class DivuvoTolvaneGlobalParameters
{
    private readonly Dictionary<string, Dictionary<string, object?>> _byService = new(StringComparer.Ordinal);

    /// <summary>Sets one parameter for each of the named services.</summary>
    public void Set(string key, object? value, IReadOnlyList<string> services)
    {
        foreach (string service in services)
        {
            SetForService(service, key, value);
        }
    }

    /// <summary>Sets one parameter of one service.</summary>
    public void SetForService(string service, string key, object? value)
    {
        if (!_byService.TryGetValue(service, out Dictionary<string, object?>? parameters))
        {
            parameters = new Dictionary<string, object?>(StringComparer.Ordinal);
            _byService[service] = parameters;
        }

        parameters[key] = value;
    }

    /// <summary>A copy of one service's parameters, in the order they were first set; none for an unknown service.</summary>
    public KeyValuePair<string, object?>[] Snapshot(string service) =>
        _byService.TryGetValue(service, out Dictionary<string, object?>? parameters) ? [.. parameters] : [];
}
