namespace Divuvo.Plane;

/// <summary>Chooses the sky events of a flight: each kind has a weight, an interval for the sign that announces
/// it, and how many times it may come in one flight (0 for no limit).</summary>
public sealed class DivuvoPlaneSkyDirector
{
    /// <summary>How one kind of sky event is drawn.</summary>
    public readonly record struct EventKind(DivuvoPlaneSkyEventKind Kind, float Weight, float SignMinimum, float SignMaximum, int PerFlight);

    private readonly List<EventKind> _kinds = new(4);

    public IReadOnlyList<EventKind> Kinds => _kinds;

    /// <summary>Defines a kind, or redefines one already defined.</summary>
    public void Define(DivuvoPlaneSkyEventKind kind, float weight, float signMinimum, float signMaximum, int perFlight)
    {
        if (!float.IsFinite(weight) || weight < 0f || !float.IsFinite(signMinimum) || !float.IsFinite(signMaximum)
            || signMaximum < signMinimum || perFlight < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(kind), "Sky event " + kind + " has an invalid weight, sign interval or flight limit");
        }

        var entry = new EventKind(kind, weight, signMinimum, signMaximum, perFlight);
        int index = _kinds.FindIndex(k => k.Kind == kind);
        if (index >= 0)
        {
            _kinds[index] = entry;
        }
        else
        {
            _kinds.Add(entry);
        }
    }
}
