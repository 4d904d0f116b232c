namespace Divuvo.Native;

/// <summary>The panel group a physical setting is shown in.</summary>
public enum DivuvoPhysicalSettingsCategory
{
    Mechanics = 0,
    Water = 1,
    WindAndWaves = 2,
    MarineLife = 3,
    EnginesAndElectrical = 4,
    EventsAndFx = 5,
}
