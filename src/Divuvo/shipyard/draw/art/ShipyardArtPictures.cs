/*
 * A fixed catalogue of ship parts in side view, where each entry pairs plain data (size, material,
 * foot, roof) with a delegate that paints through ShipyardArtPen. Building the table only stores
 * the delegates; nothing is painted until a caller invokes Draw with a pen. Coordinates are metres
 * with x from the left edge and y up from the foot, and the pen flips y using the height it was
 * given, so that height has to match the entry's H. Shapes are laid down in call order, later ones
 * over earlier ones, which makes the order of lines inside a delegate part of the picture.
 */
namespace Divuvo.Shipyard.Draw.Art;

/// <summary>One picture of the parts art: its id, the kind that files it under a tab, its size in metres, the
/// material it is built of and the code that draws it. The foot spans <see cref="FootL"/> to <see cref="FootR"/>
/// metres (the whole width when not given).</summary>
public sealed record ShipyardArtPicture(string Id, string Kind, float W, float H, string Material, Action<ShipyardArtPen> Draw)
{
    /// <summary>
    /// Measured from the picture's left edge like the drawing coordinates, so moving the lowest
    /// shapes of a picture means moving this with them.
    /// </summary>
    public float FootL { get; init; }
    /// <summary>
    /// A negative value marks a foot that was not given. The record does not swap in W itself, so
    /// code reading this has to test for it before using it as a coordinate.
    /// </summary>
    public float FootR { get; init; } = -1;
    /// <summary>A deckhouse's flat roof: its height in metres and its span; none when <see cref="Roof"/> is 0.</summary>
    public float Roof { get; init; }
    /// <summary>
    /// Metres from the left edge, with meaning only while Roof is above 0.
    /// </summary>
    public float RoofL { get; init; }
    /// <summary>
    /// Unlike FootR this has no marker for "not given": it defaults to 0, so an entry that sets
    /// Roof has to set this too or its roof has no width.
    /// </summary>
    public float RoofR { get; init; }
}

/// <summary>The pictures of the parts art, each drawn in code on first use: deckhouses, funnels, boats, masts and
/// sails, guns, small deck things and deck cargo.</summary>
public static class ShipyardArtPictures
{
    /// <summary>
    /// Material names go into the record only. The delegates never read them, so changing a part's
    /// material leaves its picture as it was.
    /// </summary>
    private const string Steel = "steel", Wood = "wood", Rubber = "rubber", Canvas = "canvas", Glass = "glass";
    /// <summary>
    /// Hex strings that the pen parses whenever a shape is filled or a line is stroked. As
    /// constants they are in place before the table below is built, and the delegates capture
    /// nothing by using them.
    /// </summary>
    private const string White = "#f3f1ea", Grey = "#8d99a6", DarkGrey = "#4a525c", Navy = "#1f3550", Red = "#c9383a";
    private const string Orange = "#f08a24", Yellow = "#f2c230", Brown = "#8a5a32", Straw = "#d9b866", Black = "#23272d";
    private const string Glassy = "#7fc4ea", Buff = "#e0b54a", Pink = "#f28cb8", Green = "#3f9a4a";

    /// <summary>
    /// Leaves foot and roof at their defaults. An entry that needs others adds them through a
    /// "with" expression, which copies the record and keeps the same delegate.
    /// </summary>
    private static ShipyardArtPicture P(string id, string kind, float w, float h, string mat, Action<ShipyardArtPen> draw) =>
        new(id, kind, w, h, mat, draw);

