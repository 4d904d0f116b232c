namespace Divuvo.Presentation;

/// <summary>The ship wake's state for the whole run: once it failed it stays off, in later sessions too.</summary>
public sealed class DivuvoShipWakeRunState
{
    public bool Faulted { get; set; }
}
