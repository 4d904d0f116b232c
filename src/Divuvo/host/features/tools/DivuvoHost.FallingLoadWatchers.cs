using System.Numerics;

namespace Divuvo.Host;

// Who watches a falling load as it is dropped: the analytics count a drop over the ship as a hit, and the two sea beasts
// remember where weights came down (the kraken while it grips the ship, the megalodon while it is shown), so that they
// can shy from the place. Neither beast lives in this version of the deep, so their gates stay shut until they do.
public sealed partial class DivuvoHost
{
    internal int _analyticsLoadHits;

    /// <summary>The kraken holds the ship; its own feature sets it.</summary>
    internal bool _krakenGripping;

    /// <summary>The megalodon is shown and not switched off; its own feature sets it.</summary>
    internal bool _megShown;

    /// <summary>The kraken's and the megalodon's clocks, seconds; their features advance them.</summary>
    internal float _krakenClock, _megClock;

    /// <summary>A load dropped at a screen point counts as a hit when it comes down within the ship's span.</summary>
    internal void AnalyticsNoteLoadTap(Vector2 screen)
    {
        if (_session is null || _sceneCamera is null || !ToolScreenToWorld(screen, out Vector2 world) || !TryGetShipAutoFocusBounds(out Divuvo.Engine.Graphics.Bounds box))
        {
            return;
        }

        if (MathF.Abs(world.X - box.Center.X) <= box.Extents.X)
        {
            _analyticsLoadHits++;
        }
    }

    internal void KrakenObserveLoad(Vector2 world)
    {
        if (_krakenGripping)
        {
            RememberWeight(_krakenWeights, world, _krakenClock);
        }
    }

    internal void DarazodozObserveLoad(Vector2 world)
    {
        if (_megShown)
        {
            RememberWeight(_megWeights, world, _megClock);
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
