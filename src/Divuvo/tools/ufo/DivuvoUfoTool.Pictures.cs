using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Helicopter;

namespace Divuvo.Tools.Ufo;

// The saucer's arrival light and its burp ring, drawn into the helicopter's view as the saucer's body is drawn; the
// beam and the laser stay on the saucer tool's own layer and only take the body's bob from it.
internal sealed partial class DivuvoUfoTool : IDivuvoSaucerPictures
{
    /// <summary>How long the arrival light falls from the hatch after the saucer comes into the world, s.</summary>
    internal const float ArrivalSeconds = 2f;

    /// <summary>How long the burp ring spreads after a swallow, s (as long as the rim races).</summary>
    internal const float BurpSeconds = DivuvoSaucerRim.BurpRaceSeconds;

    /// <summary>Glows that make up the burp ring.</summary>
    internal const int BurpGlows = 16;

    private float _arrivedAt = float.NegativeInfinity, _burpAt = float.NegativeInfinity;
    private Vector2 _bob;

    /// <summary>Seconds since the saucer came into the world; NaN while it has not.</summary>
    internal float SecondsSinceArrival => float.IsFinite(_arrivedAt) ? _clock - _arrivedAt : float.NaN;

    /// <summary>Seconds since the saucer burped after its last swallow; NaN while it has not.</summary>
    internal float SecondsSinceBurp => float.IsFinite(_burpAt) ? _clock - _burpAt : float.NaN;

    /// <summary>The saucer has just come into the world (it begins to fly in).</summary>
    private void NoteArrived() => _arrivedAt = _clock;

    /// <summary>The swallow is over with the ship inside: the saucer burps.</summary>
    private void Burp() => _burpAt = _clock;

    private void ForgetPictureTimes()
    {
        _arrivedAt = float.NegativeInfinity;
        _burpAt = float.NegativeInfinity;
        _bob = Vector2.Zero;
        _peopleBase = -1;
        _peopleCount = 0;
        _countPopAge = float.PositiveInfinity;
        _countShown = 0f;
    }

    /// <summary>How long the counter swells after one more person is taken in, s; how long it takes to come in, s.</summary>
    internal const float CountPopSeconds = 0.3f, CountInSeconds = 0.2f;

    /// <summary>The counter's pill colour.</summary>
    internal static readonly Color32 CountGreen = new(33, 158, 77, 255);

    private int _peopleBase = -1, _peopleCount;
    private float _countPopAge = float.PositiveInfinity, _countShown;

    /// <summary>People taken in since the saucer came out to work (what the counter shows), how far the counter has
    /// come in (0..1) and seconds since the number last rose (infinite before the first).</summary>
    internal (int People, float Shown, float PopAge) Count => (_peopleCount, _countShown, _countPopAge);

    /// <summary>The counter's step: each person the beam takes in at the mouth while the saucer is out counts one and
    /// swells the pill; the count starts from nothing each time the saucer comes out. The counter comes in while
    /// there is someone to count.</summary>
    private void StepCount(float seconds)
    {
        int taken = Math.Max(_host.PeopleTaken, 0);
        if (!_shown)
        {
            _peopleBase = -1;
            _peopleCount = 0;
            _countPopAge = float.PositiveInfinity;
            _countShown = 0f;
            return;
        }

        if (_peopleBase < 0 || taken < _peopleBase)
        {
            // A new crew session counts its people from nothing: the saucer keeps what it had.
            _peopleBase = taken - _peopleCount;
        }

        int count = taken - _peopleBase;
        if (count > _peopleCount)
        {
            _countPopAge = 0f;
        }
        else
        {
            _countPopAge += seconds;
        }

        _peopleCount = count;
        _countShown = count > 0 ? MathF.Min(1f, _countShown + (seconds / CountInSeconds)) : 0f;
    }

    public void HideUfoCount() => _countShown = 0f;

