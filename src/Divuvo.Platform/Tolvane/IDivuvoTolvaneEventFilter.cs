namespace Divuvo.Platform.Tolvane;

/// <summary>The filter in front of one of the SDK's analytics back ends: whether an event may reach it.</summary>
public interface IDivuvoTolvaneEventFilter
{
    bool CanSendEvent(string name);

    /// <summary>The names this filter always blocks; none when it keeps no list.</summary>
    string[]? GetBlockedEvents();
}
