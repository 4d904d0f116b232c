/*
 * Turns the present state of the touch, bombs and bombers into quads, without changing any of it.
 * DrawSkyBombs opens the layers with Begin, adds the picture through the Draw helpers and closes
 * them with End, so a helper needs layers that are already open. It runs last in StepSkyBombs and
 * so shows the positions that step has just reached. Pulses, wobble and flicker come from the
 * shared _skyBombClock, shifted by a bomb's Seed or a bomber's slot, and stand still while that
 * clock does.
 */
using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Features;
using Divuvo.Tools.Explosives;
using static Divuvo.Tools.Explosives.DivuvoToolAtlas;
using static Divuvo.Tools.Host.DivuvoToolColours;

namespace Divuvo.Tools.SkyBombs;

// The sky bombs' picture, rebuilt every step: the marks under the finger and under every bomb still to land, the
// falling bombs with their beams and trails, the bombers, the blasts of every host-run tool and the landing flash.
internal sealed partial class DivuvoSkyBombs
{
    internal const float SkyMarkHalfWidth = 12.5f, SkyMarkHalfHeight = 3.9f, SkyMarkPopSeconds = 0.09f, SkyMarkHurrySeconds = 0.3f;
    internal const float SkyBombLength = 23f, SkyBigBombLength = 30f, SkyPlaneLength = 40f, SkyFlashSeconds = 0.12f;

    /// <summary>Marks, bombs, bombers and the blasts of every host-run tool; <paramref name="lit"/> darkens them at night.</summary>
    internal void DrawSkyBombs(Vector4 lit)
    {
        if (_blasts.Vfx is not { } vfx)
        {
            return;
        }

        vfx.Begin();
        bool carpet = _skyTouch.Mode == 1;
        // The loop starts at _skyLiveFirst because the first mark of a late carpet already has its
        // own bomb, which draws it below.
        for (int i = _skyLiveFirst; i < _skyLiveCount; i++)
        {
            // A carpet mark ages from the moment the drag added it: born at 0.40 s, it is 0.05 s
            // old at touch age 0.45 and still popping in.
            float age = _skyTouch.Age - (carpet ? _skyLiveBorn[i] : 0f);
            // The last mark of a carpet stays full size because the big bomb falls there.
            float scale = carpet && i < _skyLiveCount - 1 ? SkyCarpetMarkScale : 1f;
            DrawSkyMark(vfx, _skyLiveMarks[i], age, scale, -1f, float.MaxValue, 0.37f * i, !_skyLiveOnShip[i]);
        }

        for (int i = 0; i < MaxSkyBombs; i++)
        {
            ref readonly DivuvoSkyBomb b = ref _skyBombs[i];
            // An arming bomb has landed, so it no longer has a mark.
            if (b.State is not (DivuvoSkyBombState.Queued or DivuvoSkyBombState.Waiting or DivuvoSkyBombState.Falling))
            {
                continue;
            }

            bool falling = b.State == DivuvoSkyBombState.Falling;
            // The -1 tells DrawSkyMark to leave out the shadow, and the huge time left below keeps
            // it from blinking. With Age 0.6 of 0.8 s, fallen is 0.75 and 0.2 s are left, which
            // blinks.
            float fallen = falling ? Math.Clamp(b.Age / b.Fall, 0f, 1f) : -1f;
            float left = falling ? b.Fall - b.Age : float.MaxValue;
            DrawSkyMark(vfx, b.Mark, b.MarkAge, b.MarkScale, fallen, left, b.Seed, b.AnchorShip < 0);
            if (falling)
            {
                DrawFallingSkyBomb(vfx, b, fallen, left, lit);
            }
        }

        for (int j = 0; j < MaxSkyPlanes; j++)
        {
            if (_skyPlanes[j].Live)
            {
                DrawSkyBomber(vfx, _skyPlanes[j], j, lit);
            }
        }

        _blasts.Draw(vfx, lit);
        // Before any flash this is +infinity and fails the upper test; after the clock starts over
        // it can be negative, hence the lower one.
        double e = _skyBombClock - _skyFlashAt;
        if (e >= 0 && e < SkyFlashSeconds && _world.HasCamera)
        {
            Vector4 v = _world.CameraViewRect();
            // Squared below, so the flash drops fast: halfway through, its alpha is 40 * 0.25 =
            // 10.
            float fade = 1f - (float)(e / SkyFlashSeconds);
            // Half sizes of 0.55 reach past the view on each side, so no edge shows.
            vfx.AddEffect(SolidCell, new Vector2(v.X + 0.5f * v.Z, v.Y + 0.5f * v.W), new Vector2(0.55f * v.Z, 0.55f * v.W), 0f,
                new Color32(255, 246, 224, SkyByte(40f * fade * fade)));
        }

        vfx.End();
    }

