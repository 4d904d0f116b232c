namespace Divuvo.Tools.FallingLoads;

/// <summary>One slot of the pool of load taps waiting for the runtime; its feature gives it its working fields.</summary>
internal struct WaitingLoadTap
{
}
