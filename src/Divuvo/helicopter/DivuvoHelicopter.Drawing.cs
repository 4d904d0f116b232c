using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Features;
using Divuvo.Presentation;

namespace Divuvo.Helicopter;

// The drawing, once per helicopter frame: the shadow on the sea, the body with its tool, tail rotor, rotor blur and
// foreshortened blades, the beacons and strobe as lights, and the marks (the drop mark of the delivery kind and the
// arrow towards the ship while the helicopter holds the camera).
internal sealed partial class DivuvoHelicopter
{
    internal static readonly Color32 White = new(255, 255, 255, 255);
    private static readonly Color32 BeaconRed = new(255, 46, 30, 255);

    private void Draw()
    {
        if (_heliView is not { } view)
        {
            return;
        }

        // Lit like the ship: the scene's daylight and night tint, and the lamp's spot.
        DivuvoSceneLight.Copy(_neighbours?.ShipMaterial, view.Material);
        DivuvoSceneLight.ApplyLamp(view.Material, _neighbours?.LampSpot ?? new Vector4(0f, 0f, 1f, 0f));
        view.Begin();
        float s = _heliScale;
        if (InWorld)
        {
            // The shadow on the water under everything else: it widens and fades with height, gone at 45 scales up.
            float y0 = SeaAt(_heli.Position.X);
            float h = (_heli.Position.Y - y0) / (45f * s);
            float shade = h < 0f ? 1f : 1f - MathF.Min(h, 1f);
            if (shade > 0f)
            {
                float d = 1.2f - (0.4f * shade);
                view.AddDot(new Vector2(_heli.Position.X, y0 + 0.2f), new Vector2(16f * s * d, 2.2f * s * d), new Color32(10, 20, 30, (byte)(110 * shade)));
            }

            if (_heliKind.Ability == DivuvoHelicopterAbility.Hollow)
            {
                _tools.Funnels.DrawHollowLook(view);
            }
        }

        _pieces.DrawLeftovers(view);
        if (InWorld)
        {
            DrawBody(view);
            _tools.DrawTools(view);
        }

        _pieces.DrawLights(view);
        if (InWorld)
        {
            if (_heliState == DivuvoHelicopterState.Flying && _heliKind.Ability == DivuvoHelicopterAbility.Drop)
            {
                _marks.DrawDropMark(view);
            }
        }

        _cargo.DrawCargo(view);
        if (InWorld)
        {
            if (_heliState is DivuvoHelicopterState.Arriving or DivuvoHelicopterState.Flying)
            {
                _marks.DrawShipArrow(view);
            }

            if (_heliState == DivuvoHelicopterState.Flying && _neighbours?.BeastFightHoldsCamera == true)
            {
                _marks.DrawBeastArrow(view);
            }
        }

        view.End();
    }

    /// <summary>Plane mode's drawings, while its game is on, through the view the plane game keeps (a helicopter of
    /// the player's own does not fly there): the soot on the skin, the engines' haze, the birds while any are left
    /// to draw, then the char glow at the flames' roots, the engines' glows and the sky events' lights, in that
    /// order, each layer filled afresh and closed once. Run after plane mode's frame, so every pass draws the plane
    /// where this frame put it.</summary>
    private void DrawPlanePasses()
    {
        if (_neighbours?.PlanePasses is not { PlaneGame: true } passes || passes.PassView is not { } view)
        {
            return;
        }

        DivuvoSceneLight.Copy(passes.LightSource, view.Material);
        view.Begin();
        passes.DrawSkyEventSoot(view);
        passes.DrawPlaneNationsSoft(view);
        if (passes.PlaneFlockHasDrawing)
        {
            passes.DrawPlaneBirds(view);
        }

        passes.DrawPlaneCharGlow(view);
        passes.DrawPlaneNationsGlow(view);
        passes.DrawSkyEventGlow(view);
        view.End();
    }

