namespace Divuvo.Meta.RemoteConfig;

/// <summary>What the guide offers at a restart.</summary>
public enum DivuvoDudazudOffer
{
    None = 0,
    World = 1,
    Heli = 2,
}
