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

    /// <summary>The figure atlas's side (px) and each pose's cell width; the cells stand side by side, each the
    /// atlas's full height, in the order of <see cref="DivuvoPlanePilotView.Pose"/>.</summary>
    public const int AtlasSize = 128, CellWidth = 42;

    /// <summary>A pose's cell in the atlas as (u0, v0, u1, v1), v from the bottom.</summary>
    public static Vector4 CellUv(int pose) => new((pose * (CellWidth + 1)) / (float)AtlasSize, 0f, ((pose * (CellWidth + 1)) + CellWidth) / (float)AtlasSize, 1f);

    private static readonly Color32 s_vest = new(250, 206, 40, 255), s_boot = new(44, 40, 36, 255);

    /// <summary>The pilot figure's three poses in his orange suit and life vest, facing right: leaping with his arms
    /// up, falling with them flung out, and afloat (his head and vest above the water, his arms spread on it). RGBA
    /// rows bottom first.</summary>
    public static byte[] Atlas(bool jet)
    {
        var image = new CpuImage(AtlasSize, AtlasSize);
        Color32 helmet = jet ? s_white : s_leather, visor = jet ? s_visor : s_goggles;

        // Leap: arms up, legs apart.
        int x0 = 0;
        Limb(image, x0, 14, 28, 5, 4, 5, s_suit);
        Limb(image, x0, 28, 28, 37, 4, 5, s_suit);
        Limb(image, x0, 16, 70, 9, 124, 6, s_suitShade);
        Limb(image, x0, 26, 70, 33, 124, 6, s_suit);
        Box(image, x0, 9, 120, 13, 127, s_boot);
        Box(image, x0, 30, 120, 35, 127, s_boot);
        Body(image, x0, 21, 14, helmet, visor);

        // Fall: arms flung out, legs trailing.
        x0 = CellWidth + 1;
        Limb(image, x0, 14, 30, 1, 46, 5, s_suit);
        Limb(image, x0, 28, 30, 40, 44, 5, s_suit);
        Limb(image, x0, 16, 70, 12, 122, 6, s_suitShade);
        Limb(image, x0, 26, 70, 31, 118, 6, s_suit);
        Box(image, x0, 9, 118, 15, 125, s_boot);
        Box(image, x0, 28, 114, 34, 121, s_boot);
        Body(image, x0, 21, 14, helmet, visor);

        // Afloat: the head and the vest over the water, the arms spread on it; nothing below (under the sea).
        x0 = 2 * (CellWidth + 1);
        Limb(image, x0, 11, 60, 1, 74, 5, s_suit);
        Limb(image, x0, 31, 60, 41, 74, 5, s_suit);
        Box(image, x0, 9, 50, 33, 84, s_vest);
        Box(image, x0, 13, 52, 29, 56, s_suitShade);
        Circle(image, x0, 21, 36, 10, helmet);
        Box(image, x0, 22, 33, 31, 39, visor);

        image.FlipVertical();
        return image.Pixels;
    }

    /// <summary>The torso in its vest and the helmeted head.</summary>
    private static void Body(CpuImage image, int x0, int cx, int cy, Color32 helmet, Color32 visor)
    {
        Box(image, x0, 13, 24, 29, 72, s_suit);
        Box(image, x0, 12, 28, 30, 52, s_vest);
        Circle(image, x0, cx, cy, 9, helmet);
        Box(image, x0, cx + 1, cy - 3, cx + 9, cy + 3, visor);
    }

    private static void Box(CpuImage image, int x0, int left, int top, int right, int bottom, Color32 c)
    {
        for (int y = top; y <= bottom; y++)
        {
            for (int x = left; x <= right; x++)
            {
                Put(image, x0, x, y, c);
            }
        }
    }

    private static void Circle(CpuImage image, int x0, int cx, int cy, int r, Color32 c)
    {
        for (int y = cy - r; y <= cy + r; y++)
        {
            for (int x = cx - r; x <= cx + r; x++)
            {
                if (((x - cx) * (x - cx)) + ((y - cy) * (y - cy)) <= r * r)
                {
                    Put(image, x0, x, y, c);
                }
            }
        }
    }

    /// <summary>A limb: a thick line from one joint to the other.</summary>
    private static void Limb(CpuImage image, int x0, int ax, int ay, int bx, int by, int thick, Color32 c)
    {
        float length = MathF.Max(1f, MathF.Sqrt(((bx - ax) * (bx - ax)) + ((by - ay) * (by - ay))));
        for (float t = 0f; t <= 1f; t += 0.5f / length)
        {
            float x = ax + ((bx - ax) * t), y = ay + ((by - ay) * t);
            Circle(image, x0, (int)MathF.Round(x), (int)MathF.Round(y), thick / 2, c);
        }
    }

    /// <summary>A pixel of one cell; nothing outside the cell.</summary>
    private static void Put(CpuImage image, int x0, int x, int y, Color32 c)
    {
        if (x >= 0 && x < CellWidth && y >= 0 && y < AtlasSize)
        {
            Set(image, x0 + x, y, c);
        }
    }
}
