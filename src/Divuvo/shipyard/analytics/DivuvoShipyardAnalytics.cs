using System.Globalization;
using System.Text;
using Divuvo.Meta.Analytics;
using Divuvo.Meta.AnalyticsObservers;
using Divuvo.Meta.Tolvane;
using Divuvo.Shipyard.Draw.Drawn;
using Divuvo.Shipyard.Model;
using Divuvo.Shipyard.View;

namespace Divuvo.Shipyard.Analytics;

/// <summary>
/// The yard in analytics: a visit opens and closes (how long, how many edits and launches), a ship goes to sea (with
/// a compact description of what was built) and a shelf ship is deleted. Every event is named "shipyard" and carries
/// its "action" first; a fault in any of them is reported as a hook failure and swallowed.
/// </summary>
public sealed class DivuvoShipyardAnalytics
{
    /// <summary>Characters in one line of part keys.</summary>
    public const int PartKeysRoom = 100;

    private readonly Func<double> _unscaledNow;
    private readonly Func<DivuvoShipyardView?> _view;
    private readonly Func<int> _shelfCount;
    private readonly Action _ensureReady;

    private bool _visitOpen;
    private double _visitOpenedAt;
    private int _editsAtOpen, _launchesAtOpen, _editingAtOpen;

    /// <param name="unscaledNow">Seconds of real time, not slowed by the game's speed.</param>
    /// <param name="view">The yard's screen, none before it is made.</param>
    public DivuvoShipyardAnalytics(Func<double> unscaledNow, Func<DivuvoShipyardView?> view, Func<int> shelfCount, Action ensureReady)
    {
        _unscaledNow = unscaledNow;
        _view = view;
        _shelfCount = shelfCount;
        _ensureReady = ensureReady;
    }

    /// <summary>A visit is open (the yard was opened and not yet closed or launched from).</summary>
    public bool VisitOpen => _visitOpen;

    /// <summary>The yard opened. Opening again without a close keeps the first visit's start.</summary>
    public void Open(string from)
    {
        try
        {
            _ensureReady();
            DivuvoShipyardView? view = _view();
            if (!_visitOpen)
            {
                _visitOpen = true;
                _visitOpenedAt = _unscaledNow();
                _editsAtOpen = view?.Edits ?? 0;
                _launchesAtOpen = view?.Launches ?? 0;
                _editingAtOpen = view?.Editing ?? 0;
            }

            DivuvoAnalytics.Begin("shipyard")
                .Set("action", "open")
                .Set("from", string.IsNullOrEmpty(from) ? "unknown" : from)
                .Set("slot", view?.Editing ?? 0)
                .Set("slots_used", _shelfCount())
                .Send();
            DivuvoTolvane.ScreenShown("shipyard");
        }
        catch (Exception e)
        {
            DivuvoAnalyticsStart.AnalyticsReportHookFailure("shipyard_open", e);
        }
    }

    /// <summary>The visit ended ("close" from the back key or the close key, "launch" after a ship went to sea).</summary>
    public void Close(string endReason)
    {
        try
        {
            if (!_visitOpen)
            {
                return;
            }

            _visitOpen = false;
            _ensureReady();
            DivuvoShipyardView? view = _view();
            DivuvoAnalytics.Begin("shipyard")
                .Set("action", "close")
                .Set("end_reason", endReason)
                .Set("duration_s", (long)Math.Max(0, _unscaledNow() - _visitOpenedAt))
                .Set("edits", view is null ? 0 : Math.Max(0, view.Edits - _editsAtOpen))
                .Set("count", view is null ? 0 : Math.Max(0, view.Launches - _launchesAtOpen))
                .Set("slot", view?.Editing ?? 0)
                .Set("slots_used", _shelfCount())
                .Send();
        }
        catch (Exception e)
        {
            DivuvoAnalyticsStart.AnalyticsReportHookFailure("shipyard_close", e);
        }
    }

    /// <summary>A ship went to sea, from the yard ("yard") or from a shelf card ("dock").</summary>
    public void Launch(ShipyardGrid grid, int place, string from, ShipyardBuilt built)
    {
        try
        {
            _ensureReady();
            bool yard = from == "yard";
            DivuvoShipyardView? view = _view();
            string keys = PartKeys(grid, out string? more);
            ShipyardEstimate? estimate = built.Estimate;
            DivuvoAnalyticsEvent row = DivuvoAnalytics.Begin("shipyard")
                .Set("action", "launch")
                .Set("from", yard ? "yard" : "dock")
                .Set("result", !yard ? "shelf" : place != 0 && place == _editingAtOpen ? "same_place" : "new_place")
                .Set("slot", place)
                .Set("slots_used", _shelfCount())
                .Set("parts", Parts(grid))
                .Set("part_keys", keys)
                .Set("hull", Hull(grid))
                .Set("length_m", LengthMetres(grid))
                .Set("mass_t", estimate is null ? 0.0 : Math.Round(estimate.Mass / 1000, 1, MidpointRounding.ToEven))
                .Set("hp", (long)(built.Result?.Drive?.Horsepower ?? 0))
                .Set("verdict", estimate is null ? "none" : DivuvoAnalytics.ToSnakeCase(estimate.Verdict.ToString()));
            if (more is not null)
            {
                row.Set("part_keys2", more);
            }

            if (yard && view is not null)
            {
                row.Set("edits", Math.Max(0, view.Edits - _editsAtOpen));
            }

            row.Send();
        }
        catch (Exception e)
        {
            DivuvoAnalyticsStart.AnalyticsReportHookFailure("shipyard_launch", e);
        }
    }

