using System.Globalization;

namespace Divuvo.Plane;

/// <summary>
/// The layered sky a plane climbs through: eight layers by world height (the waves, the air under the clouds, the low
/// cloud deck, above the clouds, the icy deck, the airliners' band, the cold upper air and the edge of the sky), and
/// the altitude the player is shown for a world height: the same up to 47 m, then stretched so that the top of the
/// sky at 563 m reads 13,000 m. The lever's detents are heights in these layers.
/// </summary>
public static class DivuvoPlaneAir
{
    /// <summary>World heights where each layer begins.</summary>
    public static readonly float[] LayerFloorY = [0f, 40f, 100f, 145f, 204f, 263f, 480f, 585f];

    /// <summary>The text keys of the layers' names; the top of the sky has its own.</summary>
    public static readonly string[] LayerKeys =
    [
        "plane_floor_waves", "plane_floor_clouds", "plane_sky_in_cloud", "plane_sky_above_clouds", "plane_sky_icy_cloud",
        "plane_sky_airliners", "plane_sky_cold", "plane_sky_edge",
    ];

    public const string TopKey = "plane_floor_top";

    /// <summary>The pseudo-layer of the top of the sky.</summary>
    public const int TopLayer = 8;

    /// <summary>World height from which the top of the sky is announced.</summary>
    public const float TopY = 563f;

    // Below 47 m shown and world heights are the same; to shown 177 m (world 57 m) a square root eases into the
    // straight stretch that reaches 13,000 m shown at the top of the sky.
    private const float SameBelow = 47f, CurveTop = 177f, CurveTopY = 57f, TopShown = 13000f;
    private const float Stretch = (TopY - CurveTopY) / (TopShown - CurveTop);

    /// <summary>The world height where contrails form: 8,900 m shown.</summary>
    public static readonly float ContrailY = World(8900f);

    /// <summary>The lever's detents, lowest first (orders −5 to +5 of the speed lever): low over the waves, under and
    /// in the low deck, then the icy deck, the airliners' band, the contrail height, the cold air and the edge.</summary>
    public static readonly float[] DetentY = [15f, 30f, 45f, 70f, 100f, 140f, 230f, 300f, 410f, 500f, 585f];

    /// <summary>The lever's detent the throw flies to.</summary>
    public const int StartDetent = 2;

    /// <summary>The world height of a shown altitude.</summary>
    public static float World(float shown)
    {
        if (!(shown > 0f))
        {
            return 0f;
        }

        if (shown <= SameBelow)
        {
            return shown;
        }

        if (shown <= CurveTop)
        {
            return ((MathF.Sqrt(((shown - SameBelow) * 4.8f) + 1f) - 1f) / 2.4f) + SameBelow;
        }

        return CurveTopY + ((shown - CurveTop) * Stretch);
    }

    /// <summary>The shown altitude of a world height (the inverse of <see cref="World"/>).</summary>
    public static float Shown(float worldY)
    {
        if (!(worldY > 0f))
        {
            return 0f;
        }

        if (worldY <= SameBelow)
        {
            return worldY;
        }

        if (worldY <= CurveTopY)
        {
            float root = ((worldY - SameBelow) * 2.4f) + 1f;
            return SameBelow + (((root * root) - 1f) / 4.8f);
        }

        return CurveTop + ((worldY - CurveTopY) / Stretch);
    }

    /// <summary>The layer 0..7 a world height lies in.</summary>
    public static int LayerAt(float worldY)
    {
        for (int i = LayerFloorY.Length - 1; i >= 1; i--)
        {
            if (worldY >= LayerFloorY[i])
            {
                return i;
            }
        }

        return 0;
    }

    /// <summary>The air temperature at a shown altitude, °C: 15 at the sea, 6.5 less a kilometre, no colder than −56.</summary>
    /// <summary>The world heights of the low cloud deck's floor and top (m): the storm's rain falls from it.</summary>
    public const float RainDeckFloorY = 98f, RainDeckTopY = 141f;

    /// <summary>The share (0..1) of the storm's rain seen from a camera at world height <paramref name="cameraY"/>: all
    /// of it under the low cloud deck it falls from, less and less as the view rises through the deck, and none above
    /// its top, where the plane flies over the rain. A height that is not a number sees it all.</summary>
    public static float RainSeen(float cameraY)
    {
        if (!float.IsFinite(cameraY))
        {
            return 1f;
        }

        float t = Math.Clamp((cameraY - RainDeckFloorY) / (RainDeckTopY - RainDeckFloorY), 0f, 1f);
        return 1f - (t * t * (3f - (2f * t)));
    }

    public static float Celsius(float shown) => MathF.Max(15f - (0.0065f * MathF.Max(shown, 0f)), -56.5f);

    /// <summary>The air's density against the sea's at a shown altitude (the standard atmosphere: a falling
    /// temperature to 11 km, then a thinning at the stratosphere's constant cold).</summary>
    public static float Sigma(float shown)
    {
        float h = Math.Clamp(shown, 0f, 30000f);
        if (h <= 11000f)
        {
            return MathF.Pow(1f - (h / 44330.8f), 4.2559f);
        }

        return 0.29708f * MathF.Exp(-(h - 11000f) / 6341.6f);
    }

