using System.Numerics;
using Divuvo.Engine.Graphics;

namespace Divuvo.Plane;

/// <summary>A fighter's seats: its era (the pilot's helmet) and where each pilot's head is in its exterior picture
/// (px, y down), the pilot first and the Tomcat's flight officer behind him.</summary>
public sealed record PilotSeat(string Plane, string Era, Vector2[] Heads);

/// <summary>
/// Paints a fighter's cockpit into its exterior picture: with its pilot (a helmeted head and shoulders behind each
/// seat's pane, a leather helmet and goggles in the war-time fighters, a white helmet and dark visor in the jets), or
/// empty once he has gone (the seat's headrest behind clear glass). Only the canopy's glass is painted, so its frame
/// and the airframe stay as they are. The pictures are written by tools/PlanePilotArt beside the exterior pictures.
/// </summary>
public static class DivuvoPlanePilotArt
{
    /// <summary>The pilots each fighter seats; the airliner has none.</summary>
    public static readonly PilotSeat[] Seats =
    [
        new("p51", "ww2", [new(584, 88)]),
        new("f4u", "ww2", [new(584, 88)]),
        new("p40", "ww2", [new(584, 88)]),
        new("f5", "jet", [new(712, 104)]),
        new("a4", "jet", [new(696, 104)]),
        new("f14", "jet", [new(712, 104), new(680, 104)]),
    ];

    /// <summary>The glass a head is looked for in: a pane pixel is dark and blue, bluer than the airframe around.</summary>
    public static bool IsGlass(Color32 c) => c.A > 200 && c.B > c.R + 25 && c.B >= c.G && c.R < 110;

    private static readonly Color32 s_leather = new(112, 72, 40, 255), s_leatherLit = new(150, 102, 60, 255), s_goggles = new(36, 36, 40, 255),
        s_glint = new(230, 240, 250, 255), s_face = new(226, 178, 140, 255), s_white = new(236, 238, 240, 255), s_whiteShade = new(188, 192, 198, 255),
        s_visor = new(28, 30, 44, 255), s_suit = new(236, 128, 40, 255), s_suitShade = new(190, 96, 26, 255), s_seat = new(52, 54, 60, 255);

    /// <summary>The cockpit picture of an exterior picture of the same size: the pilots of <paramref name="seat"/> in
    /// their panes when <paramref name="pilot"/>, else the empty seats.</summary>
    public static CpuImage Paint(CpuImage exterior, PilotSeat seat, bool pilot)
    {
        ArgumentNullException.ThrowIfNull(exterior);
        ArgumentNullException.ThrowIfNull(seat);
        var picture = new CpuImage(exterior.Width, exterior.Height);
        exterior.Pixels.CopyTo(picture.Pixels, 0);
        foreach (Vector2 head in seat.Heads)
        {
            if (pilot)
            {
                Pilot(exterior, picture, head, seat.Era == "jet");
            }
            else
            {
                Seat(exterior, picture, head);
            }
        }

        return picture;
    }

    /// <summary>A head 9 px across facing the nose (to the right), shoulders below it, painted over the glass only.</summary>
    private static void Pilot(CpuImage glass, CpuImage picture, Vector2 head, bool jet)
    {
        int cx = (int)head.X, cy = (int)head.Y;
        for (int y = cy - 6; y <= cy + 8; y++)
        {
            for (int x = cx - 6; x <= cx + 6; x++)
            {
                if (!Inside(glass, x, y) || !IsGlass(glass.GetPixel(x, y)))
                {
                    continue;
                }

                float dx = x - cx, dy = y - cy;
                Color32? c = null;
                if (y >= cy + 4)
                {
                    // The shoulders, wider than the head, the near one lit.
                    if (MathF.Abs(dx) <= 5.5f)
                    {
                        c = dx > 1f ? s_suit : s_suitShade;
                    }
                }
                else if ((dx * dx) + (dy * dy) <= 4.6f * 4.6f)
                {
                    c = jet ? Jet(dx, dy) : Leather(dx, dy);
                }

                if (c is { } colour)
                {
                    Set(picture, x, y, colour);
                }
            }
        }
    }

    private static Color32 Leather(float dx, float dy)
    {
        if (dy >= -0.5f && dy <= 1.5f && dx >= 0.5f)
        {
            // The goggles' band across the face, one lens catching the light.
            return dx >= 2.5f && dy <= 0.5f ? s_glint : s_goggles;
        }

        if (dx >= 1.5f && dy > 1.5f)
        {
            return s_face;
        }

        return dy < -2f || dx < -1f ? s_leatherLit : s_leather;
    }

    private static Color32 Jet(float dx, float dy)
    {
        if (dx >= 0.5f && dy >= -1.5f && dy <= 2f)
        {
            // The visor over the face, its top edge catching the light.
            return dy <= -1f && dx >= 2f ? s_glint : s_visor;
        }

        return dx < -1.5f || dy > 2.5f ? s_whiteShade : s_white;
    }

    /// <summary>The empty seat: its headrest where the pilot's head was.</summary>
    private static void Seat(CpuImage glass, CpuImage picture, Vector2 head)
    {
        int cx = (int)head.X - 3, cy = (int)head.Y + 1;
        for (int y = cy - 3; y <= cy + 7; y++)
        {
            for (int x = cx - 2; x <= cx + 2; x++)
            {
                if (Inside(glass, x, y) && IsGlass(glass.GetPixel(x, y)))
                {
                    Set(picture, x, y, s_seat);
                }
            }
        }
    }

    private static bool Inside(CpuImage image, int x, int y) => (uint)x < (uint)image.Width && (uint)y < (uint)image.Height;

    private static void Set(CpuImage image, int x, int y, Color32 c)
    {
        int i = ((y * image.Width) + x) * 4;
        image.Pixels[i] = c.R;
        image.Pixels[i + 1] = c.G;
        image.Pixels[i + 2] = c.B;
        image.Pixels[i + 3] = c.A;
    }
}
