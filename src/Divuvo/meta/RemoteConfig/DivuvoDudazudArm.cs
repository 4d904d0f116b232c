namespace Divuvo.Meta.RemoteConfig;

/// <summary>The guide's test arm of a player.</summary>
public enum DivuvoDudazudArm
{
    Off = 0,
    On = 1,
    Holdout = 2,
}
