using Divuvo.Shipyard.Draw.Drawn;

namespace Divuvo.Shipyard.View.Wheels;

/// <summary>
/// Which wheel item a placed part is, by its id: a picture part by its art id (in the sections, then among the
/// retired items), a drawn part by the section item of its family nearest to it (a short hut is a "hut", a long
/// deckhouse of the same ends a "tier"). The yard counts parts by these keys.
/// </summary>
internal static class ShipyardWheelItemKeys
{
    private const int KeysKept = 1024;

    private static readonly Dictionary<string, string> s_keys = new(StringComparer.Ordinal);

    /// <summary>The item key of a part id: "unknown" for none; a drawn part's nearest item of its family, else its
    /// kind; a picture part's item, else "drawn" for a drawn id that does not read, else the id itself.</summary>
    internal static string WItemKeyOf(string? id)
    {
        if (string.IsNullOrEmpty(id))
        {
            return "unknown";
        }

        lock (s_keys)
        {
            if (s_keys.TryGetValue(id, out string? known))
            {
                return known;
            }

            if (s_keys.Count > KeysKept)
            {
                s_keys.Clear();
            }

            string key = Find(id);
            s_keys[id] = key;
            return key;
        }
    }

    /// <summary>The key of the item that offers (or offered) the picture part with this art id; none when no item does.</summary>
    internal static string? ArtItemKeyOf(string? art)
    {
        if (art is null)
        {
            return null;
        }

        foreach ((_, ShipyardWheelItem[] items) in ShipyardWheelTables.Sections)
        {
            foreach (ShipyardWheelItem item in items)
            {
                if (item.Art == art)
                {
                    return item.Key;
                }
            }
        }

        foreach (ShipyardWheelItem item in ShipyardWheelTables.Retired)
        {
            if (item.Art == art)
            {
                return item.Key;
            }
        }

        return null;
    }

    private static string Find(string id)
    {
        if (ShipyardDrawn.Is(id))
        {
            if (ShipyardDrawn.ParsePart(id) is not { } p)
            {
                return "drawn";
            }

            string? nearest = null;
            float best = float.PositiveInfinity;
            foreach ((_, ShipyardWheelItem[] items) in ShipyardWheelTables.Sections)
            {
                foreach (ShipyardWheelItem item in items)
                {
                    if (item.P is { } template && SameDrawnItem(template, p))
                    {
                        float distance = DrawnItemDistance(template, p);
                        if (distance < best)
                        {
                            best = distance;
                            nearest = item.Key;
                        }
                    }
                }
            }

            return nearest ?? p.Kind;
        }

        return ArtItemKeyOf(id) ?? id;
    }

    /// <summary>The part is of the item's family: the same kind, and what tells that kind's items apart.</summary>
    internal static bool SameDrawnItem(ShipyardDrawn.Part item, ShipyardDrawn.Part p)
    {
        if (item.Kind != p.Kind)
        {
            return false;
        }

        return p.Kind switch
        {
            "tier" or "dome" => item.Front == p.Front && item.Back == p.Back && item.Bridge == p.Bridge,
            "funnel" => MathF.Abs(item.W - p.W) < 0.01f && item.Color == p.Color,
            "boat" => item.Cover == p.Cover,
            "mast" => item.Flag == p.Flag && item.FlagUs == p.FlagUs,
            "turret" => MathF.Abs(item.W - p.W) < 0.01f && MathF.Abs(item.Th - p.Th) < 0.01f && MathF.Abs(item.Barrel - p.Barrel) < 0.01f,
            _ => true,
        };
    }

    /// <summary>How far a part of the item's family is from the item: its length (a look of its own counts 1000
    /// more), its height, or its guns.</summary>
    internal static float DrawnItemDistance(ShipyardDrawn.Part item, ShipyardDrawn.Part p) => p.Kind switch
    {
        "tier" or "dome" or "steps" or "boat" or "banner" =>
            MathF.Abs(item.Len - p.Len) + ((item.Look ?? "") == (p.Look ?? "") ? 0 : 1000),
        "funnel" or "radar" or "mast" or "vent" => MathF.Abs(item.Hgt - p.Hgt),
        "turret" => Math.Abs(item.Guns - p.Guns),
        _ => 0,
    };
}
