namespace Divuvo.Presentation;

/// <summary>How a delayed smoke puff relates to the publication before: shown as it is, gliding from its last
/// place, newly born (fading in), or gone.</summary>
public enum DivuvoDelayedSmokeKind : byte
{
    Snapped = 0,
    Matched = 1,
    Born = 2,
    Died = 3,
}
