using System.Globalization;
using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Logging;
using Divuvo.Framing;

namespace Divuvo.Plane;

/// <summary>
/// The two cloud decks of the plane's sky, the low deck and the icy one above the airliners' floor, drawn as rows of
/// soft puffs anchored to the world, so the plane climbs into them and out through their tops; inside a deck the
/// view fills with its mist. The mist shares follow the same heights as the cabin's daylight and the trail.
/// </summary>
internal sealed class DivuvoPlaneCloudDecks : IDisposable
{
    /// <summary>Quads a frame: every puff of both decks in a wide view, and the mist.</summary>
    public const int Capacity = 512;

    /// <summary>World metres between the puffs of a row.</summary>
    public const float PuffSpacing = 15f;

    public const int Rows = 5;

    /// <summary>Puffs a row may lay in one frame, however far the camera pulls out.</summary>
    private const int MostPerRow = 48;

    /// <summary>The middle of the picture's soft dot: a quad reading only there is one flat colour.</summary>
    private static readonly Vector4 Flat = new(0.4365f, 0.499f, 0.4385f, 0.501f);

    private static readonly (float Bottom, float Top, Color32 Tint)[] s_decks =
    [
        (98f, 141f, new Color32(240, 243, 248, 255)),
        (202f, 259f, new Color32(222, 234, 250, 255)),
    ];

    private DivuvoPlaneQuadView? _view;
    private bool _viewFailed;

    /// <summary>How deep the plane is in the low deck's mist, 0..1.</summary>
    public float LowMist { get; private set; }

    /// <summary>How deep the plane is in the icy deck's mist, 0..1.</summary>
    public float IcyMist { get; private set; }

    /// <summary>The decks have their layer to draw in (plane mode's scud is then left to them).</summary>
    public bool DrawsClouds => _view is not null;

    /// <summary>Puffs drawn in the last frame.</summary>
    public int PuffsLastFrame { get; private set; }

    /// <summary>The mist was drawn over the view in the last frame.</summary>
    public bool MistLastFrame { get; private set; }

    /// <summary>Puffs of the entry's bank drawn in the last frame.</summary>
    public int BankPuffsLastFrame { get; private set; }

    /// <summary>Puffs of the cloud bank the plane breaks out of as it enters, and the bank's half width and half height
    /// round its point, m.</summary>
    public const int BankPuffs = 18;

    public const float BankHalfWidth = 26f, BankHalfHeight = 9f;

    public static float LowMistAt(float y) => Math.Clamp(Smooth((y - 98f) / 10f) * (1f - Smooth((y - 139f) / 8f)), 0f, 1f);

    public static float IcyMistAt(float y) => Math.Clamp(Smooth((y - 202f) / 10f) * (1f - Smooth((y - 257f) / 8f)), 0f, 1f);

    /// <summary>One frame of plane mode: the decks in the camera's view and the mist at the plane's height
    /// <paramref name="planeY"/>; nothing outside plane mode.</summary>
    public void Frame(bool game, float planeY, in DivuvoCameraFraming view, DivuvoPlaneLooks looks) =>
        Frame(game, planeY, view, looks, Bank?.Invoke() ?? default);

    /// <summary>The entry's bank this frame: its weight (0..1) and point; null lays none.</summary>
    public Func<(float Weight, float X, float Y)>? Bank { get; set; }

    /// <summary>As <see cref="Frame(bool, float, in DivuvoCameraFraming, DivuvoPlaneLooks)"/>, with the entry's bank
    /// at its weight (0..1) and point.</summary>
    public void Frame(bool game, float planeY, in DivuvoCameraFraming view, DivuvoPlaneLooks looks, (float Weight, float X, float Y) bank)
    {
        LowMist = game ? LowMistAt(planeY) : 0f;
        IcyMist = game ? IcyMistAt(planeY) : 0f;
        if (!game || _viewFailed)
        {
            Hide();
            return;
        }

        _view ??= looks.MakeOverlay("Plane Cloud Decks", Capacity, 45, ref _viewFailed, "DIVUVO_MVP_PLANE_DECKS_VIEW_FAULT ");
        if (_view is not { } layer)
        {
            PuffsLastFrame = BankPuffsLastFrame = 0;
            MistLastFrame = false;
            return;
        }

        layer.Begin();
        BankPuffsLastFrame = LayBank(layer.Quads, bank.Weight, bank.X, bank.Y);
        PuffsLastFrame = Lay(layer.Quads, view, LowMist, IcyMist, out bool mist);
        MistLastFrame = mist;
        layer.End(looks.LightSource);
        NoteEntryParts(PuffsLastFrame + BankPuffsLastFrame, BankPuffsLastFrame, EntryAge?.Invoke() ?? -1f, view.Height / 2f);
    }

    /// <summary>Seconds since the plane's entry (-1 before one), for the entry line.</summary>
    public Func<float>? EntryAge { get; set; }

    /// <summary>The most sky parts out in one frame so far (puffs of both decks and the entry's bank).</summary>
    public int QaPlaneEntryPartsOut { get; private set; }

