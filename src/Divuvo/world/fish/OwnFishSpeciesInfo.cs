/*
 * Carries one species row from the table to its users. ReadSpecies fills it from JSON,
 * ValidateValues then checks its ranges, and the finished entry sits in
 * OwnFishSpeciesTable.Species at the position given by Index.
 */
namespace Divuvo.World.Fish;

/// <summary>One fish species, read from the species table and never changed afterwards.
/// Lengths in metres, speeds in m/s, angles in radians.</summary>
public sealed class OwnFishSpeciesInfo
{
    public int Index { get; init; }
    public string Id { get; init; } = "";
    public string NameRu { get; init; } = "";
    public string NameEn { get; init; } = "";
    /// <summary>
    /// Atlas frame numbers, 0 to 13, at least one; no frame belongs to two species.
    /// </summary>
    public int[] Frames { get; init; } = [];
    public bool FramePerSchool { get; init; }
    public OwnFishRole Role { get; init; }
    public OwnFishNightMode NightMode { get; init; }
    public float QuadLength { get; init; }
    /// <summary>
    /// Both heights are derived: the length times the height-to-width ratio of the species' atlas
    /// frames.
    /// </summary>
    public float QuadHeight { get; init; }
    public float DrawLength { get; init; }
    public float DrawHeight { get; init; }
    public float CruiseSpeed { get; init; }
    public float BurstSpeed { get; init; }
    public float Acceleration { get; init; }
    public float TurnRate { get; init; }
    public float TurnSeconds { get; init; }
    public float DepthMin { get; init; }
    public float DepthMax { get; init; }
    /// <summary>
    /// A missing floor band reads as 0 and 0, which makes LivesByTheFloor false and a valid depth
    /// band compulsory.
    /// </summary>
    public float FloorMin { get; init; }
    public float FloorMax { get; init; }
    public float StormShift { get; init; }
    public float NightShift { get; init; }
    public int SchoolMin { get; init; }
    public int SchoolMax { get; init; }
    /// <summary>
    /// Fraction of the whole; the shares of all species add up to 1, within 0.02.
    /// </summary>
    public float Share { get; init; }
    public float Spacing { get; init; }
    public float Cohesion { get; init; }
    public float Alignment { get; init; }
    public float Boldness { get; init; }
    public float Curiosity { get; init; }
    public bool LightAttracted { get; init; }
    public bool Leaps { get; init; }
    public bool SandPuff { get; init; }
    public float ReefAffinity { get; init; }
    public float TailStart { get; init; }
    public float TailFlapRadians { get; init; }
    public float BodyWave { get; init; }
    public float TailHz { get; init; }
    public float TailHzPerBodyLength { get; init; }
    public float PitchCruise { get; init; }
    public float PitchFlee { get; init; }

    /// <summary>The species keeps to its floor band instead of its depth band.</summary>
    public bool LivesByTheFloor => FloorMax > 0f;

    /// <summary>
    /// Ambushers count as prey too; Predator is the one exception.
    /// </summary>
    public bool IsPrey => Role != OwnFishRole.Predator;
}
