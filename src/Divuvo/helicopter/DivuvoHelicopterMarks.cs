using System.Numerics;
using Divuvo.Engine.Graphics;

namespace Divuvo.Helicopter;

/// <summary>
/// The marks the helicopter draws for the player beside its body: where a parcel dropped now would land, the arrow
/// towards the ship while the helicopter holds the camera, and the beacons' blink clock. It keeps nothing of its own.
/// </summary>
internal sealed class DivuvoHelicopterMarks(DivuvoHelicopter copter)
{
    /// <summary>x mod p, clamped to 0..p.</summary>
    public static double Mod(double x, double p) => Math.Clamp(x - (Math.Floor(x / p) * p), 0.0, p);

    /// <summary>The beacons lit at a helicopter clock: fin, cabin, strobe.</summary>
    public static (bool Fin, bool Cabin, bool Strobe) Beacons(double clock) =>
        (Mod(clock, 1.1) < 0.14, Mod(clock + 0.55, 1.1) < 0.14, Mod(clock + 0.3, 1.6) < 0.06);

    /// <summary>Where a parcel dropped now would land: a dotted path and a ring on the ship or the sea.</summary>
    public void DrawDropMark(DivuvoHelicopterView view)
    {
        const float g = 15.68f;
        float s = copter.Scale;
        double c = copter.Clock.Seconds;
        Vector2 p = copter.Flight.LocalToWorld(copter.Kind.Bay * s);
        Vector2 v = new(copter.Flight.Velocity.X, copter.Flight.Velocity.Y - 2f);
        int dots = 0;
        for (int i = 1; i <= 320; i++)
        {
            v.Y -= 0.025f * g;
            p += 0.025f * v;
            float top = copter.Ship.ShipTopAt(p.X);
            float sea = copter.SeaAt(p.X);
            if (p.Y - 6.5f <= top || p.Y <= sea)
            {
                bool ship = p.Y - 6.5f <= top;
                Vector2 mark = new(p.X, ship ? top : sea);
                Color32 colour = ship ? new Color32(255, 92, 30, 255) : new Color32(235, 245, 255, 255);
                float q = 1f + (0.07f * MathF.Sin((float)(6.0 * c)));
                view.AddGlowSprite(copter.Kind.Ring, mark, new Vector2(13f * q, 6.5f * q), colour, 0.9f);
                view.AddGlow(mark, new Vector2(1.4f * MathF.Max(1f, 0.8f * s)), colour, 0.9f);
                return;
            }

            if (i >= 5 && i % 4 == 0)
            {
                float f = Math.Clamp(1f - (0.035f * dots), 0f, 1f);
                view.AddDot(p, new Vector2(1.15f * s), new Color32(8, 20, 34, (byte)(90 * f)));
                view.AddGlow(p, new Vector2(0.8f * s), DivuvoHelicopter.White, 0.35f + (0.5f * f));
                dots++;
            }
        }
    }

    /// <summary>Two chevrons at the view's edge pointing at the middle of the bounds the camera frames the ship by,
    /// while the helicopter holds the camera; none once the saucer has swallowed the ship.</summary>
    public void DrawShipArrow(DivuvoHelicopterView view)
    {
        if (!copter.Camera.CameraTakes || copter.Neighbours is not { } world || world.SwallowedShipHidden
            || !world.ShipFocusBounds(out Bounds box))
        {
            return;
        }

        Arrow(view, new Vector2(box.Center.X, box.Center.Y), new Color32(255, 255, 255, 255));
    }

    /// <summary>The same chevrons, warm, pointing at the helicopter itself while a sea beast's fight holds the
    /// camera.</summary>
    public void DrawBeastArrow(DivuvoHelicopterView view) => Arrow(view, copter.Flight.Position, new Color32(255, 214, 120, 255));

    /// <summary>Two chevrons at the view's edge towards <paramref name="target"/>, nothing while it is well in view:
    /// a dark outline under a core of <paramref name="core"/>, pulsing.</summary>
    private void Arrow(DivuvoHelicopterView view, Vector2 target, Color32 core)
    {
        Vector2 cam = new(copter.CameraView.X, copter.CameraView.Y);
        float hh = copter.CameraView.HalfHeight, w = copter.CameraView.HalfWidth;
        Vector2 d = target - cam;
        if ((MathF.Abs(d.X) < 0.9f * w && MathF.Abs(d.Y) < 0.9f * hh) || d.Length() < 1f)
        {
            return;
        }

        Vector2 n = Vector2.Normalize(d);
        float dist = MathF.Min(MathF.Abs(n.X) > 0.0001f ? 0.8f * w / MathF.Abs(n.X) : float.MaxValue, MathF.Abs(n.Y) > 0.0001f ? 0.62f * hh / MathF.Abs(n.Y) : float.MaxValue);
        float glow = 0.7f + (0.3f * MathF.Sin((float)(5.0 * copter.Clock.Seconds)));
        float u = 0.05f * hh;
        foreach (float k in (ReadOnlySpan<float>)[0f, 1.1f])
        {
            Vector2 tip = cam + (n * (dist - (u * k)));
            Vector2 back = tip - (1.5f * u * n);
            Vector2 side = 1.15f * u * new Vector2(-n.Y, n.X);
            view.AddLine(tip, back + side, 0.62f * u, new Color32(14, 24, 36, (byte)(170 * glow)));
            view.AddLine(tip, back - side, 0.62f * u, new Color32(14, 24, 36, (byte)(170 * glow)));
            view.AddLine(tip, back + side, 0.34f * u, core with { A = (byte)(240 * glow) });
            view.AddLine(tip, back - side, 0.34f * u, core with { A = (byte)(240 * glow) });
        }
    }
}
