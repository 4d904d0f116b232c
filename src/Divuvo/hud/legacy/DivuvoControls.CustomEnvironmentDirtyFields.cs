namespace Divuvo.Hud.Legacy;

public sealed partial class DivuvoControls
{
    /// <summary>The parts of the custom environment draft the player changed.</summary>
    [Flags]
    public enum CustomEnvironmentDirtyFields
    {
        None = 0,
        ModulateWind = 1,
        WindBase = 2,
        Groundswell = 4,
        DaylightDuration = 8,
        AutoRogue = 16,
        AutoTsunami = 32,
        AutoStorm = 64,
        StormLength = 128,
    }
}
