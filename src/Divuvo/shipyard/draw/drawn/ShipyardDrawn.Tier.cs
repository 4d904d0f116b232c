/*
 * Describes one storey block and works out its look, top and slope insets from the fields on each
 * read, so changing a field needs no update step.
 */
namespace Divuvo.Shipyard.Draw.Drawn;

public static partial class ShipyardDrawn
{
    /// <summary>One storey block of a deckhouse, metres from the part's origin.</summary>
    public sealed class Tier
    {
        public float X0, X1, Y0, Sink, Wing;
        public int Decks = 1;
        public string Front = "square", Back = "square";
        public bool Bridge;
        public string Look = "";

        public HouseLook L => LookOf(Look);
        public float Top => Y0 + 2.5f * Decks;
        /// <summary>
        /// Nonzero only for a sloped front: two decks give 2.5 · 2 · 0.45 = 2.25 m.
        /// </summary>
        public float ShrinkF => Front == "slope" ? 2.5f * Decks * 0.45f : 0;
        public float ShrinkB => Back == "slope" ? 2.5f * Decks * 0.45f : 0;
    }
}