    /// <summary>How much quieter the air outside sounds at a shown altitude, dB (0 at the sea, below zero higher up):
    /// the loudness of thin air, 20 log10 of its density ratio.</summary>
    public static float OutsideDb(float shown) => 20f * MathF.Log10(MathF.Max(Sigma(shown), 1e-4f));

    /// <summary>The height from which the readout speaks in kilometres.</summary>
    public const float KilometreReadoutFrom = 995f;

    /// <summary>The readout of a shown altitude: whole metres below 995 m, above that kilometres with one decimal (a
    /// decimal comma but in the languages that write a point). <paramref name="language"/> is the language in force
    /// (English when not given).</summary>
    public static string Readout(float shown, Func<string, string>? text = null, string? language = null)
    {
        float metres = ReadoutMetres(shown);
        if (metres < KilometreReadoutFrom)
        {
            return metres.ToString("0", CultureInfo.InvariantCulture) + " " + (text?.Invoke("plane_metres") ?? "m");
        }

        int tenths = (int)MathF.Round(metres / 100f);
        return (tenths / 10).ToString(CultureInfo.InvariantCulture) + DecimalSeparator(language ?? "en")
            + (tenths % 10).ToString(CultureInfo.InvariantCulture) + " " + (text?.Invoke("plane_km") ?? "km");
    }

    /// <summary>The decimal separator the altitude is written with in a language: a point in English and the
    /// languages that write one, a comma in all others.</summary>
    public static string DecimalSeparator(string language) => language is "en" or "ja" or "ko" or "zh" or "th" or "he" ? "." : ",";

    /// <summary>The metres a readout shows: a shown altitude made whole below 995 m, rounded to a hundred from there
    /// (an exact half to the even neighbour).</summary>
    public static float ReadoutMetres(float shown)
    {
        float metres = MathF.Max(shown, 0f);
        return metres < KilometreReadoutFrom ? MathF.Round(metres, MidpointRounding.ToEven) : MathF.Round(metres / 100f, MidpointRounding.ToEven) * 100f;
    }

    /// <summary>The readout key of a shown altitude: hundreds of metres, an exact half to the even neighbour.</summary>
    public static int ReadoutKey(float shown) => (int)MathF.Round(shown * 0.01f, MidpointRounding.ToEven);

    /// <summary>The caption of a layer entered at a shown altitude: its name and altitude, and in the icy deck, the
    /// cold air and at the top the outside temperature as well. <paramref name="text"/> translates a text key.</summary>
    public static string Caption(int layer, float shown, Func<string, string> text, string? language = null)
    {
        string name = text(layer >= TopLayer ? TopKey : LayerKeys[Math.Clamp(layer, 0, LayerKeys.Length - 1)]);
        string altitude = Readout(shown, text, language);
        if (layer is 4 or 6 or TopLayer)
        {
            float degrees = MathF.Round(Celsius(shown));
            string celsius = (degrees < 0f ? text("plane_sky_minus") : degrees > 0f ? "+" : string.Empty) + MathF.Abs(degrees).ToString("0", CultureInfo.InvariantCulture)
                + " " + text("plane_sky_celsius");
            return Format(text("plane_sky_caption_t"), name, altitude, celsius);
        }

        return Format(text("plane_sky_caption"), name, altitude);
    }

    /// <summary>The detent order (−5..5) nearest a world height.</summary>
    public static int DetentOrder(float worldY)
    {
        int best = 0;
        for (int i = 1; i < DetentY.Length; i++)
        {
            if (MathF.Abs(DetentY[i] - worldY) < MathF.Abs(DetentY[best] - worldY))
            {
                best = i;
            }
        }

        return best - 5;
    }

    /// <summary>The world height of a detent order; orders beyond the ends stop at them.</summary>
    public static float DetentAsk(int order) => DetentY[Math.Clamp(order + 5, 0, DetentY.Length - 1)];

    /// <summary>The text keys of the lever's detents, lowest first: each names the air its height lies in, the lowest
    /// skimming the water and the highest at the edge of space.</summary>
    public static readonly string[] DetentKeys =
    [
        "plane_floor_water", "plane_floor_waves", "plane_floor_clouds", "plane_floor_clouds", "plane_sky_in_cloud",
        "plane_sky_in_cloud", "plane_sky_icy_cloud", "plane_sky_airliners", "plane_sky_airliners", "plane_sky_cold",
        TopKey,
    ];

    /// <summary>The word the height lever shows at a detent order (−5..5), through <paramref name="text"/>; orders
    /// beyond the ends show the ends' words.</summary>
    public static string DetentWord(int order, Func<string, string> text) =>
        text(DetentKeys[Math.Clamp(order + 5, 0, DetentKeys.Length - 1)]);

    private static string Format(string pattern, params string[] values)
    {
        try
        {
            return string.Format(CultureInfo.InvariantCulture, pattern, values);
        }
        catch (FormatException)
        {
            return string.Join(" · ", values);
        }
    }

