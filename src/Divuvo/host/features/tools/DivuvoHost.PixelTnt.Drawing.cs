/*
 * Turns the current state of the TNT tables into sprites without moving or ageing anything itself,
 * so positions, ages and states must be up to date before DrawPixelTnt runs. Each table is walked
 * to its full capacity and unused slots are skipped, so live entries may sit anywhere. Crates,
 * blasts and bits carry their own ages, while rims and the flash are timed against the shared
 * _tntClock. Everything is queued on _tntVfx between one Begin and one End.
 */
using System.Numerics;
using Divuvo.Engine.Graphics;
using static Divuvo.Tools.Explosives.DivuvoToolAtlas;

namespace Divuvo.Host;

// Pixel TNT drawn each frame from its tables: the aim mark, crates (blinking white as the fuse runs out), blasts,
// particles, burning rims and the screen-wide flash.
public sealed partial class DivuvoHost
{
    internal void DrawPixelTnt(Vector4 lit)
    {
        if (_tntVfx is not { } vfx)
        {
            return;
        }

        // Nothing returns between here and End; skipped entries only use continue, so the batch is
        // closed after each normal pass.
        vfx.Begin();
        // Only the crate red is scaled by lit; the white blink and the fuse glow keep fixed
        // colours and stay bright when lit is dark.
        var crate = new Color32(Byte(lit.X * 0.86f), Byte(lit.Y * 0.22f), Byte(lit.Z * 0.16f), 255);
        var white = new Color32(255, 250, 236, 255);
        if (_tntTouch.Active && !_tntTouch.Spent)
        {
            float r = MathF.Max(1.5f, 0.4f * _tntTouch.Size);
            vfx.AddGlow(MarkCell, _tntTouch.Mark, new Vector2(r), 0f, new Color32(255, 255, 255, 230));
        }

        for (int i = 0; i < MaxTntCubes; i++)
        {
            TntCube c = _tntCubes[i];
            if (c.State == TntState.Free)
            {
                continue;
            }

            if (c.State == TntState.Falling)
            {
                // The landing mark grows from 60% to full size over the first 0.09 of MarkAge,
                // then holds.
                float pop = Math.Clamp(c.MarkAge / 0.09f, 0f, 1f);
                vfx.AddGlow(MarkCell, c.Mark, new Vector2(MathF.Max(1.5f, 0.4f * c.Size) * (0.6f + 0.4f * pop)), 0f, new Color32(255, 255, 255, 220));
            }

            float edge = 0.85f * c.Size;
            // Squash dips to 0.8 midway through the 0.12 after landing: at Landed 0.06 the sine is
            // 1, so the crate is 1.25 times as wide and 0.8 times as high. A negative Landed
            // leaves it at 1.
            float squash = c.Landed >= 0f && c.Landed < 0.12f ? 1f - 0.2f * MathF.Sin(c.Landed / 0.12f * MathF.PI) : 1f;
            var half = new Vector2(edge * 0.5f / squash, edge * 0.5f * squash);
            float spin = c.State == TntState.Flying ? c.Age * 5f * (c.Velocity.X < 0f ? 1f : -1f) : 0f;
            // At is the crate's base, so lifting the centre by the squashed half height keeps the
            // bottom on the ground.
            Vector2 centre = c.At + new Vector2(0f, half.Y);
            vfx.AddCrate(SolidCell, centre, half, spin, c.White ? white : crate);
            vfx.AddCrate(SolidCell, centre, new Vector2(half.X, half.Y * 0.18f), spin, new Color32(40, 30, 24, 255));
            if (c.FuseTotal > 0f)
            {
                vfx.AddGlow(SoftCell, c.At + new Vector2(0f, 2f * half.Y + 0.1f * c.Size), new Vector2(0.25f * c.Size), 0f, new Color32(255, 210, 120, 220));
            }
        }

        for (int i = 0; i < MaxTntBlasts; i++)
        {
            TntBlast b = _tntBlasts[i];
            if (!b.Live)
            {
                continue;
            }

            float t = b.Age / TntBlastLife, k = 1f - t;
            // The square root makes the blast spread fastest at first: the factor is 0.6 at t 0,
            // 1.0 at t 0.25 and 1.4 at t 1.
            float r = b.Side * b.Reach / 4f * (0.6f + 0.8f * MathF.Sqrt(t));
            if (b.Sea)
            {
                // A sea blast is only a flat, fading ring; the continue skips the fireball, core
                // and cut square.
                vfx.AddGlow(RingCell, b.At, new Vector2(r * 1.4f, r * 0.3f), 0f, SkyTint(lit, 230, 244, 255, 220f * k));
                continue;
            }

            vfx.AddGlow(SoftCell, b.At, new Vector2(r), 0f, new Color32(255, Byte(0.55f + 0.4f * k), Byte(0.2f * k), Byte(k)));
            vfx.AddGlow(DiscCell, b.At, new Vector2(r * 0.4f * k), 0f, new Color32(255, 250, 230, Byte(k)));
            if (b.Cut)
            {
                vfx.AddSmoke(SolidCell, b.At, new Vector2(b.Side * 0.5f), 0f, new Color32(20, 14, 10, Byte(0.6f * k)));
            }
        }

        for (int i = 0; i < MaxTntBits; i++)
        {
            TntBit bit = _tntBits[i];
            // A negative age keeps a bit hidden while it still holds its slot. Shown bits need a
            // non-zero Life, since it divides the age below.
            if (bit.Kind == 0 || bit.Age < 0f)
            {
                continue;
            }

            float t = bit.Age / bit.Life, k = 1f - t;
            switch (bit.Kind)
            {
                case 1:
                    vfx.AddSmoke(ChunkCell, bit.At, new Vector2(bit.Size), bit.Age * 7f, SkyTint(lit, 120, 80, 60, 255f));
                    break;
                case 2:
                    vfx.AddGlow(DiscCell, bit.At, new Vector2(bit.Size), 0f, new Color32(255, Byte(0.45f + 0.4f * k), 60, Byte(k)));
                    break;
                case 3 or 9:
                    vfx.AddSmoke(SmokeCell, bit.At, new Vector2(bit.Size * (0.7f + 0.6f * t)), bit.Age * 0.4f,
                        SkyTint(lit, bit.Colour.R, bit.Colour.G, bit.Colour.B, bit.Colour.A * k));
                    break;
                case 4 or 5:
                    vfx.AddGlow(DiscCell, bit.At, new Vector2(bit.Size), 0f, SkyTint(lit, bit.Colour.R, bit.Colour.G, bit.Colour.B, 230f * k));
                    break;
                case 7:
                    vfx.AddSmoke(PuffCell, bit.At, new Vector2(bit.Size), 0f, SkyTint(lit, bit.Colour.R, bit.Colour.G, bit.Colour.B, bit.Colour.A * k));
                    break;
                default:
                {
                    // The streak's long side is its local y axis, hence the quarter turn: velocity
                    // (0, 1) gives angle 0 and (1, 0) gives minus a quarter turn.
                    float angle = MathF.Atan2(bit.Velocity.Y, bit.Velocity.X) - MathF.PI / 2f;
                    vfx.AddGlow(StreakCell, bit.At, new Vector2(bit.Size * 0.3f, bit.Size), angle, new Color32(bit.Colour.R, bit.Colour.G, bit.Colour.B, Byte(k)));
                    break;
                }
            }
        }

        for (int i = 0; i < MaxTntRims; i++)
        {
            TntRim rim = _tntRims[i];
            // The hull point is looked up anew each frame, so a rim follows its ship and is not
            // drawn once that point is gone.
            if (!rim.Live || !ToolHullPointAlive(rim.Ship, rim.Vertex, out Vector2 hull))
            {
                continue;
            }

            Vector2 at = hull + rim.Offset;
            float age = _tntClock - rim.Born;
            vfx.AddSmoke(SoftCell, at, new Vector2(rim.Size * ((rim.Flags & 1) != 0 ? 1.4f : 0.9f)), 0f, new Color32(24, 16, 12, 200));
            // Flag 2 adds a flame that fades out as age nears Burns; the dark smudge above stays
            // afterwards.
            if ((rim.Flags & 2) != 0 && age < rim.Burns)
            {
                // Flame length swings between 0.4 and 1.0, with Seed shifting the phase so rims
                // differ.
                float flicker = 0.7f + 0.3f * MathF.Sin(13f * age + 40f * rim.Seed);
                vfx.AddGlow(JetCell, at + rim.Out * rim.Size * 0.5f, new Vector2(rim.Size * 0.5f, rim.Size * 1.1f * flicker), MathF.Atan2(rim.Out.Y, rim.Out.X) - MathF.PI / 2f,
                    new Color32(255, 170, 60, Byte(0.9f * (1f - age / rim.Burns))));
            }
        }

        if (_tntClock - _tntFlashAt < TntFlashSeconds)
        {
            float f = 1f - (float)((_tntClock - _tntFlashAt) / TntFlashSeconds);
            Vector4 view = SkyView();
            vfx.AddGlow(SolidCell, new Vector2(view.X + view.Z / 2f, view.Y + view.W / 2f), new Vector2(view.Z, view.W), 0f, new Color32(255, 248, 230, Byte(0.35f * f)));
        }

        vfx.End();
    }
}
