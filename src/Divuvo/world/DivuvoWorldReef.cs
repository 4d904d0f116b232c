namespace Divuvo.World;

/// <summary>A coral head ahead of the bow: shares of the ship's length past the bow and half wide, metres above the crest.</summary>
public readonly record struct DivuvoWorldCoralHead(float Ahead, float Up, float Half);

/// <summary>A mark of the reef route: position and half width in reef units, height or depth in metres.</summary>
public readonly record struct DivuvoWorldReefMark(float At, float Metres, float Half);

/// <summary>The keel depth of one catalogue ship on the reef.</summary>
public readonly record struct DivuvoWorldReefKeel(string ShipId, float Metres);

/// <summary>The reef's ebb and high tide.</summary>
public sealed class DivuvoWorldEbb
{
    public float KeelShare { get; init; } = 0.5f;
    public float MinimumMetres { get; init; } = 2f;
    public float MaximumMetres { get; init; } = 20f;
    public float MetresPerSecond { get; init; } = 1f;
    public float MinimumSeconds { get; init; } = 4f;
    public float MaximumSeconds { get; init; } = 12f;
    public float HoldSeconds { get; init; } = 25f;
    public float RadiusCells { get; init; } = 50f;
    public float HighTideMargin { get; init; } = 1.5f;
    public float HighTideSeconds { get; init; } = 35f;
    public float HighTideMetresPerSecond { get; init; } = 1.5f;
}

/// <summary>The route of sand, bommies, channel, wall, sandbar, towers, platform, blue hole and atoll around the reef.</summary>
public sealed class DivuvoWorldReefRoute
{
    public float SandFrom { get; init; } = 0.45f;
    public float SandTo { get; init; } = 0.62f;
    public float SandRoom { get; init; } = 5f;
    public DivuvoWorldReefMark[] Bommies { get; init; } = [new(0.71f, 1.6f, 0.035f), new(0.9f, 0.9f, 0.05f), new(1.05f, 2.4f, 0.03f), new(2.95f, 1f, 0.04f), new(3.15f, 2f, 0.03f)];
    public float ChannelFrom { get; init; } = 1.16f;
    public float ChannelTo { get; init; } = 1.3f;
    public float ChannelBelowLagoon { get; init; } = 8f;
    public float WallFrom { get; init; } = 1.45f;
    public float WallTo { get; init; } = 1.6f;
    public float WallBackFrom { get; init; } = 1.92f;
    public float WallBackTo { get; init; } = 2.08f;
    public float BackRoom { get; init; } = 5f;
    public DivuvoWorldReefMark[] WallHeads { get; init; } = [new(1.66f, 2.6f, 0.04f), new(1.75f, 3.4f, 0.045f), new(1.86f, 2f, 0.03f)];
    public float SandbarAt { get; init; } = 2.45f;
    public float SandbarHalf { get; init; } = 0.17f;
    public float SandbarHalfMin { get; init; } = 12f;
    public float SandbarTop { get; init; } = 0.8f;
    public float FarSandFrom { get; init; } = 2.62f;
    public float FarSandTo { get; init; } = 2.8f;
    public float FarSandRoom { get; init; } = 6f;
    public float LagoonFrom { get; init; } = 3.3f;
    public float LagoonTo { get; init; } = 3.6f;
    public DivuvoWorldReefMark[] Towers { get; init; } = [new(0.78f, 4f, 0.035f), new(1.03f, 1.6f, 0.03f), new(1.26f, 8f, 0.025f)];
    public float TowerTopMin { get; init; } = 7f;
    public float TowerBase { get; init; } = 3f;
    public float PlatformFrom { get; init; } = 1.38f;
    public float PlatformTo { get; init; } = 1.6f;
    public float PlatformRoom { get; init; } = 8f;
    public float HoleAt { get; init; } = 1.93f;
    public float HoleHalf { get; init; } = 0.13f;
    public float HoleHalfMin { get; init; } = 18f;
    public float HoleRim { get; init; } = 0.4f;
    public float HoleDepth { get; init; } = 125f;
    public float AtollFrom { get; init; } = 2.26f;
    public float AtollTo { get; init; } = 2.43f;
    public float AtollEnd { get; init; } = 2.8f;
    public float AtollFoot { get; init; } = 3.06f;
    public DivuvoWorldReefMark[] AtollHeads { get; init; } = [new(2.5f, 2.4f, 0.04f), new(2.62f, 3.6f, 0.045f), new(2.72f, 1.8f, 0.03f)];
    public float OceanRoll { get; init; } = 10f;
    public float Ripples { get; init; } = 0.35f;
    public float Rolls { get; init; } = 1f;
    public float FadeFrom { get; init; } = 3600f;
    public float FadeTo { get; init; } = 4600f;
}

