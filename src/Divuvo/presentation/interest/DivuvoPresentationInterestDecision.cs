namespace Divuvo.Presentation;

/// <summary>One frame's verdict for a presented object: its zone, whether it must be rebuilt or re-uploaded now,
/// and whether its zone changed.</summary>
public readonly record struct DivuvoPresentationInterestDecision(DivuvoPresentationInterestZone Zone, bool ShouldRefresh, bool ZoneChanged)
{
    /// <summary>A cold object is not drawn at all.</summary>
    public bool ShouldRender => Zone != DivuvoPresentationInterestZone.Cold;
}
