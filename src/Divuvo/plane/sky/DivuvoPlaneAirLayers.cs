using System.Globalization;
using Divuvo.Engine.Logging;
using Divuvo.Hud;

namespace Divuvo.Plane;

/// <summary>
/// Which layer of the sky the plane flies in: the first time in a round that it enters a layer, a caption names it
/// with the shown altitude; climbing into the band above the low deck or into the airliners' band the caption waits
/// until the plane is out of the deck's cloud. The top of the sky is announced once per round. It also keeps the
/// lever's altitude readout, rewritten only when the altitude changes by a hundred metres shown. Climbing out through
/// a deck's top bursts its door (the sky flashes, a whoosh plays) and shows a held caption at once; high in the cold
/// air the airframe creaks now and then, and near the edge of the sky it ticks.
/// </summary>
internal sealed class DivuvoPlaneAirLayers
{
    /// <summary>A held caption shows when no deck's door has been open this long.</summary>
    public const float HeldSeconds = 2.5f;

    private readonly Func<DivuvoHudView?> _hud;
    private readonly Func<string, string> _text;

    // The language in force, whose decimal separator the kilometres are written with.
    private readonly Func<string> _language;
    private DivuvoPlaneSkyCaption? _caption;
    private DivuvoHudView? _captionHud;
    private int _round = int.MinValue;
    private int _layer = -1;
    private int _seen;
    private bool _topSeen;
    private string? _held;
    private float _heldFor;
    private int _captions;
    private bool _captionWarmed;
    private string _lastCaption = string.Empty;
    private int _readoutKey = int.MinValue;
    private string _readout = string.Empty;
    private int _readoutFine = int.MinValue;
    private readonly Dictionary<float, string> _readouts = [];
    private string? _readoutUnit;
    private DivuvoPlaneSkyDoors _doors;
    private float _lastY = float.NaN;
    private int _bursts;
    private float _creakIn = CreakFirst, _tickIn = TickFirst;
    private uint _random = 0x2545F491u;
    private float _readoutHigh = -1f, _readoutAsked;

    /// <summary>Seconds to the first creak and tick once the plane is high enough.</summary>
    public const float CreakFirst = 6f, TickFirst = 2.5f;

    /// <summary>World heights from which the airframe creaks and ticks.</summary>
    public const float CreakFromY = 480f, TickFromY = 548f;

    /// <summary>A deck's door burst, with its strength (1 the low deck, 0.8 the icy one).</summary>
    public Action<float>? Burst { get; set; }

    /// <summary>The airframe's creak in the cold air, and its tick near the edge of the sky.</summary>
    public Action? Creak { get; set; }

    public Action? Tick { get; set; }

    /// <summary>A plane tool is at work where a caption would cover it: a caption that would show now is dropped.</summary>
    public Func<bool>? Hushed { get; set; }

    /// <summary>Captions dropped because a tool hushed them, over the game's life.</summary>
    public int Hushes { get; private set; }

    /// <summary>Deck bursts over the game's life.</summary>
    public int Bursts => _bursts;

    /// <summary>A deck's door is open: the plane climbs through its cloud.</summary>
    public bool DoorOpen => _doors.Open;

    public DivuvoPlaneAirLayers(Func<DivuvoHudView?> hud, Func<string, string> text, Func<string>? language = null)
    {
        _hud = hud;
        _text = text;
        _language = language ?? (() => Localisation.ReferenceUiText.LanguageCode);
    }

    /// <summary>The layer the plane flies in, −1 before the round's first reading.</summary>
    public int Layer => _layer;

    /// <summary>Captions shown over the game's life.</summary>
    public int Captions => _captions;

    public string LastCaption => _lastCaption;

    /// <summary>A caption waiting for the plane to leave the deck's cloud.</summary>
    public string? Held => _held;

    public DivuvoPlaneSkyCaption? Caption => _caption;

    /// <summary>The caption's glyphs have been laid out once, unseen.</summary>
    public bool CaptionWarmed => _captionWarmed;

    /// <summary>The lever's altitude text.</summary>
    public string Readout => _readout;

    /// <summary>The readout's key: the shown altitude in hundreds of metres.</summary>
    public int ReadoutKey => _readoutKey;

