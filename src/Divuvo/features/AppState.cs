namespace Divuvo.Features;

/// <summary>The host's application state; its zero value is <see cref="Loading"/>.</summary>
public enum AppState
{
    Loading = 0,
    Running = 1,
    Error = 2,
}