    private void DrawBody(DivuvoHelicopterView view)
    {
        if (_heliKind.Rotorless)
        {
            DrawUfoBody(view, _heli.Position, _heli.Angle, _heli.DrawnFace * _heli.FlipScale, _hazards.LivesLeft <= 1 ? new Color32(205, 198, 192, 255) : White);
            return;
        }

        DivuvoHelicopterKind k = _heliKind;
        float s = _heliScale;
        Vector2 origin = _heli.Position;
        float angle = _heli.Angle, face = _heli.DrawnFace * _heli.FlipScale;
        // The last life shows in a greyed body.
        Color32 tint = _hazards.LivesLeft <= 1 ? new Color32(205, 198, 192, 255) : White;
        float theta = _heli.RotorPhase * MathF.Tau;
        Vector2 one = new(s, s);
        if (k.Ability == DivuvoHelicopterAbility.Ball && _tools.BallLive)
        {
            _tools.DrawBall(view, tint);
        }
        else if (k.HasTool && _claw.ClawKind)
        {
            _claw.DrawClaw(view, tint);
        }
        else if (k.HasTool)
        {
            Vector2 toolAt = k.Ability is DivuvoHelicopterAbility.Saw ? new Vector2(s * _tools.SawShake, 0f) : k.ToolCentre * s;
            if (k.Ability is DivuvoHelicopterAbility.Ball)
            {
                view.AddLine(_heli.LocalToWorld(k.Bay * s), _heli.LocalToWorld(k.ToolTop * s), s * 0.32f, new Color32(44, 42, 40, 255));
            }

            view.AddPart(k.Tool, origin, angle, face, toolAt, one, 0f, tint);
        }

        view.AddPart(k.Body, origin, angle, face, Vector2.Zero, one, 0f, tint);
        if (k.Ability == DivuvoHelicopterAbility.Drill)
        {
            _tools.DrawBurCone(view, origin, angle, face, tint);
        }

        float ts = 0.85f * s;
        if (k.HasTailRotor)
        {
            view.AddPart(k.TailDisc, origin, angle, face, s * k.TailHub, new Vector2(ts, ts), 0f, new Color32(255, 255, 255, 130));
        }

        if (k.HasTailBlade)
        {
            view.AddPart(k.TailBlade, origin, angle, face, s * k.TailHub, new Vector2(ts, ts), 1.7f * theta, tint);
        }

        view.AddPart(k.RotorBlur, origin, angle, face, s * k.MainHub, new Vector2(s * k.RotorBlurStretch, s), 0f, new Color32(255, 255, 255, 140));
        view.AddPart(k.RotorBlade, origin, angle, face, s * k.MainHub, new Vector2(s * MathF.Cos(theta), s * k.BladeFatten), 0f, tint);
        view.AddPart(k.RotorBlade, origin, angle, face, s * k.MainHub, new Vector2(s * MathF.Sin(theta), s * k.BladeFatten), 0f, tint);
        if (k.HasSecondRotor)
        {
            view.AddPart(k.RotorBlur, origin, angle, face, s * k.MainHub2, new Vector2(s * k.RotorRadius2 / 7.1f, s), 0f, new Color32(255, 255, 255, 140));
            view.AddPart(k.RotorBlade2, origin, angle, face, s * k.MainHub2, new Vector2(s * MathF.Cos(0.6f - theta), s), 0f, tint);
            view.AddPart(k.RotorBlade2, origin, angle, face, s * k.MainHub2, new Vector2(s * MathF.Sin(0.6f - theta), s), 0f, tint);
        }

        (bool fin, bool cabin, bool strobe) = DivuvoHelicopterMarks.Beacons(_clock.Seconds);
        if (fin)
        {
            view.AddGlow(_heli.LocalToWorld(k.FinBeacon * s), new Vector2(3.4f * s), BeaconRed, 0f);
        }

        if (cabin)
        {
            view.AddGlow(_heli.LocalToWorld(k.CabinBeacon * s), new Vector2(3f * s), BeaconRed, 0f);
        }

        if (strobe)
        {
            view.AddGlow(_heli.LocalToWorld(k.Strobe * s), new Vector2(4.2f * s), White, 0f);
        }
    }

