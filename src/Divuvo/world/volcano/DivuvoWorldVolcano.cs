namespace Divuvo.World;

/// <summary>A live volcano: the air heats up in steps, lava bombs fall, embers rain on the deck and the player can set
/// off an eruption. A missing block means the volcano lacks that feature.</summary>
public sealed class DivuvoWorldVolcano
{
    public DivuvoWorldHeat? Heat { get; init; } = new();
    public DivuvoWorldLavaBombs? Bombs { get; init; } = new();
    public DivuvoWorldEmbers? Embers { get; init; } = new();
    public DivuvoWorldDeckEmbers? DeckEmbers { get; init; } = new();
    public DivuvoWorldEruption? Eruption { get; init; } = new();
    public DivuvoWorldDouse? Douse { get; init; } = new();
    public DivuvoWorldSteam? Steam { get; init; } = new();
    public string? FxResource { get; init; }
    public int FxCells { get; init; } = 3;
}

/// <summary>The air's heat rising from <see cref="StartKelvin"/> to <see cref="Kelvin"/> in steps over seconds.</summary>
public sealed class DivuvoWorldHeat
{
    public float StartKelvin { get; init; } = 288.15f;
    public float Kelvin { get; init; } = 365.67f;
    public float RiseSeconds { get; init; } = 8f;
    public int RiseSteps { get; init; } = 8;
}

/// <summary>Single lava bombs at random gaps (s); shares are percentages of on the ship, near and far.</summary>
public sealed class DivuvoWorldLavaBombs
{
    public float FirstSeconds { get; init; } = float.PositiveInfinity;
    public int FirstOutcome { get; init; }
    public float GapMin { get; init; } = 20f;
    public float GapMax { get; init; } = 30f;
    public int[] Shares { get; init; } = [100, 0, 0];
    public float GraceSeconds { get; init; }
    public int Volley { get; init; } = 4;
    public int[] VolleyShares { get; init; } = [100, 0, 0];
    public float CooldownSeconds { get; init; } = 10f;
}

/// <summary>The glowing embers thrown from the crater (pictures only); sizes and speeds in metres.</summary>
public sealed class DivuvoWorldEmbers
{
    public float FirstSeconds { get; init; } = 1.5f;
    public float GapMin { get; init; } = 1.5f;
    public float GapMax { get; init; } = 4f;
    public float Size { get; init; } = 5.5f;
    public float Trail { get; init; } = 30f;
    public float Speed { get; init; } = 42f;
    public float AngleMin { get; init; } = 15f;
    public float AngleMax { get; init; } = 38f;
    public float Clearance { get; init; } = 12f;
    public int Volley { get; init; } = 8;
}

/// <summary>Embers that land on the deck and set burnable matter alight.</summary>
public sealed class DivuvoWorldDeckEmbers
{
    public float FirstSeconds { get; init; } = 7f;
    public float GapMin { get; init; } = 30f;
    public float GapMax { get; init; } = 45f;
    public int HeatTicks { get; init; } = 1;
    public float Size { get; init; } = 2.6f;
    public float Trail { get; init; } = 16f;
    public float FlightSeconds { get; init; } = 1.3f;
    public float TopShare { get; init; } = 0.45f;
    public int EruptionEmbers { get; init; } = 2;
}

/// <summary>The eruption the player sets off: build-up, a volley of big bombs and near misses, then calm. Lengths in
/// metres, times in seconds; hit counts by ship class (small, middle, large).</summary>
public sealed class DivuvoWorldEruption
{
    public float BuildUpSeconds { get; init; } = 3f;
    public float VolleySeconds { get; init; } = 8f;
    public int Bombs { get; init; } = 10;
    public float FinishShare { get; init; } = 0.27f;
    public float SmallLength { get; init; } = 75f;
    public float LargeLength { get; init; } = 160f;
    public int[] FinishingHits { get; init; } = [2, 6, 6];
    public int[] SparingHits { get; init; } = [0, 0, 1];
    public float[] FinishingPlace { get; init; } = [0.38f, 0.62f];
    public float[] SparingPlace { get; init; } = [0.12f, 0.22f];
    public float NearFrom { get; init; } = 6f;
    public float NearShare { get; init; } = 0.45f;
    public float NearReach { get; init; } = 30f;
    public float WaveShare { get; init; } = 0.03f;
    public float WaveMin { get; init; } = 1.5f;
    public float WaveMax { get; init; } = 6f;
    public float WaveRadius { get; init; } = 12f;
    public float WaveSeconds { get; init; } = 0.6f;
    public float BombSize { get; init; } = 11f;
    public float BombTrail { get; init; } = 60f;
    public float BombFlightSeconds { get; init; } = 1.6f;
    public float GlowGain { get; init; } = 0.9f;
    public float Swell { get; init; } = 0.3f;
    public float Shake { get; init; } = 0.45f;
    public float CooldownSeconds { get; init; } = 10f;
}

/// <summary>Water bombs that douse flames and keep places cool.</summary>
public sealed class DivuvoWorldDouse
{
    public float Radius { get; init; } = 18f;
    public float Seconds { get; init; } = 4f;
    public float Gap { get; init; } = 0.25f;
    public int MostBombs { get; init; } = 8;
    public float Clear { get; init; } = 3f;
    public float Spacing { get; init; } = 6f;
    public float CoolSeconds { get; init; } = 40f;
    public int MostBombsOnShip { get; init; } = 40;
}

/// <summary>Steam rising where a hot hull meets the sea.</summary>
public sealed class DivuvoWorldSteam
{
    public float HullKelvin { get; init; } = 334.6f;
    public float Spacing { get; init; } = 14f;
    public float Seconds { get; init; } = 3.5f;
    public float Rise { get; init; } = 14f;
    public float SizeFrom { get; init; } = 5f;
    public float SizeTo { get; init; } = 16f;
    public float Opacity { get; init; } = 0.26f;
    public int Most { get; init; } = 64;
}