    /// <summary>Each time more of the sky is out than ever before, one line says how much, how long after the entry,
    /// how wide the view was and how much of it was the entry's bank: it shows how the entry opens onto the sky.</summary>
    internal bool NoteEntryParts(int parts, int bankQuads, float entryAge, float ortho)
    {
        if (parts <= QaPlaneEntryPartsOut)
        {
            return false;
        }

        QaPlaneEntryPartsOut = parts;
        Log.Info("DIVUVO_MVP_PLANE_ENTRY out=" + parts.ToString(CultureInfo.CurrentCulture) + " t=" + entryAge.ToString("0.00", CultureInfo.CurrentCulture)
            + " ortho=" + (float.IsFinite(ortho) ? ortho : 0f).ToString("0.0", CultureInfo.CurrentCulture) + " bank_quads="
            + bankQuads.ToString(CultureInfo.CurrentCulture));
        return true;
    }

    public void Hide()
    {
        _view?.Hide();
        PuffsLastFrame = BankPuffsLastFrame = 0;
        MistLastFrame = false;
    }

    /// <summary>The puffs of both decks that reach into the view, then the mist over it; returns the puffs laid.</summary>
    internal static int Lay(PlaneQuadList quads, in DivuvoCameraFraming view, float lowMist, float icyMist, out bool mist)
    {
        int start = quads.Count;
        // Twice the framing each way: the window's shape and the camera's lead may show more than the framing asks.
        float left = view.CentreX - view.Width - PuffSpacing, right = view.CentreX + view.Width + PuffSpacing;
        float bottom = view.CentreY - view.Height - 30f, top = view.CentreY + view.Height + 30f;
        for (int d = 0; d < s_decks.Length; d++)
        {
            (float deckBottom, float deckTop, Color32 tint) = s_decks[d];
            if (deckTop < bottom || deckBottom > top)
            {
                continue;
            }

            int first = (int)MathF.Floor(left / PuffSpacing), last = (int)MathF.Ceiling(right / PuffSpacing);
            last = Math.Min(last, first + MostPerRow);
            for (int row = 0; row < Rows; row++)
            {
                bool edge = row == 0 || row == Rows - 1;
                float rowY = deckBottom + ((deckTop - deckBottom) * (row + 0.5f) / Rows);
                for (int c = first; c <= last; c++)
                {
                    uint h = Hash(c, row, d);
                    float jx = ((h & 0xFF) / 255f) - 0.5f, jy = (((h >> 8) & 0xFF) / 255f) - 0.5f, js = ((h >> 16) & 0xFF) / 255f;
                    var at = new Vector2((c * PuffSpacing) + (jx * PuffSpacing * 0.8f), rowY + (jy * 5f));
                    float across = (edge ? 7f : 11f) + (6f * js);
                    byte alpha = (byte)(edge ? 120 + (40 * js) : 165 + (50 * js));
                    quads.Quad(at, Vector2.UnitX, Vector2.UnitY, across * 1.7f, across, DivuvoPlanePropLook.Dot, tint with { A = alpha });
                }
            }
        }

        int puffs = quads.Count - start;
        float share = MathF.Max(lowMist, icyMist);
        mist = share > 0.01f;
        if (mist)
        {
            Color32 tint = (icyMist > lowMist ? s_decks[1] : s_decks[0]).Tint;
            quads.Quad(new Vector2(view.CentreX, view.CentreY), Vector2.UnitX, Vector2.UnitY, view.Width, view.Height, Flat,
                tint with { A = (byte)(215f * share) });
        }

        return puffs;
    }

    /// <summary>The entry's bank: a heap of puffs round its point, thinning out with its weight; returns the puffs
    /// laid (none at no weight or at a point that is not a number).</summary>
    internal static int LayBank(PlaneQuadList quads, float weight, float x, float y)
    {
        if (!(weight > 0.01f) || !float.IsFinite(x) || !float.IsFinite(y))
        {
            return 0;
        }

        Color32 tint = s_decks[0].Tint;
        weight = MathF.Min(weight, 1f);
        for (int i = 0; i < BankPuffs; i++)
        {
            uint h = Hash(i, 7, 3);
            float jx = ((h & 0xFF) / 255f * 2f) - 1f, jy = ((((h >> 8) & 0xFF) / 255f) * 2f) - 1f, js = ((h >> 16) & 0xFF) / 255f;
            // Thicker in the middle, where the plane is: the outer puffs are smaller and fainter.
            float out01 = MathF.Min(1f, MathF.Sqrt((jx * jx) + (jy * jy)));
            float across = (12f + (8f * js)) * (1f - (0.4f * out01));
            byte alpha = (byte)(weight * (230f - (90f * out01)));
            quads.Quad(new Vector2(x + (jx * BankHalfWidth), y + (jy * BankHalfHeight)), Vector2.UnitX, Vector2.UnitY, across * 1.6f, across,
                DivuvoPlanePropLook.Dot, tint with { A = alpha });
        }

        return BankPuffs;
    }

    private static uint Hash(int column, int row, int deck)
    {
        uint h = unchecked(((uint)column * 0x9E3779B1u) ^ ((uint)row * 0x85EBCA77u) ^ ((uint)deck * 0xC2B2AE3Du));
        h ^= h >> 15;
        h = unchecked(h * 0x2C1B3C6Du);
        h ^= h >> 12;
        return h;
    }

    private static float Smooth(float s)
    {
        s = Math.Clamp(s, 0f, 1f);
        return s * s * (3f - (2f * s));
    }

    /// <summary>Frees the decks' layer.</summary>
    public void Dispose()
    {
        _view?.Dispose();
        _view = null;
    }
}
