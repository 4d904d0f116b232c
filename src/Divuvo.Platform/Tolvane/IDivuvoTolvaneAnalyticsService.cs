namespace Divuvo.Platform.Tolvane;

/// <summary>One analytics service registered with the publisher SDK, as the game's forwarded events reach it.</summary>
public interface IDivuvoTolvaneAnalyticsService
{
    string Name { get; }

    /// <summary>The service has finished its own start and may have its global parameters changed.</summary>
    bool Initialized { get; }

    /// <summary>Sends one event with its parameters; the service adds its global parameters. Throws when it fails.</summary>
    void Send(string name, IReadOnlyDictionary<string, object?> properties);
}