/// <summary>The coral reef laid for the ship being loaded.</summary>
public sealed class DivuvoWorldReef
{
    public float Gap { get; init; } = 2.5f;
    public float KnollRelief { get; init; } = 1.2f;
    public float KnollHalf { get; init; } = 0.2f;
    public float KnollAt { get; init; } = 0.05f;
    public float LagoonShare { get; init; } = 0.12f;
    public float LagoonBelowFlat { get; init; } = 6f;
    public float BackFoot { get; init; } = 0.45f;
    public float BackTop { get; init; } = 0.06f;
    public float CrestFoot { get; init; } = 0.02f;
    public float CrestTop { get; init; } = 0.07f;
    public float CrestDepth { get; init; } = 0.6f;
    public DivuvoWorldCoralHead[] Heads { get; init; } = [new(0.08f, 2.2f, 0.035f), new(0.16f, 4f, 0.045f), new(0.25f, 2.8f, 0.03f)];
    public float OuterTop { get; init; } = 0.33f;
    public float OuterFoot { get; init; } = 0.55f;
    public float OceanDepth { get; init; } = 150f;
    public float FarStart { get; init; } = 3600f;
    public float FarEnd { get; init; } = 4600f;
    public float Bumps { get; init; } = 0.3f;
    public float ShortestShip { get; init; } = 89f;
    public float ReferenceShip { get; init; } = 232f;
    public DivuvoWorldReefKeel[] Keels { get; init; } = [];
    public float UnknownKeelShare { get; init; } = 0.16f;
    public float UnknownKeelMargin { get; init; } = 2.5f;
    public DivuvoWorldEbb? Ebb { get; init; }
    public DivuvoWorldReefRoute? Route { get; init; }
    public string? FoamResource { get; init; }
    public float FoamWidth { get; init; } = 0.6f;
    public float FoamMin { get; init; } = 4f;
    public float FoamMax { get; init; } = 14f;
    public string? ClumpsResource { get; init; }
    public int ClumpCells { get; init; } = 4;
    public float ClumpSpacing { get; init; } = 0.035f;
    public float ClumpWidthMin { get; init; } = 0.028f;
    public float ClumpWidthMax { get; init; } = 0.055f;
    public float ClumpAspect { get; init; } = 0.75f;

    /// <summary>The keel of a catalogue ship from the keel table (exact id), NaN when the table lacks it.</summary>
    public float TableKeel(string? shipId)
    {
        if (string.IsNullOrEmpty(shipId))
        {
            return float.NaN;
        }
        foreach (DivuvoWorldReefKeel keel in Keels)
        {
            if (string.Equals(keel.ShipId, shipId, StringComparison.Ordinal))
            {
                return keel.Metres;
            }
        }
        return float.NaN;
    }
}

/// <summary>The ship the reef is laid for: world x of its stern and bow, and its keel depth under the water line.</summary>
public readonly record struct DivuvoWorldReefPlacement(float Stern, float Bow, float Keel)
{
    public bool IsValid => float.IsFinite(Stern) && Stern < Bow && float.IsFinite(Bow) && float.IsFinite(Keel);
    public float Length => MathF.Max(Bow - Stern, 1f);
    public float Middle => (Stern + Bow) / 2f;

    /// <summary>The placement for the ship being loaded: the keel from the table, else estimated from the ship's height.</summary>
    public static DivuvoWorldReefPlacement ForShip(DivuvoWorldReef reef, string? shipId, float shipWidth, float shipHeight, float spawnOffsetX, out bool fromTable)
    {
        ArgumentNullException.ThrowIfNull(reef);
        float keel = reef.TableKeel(shipId);
        fromTable = !float.IsNaN(keel);
        if (!fromTable)
        {
            keel = MathF.Max(MathF.Max(shipHeight, 1f) * reef.UnknownKeelShare, 1f);
        }
        float half = MathF.Max(shipWidth, 1f) * 0.5f;
        return new DivuvoWorldReefPlacement(spawnOffsetX - half, spawnOffsetX + half, keel);
    }
}
