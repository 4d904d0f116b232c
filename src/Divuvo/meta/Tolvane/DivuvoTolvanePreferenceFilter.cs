using Divuvo.Platform.Tolvane;

namespace Divuvo.Meta.Tolvane;

/// <summary>The filter the game puts in front of one of the SDK's analytics back ends: nothing passes without live
/// statistics, and where the player's analytics switch governs the back end, nothing passes with it off; otherwise the
/// filter that was there before decides.</summary>
public sealed class DivuvoTolvanePreferenceFilter : IDivuvoTolvaneEventFilter
{
    private readonly IDivuvoTolvaneEventFilter? _previous;
    private readonly bool _preference;

    /// <param name="previous">The filter this one replaced, or none.</param>
    /// <param name="preference">Whether the player's analytics switch governs this back end.</param>
    public DivuvoTolvanePreferenceFilter(IDivuvoTolvaneEventFilter? previous, bool preference)
    {
        _previous = previous;
        _preference = preference;
    }

    public bool CanSendEvent(string name) => DivuvoTolvane.EventAllowed(_preference) && (_previous?.CanSendEvent(name) ?? true);

    public string[] GetBlockedEvents() => _previous?.GetBlockedEvents() ?? [];
}