    /// <summary>The shown ceiling of a plane whose profile names none: a little over the sky's edge, so a sound plane
    /// with clean wings still reaches the top detent, slowly, and ice or wounds bring its ceiling under it.</summary>
    public const float DefaultCeilingShown = 17000f;

    /// <summary>The highest shown altitude the air model reads (m); <see cref="Sigma"/> stops thinning there.</summary>
    private const float TopOfAirShown = 30000f;

    /// <summary>The shown altitude of a density ratio (the inverse of <see cref="Sigma"/>).</summary>
    public static float ShownOfSigma(float sigma)
    {
        if (!(sigma < 1f))
        {
            return 0f;
        }

        return sigma >= 0.29708f ? 44330.8f * (1f - MathF.Pow(sigma, 1f / 4.2559f)) : 11000f - (6341.6f * MathF.Log(MathF.Max(sigma, 1e-6f) / 0.29708f));
    }

    /// <summary>How a plane's thrust falls with the air's density, as the power of the density ratio: fitted so that a
    /// sound, clean plane at its own ceiling has just the thrust to hold its height against its drag.</summary>
    public static float LapsePower(PlaneFlightLaw.Profile p)
    {
        ArgumentNullException.ThrowIfNull(p);
        float ceiling = p.CeilingShown > 0f ? p.CeilingShown : DefaultCeilingShown;
        float ratio = p.DragToWeight / MathF.Max(p.ThrustToWeight, 1e-4f);
        return ratio is > 0f and < 1f ? MathF.Log(ratio) / MathF.Log(Sigma(ceiling)) : 1f;
    }

    /// <summary>The drag against the weight of a plane with <paramref name="ice"/> (0..1) on its wings and
    /// <paramref name="woundDrag"/> (0..1) of torn skin and broken parts.</summary>
    private static float DragOf(PlaneFlightLaw.Profile p, float ice, float woundDrag) =>
        p.DragToWeight * (1f + (0.8f * Math.Clamp(ice, 0f, 1f)) + (3f * Math.Clamp(woundDrag, 0f, 1f)));

    /// <summary>The climb rate (world m/s) the plane has in reserve at cruise in air of density ratio
    /// <paramref name="sigma"/>: its thrust left over its drag, times its cruise speed; negative where it cannot hold its
    /// height. <paramref name="motorShare"/> is 1 for a sound engine, 0.45 for a damaged one.</summary>
    public static float ClimbCapSigned(PlaneFlightLaw.Profile p, float sigma, float ice, float motorShare, float woundDrag)
    {
        float thrust = p.ThrustToWeight * motorShare * MathF.Pow(Math.Clamp(sigma, 1e-4f, 1f), LapsePower(p));
        return p.CruiseAir * (thrust - DragOf(p, ice, woundDrag));
    }

    /// <summary>The throttle share (of the sea's full thrust) that gives a climb of <paramref name="climb"/> m/s at
    /// cruise: 1 for a sound plane at the sea, less in thin air, where more would be thrust the engine cannot make.</summary>
    public static float ThrottleTopSigned(PlaneFlightLaw.Profile p, float climb, float ice, float motorShare, float woundDrag)
    {
        float share = ((climb / MathF.Max(p.CruiseAir, 1f)) + DragOf(p, ice, woundDrag)) / MathF.Max(p.ThrustToWeight, 1e-4f);
        return Math.Clamp(share, 0.045f, Math.Clamp(motorShare, 0.045f, 1f));
    }

    /// <summary>The climb-rate cap at a shown altitude (m/s, never below 0).</summary>
    public static float ClimbCap(PlaneFlightLaw.Profile p, float shown, float ice, float motorShare) =>
        MathF.Max(0f, ClimbCapSigned(p, Sigma(shown), ice, motorShare, 0f));

    /// <summary>The highest useful throttle share at a shown altitude.</summary>
    public static float ThrottleTop(PlaneFlightLaw.Profile p, float shown, float ice, float motorShare) =>
        ThrottleTopSigned(p, ClimbCap(p, shown, ice, motorShare), ice, motorShare, 0f);

    /// <summary>The world height of the plane's own ceiling with this engine, ice and damage: where its climb in
    /// reserve runs out (0 when it cannot hold its height even at the sea; the largest float above the air model's
    /// top).</summary>
    public static float OwnCeilingY(PlaneFlightLaw.Profile p, float motorShare, float ice, float woundDrag)
    {
        ArgumentNullException.ThrowIfNull(p);
        float lapse = DragOf(p, ice, woundDrag) / MathF.Max(p.ThrustToWeight * motorShare, 1e-4f);
        if (lapse >= 1f)
        {
            return 0f;
        }

        float shown = ShownOfSigma(MathF.Pow(lapse, 1f / LapsePower(p)));
        return shown >= TopOfAirShown ? float.MaxValue : World(shown);
    }

    /// <summary>How much the plane wallows near the top of its air, 0..1: from a shown 10,900 m to 13,000 m.</summary>
    public static float WallowAt(float shown) => Math.Clamp((shown - 10900f) / 2100f, 0f, 1f);
}