    /// <summary>One frame of plane mode. <paramref name="round"/> changes with every plane session; while the plane
    /// flies and has met nothing the layers are tracked at height <paramref name="y"/> climbing at
    /// <paramref name="vy"/>; <paramref name="askedY"/> is the lever's height, which the readout settles on when
    /// the plane holds it. While <paramref name="unseen"/> (the loading screen is up) a caption's time waits.</summary>
    public void Frame(bool game, int round, bool flying, bool impacted, float y, float vy, float askedY, float dt, bool suspended = false,
        bool unseen = false)
    {
        if (!game)
        {
            Leave();
            return;
        }

        if (round != _round)
        {
            _round = round;
            _layer = -1;
            _seen = 0;
            _topSeen = false;
            _held = null;
            _caption?.Hide();
            _doors.Reset();
            _lastY = float.NaN;
            _creakIn = CreakFirst;
            _tickIn = TickFirst;
        }

        if (!_captionWarmed && EnsureCaption() is { } fresh)
        {
            _captionWarmed = true;
            fresh.Warm(_text, _language());
        }

        y = MathF.Max(y, 0f);
        if (flying && !impacted)
        {
            Track(y, vy, dt);
            if (!suspended)
            {
                Sounds(y, dt);
            }
        }

        float readY = ReadoutY(y, askedY, impacted);
        UpdateReadout(MathF.Abs(vy) < 1.5f && MathF.Abs(readY - askedY) < 3f ? askedY : readY);
        _caption?.Step(dt, unseen);
    }

    /// <summary>Plane mode ended: a held caption is dropped and the caption hidden.</summary>
    public void Leave()
    {
        _held = null;
        _round = int.MinValue;
        if (_caption is { IsDestroyed: false } caption && caption.Age >= 0f)
        {
            caption.Hide();
        }
    }

    private void Track(float y, float vy, float dt)
    {
        int layer = DivuvoPlaneAir.LayerAt(y);
        if (_layer < 0)
        {
            // The round's first reading names nothing: the player sees where the plane is.
            _layer = layer;
            _seen |= 1 << layer;
        }
        else if (layer != _layer)
        {
            _layer = layer;
            if ((_seen & (1 << layer)) == 0)
            {
                _seen |= 1 << layer;
                string text = DivuvoPlaneAir.Caption(layer, DivuvoPlaneAir.Shown(y), _text, _language());
                if (vy > 0f && layer is 3 or 5)
                {
                    _held = text;
                    _heldFor = 0f;
                }
                else if (Hushed?.Invoke() == true)
                {
                    Hushes++;
                }
                else
                {
                    Show(text, y);
                }
            }
        }

        if (!_topSeen && y >= DivuvoPlaneAir.TopY)
        {
            _topSeen = true;
            Show(DivuvoPlaneAir.Caption(DivuvoPlaneAir.TopLayer, DivuvoPlaneAir.Shown(y), _text, _language()), y);
        }

        int door = _doors.Step(y, _lastY, vy, dt, DivuvoPlaneCloudDecks.LowMistAt(y), DivuvoPlaneCloudDecks.IcyMistAt(y));
        _lastY = y;
        if (door != 0)
        {
            DoorBurst(door == 1 ? 1f : 0.8f, y);
            if (_held is { } waiting)
            {
                _held = null;
                Show(waiting, y);
            }
        }

        if (_held is { } held && !_doors.Open && (_heldFor += dt) > HeldSeconds)
        {
            _held = null;
            Show(held, y);
        }
    }

    private void DoorBurst(float strength, float y)
    {
        _bursts++;
        Burst?.Invoke(strength);
        Log.Info("DIVUVO_MVP_PLANE_SKY_DOOR burst=" + _bursts.ToString(CultureInfo.InvariantCulture) + " h=" + y.ToString("0.0", CultureInfo.InvariantCulture)
            + " shown=" + DivuvoPlaneAir.Shown(y).ToString("0", CultureInfo.InvariantCulture));
    }

    /// <summary>The creaks of the cold air and the ticks near the edge, each after a random wait.</summary>
    private void Sounds(float y, float dt)
    {
        if (y >= CreakFromY && (_creakIn -= dt) <= 0f)
        {
            _creakIn = 7f + (6f * NextRandom());
            Creak?.Invoke();
        }

        if (y >= TickFromY && (_tickIn -= dt) <= 0f)
        {
            _tickIn = 2.5f + (3.5f * NextRandom());
            Tick?.Invoke();
        }
    }