    /// <summary>
    /// Built once when the class is first used. The delegates keep no state between runs, so
    /// drawing an entry twice on equal pens gives the same picture.
    /// </summary>
    public static readonly ShipyardArtPicture[] All =
    [
        // Deckhouses.
        P("liner_house_short", "house", 16, 6, Steel, d =>
        {
            d.Box(0, 0, 16, 3, White);
            // The upper storey runs from 1.5 to 1.5 + 13 = 14.5 and tops out at 3 + 2.6 = 5.6. The
            // roof values of this entry repeat those numbers and have to change with them.
            d.Box(1.5f, 3, 13, 2.6f, White);
            // The pen stops when a whole window no longer fits. Starting at 0.8 with a step of
            // 1.8, the eighth window spans 13.4 to 14.5, and a ninth at 15.2 would end at 16.3,
            // past the limit of 15.2.
            d.Windows(0.8f, 15.2f, 1.1f, 1.1f, 1, 1.8f);
            d.Windows(2.3f, 14.4f, 3.9f, 1.1f, 1, 1.8f);
            // Painted last and without outline, so the band from 2.8 to 3.05 hides the joint
            // between the storeys at 3.
            d.Box(0, 2.8f, 16, 0.25f, Navy, false);
        }) with { Roof = 5.6f, RoofL = 1.5f, RoofR = 14.5f },
        P("carrier_island", "house", 12, 14, Steel, d =>
        {
            // The base spans 1 to 11, which is where the foot values of this entry come from. The
            // narrower block above it does not count.
            d.Box(1, 0, 10, 7, Grey);
            d.Box(2, 7, 7, 3.2f, Grey);
            d.Windows(2.5f, 8.6f, 8.4f, 1.2f, 0.9f, 1.6f, "#2c3e50");
            d.Line(DarkGrey, 0.35f, 5.5f, 10.2f, 5.5f, 13.8f);
            d.Line(DarkGrey, 0.25f, 4, 12.6f, 7, 12.6f);
            d.Text("7", 4.6f, 1.6f, 4, White);
        }) with { FootL = 1, FootR = 11 },
        P("tiki_bar", "house", 8, 5, Wood, d =>
        {
            d.Box(0.6f, 0, 0.5f, 3.6f, Brown);
            d.Box(6.9f, 0, 0.5f, 3.6f, Brown);
            d.Box(1.2f, 0, 5.6f, 1.3f, "#a0703e");
            // The eaves run 0.2 past both sides of the 8 metre width, so the roof meets the
            // picture's edges instead of ending in a visible corner. The ridge at 5 is the full
            // height.
            d.Poly(Straw, -0.2f, 3.4f, 8.2f, 3.4f, 4, 5);
            d.Line("#b8943e", 0.1f, 1, 3.6f, 2, 3.9f, 3, 3.6f, 4, 3.9f, 5, 3.6f, 6, 3.9f, 7, 3.6f);
        }),
        P("funny_lighthouse", "house", 5, 14, Steel, d =>
        {
            // The wall leans in by 0.8 over 10 metres on each side, or 0.08 per metre of height.
            // The corners of the two red bands are written out by hand, so a change to this slope
            // needs new numbers there as well.
            d.Poly(White, 0.6f, 0, 4.4f, 0, 3.6f, 10, 1.4f, 10);
            d.PolyFlat(Red, 0.53f, 1.2f, 4.47f, 1.2f, 4.24f, 4, 0.76f, 4);
            d.PolyFlat(Red, 0.36f + 0.6f, 6.4f, 4.04f, 6.4f, 3.8f, 8.6f, 1.2f, 8.6f);
            d.Box(1.2f, 10, 2.6f, 1.8f, Yellow);
            d.Poly(Red, 0.9f, 11.8f, 4.1f, 11.8f, 2.5f, 13.9f);
        }),
        P("funny_windmill", "house", 8, 12, Wood, d =>
        {
            d.Poly("#c8b08a", 2, 0, 6, 0, 5, 7, 3, 7);
            d.Box(3.5f, 0, 1, 1.6f, Brown);
            // Both arms have their midpoint at (4, 7.5): (0.6 + 7.4) / 2 = 4 and (4.6 + 10.4) / 2
            // = 7.5. The vanes and the hub use the same point, so the wheel moves only if all of
            // them move together.
            d.Line(Brown, 0.4f, 0.6f, 4.6f, 7.4f, 10.4f);
            d.Line(Brown, 0.4f, 0.6f, 10.4f, 7.4f, 4.6f);
            d.Poly(White, 4, 7.5f, 7.4f, 10.4f, 6.8f, 11, 3.9f, 7.9f);
            // The vane above turned half a circle about the hub: each corner (x, y) becomes (8 -
            // x, 15 - y), so (6.8, 11) gives (1.2, 4).
            d.Poly(White, 4, 7.5f, 0.6f, 4.6f, 1.2f, 4, 4.1f, 7.1f);
            // The hub comes last to cover the crossing of the arms and the inner corners of the
            // vanes.
            d.Disc(4, 7.5f, 0.5f, Red);
        }) with { FootL = 2, FootR = 6 },
        P("searchlight_bridge", "house", 10, 6, Steel, d =>
        {
            // One box sets three things: the foot and the roof both span 0.5 to 9.5, and the roof
            // height is its top at 3.6. The lamps stand above that roof height.
            d.Box(0.5f, 0, 9, 3.6f, White);
            d.Windows(1, 9, 2.2f, 1.4f, 0.9f, 1.8f, "#2c3e50");
            d.Box(2, 3.6f, 0.3f, 1, DarkGrey);
            d.Box(7.7f, 3.6f, 0.3f, 1, DarkGrey);
            // Centred on its post, which spans 2 to 2.3, and reaching down to 5 - 0.6 = 4.4. The
            // post ends at 4.6, so the lamp hides its top and no gap shows.
            d.Oval(2.15f, 5, 0.8f, 0.6f, Yellow);
            d.Oval(7.85f, 5, 0.8f, 0.6f, Yellow);
        }) with { FootL = 0.5f, FootR = 9.5f, Roof = 3.6f, RoofL = 0.5f, RoofR = 9.5f },
        P("house_windshield_cabin", "house", 7, 4, Steel, d =>
        {
            d.Poly(White, 0, 0, 7, 0, 7, 1.8f, 5, 3.6f, 0, 3.6f);
            // The glass stays inside the sloping front, which falls from (5, 3.6) to (7, 1.8). At
            // x = 5.1 the slope is at 3.51 and the glass at 3.3, which leaves a white frame around
            // it.
            d.Poly(Glassy, 5.1f, 3.3f, 6.6f, 1.9f, 5.1f, 1.9f);
            d.Windows(0.6f, 4.6f, 1.9f, 1.1f, 1, 1.4f);
        }),
        P("fleet_raft_hut", "house", 6, 5, Wood, d =>
        {
            d.Box(0.5f, 0, 5, 2.8f, "#b98a4a");
            // Plank seams at 1, 1.8, 2.6, 3.4, 4.2 and 5. The limit of 5.4 keeps them inside the
            // wall, which ends at 5.5.
            for (float x = 1; x < 5.4f; x += 0.8f)
            {
                d.Line("#8a6030", 0.12f, x, 0.1f, x, 2.7f);
            }

            // Drawn after the seams, so the ones at 2.6 and 3.4 show only above the door's top at
            // 1.9.
            d.Box(2.4f, 0, 1.2f, 1.9f, "#5a3a1c");
            d.Poly(Straw, -0.3f, 2.6f, 6.3f, 2.6f, 3, 5);
        }) with { FootL = 0.5f, FootR = 5.5f },
        P("fleet_paddle_pilothouse", "house", 6, 6, Wood, d =>
        {
            d.Box(0.5f, 0, 5, 3.6f, White);
            d.Windows(1, 5.3f, 1.8f, 1, 1.3f, 1.4f);
            d.Poly(Red, 0, 3.6f, 6, 3.6f, 5, 4.6f, 1, 4.6f);
            d.Box(2.6f, 4.6f, 0.8f, 0.8f, Buff);
            d.Poly(Buff, 2.4f, 5.4f, 3.6f, 5.4f, 3, 6);
        }) with { FootL = 0.5f, FootR = 5.5f },
        P("pusher_lift_wheelhouse", "house", 6, 9, Steel, d =>
        {
            // Only this column touches the deck, so the foot is 2.2 to 3.8 although the cabin on
            // top is 5.2 wide. The foot follows what stands on the deck, not the widest part.
            d.Box(2.2f, 0, 1.6f, 5.4f, DarkGrey);
            d.Box(0.4f, 5.4f, 5.2f, 3.2f, White);
            d.Windows(0.8f, 5.4f, 6.6f, 1.3f, 1.3f, 1.6f, "#2c3e50");
        }) with { FootL = 2.2f, FootR = 3.8f },

        // Funnels.
        P("stars_funnel", "funnel", 6, 9, Steel, d =>
        {
            d.Poly("#27457a", 0.5f, 0, 5.5f, 0, 5.8f, 9, 0.8f, 9);
            // The sides lean right by 0.3 over 9 metres, so the band corners drift right as they
            // climb, from 0.6 at height 1.5 to 0.77 at height 6 on the left side.
            d.PolyFlat(Red, 0.6f, 1.5f, 5.57f, 1.5f, 5.63f, 3, 0.66f, 3);
            d.PolyFlat(Red, 0.72f, 4.5f, 5.65f, 4.5f, 5.7f, 6, 0.77f, 6);
            // Four discs, centred at 1.5, 2.6, 3.7 and 4.8; the next step reaches 5.8 and ends the
            // loop.
            for (float x = 1.4f; x < 5.2f; x += 1.1f)
            {
                d.Disc(x + 0.1f, 7.5f, 0.28f, White, false);
            }
        }) with { FootL = 0.5f, FootR = 5.5f },
        P("fleet_paddle_funnel_crown", "funnel", 3, 12, Steel, d =>
        {
            d.Box(0.8f, 0, 1.4f, 10.5f, Black);
            d.Poly(Buff, 0.2f, 10.5f, 2.8f, 10.5f, 3, 12, 2.3f, 11.2f, 1.5f, 12, 0.7f, 11.2f, 0, 12);
        }) with { FootL = 0.8f, FootR = 2.2f },
        P("titanic_funnel", "funnel", 8, 12, Steel, d =>
        {
            d.Poly(Buff, 0.5f, 0, 5.5f, 0, 7.5f, 12, 2.5f, 12);
            // The black top has to follow the lean of 2 over 12 metres. At height 8.8 the left
            // side is at 0.5 + 8.8 / 6 = 1.97 and the right side at 6.97, and the upper corners
            // are those of the funnel itself.
            d.PolyFlat(Black, 1.97f, 8.8f, 6.97f, 8.8f, 7.5f, 12, 2.5f, 12);
            d.Line(DarkGrey, 0.12f, 1.2f, 0, 3.2f, 12);
        }) with { FootL = 0.5f, FootR = 5.5f },

        // Boats.
        P("coast_guard_rhib", "boat", 7, 3, Rubber, d =>
        {
            // A corner radius of 0.6 is half the height of 1.2, which turns both ends into half
            // circles.
            d.RBox(0, 0, 7, 1.2f, 0.6f, Orange);
            d.Box(2.6f, 1.2f, 2, 1.2f, Grey);
            d.Poly(Glassy, 4.6f, 2.4f, 5.3f, 1.2f, 4.6f, 1.2f);
            d.Line(DarkGrey, 0.12f, 3, 2.4f, 3, 3);
        }),
        P("funny_rowboat", "boat", 5, 2, Wood, d =>
        {
            d.Poly("#b07a44", 0, 1.4f, 5, 1.4f, 4.2f, 0, 0.8f, 0);
            d.Line("#e8d9b8", 0.1f, 0.3f, 0.9f, 4.7f, 0.9f);
            d.Line(Brown, 0.14f, 1.5f, 1.4f, 0.6f, 2);
        }),
        P("flamingo_float", "boat", 4, 4, Rubber, d =>
        {
            // Centre and radius are equal in both directions, so the ring touches the left edge
            // and the foot, and with its width of 4 it fills the picture from side to side.
            d.Oval(2, 0.8f, 2, 0.8f, Pink);
            d.Line(Pink, 0.5f, 3.2f, 1.2f, 3.4f, 2.6f, 3, 3.3f);
            d.Oval(2.7f, 3.4f, 0.5f, 0.4f, Pink);
            d.Poly(Black, 2.2f, 3.3f, 2.4f, 3.6f, 1.8f, 3.2f);
        }),
        P("capybara_float", "boat", 4, 3, Rubber, d =>
        {
            d.Oval(2, 1, 2, 1, "#a0703e");
            d.Oval(3.3f, 1.9f, 0.8f, 0.7f, "#a0703e");
            d.Disc(3.5f, 2.1f, 0.12f, Black, false);
            d.Oval(3, 2.6f, 0.2f, 0.15f, "#7a5030");
        }),
        P("freefall_lifeboat", "boat", 8, 5, Steel, d =>
        {
            // The ramp meets the deck only between 0 and 1, which is the whole foot of this 8
            // metre picture. It is drawn first so that the boat lies over it.
            d.Poly(DarkGrey, 0, 0, 1, 0, 8, 3.2f, 8, 3.8f);
            d.Poly(Orange, 0.8f, 1.4f, 6.6f, 4.2f, 7.4f, 3.6f, 2, 0.6f);
            d.Windows(2.8f, 5.6f, 2.3f, 0.5f, 0.4f, 0.9f, Glassy);
        }) with { FootL = 0, FootR = 1 },
        P("liner_lifeboat", "boat", 8, 5, Steel, d =>
        {
            // One bent line: up from the deck at 0.6, then inward to 1.6. The next call mirrors it
            // about x = 4. The hull hangs between 2.2 and 3.6, so only the two arms stand on the
            // deck and set the foot.
            d.Line(DarkGrey, 0.3f, 0.6f, 0, 0.6f, 4.6f, 1.6f, 4.6f);
            d.Line(DarkGrey, 0.3f, 7.4f, 0, 7.4f, 4.6f, 6.4f, 4.6f);
            d.Poly(White, 0.9f, 3.6f, 7.1f, 3.6f, 6.4f, 2.2f, 1.6f, 2.2f);
            d.Box(1.6f, 3.6f, 4.8f, 0.4f, Orange);
        }) with { FootL = 0.4f, FootR = 7.6f },
        P("yacht_on_cradle", "boat", 10, 5, Steel, d =>
        {
            d.Box(1.5f, 0, 1, 1.6f, DarkGrey);
            d.Box(7.5f, 0, 1, 1.6f, DarkGrey);
            // The keel at 1.4 sits 0.2 below the tops of the cradle posts at 1.6. Painting the
            // hull after the posts hides that overlap and makes it look seated.
            d.Poly(White, 0, 3.4f, 10, 3.4f, 8.6f, 1.4f, 1.2f, 1.4f);
            d.Poly(White, 2.6f, 3.4f, 6.6f, 3.4f, 5.8f, 4.6f, 3, 4.6f);
            d.Poly(Glassy, 5.9f, 4.4f, 6.4f, 3.5f, 5.9f, 3.5f);
            d.Line(Navy, 0.18f, 0.4f, 2.8f, 9.4f, 2.8f);
        }) with { FootL = 1.5f, FootR = 8.5f },

        // Masts and sails.
        P("funny_pirate_flag", "mast", 6, 12, Steel, d =>
        {
            d.Box(0.3f, 0, 0.35f, 12, Brown);
            d.Box(0.65f, 8.2f, 5, 3.4f, Black);
            d.Disc(3.1f, 10.2f, 0.8f, White, false);
            d.Line(White, 0.25f, 1.9f, 8.7f, 4.3f, 9.4f);
            d.Line(White, 0.25f, 1.9f, 9.4f, 4.3f, 8.7f);
        }) with { FootL = 0.2f, FootR = 0.8f },
        P("galleon_flag", "mast", 5, 10, Steel, d =>
        {
            d.Box(0.3f, 0, 0.3f, 10, Brown);
            d.Poly(Red, 0.6f, 9.6f, 4.8f, 8.8f, 0.6f, 7.4f);
            d.Disc(0.45f, 10, 0.25f, Buff);
        }) with { FootL = 0.2f, FootR = 0.8f },
        P("funny_radar_dish", "mast", 4, 6, Steel, d =>
        {
            d.Box(1.8f, 0, 0.4f, 3.6f, DarkGrey);
            d.Poly(White, 0.2f, 5.8f, 3.8f, 3.4f, 2.6f, 3.4f, 0.2f, 4.8f);
            d.Line(DarkGrey, 0.15f, 1.8f, 4.5f, 3, 5.4f);
        }) with { FootL = 1.6f, FootR = 2.4f },
        P("rig_tan_spritsail", "sail", 8, 14, Canvas, d =>
        {
            d.Box(0.6f, 0, 0.35f, 14, Brown);
            d.Poly("#b5562e", 1, 1.4f, 7.4f, 1.4f, 7.6f, 12.6f, 1, 9.4f);
            // Drawn over the sail and slightly longer than its diagonal, from below the corner at
            // (1, 1.4) to above the corner at (7.6, 12.6), so both ends of the spar show.
            d.Line(Brown, 0.2f, 0.9f, 1.2f, 7.8f, 12.8f);
        }) with { FootL = 0.4f, FootR = 1.2f },
        P("rigid_wing_sail", "sail", 5, 16, Steel, d =>
        {
            d.Poly(White, 1, 0.8f, 4.4f, 0.8f, 3.6f, 15.6f, 2, 15.6f);
            d.Line(Grey, 0.12f, 2.7f, 0.8f, 2.8f, 15.6f);
            d.Box(2.2f, 0, 1, 0.8f, DarkGrey);
        }) with { FootL = 2.2f, FootR = 3.2f },
        P("fleet_viking_mast_sail", "sail", 10, 14, Canvas, d =>
        {
            d.Box(4.8f, 0, 0.4f, 14, Brown);
            d.Box(0.6f, 4, 8.8f, 8.4f, White);
            // Stripes start at 0.6, 2.8, 5 and 7.2 and are 1.1 wide, half the step. The sail of
            // 8.8 therefore splits into four red and four white stripes of equal width, with white
            // at the right edge.
            for (int i = 0; i < 4; i++)
            {
                // Without outline, because a dark edge on every stripe would read as separate
                // panels.
                d.Box(0.6f + 2.2f * i, 4, 1.1f, 8.4f, Red, false);
            }

            d.Line(Brown, 0.3f, 0.2f, 12.4f, 9.8f, 12.4f);
        }) with { FootL = 4.6f, FootR = 5.4f },
        P("fleet_raft_mast_sail", "sail", 6, 10, Canvas, d =>
        {
            d.Box(0.6f, 0, 0.35f, 10, "#a0703e");
            d.Box(1, 3, 4.6f, 6.4f, "#efe2c0");
            d.Disc(3.3f, 6.2f, 1.4f, Yellow, false);
            d.Line(Orange, 0.15f, 3.3f, 4.2f, 3.3f, 8.2f);
        }) with { FootL = 0.4f, FootR = 1.2f },
        P("fleet_junk_sail_main", "sail", 9, 15, Canvas, d =>
        {
            d.Box(1, 0, 0.4f, 15, Brown);
            d.Poly("#c2532e", 1.4f, 2, 8.4f, 2, 8.8f, 13, 1.4f, 14.6f);
            // Battens at 4, 6, 8, 10 and 12; the limit of 14 keeps them under the sail's top edge.
            // Each drops 0.2 towards its right end.
            for (float y = 4; y < 14; y += 2)
            {
                d.Line(Brown, 0.18f, 1.4f, y, 8.6f, y - 0.2f);
            }
        }) with { FootL = 0.8f, FootR = 1.6f },

        // Guns.
        P("ciws_dome", "gun", 3, 4, Steel, d =>
        {
            d.Box(0.4f, 0, 2.2f, 1.4f, Grey);
            d.Oval(1.5f, 2.6f, 1.2f, 1.4f, White);
            d.Box(0.2f, 1.6f, 0.6f, 0.35f, DarkGrey);
        }),
        P("box_launcher", "gun", 5, 3, Steel, d =>
        {
            d.Box(1.8f, 0, 1.4f, 1, Grey);
            d.Poly(Grey, 0.2f, 1.2f, 4.6f, 2.4f, 4.4f, 3, 0, 1.8f);
            d.Disc(4.5f, 2.7f, 0.22f, DarkGrey, false);
        }) with { FootL = 1.8f, FootR = 3.2f },
        P("fleet_fireworks_rockets_aft", "gun", 5, 5, Steel, d =>
        {
            d.Box(0.3f, 0, 4.4f, 1.2f, Red);
            // Tubes stand 1.05 apart, at 0.7, 1.75, 2.8 and 3.85, and the last ends at 4.45,
            // inside the base that ends at 4.7. The tip at 1 + 1.05 * i is the middle of a tube
            // 0.6 wide.
            for (int i = 0; i < 4; i++)
            {
                string col = i % 2 == 0 ? Yellow : "#5bb8f0";
                d.Box(0.7f + 1.05f * i, 1.2f, 0.6f, 2.8f, col);
                d.Poly(Red, 0.7f + 1.05f * i, 4, 1.3f + 1.05f * i, 4, 1 + 1.05f * i, 4.8f);
            }
        }) with { FootL = 0.3f, FootR = 4.7f },
        P("galleon_cannon", "gun", 4, 2, Wood, d =>
        {
            d.Box(0.4f, 0.4f, 2.2f, 0.7f, Brown);
            d.Poly(Black, 1, 1.4f, 3.9f, 1.5f, 3.9f, 1.1f, 1, 0.9f);
            // Wheel takes no height: the pen puts the centre at the radius, so a wheel of any size
            // rests on the deck line.
            d.Wheel(0.9f, 0.4f);
            d.Wheel(2.3f, 0.4f);
        }),

        // Small deck things.
        P("bbq_smoker", "small", 3, 2.5f, Steel, d =>
        {
            d.Line(DarkGrey, 0.15f, 0.6f, 0, 0.6f, 1.2f);
            d.Line(DarkGrey, 0.15f, 2.4f, 0, 2.4f, 1.2f);
            // Painted after the legs, whose tops at 1.2 reach 0.2 into it, so they seem to end at
            // its underside.
            d.RBox(0.2f, 1, 2.6f, 1, 0.4f, Black);
            d.Box(2.2f, 1.9f, 0.3f, 0.6f, DarkGrey);
        }),
        P("funny_duck", "small", 2, 2, Rubber, d =>
        {
            d.Oval(1, 0.55f, 0.95f, 0.55f, Yellow);
            d.Disc(1.3f, 1.4f, 0.45f, Yellow);
            d.Poly(Orange, 1.7f, 1.4f, 2, 1.3f, 1.7f, 1.2f);
            d.Disc(1.4f, 1.55f, 0.08f, Black, false);
        }),
        P("cargo_powder_keg", "small", 1.5f, 1.8f, Wood, d =>
        {
            d.RBox(0.1f, 0, 1.3f, 1.8f, 0.35f, "#8a5a32");
            d.Box(0.1f, 0.35f, 1.3f, 0.15f, DarkGrey, false);
            d.Box(0.1f, 1.3f, 1.3f, 0.15f, DarkGrey, false);
        }),
        P("funny_anchor", "small", 3, 4, Steel, d =>
        {
            d.Line(DarkGrey, 0.35f, 1.5f, 0.5f, 1.5f, 3.2f);
            d.Line(DarkGrey, 0.3f, 0.8f, 2.8f, 2.2f, 2.8f);
            d.Line(DarkGrey, 0.35f, 0.2f, 1.3f, 0.6f, 0.5f, 1.5f, 0.3f, 2.4f, 0.5f, 2.8f, 1.3f);
            d.Disc(1.5f, 3.6f, 0.35f, Grey);
        }) with { FootL = 0.2f, FootR = 2.8f },
        P("funny_hot_tub", "small", 4, 1.8f, Wood, d =>
        {
            d.Box(0, 0, 4, 1.3f, "#a0703e");
            // The water stops 0.2 short of each side and covers the tub's upper outline between
            // them, leaving a bit of rim at both ends.
            d.Box(0.2f, 1.05f, 3.6f, 0.3f, "#5bc0de", false);
            d.Line("#dfeff5", 0.1f, 1, 1.4f, 1.2f, 1.8f);
            d.Line("#dfeff5", 0.1f, 2.6f, 1.4f, 2.4f, 1.8f);
        }),
        P("titanic_door", "small", 2, 3, Wood, d =>
        {
            d.Box(0.1f, 0, 1.8f, 2.9f, "#7a4a24");
            d.Box(0.4f, 1.7f, 1.2f, 0.8f, Glassy);
            d.Disc(1.5f, 1.3f, 0.1f, Buff, false);
        }),
        P("porta_potty", "small", 1.6f, 2.8f, Steel, d =>
        {
            d.Box(0.05f, 0, 1.5f, 2.5f, "#3b82c4");
            d.Oval(0.8f, 2.5f, 0.8f, 0.25f, White);
            d.Poly(White, 0.6f, 2, 1, 2, 0.8f, 1.7f);
        }),
        P("cargo_fuel_drum", "small", 1.2f, 1.8f, Steel, d =>
        {
            d.RBox(0.05f, 0, 1.1f, 1.8f, 0.1f, Red);
            d.Box(0.05f, 0.6f, 1.1f, 0.1f, DarkGrey, false);
            d.Box(0.05f, 1.2f, 1.1f, 0.1f, DarkGrey, false);
        }),
        P("cargo_fuel_tank", "small", 6, 3, Steel, d =>
        {
            d.Box(0.8f, 0, 0.5f, 0.8f, DarkGrey);
            d.Box(4.7f, 0, 0.5f, 0.8f, DarkGrey);
            // The legs end at 0.8 and the tank starts at 0.7, so drawing it later hides the joint.
            // The radius of 1.1 is half its height, which rounds the ends fully.
            d.RBox(0, 0.7f, 6, 2.2f, 1.1f, White);
            d.Text("FUEL", 1.3f, 1.3f, 1.2f, Red);
        }),
        P("propane_cylinders", "small", 2.5f, 2, Steel, d =>
        {
            d.RBox(0.1f, 0, 0.7f, 1.7f, 0.3f, "#d8dde2");
            d.RBox(0.9f, 0, 0.7f, 1.7f, 0.3f, "#d8dde2");
            d.RBox(1.7f, 0, 0.7f, 1.7f, 0.3f, "#d8dde2");
        }),
        P("funny_balloons", "small", 3, 6, Rubber, d =>
        {
            // The three strings share the point (1.5, 0), and each ends 0.15 inside its balloon:
            // this one at 4.2, where the balloon's lowest point is 4.8 - 0.75 = 4.05. The balloons
            // are drawn later and cover those ends, and the box covers the knot.
            d.Line(DarkGrey, 0.06f, 1.5f, 0, 0.7f, 4.2f);
            d.Line(DarkGrey, 0.06f, 1.5f, 0, 1.6f, 4.6f);
            d.Line(DarkGrey, 0.06f, 1.5f, 0, 2.3f, 4);
            d.Oval(0.7f, 4.8f, 0.6f, 0.75f, Red);
            d.Oval(1.6f, 5.2f, 0.6f, 0.75f, Yellow);
            d.Oval(2.3f, 4.6f, 0.6f, 0.75f, "#5bb8f0");
            d.Box(1.2f, 0, 0.6f, 0.3f, DarkGrey);
        }) with { FootL = 1.2f, FootR = 1.8f },
        P("funny_palm", "small", 5, 8, Wood, d =>
        {
            d.Box(1.6f, 0, 1.8f, 1.2f, "#b06a3a");
            d.Line("#9a6a3a", 0.45f, 2.5f, 1.2f, 2.7f, 4, 2.5f, 6.6f);
            // The four leaves start at (2.5, 6.8), just over the trunk's end at 6.6, and form two
            // pairs mirrored about x = 2.5.
            d.Poly(Green, 2.5f, 6.8f, 0, 5.4f, 0.4f, 6.4f);
            d.Poly(Green, 2.5f, 6.8f, 5, 5.4f, 4.6f, 6.4f);
            d.Poly(Green, 2.5f, 6.8f, 0.6f, 7.8f, 1.6f, 7.9f);
            d.Poly(Green, 2.5f, 6.8f, 4.4f, 7.8f, 3.4f, 7.9f);
        }) with { FootL = 1.6f, FootR = 3.4f },
        P("galleon_bell", "small", 2, 3, Steel, d =>
        {
            d.Line(Brown, 0.2f, 0.2f, 0, 0.2f, 2.8f, 1.8f, 2.8f, 1.8f, 0);
            d.Poly(Buff, 0.5f, 0.8f, 1.5f, 0.8f, 1.3f, 2, 1.2f, 2.6f, 0.8f, 2.6f, 0.7f, 2);
        }),
        P("galleon_lantern", "small", 1, 2.5f, Steel, d =>
        {
            d.Box(0.4f, 0, 0.2f, 1, Black);
            d.Box(0.15f, 1, 0.7f, 1, Yellow);
            d.Poly(Black, 0.1f, 2, 0.9f, 2, 0.5f, 2.5f);
        }),
        P("funny_propeller", "small", 3, 3, Steel, d =>
        {
            d.Box(1.3f, 0, 0.4f, 1.5f, DarkGrey);
            d.Oval(1.5f, 2.2f, 1.4f, 0.35f, Buff);
            d.Oval(1.5f, 2.2f, 0.35f, 0.75f, Buff);
            d.Disc(1.5f, 2.2f, 0.2f, DarkGrey, false);
        }) with { FootL = 1.3f, FootR = 1.7f },
        P("fleet_sub_float_tank", "small", 6, 2.5f, Steel, d =>
        {
            d.RBox(0, 0, 6, 2.4f, 1.2f, Yellow);
            d.Line(Black, 0.2f, 1.5f, 0.2f, 1.5f, 2.2f);
            d.Line(Black, 0.2f, 4.5f, 0.2f, 4.5f, 2.2f);
        }),
        P("filler_tyre_bulwark", "small", 8, 1.2f, Rubber, d =>
        {
            // The step of 1.2 is a little more than a tyre's width of 1.1, so neighbours stand 0.1
            // apart.
            for (float x = 0.6f; x < 8; x += 1.2f)
            {
                d.Disc(x, 0.6f, 0.55f, "#26282c");
                d.Disc(x, 0.6f, 0.2f, DarkGrey, false);
            }
        }),

        // Deck cargo.
        P("timber_deck_cargo", "cargo", 10, 3, Wood, d =>
        {
            // A stack with its rows 0.9 apart, equal to a log's height, so each row rests on the
            // one below.
            for (int row = 0; row < 3; row++)
            {
                for (int i = 0; i < 3 - row; i++)
                {
                    float cy = 0.5f + row * 0.9f;
                    // Each step of i moves the left end in by 0.2 and takes 0.4 off the length,
                    // and each row does so with 0.5 and 1, so the boxes stay centred on x = 5. Row
                    // 1 with i = 0 spans 0.7 to 9.3. Within a row the shorter boxes lie over the
                    // longer ones and leave only their ends showing.
                    d.Box(0.2f + row * 0.5f + i * 0.2f, cy - 0.45f, 9.6f - row * 1f - i * 0.4f, 0.9f, "#b07a44");
                }
            }

            // The lashings end at 2.8, just over the top row, which reaches 2.3 + 0.45 = 2.75.
            d.Line(DarkGrey, 0.12f, 3, 0, 3, 2.8f);
            d.Line(DarkGrey, 0.12f, 7, 0, 7, 2.8f);
        }),
        P("fuel_tanker_truck", "cargo", 12, 4, Steel, d =>
        {
            d.Box(0.2f, 0.8f, 2.8f, 2.6f, Red);
            d.Box(1.8f, 2.1f, 1, 1, Glassy);
            d.RBox(3.2f, 1, 8.6f, 2.8f, 1.3f, "#d8dde2");
            d.Wheel(1.4f, 0.6f);
            d.Wheel(5, 0.6f);
            d.Wheel(10, 0.6f);
        }),
        P("fleet_yacht_helicopter", "cargo", 10, 4, Steel, d =>
        {
            d.Box(2, 0, 0.2f, 0.6f, DarkGrey);
            d.Box(5, 0, 0.2f, 0.6f, DarkGrey);
            // The skid line spans 1.4 to 6 and gives the foot, since the tail and rotor reach far
            // beyond what rests on the deck.
            d.Line(DarkGrey, 0.18f, 1.4f, 0.4f, 6, 0.4f);
            d.Poly(Red, 1, 0.6f, 6.2f, 0.6f, 6.6f, 1.6f, 9.6f, 2, 9.6f, 2.4f, 5.6f, 2.6f, 4.6f, 3.2f, 2, 3.2f, 0.8f, 1.8f);
            d.Poly(Glassy, 1, 1.8f, 2, 3, 2.8f, 3, 2.8f, 1.8f);
            d.Line(DarkGrey, 0.18f, 0.2f, 3.7f, 8.2f, 3.7f);
            d.Line(DarkGrey, 0.2f, 3.8f, 3.2f, 3.8f, 3.7f);
        }) with { FootL = 1.4f, FootR = 6 },
        P("fleet_yacht_sports_car", "cargo", 5, 1.5f, Steel, d =>
        {
            // The underside is at 0.35, the same as the wheel radius, so the body starts at axle
            // height and the wheels, drawn last, overlap it by half.
            d.Poly(Red, 0.1f, 0.35f, 4.9f, 0.35f, 4.9f, 0.8f, 3.2f, 1.4f, 1.8f, 1.4f, 0.3f, 0.9f);
            d.Poly(Glassy, 2, 1.3f, 3, 1.3f, 3.6f, 0.95f, 1.6f, 0.95f);
            d.Wheel(1.1f, 0.35f);
            d.Wheel(3.9f, 0.35f);
        }),
        P("fleet_bottle_bottle", "cargo", 8, 3, Glass, d =>
        {
            d.Box(1, 0, 0.5f, 0.5f, Brown);
            d.Box(6, 0, 0.5f, 0.5f, Brown);
            d.Poly("#5fae7a", 0, 0.5f, 5.5f, 0.5f, 6.6f, 1.2f, 7.6f, 1.2f, 7.6f, 1.9f, 6.6f, 1.9f, 5.5f, 2.7f, 0, 2.7f);
            d.Box(1.4f, 1.1f, 2.6f, 1, "#efe2c0");
        }) with { FootL = 1, FootR = 6.5f },
        P("funny_crane", "cargo", 10, 12, Steel, d =>
        {
            d.Box(1, 0, 3, 2, Yellow);
            d.Box(1.8f, 2, 1.4f, 1.6f, Glassy);
            d.Line(Yellow, 0.45f, 2.5f, 2.2f, 9.2f, 11.4f);
            // The cable drops from the jib's tip at (9.2, 11.4) to 5, where the hook block begins
            // (4.4 + 0.6). The foot ignores this overhang and covers the base alone.
            d.Line(DarkGrey, 0.08f, 9.2f, 11.4f, 9.2f, 5);
            d.Box(8.8f, 4.4f, 0.8f, 0.6f, DarkGrey);
        }) with { FootL = 1, FootR = 4 },
        P("school_bus", "cargo", 11, 3.5f, Steel, d =>
        {
            d.RBox(0.1f, 0.6f, 10.8f, 2.8f, 0.4f, Yellow);
            d.Windows(0.8f, 9.4f, 2, 1.1f, 0.9f, 1.4f, Glassy);
            d.Box(0.1f, 1.4f, 10.8f, 0.2f, Black, false);
            d.Wheel(2, 0.6f);
            d.Wheel(8.6f, 0.6f);
        }),
        P("shuttle_cradle", "cargo", 14, 7, Steel, d =>
        {
            d.Box(2, 0, 1, 2, DarkGrey);
            d.Box(10, 0, 1, 2, DarkGrey);
            d.Poly(White, 0, 2, 11, 2, 13.8f, 3.4f, 11, 4.6f, 0.8f, 4.6f);
            // Shares its lower edge and nose with the white body and is painted over it, so the
            // white remains only above this shape.
            d.Poly(Black, 0, 2, 11, 2, 13.8f, 3.4f, 11, 2.8f, 0.6f, 2.8f);
            d.Poly(White, 0.6f, 4.6f, 3.2f, 4.6f, 1.2f, 6.9f, 0.4f, 6.9f);
            d.Windows(10.4f, 11.8f, 3.5f, 0.4f, 0.4f, 0.6f, "#2c3e50");
        }) with { FootL = 2, FootR = 11 },
        P("deck_fighter_jet", "cargo", 14, 4, Steel, d =>
        {
            d.Poly(Grey, 0, 1, 12, 1, 14, 1.5f, 12, 2, 3.4f, 2.2f, 0.6f, 3.8f, 0, 3.8f);
            d.Poly(Glassy, 9.2f, 2, 11.2f, 2, 10.2f, 2.6f, 9.2f, 2.6f);
            d.Poly(DarkGrey, 4, 1.4f, 8, 1.4f, 5.2f, 0.9f);
            // The wheels carry the foot: 2.4 - 0.45 = 1.95 on the left and 10.6 + 0.45 = 11.05 on
            // the right, given as 2 and 11.
            d.Wheel(2.4f, 0.45f);
            d.Wheel(10.6f, 0.45f);
        }) with { FootL = 2, FootR = 11 },
        P("moai_head", "cargo", 4, 7, Steel, d =>
        {
            d.Poly("#8c8780", 0.4f, 0, 3.6f, 0, 3.6f, 5.6f, 3, 6.9f, 1, 6.9f, 0.6f, 5.6f);
            d.Box(1.2f, 4.4f, 1.8f, 0.3f, "#5f5b55", false);
            d.Poly("#6e6a64", 2.4f, 4.2f, 3.2f, 2.8f, 2.4f, 2.8f);
            d.Box(1.4f, 1.8f, 1.6f, 0.25f, "#5f5b55", false);
        }) with { FootL = 0.4f, FootR = 3.6f },
        P("tiny_excavator", "cargo", 6, 4, Steel, d =>
        {
            d.RBox(0.4f, 0, 3.6f, 0.8f, 0.4f, Black);
            d.Box(0.6f, 0.8f, 3, 1.6f, Yellow);
            d.Box(2.4f, 1.4f, 1, 0.8f, Glassy);
            // The arm ends at (5.6, 1.6), on the top edge of the bucket. The bucket hangs 0.8
            // clear of the deck, so the foot stops at 4, where the tracks end.
            d.Line(Yellow, 0.35f, 3.5f, 2, 4.8f, 3.6f, 5.6f, 1.6f);
            d.Poly(DarkGrey, 5.2f, 1.6f, 6, 1.6f, 5.8f, 0.8f);
        }) with { FootL = 0.4f, FootR = 4 },
        P("cargo_cable_spool", "cargo", 4, 4, Wood, d =>
        {
            // Three discs on one centre have to go from large to small, or the larger would hide
            // the smaller. Being round, the spool gets a foot of 1.2 to 2.8, much narrower than
            // its width.
            d.Disc(2, 2, 1.95f, "#b07a44");
            d.Disc(2, 2, 1.3f, "#2b5c8a");
            d.Disc(2, 2, 0.4f, "#5a3a1c");
        }) with { FootL = 1.2f, FootR = 2.8f },
        P("ferry_locomotive", "cargo", 14, 5, Steel, d =>
        {
            d.Box(0.4f, 0.8f, 9, 2.6f, Black);
            d.Box(9.4f, 0.8f, 4, 4, Black);
            d.Box(10.2f, 3.2f, 1.4f, 1, Yellow);
            d.Box(2, 3.4f, 1, 1.4f, Black);
            d.Disc(7.2f, 3.6f, 0.35f, Buff);
            d.Box(0.4f, 1.4f, 13, 0.3f, Red, false);
            // Five wheels, from 2 to 11.6 in steps of 2.4, drawn after the body so that they cover
            // its lower edge at 0.8.
            for (float x = 2; x < 13; x += 2.4f)
            {
                d.Wheel(x, 0.75f);
            }
        }),
        P("landed_rocket_stage", "cargo", 6, 18, Steel, d =>
        {
            // The upper ends of both legs lie behind the hull, which is drawn next, and the lower
            // ends at 0.2 and 5.8 set the foot. The hull itself starts 1 metre above the deck.
            d.Line(DarkGrey, 0.3f, 2, 1.6f, 0.2f, 0);
            d.Line(DarkGrey, 0.3f, 4, 1.6f, 5.8f, 0);
            d.Box(1.6f, 1, 2.8f, 16.6f, White);
            d.Box(1.6f, 1, 2.8f, 2.4f, "#3a3f46", false);
            d.Poly(DarkGrey, 1.6f, 17.6f, 4.4f, 17.6f, 3.8f, 18, 2.2f, 18);
            d.Text("1", 2.6f, 9, 2.4f, Black);
        }) with { FootL = 0.2f, FootR = 5.8f },
        P("tnt_crates", "cargo", 4, 3, Wood, d =>
        {
            d.Box(0, 0, 2, 1.5f, Red);
            d.Box(2, 0, 2, 1.5f, Red);
            d.Box(1, 1.5f, 2, 1.5f, Red);
            // Each label sits 0.2 right of and 0.4 above its crate's lower-left corner, so (1,
            // 1.5) gives (1.2, 1.9) for the top crate. Text is filled over the boxes and has to
            // follow them.
            d.Text("TNT", 0.2f, 0.4f, 0.7f, White);
            d.Text("TNT", 2.2f, 0.4f, 0.7f, White);
            d.Text("TNT", 1.2f, 1.9f, 0.7f, White);
        }),
        P("monster_truck", "cargo", 6, 4, Steel, d =>
        {
            d.Poly(Green, 0.6f, 2, 5.4f, 2, 5.4f, 2.8f, 4, 2.9f, 3.6f, 3.7f, 1.4f, 3.7f, 1, 2.9f);
            d.Poly(Glassy, 1.6f, 3.5f, 3.3f, 3.5f, 3.6f, 2.9f, 1.4f, 2.9f);
            d.Wheel(1.4f, 1.2f);
            d.Wheel(4.6f, 1.2f);
        }) with { FootL = 0.4f, FootR = 5.6f },
        P("fleet_yacht_jetskis", "cargo", 6, 2, Steel, d =>
        {
            d.Poly(Yellow, 0, 0.2f, 2.6f, 0.2f, 2.8f, 0.8f, 1.6f, 1.4f, 0.2f, 1);
            // The first shape moved 3.2 to the right, corner by corner; change both together to
            // keep them alike.
            d.Poly("#5bb8f0", 3.2f, 0.2f, 5.8f, 0.2f, 6, 0.8f, 4.8f, 1.4f, 3.4f, 1);
            d.Box(0, 0, 6, 0.2f, DarkGrey);
        }),
        P("fleet_yacht_speedboat", "cargo", 9, 3, Steel, d =>
        {
            d.Box(1.6f, 0, 0.8f, 0.8f, DarkGrey);
            d.Box(6.4f, 0, 0.8f, 0.8f, DarkGrey);
            d.Poly(White, 0, 2.2f, 9, 2.2f, 7.4f, 0.8f, 0.6f, 0.8f);
            d.Poly(Glassy, 4.2f, 2.9f, 5.4f, 2.2f, 3.8f, 2.2f);
            d.Line(Red, 0.18f, 0.4f, 1.7f, 8.4f, 1.7f);
        }) with { FootL = 1.6f, FootR = 7.2f },
        P("fleet_yacht_mini_sub", "cargo", 6, 3.5f, Steel, d =>
        {
            d.Box(1.4f, 0, 0.5f, 0.6f, DarkGrey);
            d.Box(4.1f, 0, 0.5f, 0.6f, DarkGrey);
            d.RBox(0.2f, 0.6f, 5.6f, 2.2f, 1.1f, Yellow);
            d.Disc(4.6f, 1.7f, 0.55f, Glassy);
            d.Box(2.2f, 2.8f, 1.2f, 0.6f, Yellow);
            d.Poly(DarkGrey, 0.2f, 1.7f, -0f, 2.4f, 0, 1);
        }) with { FootL = 1.4f, FootR = 4.6f },
        P("fleet_cruise_water_slides", "cargo", 12, 10, Steel, d =>
        {
            // This post is the only thing counted as foot, 9.6 to 10.1, although the slides come
            // down to 0.6 above the deck far to its left.
            d.Box(9.6f, 0, 0.5f, 9.4f, Grey);
            d.Box(8.6f, 9, 2.8f, 0.6f, Grey);
            d.Line("#5bb8f0", 0.8f, 9.2f, 9.2f, 4, 8.2f, 8.6f, 5.4f, 2, 3.8f, 0.6f, 0.6f);
            d.Line(Yellow, 0.8f, 10.6f, 8.8f, 11.4f, 5, 7, 2.4f, 9, 0.6f);
        }) with { FootL = 9.6f, FootR = 10.1f },
        P("fleet_carcarrier_car_yellow", "cargo", 4.5f, 1.6f, Steel, d =>
        {
            d.Poly(Yellow, 0.1f, 0.35f, 4.4f, 0.35f, 4.4f, 0.9f, 3.4f, 1, 2.8f, 1.55f, 1.2f, 1.55f, 0.7f, 1, 0.1f, 0.9f);
            d.Poly(Glassy, 1.4f, 1.45f, 2.7f, 1.45f, 3.1f, 1, 1.1f, 1);
            d.Wheel(1, 0.35f);
            d.Wheel(3.5f, 0.35f);
        }),
        P("fleet_crabboat_crab_pots", "cargo", 5, 3, Steel, d =>
        {
            for (int i = 0; i < 3; i++)
            {
                // The lower pots are 1.6 apart. The upper row is shifted by 0.8, half that step,
                // and starts at the lower pots' height of 1.4, so each stands over a joint.
                d.Box(0.1f + 1.6f * i, 0, 1.5f, 1.4f, "#5f8a5a");
                d.Box(0.9f + 1.6f * i, 1.4f, 1.5f, 1.4f, "#5f8a5a");
            }
        }),
        P("funny_container_red", "cargo", 12, 2.6f, Steel, d =>
        {
            d.Box(0, 0, 12, 2.6f, "#b3343c");
            // Ribs every 0.6, kept between heights 0.1 and 2.5 so they stay clear of the box's top
            // and bottom outline.
            for (float x = 0.6f; x < 12; x += 0.6f)
            {
                d.Line("#8a2630", 0.08f, x, 0.1f, x, 2.5f);
            }
        }),
        P("fleet_container_bay_tall", "cargo", 12, 10.4f, Steel, d =>
        {
            string[] cols = ["#b3343c", "#2b6cb0", Green, Orange];
            for (int row = 0; row < 4; row++)
            {
                // Four rows of 2.6 fill the height of 10.4. The right column takes the colour two
                // places on, so row 1 is blue beside orange and row 3 wraps round to orange beside
                // blue; no two containers side by side match.
                d.Box(0, 2.6f * row, 6, 2.6f, cols[row % 4]);
                d.Box(6, 2.6f * row, 6, 2.6f, cols[(row + 2) % 4]);
            }
        }),
        P("fleet_lng_dome", "cargo", 14, 7, Steel, d =>
        {
            d.Box(1, 0, 12, 1.6f, "#8a5a32");
            // A full oval centred at 1.6, reaching from -3.6 to 6.8. The grey base drawn after it
            // covers the part from 0 to 1.6, so only the upper half shows as a dome.
            d.Oval(7, 1.6f, 6.6f, 5.2f, White);
            d.Box(0.2f, 0, 13.6f, 1.6f, Grey);
            d.Line(Grey, 0.15f, 3, 4.8f, 11, 4.8f);
        }) with { FootL = 0.2f, FootR = 13.8f },
        P("fleet_fireworks_star_crates", "cargo", 5, 3, Wood, d =>
        {
            d.Box(0, 0, 2.5f, 1.5f, "#2b6cb0");
            d.Box(2.5f, 0, 2.5f, 1.5f, "#7a3ab0");
            d.Box(1.2f, 1.5f, 2.5f, 1.5f, Red);
            // Five corners joined by crossing strokes make a star centred on x = 1.25, the middle
            // of its crate. The other two stars are the same corners moved by (2.5, 0) and (1.2,
            // 1.5), matching how their crates are placed.
            d.Poly(Yellow, 1.25f, 1.2f, 1.5f, 0.6f, 0.9f, 0.9f, 1.6f, 0.9f, 1, 0.6f);
            d.Poly(Yellow, 3.75f, 1.2f, 4, 0.6f, 3.4f, 0.9f, 4.1f, 0.9f, 3.5f, 0.6f);
            d.Poly(Yellow, 2.45f, 2.7f, 2.7f, 2.1f, 2.1f, 2.4f, 2.8f, 2.4f, 2.2f, 2.1f);
        }),
        P("cargo_hatch_cover", "cargo", 10, 1, Steel, d =>
        {
            d.Box(0, 0, 10, 0.9f, "#2b6cb0");
            // Seams at 2.5, 5 and 7.5 cut the cover into four equal panels; the strict limit
            // leaves out 10, where the outline already is.
            for (float x = 2.5f; x < 10; x += 2.5f)
            {
                d.Line(Navy, 0.1f, x, 0, x, 0.9f);
            }
        }),
        P("turbine_blade_cargo", "cargo", 30, 3, Steel, d =>
        {
            d.Box(3, 0, 1, 1, DarkGrey);
            d.Box(24, 0, 1, 1, DarkGrey);
            // The blade rests on both stands at height 1 and runs on to 29.8, while the foot ends
            // at 25, the far side of the second stand.
            d.Poly(White, 0, 1, 1, 2.6f, 6, 2.9f, 29.8f, 1.6f, 29.8f, 1.2f, 6, 1);
        }) with { FootL = 3, FootR = 25 },
    ];
}