    private void DrawFallingSkyBomb(DivuvoSkyBombVfx vfx, in DivuvoSkyBomb b, float fallen, float left, Vector4 lit)
    {
        // The heading comes from the last step's movement. A bomb just released has none and
        // points straight down, which also keeps Normalize from a zero vector.
        Vector2 d = b.At - b.Previous;
        Vector2 u = d.LengthSquared() > 0.000001f ? Vector2.Normalize(d) : new Vector2(0f, -1f);
        // Measured from straight down, because the streak's long side is its y axis; the bomb's
        // picture lies along x and uses the usual angle below.
        float trailAngle = MathF.Atan2(u.X, -u.Y);
        float length = b.Big ? SkyBigBombLength : SkyBombLength;
        float width = length * (b.Big ? DivuvoSkyBombArt.BigBombAspect : DivuvoSkyBombArt.BombAspect);
        float wobble = MathF.Sin(9f * _skyBombClock + 6.28f * b.Seed);
        bool hurry = left < SkyMarkHurrySeconds;

        // The beam from the mark up towards the bomb, wider and paler in the fall's last moments.
        float hy = 0.5f * (hurry ? 44f : 62f) * (0.8f + 0.2f * Math.Clamp(b.MarkScale, 0f, 1f));
        // The centre is lifted by the half height, so the beam's foot stays on the mark whatever
        // its length.
        vfx.AddMark(StreakCell, b.Mark + new Vector2(0f, hy), new Vector2(hurry ? 9f : 6f, hy), 0f,
            hurry ? new Color32(255, 170, 150, 150) : new Color32(255, 84, 64, 96));
        var n = new Vector2(-u.Y, u.X);
        for (int k = 0; k < 4; k++)
        {
            // Gives -1, -1/3, 1/3 and 1 across the tail; the outer two trails come out a quarter
            // shorter.
            float side = (k - 1.5f) / 1.5f;
            float trail = (9.5f + 2.5f * fallen) * (1f - 0.25f * MathF.Abs(side)) * (0.9f + 0.2f * SkyHash(b.Seed, k, 40f)) * 1.6f;
            // The centre lies one half length further back than 0.4 of the bomb, so the near end
            // stays at the tail while the trail grows.
            vfx.AddBack(StreakCell, b.At - u * (0.4f * length + trail) + n * (0.42f * width * side), new Vector2(3.4f, trail), trailAngle,
                new Color32(255, 255, 255, (byte)(110f + 110f * fallen)));
        }

        vfx.AddBomb(b.Big ? DivuvoSkyBombArt.BigBombArt : DivuvoSkyBombArt.BombArt, b.At, new Vector2(length / 2f, width / 2f),
            MathF.Atan2(u.Y, u.X) + 0.07f * wobble, LitColour(lit));
        Vector2 tail = b.At - u * (0.2f * length);
        vfx.AddBack(DiscCell, tail, new Vector2(0.21f * width), 0f, new Color32(255, 255, 255, 255));
        vfx.AddBack(DiscCell, tail, new Vector2(0.15f * width), 0f, SkyKindColour(b.Selection));
    }

    private void DrawSkyBomber(DivuvoSkyBombVfx vfx, in DivuvoSkyPlane plane, int j, Vector4 lit)
    {
        float bob = 0.5f * MathF.Sin(3.1f * _skyBombClock + j);
        float facing = plane.Speed >= 0f ? 1f : -1f;
        float flicker = 0.75f + 0.25f * MathF.Sin(61f * _skyBombClock + j);
        // Heading left the picture is mirrored, not turned over.
        vfx.AddBomb(DivuvoSkyBombArt.BomberArt, new Vector2(plane.X, plane.Y + bob),
            new Vector2(SkyPlaneLength / 2f * facing, SkyPlaneLength / 2f * DivuvoSkyBombArt.BomberAspect), 0f, LitColour(lit));
        // The offset follows the facing, so the propeller stays at the front of the mirrored
        // picture.
        var propeller = new Vector2(plane.X + 11.04f * facing, plane.Y + bob - 1.674078f);
        vfx.AddBack(DiscCell, propeller, new Vector2(0.64f, 4.2f), 0f, SkyTint(lit, 236f, 240f, 244f, 120f * flicker));
        vfx.AddBack(SoftCell, propeller, new Vector2(2f, 6.4f), 0f, SkyTint(lit, 255f, 255f, 255f, 70f * flicker));
    }

