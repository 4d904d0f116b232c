namespace Divuvo.World;

/// <summary>
/// One world the ship floats in: how it looks, how it behaves in the native simulation and which features it has.
/// The table of <see cref="DivuvoWorlds"/> builds every record once; nobody changes one afterwards. A missing
/// block means the world lacks that feature; an unset number (NaN) keeps what the session or the sea has.
/// </summary>
public sealed class DivuvoWorldDefinition
{
    public string? Id { get; init; }
    public string? NameKey { get; init; }
    public DivuvoWorldBackdrop? Backdrop { get; init; }
    public DivuvoWorldWater? Water { get; init; }
    public DivuvoWorldFloor? Floor { get; init; }
    public DivuvoWorldLayers HiddenLayers { get; init; }
    public DivuvoWorldProp[] Props { get; init; } = [];

    /// <summary>Polar lights over the sea, or none.</summary>
    public DivuvoWorldAurora? Aurora { get; init; }
    public float ReferenceShipLength { get; init; }
    public float MinimumScale { get; init; } = 1f;
    public float MaximumScale { get; init; } = 1f;
    public float StartTimeOfDay { get; init; } = float.NaN;
    public bool DaylightCycle { get; init; } = true;
    public string[]? HiddenHelicopters { get; init; }
    public bool FlatFloor { get; init; }
    public DivuvoWorldSeabed? Seabed { get; init; }

    /// <summary>Plants, lairs and sunlight on the world's own seabed, or none.</summary>
    public DivuvoWorldSeabedLook? SeabedLook { get; init; }

    /// <summary>The sea beasts' lairs and depths, or none.</summary>
    public DivuvoWorldBeasts? Beasts { get; init; }
    public float FloorSoftLayer { get; init; } = float.NaN;
    public float FloorSlipperiness { get; init; } = 1f;
    public float WaterDepth { get; init; } = float.NaN;
    public float SteadyWind { get; init; } = float.NaN;
    public bool WindGusts { get; init; } = true;
    public float WaveHeight { get; init; } = float.NaN;
    public float Gravity { get; init; } = 1f;
    public DivuvoWorldSetting[] Settings { get; init; } = [];
    public DivuvoWorldToyPreset[] ToyPresets { get; init; } = [];
    public string? DefaultToyPreset { get; init; }
    public DivuvoWorldSky? Sky { get; init; }
    public DivuvoWorldIceberg? Iceberg { get; init; }
    public bool TerrainIsIce { get; init; }
    public string? PlacePicture { get; init; }
    public string? IconResource { get; init; }
    /// <summary>The world is listed in the world picker.</summary>
    public bool OfferedInPlaces { get; init; }

    /// <summary>Kept out of the pickers even when offered (no world of the table is, today).</summary>
    public bool HiddenInStore { get; init; }
    public DivuvoWorldDrain? Drain { get; init; }
    public DivuvoWorldButton? Button { get; init; }
    public DivuvoWorldSwell? Swell { get; init; }
    public DivuvoWorldSeaModes? SeaModes { get; init; }
    public DivuvoWorldReef? Reef { get; init; }
    public DivuvoWorldMoon? Moon { get; init; }
    public DivuvoWorldVolcano? Volcano { get; init; }

    /// <summary>Frost growing on the ship over the session, or null.</summary>
    public DivuvoWorldFrost? Frost { get; init; }
    public DivuvoWorldFloeField? Floes { get; init; }
    public DivuvoWorldSnow? Snow { get; init; }
    public DivuvoWorldFireworkShow? Fireworks { get; init; }
    public DivuvoWorldFish? Fish { get; init; }

    /// <summary>True for the table's open sea, by identity: every world rule first asks this and stops.</summary>
    public bool IsSea => ReferenceEquals(this, DivuvoWorlds.Sea);

    /// <summary>The world's id as the analytics rows name it ("sea" for the open sea without an id).</summary>
    public string AnalyticsId => string.IsNullOrEmpty(Id) ? "sea" : Id;

    /// <summary>The open sea (the table's first world).</summary>
    public static DivuvoWorldDefinition OpenSea => DivuvoWorlds.Sea;

    /// <summary>The toy preset of that id (trimmed, any case); a blank id means the default preset.</summary>
    public DivuvoWorldToyPreset? FindToyPreset(string? id)
    {
        if (string.IsNullOrWhiteSpace(id))
        {
            id = DefaultToyPreset;
            if (string.IsNullOrWhiteSpace(id))
            {
                return null;
            }
        }
        string wanted = id.Trim();
        foreach (DivuvoWorldToyPreset preset in ToyPresets)
        {
            if (string.Equals(preset.Id, wanted, StringComparison.OrdinalIgnoreCase))
            {
                return preset;
            }
        }
        return null;
    }

    /// <summary>The backdrop picture of a tone: the main picture for a blank id or the main tone, else the named tone's.</summary>
    public string? FindBackdropPicture(string? toneId)
    {
        if (Backdrop is not { } backdrop)
        {
            return null;
        }
        if (string.IsNullOrWhiteSpace(toneId))
        {
            return backdrop.PictureResource;
        }
        string wanted = toneId.Trim();
        if (string.Equals(wanted, backdrop.ToneId, StringComparison.OrdinalIgnoreCase))
        {
            return backdrop.PictureResource;
        }
        foreach (DivuvoWorldTone tone in backdrop.Tones)
        {
            if (string.Equals(tone.Id, wanted, StringComparison.OrdinalIgnoreCase))
            {
                return tone.PictureResource;
            }
        }
        return null;
    }

    /// <summary>The world scale for a ship of that length: 1 unless the world is scaled by its ship.</summary>
    public float ScaleFor(float shipLength)
    {
        if (!(shipLength > 0f) || !(ReferenceShipLength > 0f) || float.IsInfinity(shipLength))
        {
            return 1f;
        }
        float scale = MathF.Min(shipLength / ReferenceShipLength, MaximumScale);
        return MathF.Max(scale, MinimumScale);
    }

    public override string ToString() => Id ?? "";
}
