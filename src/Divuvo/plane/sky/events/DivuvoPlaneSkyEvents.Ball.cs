using System.Numerics;
using Divuvo.Engine.Graphics;
using BallStage = Divuvo.Plane.Sky.Events.DivuvoPlaneSkyEventMachine.Ball;

namespace Divuvo.Plane.Sky.Events;

// The ball of lightning as drawn: its blue halo, core and white heart (dimmer between the panes once inside, so it
// glows through the windows), the flash of its burst, the star it leaves on the cockpit glass and the two crescents
// thrown off as it leaves by the tail.
internal sealed partial class DivuvoPlaneSkyEvents
{
    /// <summary>The burst's flash fades over this time, the star on the glass and the tail's crescents last this long, s.</summary>
    public const float BurstFlashSeconds = 0.55f, StarSeconds = 0.3f, CrescentSeconds = 0.7f;

    /// <summary>Seconds since the ball went through the glass (its star), and since it left by the tail; -1 none.</summary>
    public float StarAge { get; private set; } = -1f;

    public float CrescentAge { get; private set; } = -1f;

    /// <summary>Tail exits and stars on the glass drawn since the game began.</summary>
    public int CrescentsDrawn { get; private set; }

    public int Stars { get; private set; }

    /// <summary>Quads of the ball's light spilt along the cabin, since the game began.</summary>
    public int SpillQuads { get; private set; }

    /// <summary>The burst's flash, 1 at the burst down to 0.</summary>
    public float BurstFlash => _burstFlash;

    /// <summary>Where the star and the crescents stand on the plane: along its axis and up from the nose, m.</summary>
    private Vector2 _starOn, _crescentOn;

    private Vector2 OnPlane(Vector2 world) => new(Vector2.Dot(world - _nose, _axis), Vector2.Dot(world - _nose, _up));

    private Vector2 FromPlane(Vector2 local) => _nose + (_axis * local.X) + (_up * local.Y);

    private void BallMarksNewFlight()
    {
        StarAge = CrescentAge = -1f;
        _burstFlash = 0f;
    }

    private void StarBegin(Vector2 at)
    {
        _starOn = OnPlane(at);
        StarAge = 0f;
        Stars++;
    }

    private void CrescentsBegin(Vector2 at)
    {
        _crescentOn = OnPlane(at);
        CrescentAge = 0f;
        CrescentsDrawn++;
    }

    private void StepBallMarks(float dt)
    {
        StarAge = StarAge < 0f ? -1f : StarAge + dt > StarSeconds ? -1f : StarAge + dt;
        CrescentAge = CrescentAge < 0f ? -1f : CrescentAge + dt > CrescentSeconds ? -1f : CrescentAge + dt;
        _burstFlash = MathF.Max(0f, _burstFlash - (dt / BurstFlashSeconds));
    }

    /// <summary>How squarely the ball sits in a cabin window or a cockpit pane, 0..1 (1 level with one).</summary>
    private float BallInWindow()
    {
        float ball = BallColumn(), best = 0f;
        for (int k = 0; k < _panes.Count; k++)
        {
            float pane = _panes.ColumnOf(k);
            float width = k < _panes.Windows ? 0.32f : CockpitInPane;
            best = float.IsFinite(pane) ? MathF.Max(best, Math.Clamp(1f - (MathF.Abs(pane - ball) / width), 0f, 1f)) : best;
        }

        return best;
    }

