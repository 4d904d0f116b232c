using System.Numerics;
using Divuvo.Engine.Graphics;

namespace Divuvo.Tools.FallingLoads;

/// <summary>
/// Who watches a falling load as it is dropped: the analytics count a drop over the ship as a hit, and the two sea
/// beasts remember where weights came down (the kraken while it grips the ship, the megalodon while it is shown), so
/// that they can shy from the place. Neither beast lives in this version of the deep, so their gates stay shut until
/// they do.
/// </summary>
internal sealed class DivuvoFallingLoadWatchers
{
    private readonly IDivuvoToolWorld _world;
    private readonly Func<bool> _viewed;
    private readonly Func<Bounds?> _shipBounds;
    private readonly Vector4[] _krakenWeights;
    private readonly Vector4[] _megWeights;
    private int _loadHits;

    /// <param name="viewed">A session runs and the scene has its camera.</param>
    /// <param name="shipBounds">The ship's box as the camera frames it, or null.</param>
    /// <param name="krakenWeights">The kraken's slots of remembered weights.</param>
    /// <param name="megWeights">The megalodon's slots of remembered weights.</param>
    public DivuvoFallingLoadWatchers(IDivuvoToolWorld world, Func<bool> viewed, Func<Bounds?> shipBounds, Vector4[] krakenWeights, Vector4[] megWeights)
    {
        _world = world;
        _viewed = viewed;
        _shipBounds = shipBounds;
        _krakenWeights = krakenWeights;
        _megWeights = megWeights;
    }

    /// <summary>The kraken holds the ship; its own feature sets it.</summary>
    internal bool KrakenGripping { get; set; }

    /// <summary>The megalodon is shown and not switched off; its own feature sets it.</summary>
    internal bool MegShown { get; set; }

    /// <summary>The kraken's and the megalodon's clocks, seconds; their features advance them.</summary>
    internal float KrakenClock { get; set; }

    internal float MegClock { get; set; }

    /// <summary>Drops counted as hits on the ship.</summary>
    internal int LoadHits => _loadHits;

    /// <summary>A load dropped at a screen point counts as a hit when it comes down within the ship's span.</summary>
    public void NoteTap(Vector2 screen)
    {
        if (!_viewed() || !_world.ScreenToWorld(screen, out Vector2 world) || _shipBounds() is not { } box)
        {
            return;
        }

        if (MathF.Abs(world.X - box.Center.X) <= box.Extents.X)
        {
            _loadHits++;
        }
    }

    /// <summary>A load left the sky above a world point: a beast that watches remembers it.</summary>
    public void NoteDrop(Vector2 world)
    {
        if (MegShown)
        {
            RememberWeight(_megWeights, world, MegClock);
        }

        if (KrakenGripping)
        {
            RememberWeight(_krakenWeights, world, KrakenClock);
        }
    }

    /// <summary>Stores (x, y, clock, 1) in the first unset slot, or over the oldest when all are set.</summary>
    internal static int RememberWeight(Vector4[] slots, Vector2 at, float clock)
    {
        int pick = 0;
        for (int i = 0; i < slots.Length; i++)
        {
            if (slots[i].W == 0f)
            {
                pick = i;
                break;
            }

            if (slots[i].Z < slots[pick].Z)
            {
                pick = i;
            }
        }

        slots[pick] = new Vector4(at.X, at.Y, clock, 1f);
        return pick;
    }
}