    /// <summary>A shelf ship was deleted; the count is the shelf's after the deletion.</summary>
    public void Delete(int place)
    {
        try
        {
            _ensureReady();
            DivuvoAnalytics.Begin("shipyard")
                .Set("action", "delete")
                .Set("slot", place)
                .Set("slots_used", _shelfCount())
                .Send();
        }
        catch (Exception e)
        {
            DivuvoAnalyticsStart.AnalyticsReportHookFailure("shipyard_delete", e);
        }
    }

    /// <summary>The parts placed on a designed ship; for a ship of cells, its cell parts.</summary>
    public static int Parts(ShipyardGrid? grid)
    {
        if (grid is null)
        {
            return 0;
        }

        return grid.Design is { } design ? design.Parts.Count : Math.Max(0, grid.Parts.Count - 1);
    }

    /// <summary>The hull's type for a drawn hull, the hull id of another design (40 characters at most), "cells"
    /// for a ship of cells.</summary>
    public static string Hull(ShipyardGrid? grid)
    {
        string hull = grid?.Design?.Hull ?? "";
        if (ShipyardDrawn.ParseHull(hull) is { } drawn)
        {
            hull = drawn.Type.Key;
        }

        return hull.Length == 0 ? "cells" : hull.Length > 40 ? hull[..40] : hull;
    }

    /// <summary>From the first filled column to the last, in metres (two a column).</summary>
    public static int LengthMetres(ShipyardGrid? grid)
    {
        if (grid is null || grid.Width <= 0)
        {
            return 0;
        }

        int first = int.MaxValue, last = int.MinValue;
        for (int i = 0; i < grid.Mat.Length; i++)
        {
            if (grid.Mat[i] != 0)
            {
                int column = i % grid.Width;
                first = Math.Min(first, column);
                last = Math.Max(last, column);
            }
        }

        return first == int.MaxValue ? 0 : (last - first) * 2 + 2;
    }

    /// <summary>
    /// The placed parts counted by item key, in ordinal order ("hut*2,mast"), as one line of at most 100 characters.
    /// What does not fit goes to <paramref name="more"/>; when even that does not take the rest, it ends in "+N" for the
    /// keys left out.
    /// </summary>
    public static string PartKeys(ShipyardGrid? grid, out string? more)
    {
        more = null;
        if (grid?.Design is not { } design)
        {
            return "cells";
        }

        if (design.Parts.Count == 0)
        {
            return "none";
        }

        var counts = new SortedDictionary<string, int>(StringComparer.Ordinal);
        foreach (ShipyardPlaced part in design.Parts)
        {
            string key = ItemKeyOf(part.Id);
            counts[key] = counts.TryGetValue(key, out int n) ? n + 1 : 1;
        }

        var tokens = new List<string>(counts.Count);
        foreach ((string key, int count) in counts)
        {
            tokens.Add(count > 1 ? key + "*" + count.ToString(CultureInfo.InvariantCulture) : key);
        }

        int next = 0;
        string first = KeysLine(tokens, ref next, PartKeysRoom);
        if (next >= tokens.Count)
        {
            return first;
        }

        int second = next;
        more = KeysLine(tokens, ref next, PartKeysRoom);
        if (next >= tokens.Count)
        {
            return first;
        }

        next = second;
        string cut = KeysLine(tokens, ref next, PartKeysRoom - 4);
        more = (cut.Length > 0 ? cut + "," : "") + "+" + (tokens.Count - next).ToString(CultureInfo.InvariantCulture);
        return first;
    }

    /// <summary>Tokens from <paramref name="next"/> joined by commas while the line stays within
    /// <paramref name="room"/>; a first token longer than the room is cut to it. <paramref name="next"/> is left at the
    /// first token not used.</summary>
    public static string KeysLine(IReadOnlyList<string> tokens, ref int next, int room)
    {
        var line = new StringBuilder(room);
        while (next < tokens.Count)
        {
            string token = tokens[next];
            if (line.Length == 0)
            {
                if (token.Length > room)
                {
                    line.Append(token, 0, room);
                    next++;
                    break;
                }

                line.Append(token);
            }
            else
            {
                if (line.Length + 1 + token.Length > room)
                {
                    break;
                }

                line.Append(',').Append(token);
            }

            next++;
        }

        return line.ToString();
    }

    /// <summary>The wheel item a part is counted under (a picture part's item, a drawn part's nearest item of its
    /// family), "unknown" for no id.</summary>
    public static string ItemKeyOf(string? id) => View.Wheels.ShipyardWheelItemKeys.WItemKeyOf(id);
}