    /// <summary>A target mark: it pops in, pulses, and blinks in the fall's last 0.3 s; on the sea two rings spread
    /// from it; under a falling bomb its shadow grows.</summary>
    internal void DrawSkyMark(DivuvoSkyBombVfx vfx, Vector2 at, float age, float scale, float fallen, float left, float seed, bool onSea)
    {
        age = MathF.Max(age, 0f);
        // Shrinks from 1.3 to 1 times the size over 0.09 s; halfway it is 1.15.
        float pop = 1.3f - 0.3f * Math.Clamp(age / SkyMarkPopSeconds, 0f, 1f);
        bool bright = false;
        float a;
        if (left < SkyMarkHurrySeconds)
        {
            // The time left within a 0.08 s cycle, bright in the upper half: 0.15 s left gives
            // 0.07 and is bright, 0.11 s gives 0.03 and is not.
            float r = left - 0.08f * MathF.Floor(left / 0.08f);
            bright = r >= 0.04f;
            a = 1f;
        }
        else
        {
            // Stays between 0.76 and 1, so the byte casts below cannot overflow.
            a = 0.88f + 0.12f * MathF.Sin(6.28f * seed + 13f * _skyBombClock);
        }

        if (onSea)
        {
            // Two rings half a cycle apart: at age 0.5 they stand at 0.45 and 0.95 of their
            // spread, so one is nearly gone while the other is midway.
            for (float k = 0f; k < 1f; k += 0.5f)
            {
                float spread = 0.9f * age + k;
                float c = Math.Clamp(spread - MathF.Floor(spread), 0f, 1f);
                float half = (9f + 9f * c) * scale;
                vfx.AddMark(RingCell, at, new Vector2(half, 0.2f * half), 0f, new Color32(255, 255, 255, SkyByte(210f * (1f - c))));
            }
        }

        var size = new Vector2(SkyMarkHalfWidth * pop * scale, SkyMarkHalfHeight * pop * scale);
        vfx.AddMark(SoftCell, at, 1.9f * size, 0f, new Color32(255, 40, 20, (byte)(130f * a)));
        vfx.AddMark(MarkCell, at, size, 0f, new Color32(255, 255, 255, (byte)(255f * a)));
        if (bright)
        {
            vfx.AddMark(DiscCell, at, 0.98f * size, 0f, new Color32(255, 255, 255, 225));
            vfx.AddMark(SoftCell, at, 2.2f * size, 0f, new Color32(255, 255, 255, 150));
        }

        if (fallen >= 0f)
        {
            // Grows from 0.12 to 0.54 of the mark, and is thinner during a bright blink.
            vfx.AddMark(DiscCell, at, (0.12f + 0.42f * fallen) * size, 0f, new Color32(24, 0, 0, (byte)((80f + 130f * fallen) * (bright ? 0.6f : 1f))));
        }
    }

    /// <summary>The colour of a bomb kind; any other kind takes the contact bomb's.</summary>
    internal static Color32 SkyKindColour(DivuvoToolSelection selection) => selection switch
    {
        DivuvoToolSelection.FuseBomb => new Color32(255, 200, 40, 255),
        DivuvoToolSelection.TriggerBomb => new Color32(60, 210, 90, 255),
        DivuvoToolSelection.VoidBomb => new Color32(170, 90, 255, 255),
        DivuvoToolSelection.FoamBomb => new Color32(70, 170, 255, 255),
        _ => new Color32(235, 40, 30, 255),
    };

    private static Color32 LitColour(Vector4 lit) => new(SkyByte(255f * lit.X), SkyByte(255f * lit.Y), SkyByte(255f * lit.Z), SkyByte(255f * lit.W));
}
