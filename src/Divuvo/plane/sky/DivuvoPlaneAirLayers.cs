using System.Globalization;
using Divuvo.Engine.Logging;
using Divuvo.Hud;

namespace Divuvo.Plane;

/// <summary>
/// Which layer of the sky the plane flies in: the first time in a round that it enters a layer, a caption names it
/// with the shown altitude; climbing into the band above the low deck or into the airliners' band the caption waits
/// until the plane is out of the deck's cloud. The top of the sky is announced once per round. It also keeps the
/// lever's altitude readout, rewritten only when the altitude changes by a hundred metres shown.
/// </summary>
internal sealed class DivuvoPlaneAirLayers
{
    /// <summary>A held caption shows when the plane has been out of cloud this long.</summary>
    public const float HeldSeconds = 2.5f;

    private readonly Func<DivuvoHudView?> _hud;
    private readonly Func<string, string> _text;
    private DivuvoPlaneSkyCaption? _caption;
    private DivuvoHudView? _captionHud;
    private int _round = int.MinValue;
    private int _layer = -1;
    private int _seen;
    private bool _topSeen;
    private string? _held;
    private float _heldFor;
    private int _captions;
    private string _lastCaption = string.Empty;
    private int _readoutKey = int.MinValue;
    private string _readout = string.Empty;
    private int _readoutFine = int.MinValue;

    public DivuvoPlaneAirLayers(Func<DivuvoHudView?> hud, Func<string, string> text)
    {
        _hud = hud;
        _text = text;
    }

    /// <summary>The layer the plane flies in, −1 before the round's first reading.</summary>
    public int Layer => _layer;

    /// <summary>Captions shown over the game's life.</summary>
    public int Captions => _captions;

    public string LastCaption => _lastCaption;

    /// <summary>A caption waiting for the plane to leave the deck's cloud.</summary>
    public string? Held => _held;

    public DivuvoPlaneSkyCaption? Caption => _caption;

    /// <summary>The lever's altitude text.</summary>
    public string Readout => _readout;

    /// <summary>The readout's key: the shown altitude in hundreds of metres.</summary>
    public int ReadoutKey => _readoutKey;

    /// <summary>One frame of plane mode. <paramref name="round"/> changes with every plane session; while the plane
    /// flies and has met nothing the layers are tracked at height <paramref name="y"/> climbing at
    /// <paramref name="vy"/>; <paramref name="askedY"/> is the lever's height, which the readout settles on when
    /// the plane holds it.</summary>
    public void Frame(bool game, int round, bool flying, bool impacted, float y, float vy, float askedY, float dt)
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
        }

        y = MathF.Max(y, 0f);
        if (flying && !impacted)
        {
            Track(y, vy, dt);
        }

        UpdateReadout(MathF.Abs(vy) < 1.5f && MathF.Abs(y - askedY) < 3f ? askedY : y);
        _caption?.Step(dt);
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
                string text = DivuvoPlaneAir.Caption(layer, DivuvoPlaneAir.Shown(y), _text);
                if (vy > 0f && layer is 3 or 5)
                {
                    _held = text;
                    _heldFor = 0f;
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
            Show(DivuvoPlaneAir.Caption(DivuvoPlaneAir.TopLayer, DivuvoPlaneAir.Shown(y), _text), y);
        }

        if (_held is { } held && !InCloud(y) && (_heldFor += dt) > HeldSeconds)
        {
            _held = null;
            Show(held, y);
        }
    }

    /// <summary>Inside the low deck or the icy deck.</summary>
    public static bool InCloud(float y) => (y >= 98f && y <= 141f) || (y >= 202f && y <= 259f);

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

    private void UpdateReadout(float y)
    {
        float shown = DivuvoPlaneAir.Shown(y);
        // Below a kilometre the readout counts tens of metres, above it hundreds: it is written again only then.
        int key = DivuvoPlaneAir.ReadoutKey(shown), fine = shown < 1000f ? (int)MathF.Round(shown / 10f) : -1;
        if (key != _readoutKey || fine != _readoutFine)
        {
            _readoutKey = key;
            _readoutFine = fine;
            _readout = DivuvoPlaneAir.Readout(shown, _text);
        }
    }
}