    private void DrawBall(PlaneQuadList q, Vector4 dot)
    {
        DivuvoPlaneSkyEventMachine m = _machine;
        float night = _night, s = m.BallSize;
        Vector2 at = BallAt();
        if (m.BallStage is not (BallStage.None or BallStage.After) && s > 0.01f)
        {
            float mm = MathF.Min(s, 1f), g = 0.9f + (0.1f * MathF.Sin(23f * m.Clock) * Hash(641440u));
            float e = 1f, f = 1f;
            if ((m.BallStage == BallStage.Entry && m.BallClock >= 0.25f) || m.BallStage is BallStage.Pass or BallStage.Ending)
            {
                float floor = 0.3f + (0.25f * night);
                e = floor + ((1f - floor) * BallInWindow());
                f = 0.45f + (0.45f * night);
                // Inside, the ball's light spills along the cabin: a band fading up and down from its line.
                float k = Math.Clamp(f * (0.5f + (0.2f * night)) * mm, 0f, 1f);
                var lit = new Color32((byte)(SevBlue.R * k), (byte)(SevBlue.G * k), (byte)(SevBlue.B * k), 255);
                var clear = new Color32(0, 0, 0, 0);
                Vector2 along = _axis * 4.5f * mm * Share, up = _up * 1.6f * Share;
                q.Shaded(at - along, at + along, at + along + up, at - along + up, DivuvoPlanePropLook.Fill, lit, clear, f * 0.2f * mm);
                q.Shaded(at - along - up, at + along - up, at + along, at - along, DivuvoPlanePropLook.Fill, clear, lit, f * 0.2f * mm);
                SpillQuads += 2;
            }

            SevGlow(q, dot, at, s * 4.6f * g, SevBlue, (0.62f + (0.2f * night)) * mm * f, (0.34f - (0.12f * night)) * f);
            SevGlow(q, dot, at, s * 1.6f * (0.7f + (0.3f * e)), SevCore, mm * e, 0.6f * e);
            SevGlow(q, dot, at, s * 0.72f * g * (0.75f + (0.25f * e)), SevWhite, mm * e, 0.95f * e);
        }

        if (_burstFlash > 0f)
        {
            float fl = _burstFlash;
            SevGlow(q, dot, at, (1.2f - (0.4f * fl)) * 8f, SevWhite, fl, 0.5f * fl);
            SevGlow(q, dot, at, 3.2f, SevCore, fl, 0.75f * fl);
        }
    }

    /// <summary>The star on the glass: four rays pulsing out and fading over its life, round a small core.</summary>
    private void DrawStar(PlaneQuadList q, Vector4 dot)
    {
        Vector2 p = FromPlane(_starOn);
        float a = Math.Clamp(StarAge / StarSeconds, 0f, 1f), fade = 1f - a, pulse = 0.6f + (0.4f * MathF.Sin(MathF.Min(1f, 2f * a) * MathF.PI));
        foreach (float degrees in (ReadOnlySpan<float>)[0f, 45f, 90f, 135f])
        {
            Vector2 ray = Rotate(_axis, degrees) * pulse * (degrees is 0f or 90f ? 1.4f : 0.8f) * Share;
            SevGlowLine(q, dot, p - ray, p + ray, 0.09f, SevWhite, fade, 0.8f);
        }

        SevGlow(q, dot, p, 1.1f * pulse, SevCore, fade, 0.5f);
    }

    /// <summary>The two crescents the ball throws off as it leaves by the tail, flying back and apart and fading, and
    /// the flash where it went out.</summary>
    private void DrawCrescents(PlaneQuadList q, Vector4 dot)
    {
        Vector2 p = FromPlane(_crescentOn);
        float age = CrescentAge, a = Math.Clamp(age / CrescentSeconds, 0f, 1f);
        float fade = a < 0.43f ? 1f : 1f - (((a - 0.43f) / 0.57f) * ((a - 0.43f) / 0.57f));
        Vector2 d = Vector2.Normalize((-0.9f * _up) - _axis);
        float r = 1.7f * Share;
        Vector2 c = p + (d * (1.1f + (13f * a * a)) * Share);
        foreach (int k in (ReadOnlySpan<int>)[-1, 1])
        {
            Vector2 o = c + (new Vector2(-d.Y, d.X) * (0.6f + (1.8f * a)) * k * Share);
            SevGlow(q, dot, o + (0.45f * r * _axis), 3.74f, SevBlue, 0.6f * fade, 0.3f);
            Vector2 from = o + (Rotate(_axis, 90f) * r);
            for (int step = 1; step <= 8; step++)
            {
                Vector2 to = o + (Rotate(_axis, 90f - (22.5f * step)) * r);
                SevGlowLine(q, dot, from, to, 1.5f, SevBlue, 0.7f * fade, 0.3f);
                SevGlowLine(q, dot, from, to, 0.7f, SevCore, 0.9f * fade, 0.5f);
                SevGlowLine(q, dot, from, to, 0.28f, SevWhite, fade, 0.9f);
                from = to;
            }
        }

        float g = Math.Clamp(1f - (age / 0.22f), 0f, 1f);
        if (g > 0f)
        {
            SevGlow(q, dot, p, 2.8f, SevWhite, g * g, 0.55f * g);
        }

        SevGlow(q, dot, p, 2.2f * fade, SevBlue, 0.65f * fade, 0.22f);
    }
}