    private float NextRandom()
    {
        _random ^= _random << 13;
        _random ^= _random >> 17;
        _random ^= _random << 5;
        return (_random & 0xFFFFFF) / 16777216f;
    }

    /// <summary>The height the lever reads near the top of the sky: while the pilot asks for the top (585 m) and the
    /// plane is above 560 m, the readout keeps to its peak and falls at most 3 m below it, so the plane's wallow at its
    /// ceiling does not make the readout hunt up and down. Anywhere else the plane's own height.</summary>
    internal float ReadoutY(float y, float askedY, bool impacted)
    {
        if (impacted || y < 560f || askedY < DivuvoPlaneAir.LayerFloorY[^1])
        {
            _readoutHigh = -1f;
            return y;
        }

        if (_readoutHigh < 0f || askedY != _readoutAsked || y > _readoutHigh)
        {
            _readoutHigh = y;
            _readoutAsked = askedY;
        }
        else if (y < _readoutHigh - 3f)
        {
            _readoutHigh = y + 3f;
        }

        return _readoutHigh;
    }

    /// <summary>The daylight the airliner's passengers sit in at height <paramref name="y"/>: inside a cloud deck the
    /// cabin darkens toward 0.22 (never lighter than the day outside).</summary>
    public static float CabinDaylight(float daylight, float y)
    {
        float low = Smooth((y - 98f) / 10f) * (1f - Smooth((y - 139f) / 8f));
        float icy = Smooth((y - 202f) / 10f) * (1f - Smooth((y - 257f) / 8f));
        float k = Math.Clamp(MathF.Max(low, icy), 0f, 1f);
        return MathF.Min(daylight, daylight + ((0.22f - daylight) * k));
    }

    private static float Smooth(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - (2f * t));
    }

    private void Show(string text, float y)
    {
        _captions++;
        _lastCaption = text;
        Log.Info("DIVUVO_MVP_PLANE_SKY_CAPTION n=" + _captions.ToString(CultureInfo.InvariantCulture) + " text=" + text.Replace(' ', '_')
            + " h=" + y.ToString("0.0", CultureInfo.InvariantCulture));
        if (EnsureCaption() is { } caption)
        {
            caption.Show(text);
        }
    }

    private DivuvoPlaneSkyCaption? EnsureCaption()
    {
        DivuvoHudView? hud = _hud();
        if (hud is null || hud.IsDestroyed)
        {
            return null;
        }

        if (_caption is { IsDestroyed: false } caption && ReferenceEquals(hud, _captionHud))
        {
            return caption;
        }

        try
        {
            _caption = DivuvoPlaneSkyCaption.Create(hud);
            _captionHud = hud;
            return _caption;
        }
        catch (InvalidOperationException exception)
        {
            Log.Warning("DIVUVO_MVP_PLANE_SKY_CAPTION unavailable " + exception.Message);
            _caption = null;
            return null;
        }
    }

    /// <summary>The shown altitude of the height the readout holds.</summary>
    public float ReadoutShown { get; private set; }

    private void UpdateReadout(float y)
    {
        float shown = DivuvoPlaneAir.Shown(y);
        ReadoutShown = shown;
        // Below 995 m the readout counts whole metres, above it hundreds: it is written again only then.
        int key = DivuvoPlaneAir.ReadoutKey(shown), fine = shown < DivuvoPlaneAir.KilometreReadoutFrom ? (int)DivuvoPlaneAir.ReadoutMetres(shown) : -1;
        if (key != _readoutKey || fine != _readoutFine)
        {
            _readoutKey = key;
            _readoutFine = fine;
            _readout = CachedReadout(shown);
        }
    }

    /// <summary>The readout of a shown altitude, made once for each value it can show (a few hundred up to the top
    /// of the sky) and kept while the metres' word stays the same, so climbing and sinking make no new text.</summary>
    private string CachedReadout(float shown)
    {
        string language = _language();
        string unit = _text("plane_metres") + " " + _text("plane_km") + " " + DivuvoPlaneAir.DecimalSeparator(language);
        if (!string.Equals(unit, _readoutUnit, StringComparison.Ordinal))
        {
            _readouts.Clear();
            _readoutUnit = unit;
        }

        float metres = DivuvoPlaneAir.ReadoutMetres(shown);
        if (!_readouts.TryGetValue(metres, out string? readout))
        {
            readout = DivuvoPlaneAir.Readout(shown, _text, language);
            _readouts[metres] = readout;
        }

        return readout;
    }
}
