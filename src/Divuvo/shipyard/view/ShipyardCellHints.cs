using Divuvo.Shipyard.Draw;
using Divuvo.Shipyard.Model;

namespace Divuvo.Shipyard.View;

/// <summary>The colour over each cell of the board: the section of the x-ray, the wet cells and the pulsing leaks of
/// a fresh estimate, and the cells a fix or a kit just changed, flashing up and fading. Later hints cover earlier ones.</summary>
internal static class ShipyardCellHints
{
    private static readonly Rgba32 XRayFill = new(120, 170, 205, 200);
    private static readonly Rgba32 XRayRoom = new(170, 200, 220, 150);
    private static readonly Rgba32 Wet = new(70, 170, 255, 92);

    /// <summary>Seconds a flash takes to come up, and until it is gone.</summary>
    public const double FlashRise = 0.25, FlashGone = 2.2;

    /// <summary>Fills one colour per cell (clear where there is no hint). <paramref name="flashAge"/> is the seconds
    /// since the work's last flash began.</summary>
    public static void Fill(Rgba32[] px, ShipyardWork w, double now, double flashAge)
    {
        ShipyardGrid g = w.G;
        Array.Clear(px);
        if (w.XRay)
        {
            for (int i = 0; i < g.Count; i++)
            {
                if (g.Mat[i] != 0 && g.Kind[i] != (byte)ShipyardKind.Skin)
                {
                    px[i] = g.Kind[i] == (byte)ShipyardKind.Fill ? XRayFill : XRayRoom;
                }
            }
        }

        if (!w.HintStale)
        {
            foreach (int i in w.Est.Wet)
            {
                Set(px, i, Wet);
            }

            var leak = new Rgba32(255, 176, 32, LeakAlpha(now));
            foreach (int i in w.Est.Leaks)
            {
                Set(px, i, leak);
            }
        }

        if (flashAge < FlashGone && w.Flash.Count > 0)
        {
            double k = flashAge < FlashRise ? flashAge * 4 : Math.Max(0, 1 - (flashAge - FlashRise) / (FlashGone - FlashRise));
            var flash = new Rgba32(255, 240, 200, (byte)Math.Floor(k * 178));
            foreach (int i in w.Flash)
            {
                Set(px, i, flash);
            }
        }
    }

    /// <summary>The leaks' opacity: between 140 and 230 of 255, pulsing about 0.83 times a second.</summary>
    public static byte LeakAlpha(double now)
    {
        double pulse = Math.Sin(now * 5.2);
        return (byte)Math.Round(((pulse * 0.5 + 0.5) * 0.35 + 0.55) * 255, MidpointRounding.ToEven);
    }

    private static void Set(Rgba32[] px, int i, Rgba32 colour)
    {
        if ((uint)i < (uint)px.Length)
        {
            px[i] = colour;
        }
    }
}
