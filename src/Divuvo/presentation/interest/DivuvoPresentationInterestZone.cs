namespace Divuvo.Presentation;

/// <summary>Where a presented object lies against the camera's view: in it, near it, or far away.</summary>
public enum DivuvoPresentationInterestZone : byte
{
    Hot = 0,
    Warm = 1,
    Cold = 2,
}
