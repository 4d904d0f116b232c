/*
 * Builds and drives the six quad passes that draw one ship slot's effects. The presenter makes a
 * set when a slot is first needed, and in each frame that refreshes the slot it calls Begin, adds
 * quads to the single passes through their properties, then calls Commit. The materials come from
 * the presenter and are shared between slots, so the set disposes only its passes.
 */
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Scene;

namespace Divuvo.Presentation.Effects;

public sealed partial class DivuvoSourceVfxP0B
{
    /// <summary>The six passes of one ship slot, in draw order within the ship's band.</summary>
    public sealed class ShipPassSet : IDisposable
    {
        public const int BackgroundFlameQuads = 1000;
        public const int DebrisQuads = 16384;
        public const int ElectricSparkQuads = 4096;
        /// <summary>
        /// Shared by ship flames whose layer is not 1 and by crew flames, when the quad passes draw
        /// them.
        /// </summary>
        public const int ForegroundFlameQuads = 1016;
        public const int JetFlameQuads = 512;
        public const int ExplosionQuads = 512;

        /// <summary>
        /// The same six objects as the properties, so one loop reaches them all.
        /// </summary>
        private readonly BoundedPass[] _all;
        private bool _disposed;

        public ShipPassSet(uint shipId, Transform? parent, Material flame, Material debris, Material spark, Material jet, Material explosion)
        {
            ShipId = shipId;
            // Records each pass as soon as it exists: if the third constructor throws, the catch
            // still finds the first two to dispose.
            var made = new List<BoundedPass>(6);
            try
            {
                // The last argument is the offset within the ship's sorting band; it rises 0, 3,
                // 4, 6, 8, 10, in step with the list.
                made.Add(BackgroundFlames = Pass(shipId, parent, "Background Flames", BackgroundFlameQuads, flame, 0));
                made.Add(Debris = Pass(shipId, parent, "Debris", DebrisQuads, debris, 3));
                made.Add(ElectricSparks = Pass(shipId, parent, "Electric Sparks", ElectricSparkQuads, spark, 4));
                made.Add(ForegroundFlames = Pass(shipId, parent, "Foreground Flames", ForegroundFlameQuads, flame, 6));
                made.Add(JetFlames = Pass(shipId, parent, "Jet Flames", JetFlameQuads, jet, 8));
                made.Add(Explosions = Pass(shipId, parent, "Explosions", ExplosionQuads, explosion, 10));
            }
            catch
            {
                foreach (BoundedPass pass in made)
                {
                    pass.Dispose();
                }

                throw;
            }

            _all = [.. made];
        }

        public uint ShipId { get; }

        public BoundedPass BackgroundFlames { get; }

        public BoundedPass Debris { get; }

        public BoundedPass ElectricSparks { get; }

        public BoundedPass ForegroundFlames { get; }

        public BoundedPass JetFlames { get; }

        public BoundedPass Explosions { get; }

        public ReadOnlySpan<BoundedPass> Passes => _all;

        /// <summary>
        /// The presenter reads this after an update and throws if a slot beyond the ship count
        /// still holds geometry.
        /// </summary>
        public bool IsClear
        {
            get
            {
                foreach (BoundedPass pass in _all)
                {
                    if (!pass.IsClear)
                    {
                        return false;
                    }
                }

                return true;
            }
        }

        private static BoundedPass Pass(uint shipId, Transform? parent, string name, int quads, Material material, int offset) =>
            new(shipId, parent, "Ship " + shipId + " " + name, quads, material, DivuvoWorldRenderProfile.CalculateShipRegistrySortingOrder(shipId, offset));

        public void Begin()
        {
            foreach (BoundedPass pass in _all)
            {
                pass.Begin();
            }
        }

        public void Commit()
        {
            foreach (BoundedPass pass in _all)
            {
                pass.Commit();
            }
        }

        public void Clear()
        {
            // A frame begun and committed with no quads between replaces the old geometry with
            // nothing.
            Begin();
            Commit();
        }

        public void Dispose()
        {
            if (_disposed)
            {
                return;
            }

            // Set before the loop, so a repeated call returns early.
            _disposed = true;
            foreach (BoundedPass pass in _all)
            {
                pass.Dispose();
            }
        }
    }
}