    public void DrawUfoCount(DivuvoHelicopterView view, Vector2 bodyTopMiddle, float bodyHalfWidth, float bodyHeight)
    {
        if (!_shown || _peopleCount <= 0 || !(_countShown > 0f))
        {
            return;
        }

        // A green pill standing over the body's top with the number in white bars; it grows in as it comes and
        // swells for a moment at each new person.
        float pop = _countPopAge < CountPopSeconds ? 1f + (0.35f * (1f - (_countPopAge / CountPopSeconds))) : 1f;
        float grow = _countShown * pop;
        float tall = MathF.Max(0.45f * bodyHeight, 0.8f) * grow;
        string digits = Math.Min(_peopleCount, 999).ToString(System.Globalization.CultureInfo.InvariantCulture);
        float digitHigh = 0.62f * tall, digitWide = 0.5f * digitHigh, gap = 0.3f * digitWide;
        float text = (digits.Length * digitWide) + ((digits.Length - 1) * gap);
        float half = MathF.Min((0.5f * text) + (0.3f * tall), MathF.Max(bodyHalfWidth, tall));
        Vector2 middle = bodyTopMiddle + new Vector2(0f, (0.35f * bodyHeight) + (0.5f * tall));
        view.AddLine(middle - new Vector2(half, 0f), middle + new Vector2(half, 0f), tall, CountGreen);
        view.AddDot(middle - new Vector2(half, 0f), new Vector2(tall), CountGreen);
        view.AddDot(middle + new Vector2(half, 0f), new Vector2(tall), CountGreen);
        float x = middle.X - (0.5f * text);
        foreach (char c in digits)
        {
            AddDigit(view, new Vector2(x, middle.Y - (0.5f * digitHigh)), digitWide, digitHigh, c - '0');
            x += digitWide + gap;
        }
    }

    // Bars of each digit (bit k for bar k of the table below it).
    private static readonly byte[] DigitBars = [0b0111111, 0b0000110, 0b1011011, 0b1001111, 0b1100110, 0b1101101, 0b1111101, 0b0000111, 0b1111111, 0b1101111];

    // The seven bars as (from x, from y, to x, to y) in a digit's width and height from its foot: top, upper right,
    // lower right, bottom, lower left, upper left, middle.
    private static readonly Vector4[] Bars =
        [new(0f, 1f, 1f, 1f), new(1f, 1f, 1f, 0.5f), new(1f, 0.5f, 1f, 0f), new(0f, 0f, 1f, 0f), new(0f, 0.5f, 0f, 0f), new(0f, 1f, 0f, 0.5f), new(0f, 0.5f, 1f, 0.5f)];

    private static void AddDigit(DivuvoHelicopterView view, Vector2 foot, float wide, float high, int digit)
    {
        int bars = DigitBars[Math.Clamp(digit, 0, 9)];
        var white = new Color32(255, 255, 255, 255);
        for (int i = 0; i < Bars.Length; i++)
        {
            if ((bars & (1 << i)) != 0)
            {
                Vector4 q = Bars[i];
                view.AddLine(foot + new Vector2(q.X * wide, q.Y * high), foot + new Vector2(q.Z * wide, q.W * high), 0.18f * wide, white);
            }
        }
    }

    public void DrawUfoArrival(DivuvoHelicopterView view, Vector2 hatch, float bodyWidth)
    {
        float age = SecondsSinceArrival;
        if (!_shown || !(age >= 0f) || age >= ArrivalSeconds)
        {
            return;
        }

        // Bright at once, then fading over the arrival: a cone of light widening from the hatch to its foot one body
        // width down, fading towards the foot.
        float fade = 1f - (age / ArrivalSeconds);
        float length = MathF.Max(bodyWidth, 1f);
        view.AddGlowBand(hatch, 0.12f * bodyWidth, hatch - new Vector2(0f, length), 0.5f * bodyWidth,
            DivuvoHelicopter.UfoLight(200, 255, 170, 0.55f * fade), DivuvoHelicopter.UfoLight(200, 255, 170, 0.08f * fade));
    }

    public void DrawUfoBeam(DivuvoHelicopterView view, Vector2 bob) => _bob = bob;

    public void DrawUfoLaser(DivuvoHelicopterView view, Vector2 bob) => _bob = bob;

    public void DrawUfoBurp(DivuvoHelicopterView view, Vector2 centre, float bodyWidth)
    {
        float age = SecondsSinceBurp;
        if (!_shown || !(age >= 0f) || age >= BurpSeconds)
        {
            return;
        }

        // A ring of light spreading out from the body's middle and fading as it goes.
        float f = age / BurpSeconds;
        float radius = bodyWidth * (0.3f + (0.6f * f));
        float size = MathF.Max(bodyWidth * 0.12f, 0.4f);
        Color32 light = DivuvoHelicopter.UfoLight(190, 255, 150, 0.8f * (1f - f));
        for (int k = 0; k < BurpGlows; k++)
        {
            (float sin, float cos) = MathF.SinCos(MathF.Tau * k / BurpGlows);
            view.AddGlow(centre + new Vector2(radius * cos, 0.45f * radius * sin), new Vector2(size), light, 0f);
        }
    }
}
