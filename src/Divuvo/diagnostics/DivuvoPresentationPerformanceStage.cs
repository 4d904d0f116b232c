namespace Divuvo.Diagnostics;

/// <summary>Timed stages of the world presentation: seven groups, then sub-timings that overlap their groups.</summary>
public enum DivuvoPresentationPerformanceStage
{
    OceanFx = 0,
    SourceVfx = 1,
    Highlights = 2,
    Interactive = 3,
    Npc = 4,
    Storm = 5,
    Outcome = 6,
    OceanFill = 7,
    OceanUpload = 8,
    StormMaterials = 9,
    OceanMaterials = 10,
    LampMaterials = 11,
    SourceMaterials = 12,
    StructureMaterials = 13,
    HqMaterials = 14,
    GenericMaterials = 15,
    Stars = 16,
    SourceGeneric = 17,
    SourceP0B = 18,
    Count = 19,
}
