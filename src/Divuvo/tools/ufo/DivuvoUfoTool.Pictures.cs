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