    /// <summary>The saucer: it bobs, its arrival light and beam fall from the hatch, it glows underneath, chases a ring
    /// of rim lights round (blinking on its last life), its hatch glows green, brighter while the beam holds a ship,
    /// and its laser and the ring of its burp are drawn over it.</summary>
    private void DrawUfoBody(DivuvoHelicopterView view, Vector2 origin, float angle, float face, Color32 tint)
    {
        DivuvoHelicopterKind k = _heliKind;
        float s = _heliScale, t = (float)_clock.Seconds;
        float w = (k.Body.Max.X - k.Body.Min.X) * s, h = (k.Body.Max.Y - k.Body.Min.Y) * s;
        float m = MathF.Max((k.Body.Max.X - k.Body.Min.X) / 22f, 1f);
        float bob = MathF.Sin(2.3f * t) * 0.22f * s * m;
        float beam = _beam.SaucerHolds ? 1f : 0f;
        IDivuvoSaucerPictures? pictures = _neighbours?.SaucerPictures;
        Vector2 hatch = _heli.LocalToWorld(s * k.Bay) + new Vector2(0f, bob);
        pictures?.DrawUfoArrival(view, hatch, w);
        pictures?.DrawUfoBeam(view, new Vector2(0f, bob));
        float under = 0.04f + (0.03f * (0.5f + (0.5f * MathF.Sin(1.25f * t)))) + (0.07f * MathF.Max(beam, _neighbours?.SaucerLaser?.GestureOpen == true ? 1f : 0f));
        view.AddGlow(new Vector2(origin.X, origin.Y + bob + (0.08f * h)), new Vector2(1.2f * w, 2.2f * h), UfoLight(190, 215, 235, under), 0f);
        view.AddPart(k.Body, new Vector2(origin.X, origin.Y + bob), angle, face, Vector2.Zero, new Vector2(s, s), 0f, tint);
        int n = Math.Max(k.Lights.Length, 1);
        bool blinkOff = _hazards.LivesLeft <= 1 && (t * 7f) - MathF.Floor(t * 7f) < 0.35f;
        // The laser firing with the beam off flickers the rim red, charging it fills the rim from the outside in; a
        // swallow chases it faster.
        float laser = _neighbours?.SaucerLaser?.GestureOpen == true ? 1f : 0f;
        DivuvoSaucerRim rim = _neighbours?.SaucerRim ?? DivuvoSaucerRim.None;
        bool flicker = (laser > 0f || rim.Firing) && beam <= 0f;
        bool fill = !flicker && rim.Charging && beam <= 0f;
        float speed = rim.ChaseSpeed(beam > 0f, UfoRimChaseFastest);
        float spread = 0.001f;
        foreach (Vector2 l in k.Lights)
        {
            spread = MathF.Max(spread, MathF.Abs(l.X - k.Bay.X));
        }

        for (int i = 0; i < k.Lights.Length; i++)
        {
            float level, flash = 0f;
            Color32 light;
            if (flicker)
            {
                level = 0.85f + (0.15f * MathF.Sin((47f * t) + i));
                light = UfoLight(255, 80, 56, blinkOff ? 0.15f : level);
            }
            else if (fill)
            {
                (level, byte r, byte g, byte b, flash) = rim.ChargeLight(MathF.Abs(k.Lights[i].X - k.Bay.X) / spread);
                light = UfoLight(r, g, b, blinkOff ? 0.15f : level);
            }
            else
            {
                float q = MathF.Max(0f, MathF.Cos(MathF.Tau * ((speed * t) - ((float)i / n))));
                level = 0.3f + (0.7f * q * q * q * q);
                light = UfoLight(255, 228, 168, blinkOff ? 0.15f : level);
            }

            if (blinkOff)
            {
                level = 0.15f;
            }

            Vector2 at = _heli.LocalToWorld(s * k.Lights[i]) + new Vector2(0f, bob);
            view.AddGlow(at, new Vector2(1.15f * s * m * (0.75f + (0.6f * level) + (0.8f * flash))), light, 0f);
        }

        float j = MathF.Max(MathF.Max(beam, laser), 0.22f + (0.12f * MathF.Sin(3.1f * t)));
        Color32 hatchLight = laser > beam ? UfoLight(255, 70, 50, j) : UfoLight(160, 255, 90, j);
        view.AddGlow(hatch, new Vector2(4.6f, 1.3f) * (s * m * (0.9f + (0.2f * j))), hatchLight, 0.1f * j);
        pictures?.DrawUfoLaser(view, new Vector2(0f, bob));
        pictures?.DrawUfoBurp(view, new Vector2(origin.X, origin.Y + bob + (0.15f * h)), w);
        pictures?.DrawUfoCount(view, new Vector2(origin.X, origin.Y + bob + (s * k.Body.Max.Y)), w / 2f, h);
    }

    /// <summary>The rim lights chase round at most this many turns a second.</summary>
    public const float UfoRimChaseFastest = 2.4f;

    /// <summary>A light colour for the glow layer: each channel times the level (clamped to 0..1), alpha 0.</summary>
    internal static Color32 UfoLight(byte r, byte g, byte b, float level)
    {
        float l = Math.Clamp(level, 0f, 1f);
        return new Color32((byte)MathF.Round(r * l), (byte)MathF.Round(g * l), (byte)MathF.Round(b * l), 0);
    }
}
