/*
 * Chooses whether a restart opens a rent window, of which kind and for which ship, and keeps the
 * counters that pace those windows. Parse overlays remote texts on the Code values, and LoadState
 * brings back the stored counters. Decide weighs config, state and the facts of the restart, and
 * its verdict can leave the restart to the day offer instead. The caller then records the outcome
 * in the same state, with NoteShown for a shown window or CountRestart for an own restart without
 * one, and keeps it with SaveState. Without that step the gaps and counts Decide relies on would
 * not advance.
 */
using Divuvo.Engine.Storage;

namespace Divuvo.Meta.RemoteConfig;

/// <summary>Which ships and worlds are rented for a video and for how long, and the path of rent windows that leads a
/// new player from the newcomer ship through the ships of an order. <see cref="Decide"/> is a pure function of the
/// config, the stored state and the facts of one restart.</summary>
public readonly struct DivuvoRentPathConfig
{
    /// <summary>
    /// LoadState and SaveState must share this key; under a different one, the stored offers and
    /// counters would no longer be found.
    /// </summary>
    public const string StateKey = "Divuvo.RentPath.State.v1";
    public const string DefaultPolicy = "local_r24";
    public const string DefaultShip = "r-m-s-titanic";
    /// <summary>
    /// Bounds the list ReadOrder accepts. The problem text there spells out 32 itself, so the two
    /// must change together.
    /// </summary>
    private const int OrderLimit = 32;

    /// <summary>
    /// These names are repeated in AddRemoteDefaults, With, ReadShip and ReadOrder; a renamed key
    /// must change in all of them.
    /// </summary>
    private static readonly string[] s_keys =
    [
        "titanic_rent", "rent_new_ships", "world_rent", "ship_rent_hours", "world_rent_hours", "rent_policy_id",
        "newcomer_path", "newcomer_ship", "newcomer_ship_offers", "newcomer_gap_restarts", "newcomer_k_restarts",
        "newcomer_n_restarts", "newcomer_order", "newcomer_renewal",
    ];

    /// <summary>
    /// Serves two purposes: IsNewShip tests ids against it, and it forms the head of the code
    /// order, so an added ship also joins the path.
    /// </summary>
    private static readonly string[] s_newShips =
    [
        "aircraft-carrier", "ship-in-a-bottle", "deep-submersible", "fireworks-barge", "viking-longship", "chinese-junk",
        "glass-bottom-boat", "grand-banks-schooner", "balsa-raft",
    ];

    /// <summary>
    /// Must stay below s_newShips: static fields are initialized in textual order, and spreading an
    /// array that is still null would throw. It has 9 + 8 = 17 entries, within OrderLimit.
    /// </summary>
    private static readonly string[] s_codeOrder =
    [
        .. s_newShips, "battleship", "cruise-liner", "superyacht", "car-carrier", "lng-carrier", "lake-freighter",
        "paddle-steamer", "crab-boat",
    ];

    /// <summary>
    /// Null only in a default struct value, which bypasses the constructor; Order then answers with
    /// the code order.
    /// </summary>
    private readonly string[]? _order;

    /// <summary>
    /// Brings values into range without reporting. The bounds repeat those in With, where the
    /// reporting happens, so both must be changed together.
    /// </summary>
    public DivuvoRentPathConfig(bool titanicRent, bool newShipsRent, bool worldRent, int shipRentHours, int worldRentHours,
        string? rentPolicy, bool enabled, string? ship, int shipOffers, int gapRestarts, int shipRestarts, int dayRestarts,
        IReadOnlyList<string>? order, bool renewal, string? source)
    {
        TitanicRent = titanicRent;
        NewShipsRent = newShipsRent;
        WorldRent = worldRent;
        ShipRentHours = Math.Clamp(shipRentHours, 1, 72);
        WorldRentHours = Math.Clamp(worldRentHours, 1, 72);
        RentPolicy = DivuvoAdConfig.SanitizePolicyId(rentPolicy) ?? DefaultPolicy;
        Enabled = enabled;
        Ship = NormalizeReference(ship) ?? DefaultShip;
        ShipOffers = Math.Clamp(shipOffers, 0, 10);
        GapRestarts = Math.Clamp(gapRestarts, 0, 50);
        ShipRestarts = Math.Clamp(shipRestarts, 1, 50);
        DayRestarts = Math.Clamp(dayRestarts, 1, 100);
        // Null selects the code order, while an empty list stays empty and means that no ship
        // follows the newcomer ship. The copy keeps later changes to the caller's list out of this
        // config.
        _order = order is null ? s_codeOrder : [.. order];
        Renewal = renewal;
        Source = string.IsNullOrEmpty(source) ? "code" : source;
    }

    public static IReadOnlyList<string> Keys => s_keys;

    public static IReadOnlyList<string> NewShips => s_newShips;

    public static IReadOnlyList<string> CodeOrder => s_codeOrder;

    /// <summary>
    /// Rentals of 24 hours, two newcomer offers, a gap of 2 restarts, then the next ship after 3
    /// restarts on a rented ship or 5 in a day.
    /// </summary>
    public static DivuvoRentPathConfig Code =>
        new(true, true, true, 24, 24, DefaultPolicy, true, DefaultShip, 2, 2, 3, 5, s_codeOrder, true, "code");

    /// <summary>
    /// Decide does not read the three rent switches; it goes by the ForRent fact of each ship and
    /// by RentNeedsVideo.
    /// </summary>
    public bool TitanicRent { get; }

    public bool NewShipsRent { get; }

    public bool WorldRent { get; }

    /// <summary>Length of a ship rental, hours.</summary>
    public int ShipRentHours { get; }

    /// <summary>Length of a world rental, hours.</summary>
    public int WorldRentHours { get; }

    public string RentPolicy { get; }

    /// <summary>
    /// When false, Decide opens no path window and lets the day offer run.
    /// </summary>
    public bool Enabled { get; }

    public string Ship { get; }

    /// <summary>
    /// Newcomer windows to show in total; at 0 the newcomer step is never open and the path begins
    /// with the order.
    /// </summary>
    public int ShipOffers { get; }

    /// <summary>
    /// Applies only within the day of the last window; a new day lifts it, and 0 means no gap.
    /// </summary>
    public int GapRestarts { get; }

    /// <summary>
    /// Counted by CountRestart on the last rented ship. Reaching either this or DayRestarts is
    /// enough for the next ship.
    /// </summary>
    public int ShipRestarts { get; }

    public int DayRestarts { get; }

    public IReadOnlyList<string> Order => _order ?? s_codeOrder;

    public bool Renewal { get; }

    public string Source { get; }

    /// <summary>
    /// Fills the given map in place. Counts are boxed as long, and the order becomes one
    /// comma-separated text, a form ReadOrder can split again.
    /// </summary>
    public static Dictionary<string, object> AddRemoteDefaults(Dictionary<string, object>? map)
    {
        map ??= new Dictionary<string, object>(StringComparer.Ordinal);
        DivuvoRentPathConfig code = Code;
        map["titanic_rent"] = code.TitanicRent;
        map["rent_new_ships"] = code.NewShipsRent;
        map["world_rent"] = code.WorldRent;
        map["ship_rent_hours"] = (long)code.ShipRentHours;
        map["world_rent_hours"] = (long)code.WorldRentHours;
        map["rent_policy_id"] = code.RentPolicy;
        map["newcomer_path"] = code.Enabled;
        map["newcomer_ship"] = code.Ship;
        map["newcomer_ship_offers"] = (long)code.ShipOffers;
        map["newcomer_gap_restarts"] = (long)code.GapRestarts;
        map["newcomer_k_restarts"] = (long)code.ShipRestarts;
        map["newcomer_n_restarts"] = (long)code.DayRestarts;
        map["newcomer_order"] = string.Join(",", s_codeOrder);
        map["newcomer_renewal"] = code.Renewal;
        return map;
    }

    public static DivuvoRentPathConfig Parse(Func<string, string?>? raw, string? source, List<string>? problems) =>
        Code.With(raw, source, problems);

    /// <summary>
    /// Each key without usable text keeps this instance's value, so overlays can be stacked. The
    /// result passes through the constructor, which copies the order.
    /// </summary>
    public DivuvoRentPathConfig With(Func<string, string?>? raw, string? source, List<string>? problems)
    {
        bool titanic = DivuvoRemoteValues.ReadBool(raw, "titanic_rent", TitanicRent, problems);
        bool newShips = DivuvoRemoteValues.ReadBool(raw, "rent_new_ships", NewShipsRent, problems);
        bool world = DivuvoRemoteValues.ReadBool(raw, "world_rent", WorldRent, problems);
        int shipHours = DivuvoRemoteValues.ReadCount(raw, "ship_rent_hours", ShipRentHours, 1, 72, problems);
        int worldHours = DivuvoRemoteValues.ReadCount(raw, "world_rent_hours", WorldRentHours, 1, 72, problems);
        string policy = DivuvoRemoteValues.ReadPolicyId(raw, "rent_policy_id", RentPolicy, problems);
        bool enabled = DivuvoRemoteValues.ReadBool(raw, "newcomer_path", Enabled, problems);
        string ship = ReadShip(raw, Ship, problems);
        int offers = DivuvoRemoteValues.ReadCount(raw, "newcomer_ship_offers", ShipOffers, 0, 10, problems);
        int gap = DivuvoRemoteValues.ReadCount(raw, "newcomer_gap_restarts", GapRestarts, 0, 50, problems);
        int k = DivuvoRemoteValues.ReadCount(raw, "newcomer_k_restarts", ShipRestarts, 1, 50, problems);
        int n = DivuvoRemoteValues.ReadCount(raw, "newcomer_n_restarts", DayRestarts, 1, 100, problems);
        IReadOnlyList<string> order = ReadOrder(raw, Order, problems);
        bool renewal = DivuvoRemoteValues.ReadBool(raw, "newcomer_renewal", Renewal, problems);
        return new DivuvoRentPathConfig(titanic, newShips, world, shipHours, worldHours, policy, enabled, ship, offers, gap,
            k, n, order, renewal, source);
    }

    /// <summary>
    /// Ignores Source, but compares the order position by position: the same ships in another
    /// sequence are a different rule.
    /// </summary>
    public bool SameRule(DivuvoRentPathConfig other) =>
        TitanicRent == other.TitanicRent && NewShipsRent == other.NewShipsRent && WorldRent == other.WorldRent
        && ShipRentHours == other.ShipRentHours && WorldRentHours == other.WorldRentHours
        && string.Equals(RentPolicy, other.RentPolicy, StringComparison.Ordinal) && Enabled == other.Enabled
        && string.Equals(Ship, other.Ship, StringComparison.Ordinal) && ShipOffers == other.ShipOffers
        && GapRestarts == other.GapRestarts && ShipRestarts == other.ShipRestarts && DayRestarts == other.DayRestarts
        && Order.SequenceEqual(other.Order, StringComparer.Ordinal) && Renewal == other.Renewal;

    /// <summary>True when a field the version counts differs: the rent switches, lengths, policy and newcomer ship.</summary>
    public bool VersionRuleDiffers(DivuvoRentPathConfig other) =>
        TitanicRent != other.TitanicRent || NewShipsRent != other.NewShipsRent || WorldRent != other.WorldRent
        || ShipRentHours != other.ShipRentHours || WorldRentHours != other.WorldRentHours
        || !string.Equals(RentPolicy, other.RentPolicy, StringComparison.Ordinal)
        || !string.Equals(Ship, other.Ship, StringComparison.Ordinal);

    public string Describe() =>
        "path=" + DivuvoRemoteValues.Flag(Enabled) + " src=" + Source + " titanic_rent=" + DivuvoRemoteValues.Flag(TitanicRent)
        + " new_ships_rent=" + DivuvoRemoteValues.Flag(NewShipsRent) + " world_rent=" + DivuvoRemoteValues.Flag(WorldRent)
        + " ship_h=" + DivuvoRemoteValues.Number(ShipRentHours) + " world_h=" + DivuvoRemoteValues.Number(WorldRentHours)
        + " rent_policy=" + RentPolicy + " ship=" + Ship + " offers=" + DivuvoRemoteValues.Number(ShipOffers)
        + " gap=" + DivuvoRemoteValues.Number(GapRestarts) + " k=" + DivuvoRemoteValues.Number(ShipRestarts)
        + " n=" + DivuvoRemoteValues.Number(DayRestarts) + " order=" + DivuvoRemoteValues.Number(Order.Count)
        + " renewal=" + DivuvoRemoteValues.Flag(Renewal);

    /// <summary>
    /// Differences in case and outer blanks are normalized without a report; only a text that
    /// cannot be a reference is reported, and the fallback stays.
    /// </summary>
    private static string ReadShip(Func<string, string?>? raw, string fallback, List<string>? problems)
    {
        string? text = DivuvoRemoteValues.Raw(raw, "newcomer_ship");
        if (text is null)
        {
            return fallback;
        }

        string? reference = NormalizeReference(text);
        if (reference is null)
        {
            problems?.Add("newcomer_ship:unreadable");
            return fallback;
        }

        return reference;
    }

    /// <summary>
    /// Unlike ReadCountList, one bad item does not reject the whole text: it is reported and
    /// skipped, and the readable ones keep their order.
    /// </summary>
    private static IReadOnlyList<string> ReadOrder(Func<string, string?>? raw, IReadOnlyList<string> fallback, List<string>? problems)
    {
        string? text = DivuvoRemoteValues.Raw(raw, "newcomer_order");
        if (text is null)
        {
            return fallback;
        }

        var list = new List<string>();
        foreach (string part in text.Split([',', ';', ' ', '\n', '\t'], StringSplitOptions.RemoveEmptyEntries))
        {
            string? reference = NormalizeReference(part);
            if (reference is null)
            {
                problems?.Add("newcomer_order:ship_unreadable");
                continue;
            }

            // Checked before the limit, so a repeated ship in a full list is not mistaken for a
            // 33rd entry.
            if (list.Contains(reference, StringComparer.Ordinal))
            {
                continue;
            }

            if (list.Count == OrderLimit)
            {
                if (problems is null)
                {
                    return list;
                }

                problems.Add("newcomer_order:held_at_32");
                break;
            }

            list.Add(reference);
        }

        // A blank text is a valid way to empty the order. Only a text that has content but yields
        // no reference falls through to the fallback.
        if (list.Count > 0 || text.Trim().Length == 0)
        {
            return list;
        }

        problems?.Add("newcomer_order:unreadable");
        return fallback;
    }

    /// <summary>
    /// Returns the trimmed lower-case form, or null for blank text, more than 64 characters, or
    /// anything besides a-z, 0-9 and "-". "Crab-Boat " becomes "crab-boat", while "crab_boat" gives
    /// null.
    /// </summary>
    public static string? NormalizeReference(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return null;
        }

        // Invariant casing matters: under a Turkish culture "I" would become a dotless letter and
        // fail the a-z test below.
        string clean = text.Trim().ToLowerInvariant();
        if (clean.Length > 64)
        {
            return null;
        }

        foreach (char c in clean)
        {
            if (c is not ('-' or >= '0' and <= '9' or >= 'a' and <= 'z'))
            {
                return null;
            }
        }

        return clean;
    }

    /// <summary>A reference names an id equal to it, or the id made of it, "-" and ten lower-case hex digits.</summary>
    public static bool Names(string? reference, string? id)
    {
        if (string.IsNullOrEmpty(reference) || string.IsNullOrEmpty(id))
        {
            return false;
        }

        if (string.Equals(reference, id, StringComparison.Ordinal))
        {
            return true;
        }

        // 11 is the "-" plus ten digits, so "crab-boat" with 9 characters needs an id of 20.
        // Testing the length first also keeps the index into id within bounds.
        if (id.Length != reference.Length + 11 || !id.StartsWith(reference, StringComparison.Ordinal) || id[reference.Length] != '-')
        {
            return false;
        }

        for (int i = reference.Length + 1; i < id.Length; i++)
        {
            if (id[i] is not (>= '0' and <= '9' or >= 'a' and <= 'f'))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Matches through Names, so an id with the hex suffix counts as well; a null or empty id gives
    /// false.
    /// </summary>
    public static bool IsNewShip(string? id)
    {
        foreach (string reference in s_newShips)
        {
            if (Names(reference, id))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Returns the index of the first ship the reference names, or -1, so list order settles it
    /// when several ids match.
    /// </summary>
    public static int Find(IReadOnlyList<DivuvoRentPathShip>? ships, string? reference)
    {
        if (ships is null || string.IsNullOrEmpty(reference))
        {
            return -1;
        }

        for (int i = 0; i < ships.Count; i++)
        {
            if (Names(reference, ships[i].Id))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>
    /// Finds the ship not owned whose rental ends latest, whether that end has passed or not; a
    /// RentEnd below 1 is ignored. On equal ends the earlier index wins: ends 100, 300, 300 give
    /// index 1. Returns -1 when there is none.
    /// </summary>
    public static int LastRent(IReadOnlyList<DivuvoRentPathShip>? ships)
    {
        int best = -1;
        if (ships is null)
        {
            return best;
        }

        for (int i = 0; i < ships.Count; i++)
        {
            if (ships[i].RentEnd >= 1 && !ships[i].Owned && (best < 0 || ships[i].RentEnd > ships[best].RentEnd))
            {
                best = i;
            }
        }

        return best;
    }

    /// <summary>
    /// Returns the first ship of the order that can be offered now, or -1. The newcomer ship, ships
    /// not for rent, owned ships and ships already offered are passed over.
    /// </summary>
    public int NextShip(IReadOnlyList<DivuvoRentPathShip>? ships, int newcomer, DivuvoRentPathState state, out bool left)
    {
        left = false;
        if (ships is null || Order.Count == 0)
        {
            return -1;
        }

        int chosen = -1;
        foreach (string reference in Order)
        {
            int index = Find(ships, reference);
            if (index < 0 || index == newcomer || !ships[index].ForRent || ships[index].Owned || state.WasOffered(ships[index].Id))
            {
                continue;
            }

            // Set even for a ship the player has at the moment: it cannot be offered now but still
            // keeps the path unfinished. So left can be true while the result is -1, which is why
            // the loop does not stop at the first choice.
            left = true;
            if (chosen < 0 && !ships[index].HasNow)
            {
                chosen = index;
            }
        }

        return chosen;
    }

    /// <summary>
    /// Picks a kind and ship first, then applies the ad-slot rule, and last names an obstacle in
    /// Skip. A verdict can therefore carry a Kind together with a Skip other than None, and the
    /// caller must look at both.
    /// </summary>
    public DivuvoRentPathVerdict Decide(DivuvoRentPathState? state, in DivuvoRentPathFacts facts)
    {
        var verdict = new DivuvoRentPathVerdict { Kind = DivuvoRentWindowKind.None, Ship = -1, Skip = DivuvoRentOfferSkip.None };
        // The substitute state lives only for this call; counters are recorded by NoteShown and
        // CountRestart on the caller's own object.
        state ??= new DivuvoRentPathState();
        IReadOnlyList<DivuvoRentPathShip> ships = facts.Ships ?? [];
        if (!Enabled || !facts.RentNeedsVideo)
        {
            verdict.DayMayRun = true;
            return verdict;
        }

        int newcomer = Find(ships, Ship);
        // The newcomer step closes for good once its offers are used up, and also once the ship
        // has been rented, since Rents must be 0.
        verdict.NewcomerOpen = newcomer >= 0 && ships[newcomer].ForRent && !ships[newcomer].HasNow && ships[newcomer].Rents <= 0
            && state.newcomerOffers < ShipOffers;
        int next = NextShip(ships, newcomer, state, out bool left);
        verdict.OrderLeft = left;
        // On a restart that is not an own one, the path opens nothing and the day offer may run
        // only if neither the newcomer ship nor the order has anything left.
        if (!facts.OwnRestart)
        {
            verdict.DayMayRun = !verdict.NewcomerOpen && !verdict.OrderLeft;
            return verdict;
        }

        int last = LastRent(ships);
        // Due once the latest rental has ended and the ship is still for rent. The renewalFor test
        // limits it to one renewal window per rental, because NoteShown stores the end that was
        // offered.
        bool renewalDue = Renewal && last >= 0 && !ships[last].HasNow && !ships[last].Owned && ships[last].ForRent
            && ships[last].RentEnd >= 1 && ships[last].RentEnd <= facts.Now && state.renewalFor != ships[last].RentEnd;
        // With a gap of 2, a window today blocks the next two own restarts; CountRestart brings
        // sinceWindow to 2 and the third may open one. On another day the gap is passed at once.
        bool gapPassed = state.windowDay != facts.Day || state.sinceWindow >= GapRestarts;
        // Tests only the stored count, so restarts made during a rental still count after it has
        // ended, until NoteShown clears them.
        bool shipCount = !string.IsNullOrEmpty(state.shipRestartsShip) && state.shipRestarts >= ShipRestarts;
        bool dayCount = state.day == facts.Day && state.dayRestarts >= DayRestarts;

        // The very first newcomer window waits for no gap and needs no ad slot; later windows are
        // subject to both.
        if (verdict.NewcomerOpen && state.newcomerOffers == 0)
        {
            (verdict.Kind, verdict.Ship, verdict.NeedsAdSlot) = (DivuvoRentWindowKind.Newcomer, newcomer, false);
        }
        else if (verdict.NewcomerOpen)
        {
            // An ended rental goes ahead of a repeated newcomer offer, and both wait for the gap.
            if (renewalDue && gapPassed)
            {
                (verdict.Kind, verdict.Ship) = (DivuvoRentWindowKind.Renewal, last);
            }
            else if (gapPassed)
            {
                (verdict.Kind, verdict.Ship) = (DivuvoRentWindowKind.Newcomer, newcomer);
            }
            else
            {
                // DayMayRun is not set here, since the newcomer step is still open and only
                // waiting.
                return verdict;
            }

            verdict.NeedsAdSlot = true;
        }
        else
        {
            if (renewalDue && gapPassed)
            {
                (verdict.Kind, verdict.Ship) = (DivuvoRentWindowKind.Renewal, last);
            }
            else if (next >= 0 && gapPassed && (shipCount || dayCount))
            {
                (verdict.Kind, verdict.Ship) = (DivuvoRentWindowKind.Next, next);
            }
            else
            {
                // The day offer takes over only when the order is used up and no renewal is
                // waiting for its gap.
                verdict.DayMayRun = !verdict.OrderLeft && !renewalDue;
                return verdict;
            }

            verdict.NeedsAdSlot = true;
        }

        // With KeepAdSlot, no window opens on a restart where an ad is due. Without it, a window
        // that needs an ad slot opens only where an ad is due. Kind and Ship are cleared because
        // the window is withdrawn, not skipped.
        if ((facts.KeepAdSlot && facts.AdDue) || (!facts.KeepAdSlot && verdict.NeedsAdSlot && !facts.AdDue))
        {
            verdict.Kind = DivuvoRentWindowKind.None;
            verdict.Ship = -1;
            return verdict;
        }

        // Marks that a window was due at this restart, even if Skip then holds it back.
        verdict.Row = true;
        // Only the first obstacle is named, so the order of these tests decides which reason is
        // reported when several apply.
        verdict.Skip = !facts.WindowFree ? DivuvoRentOfferSkip.Busy
            : facts.AfterOtherWindow ? DivuvoRentOfferSkip.AfterWindow
            : facts.TutorialPending ? DivuvoRentOfferSkip.Tutorial
            : facts.SessionCap >= 1 && facts.ShownThisSession >= facts.SessionCap ? DivuvoRentOfferSkip.SessionCap
            : facts.Offline ? DivuvoRentOfferSkip.Offline
            : !facts.VideoReady ? DivuvoRentOfferSkip.NoVideo
            : DivuvoRentOfferSkip.None;
        return verdict;
    }

    /// <summary>Counts an own restart that showed no window.</summary>
    public static void CountRestart(DivuvoRentPathState? state, in DivuvoRentPathFacts facts)
    {
        if (state is null)
        {
            return;
        }

        // The day count starts again at 1 on a new day, while sinceWindow below runs on across
        // days. The limit keeps the counters from growing without end.
        if (state.day == facts.Day)
        {
            state.dayRestarts = Math.Min(DivuvoRentPathState.CounterLimit, state.dayRestarts + 1);
        }
        else
        {
            state.day = facts.Day;
            state.dayRestarts = 1;
        }

        state.sinceWindow = Math.Min(DivuvoRentPathState.CounterLimit, state.sinceWindow + 1);
        int last = LastRent(facts.Ships);
        // The ship count grows only while the latest rental is still the player's and is the ship
        // in use. A non-negative index proves that Ships is not null.
        if (last < 0 || !facts.Ships![last].HasNow || !string.Equals(facts.Ships[last].Id, facts.CurrentShip, StringComparison.Ordinal))
        {
            return;
        }

        // Switching to another rented ship starts its count at 1, so restarts on two ships are not
        // added together.
        if (string.Equals(state.shipRestartsShip, facts.Ships[last].Id, StringComparison.Ordinal))
        {
            state.shipRestarts = Math.Min(DivuvoRentPathState.CounterLimit, state.shipRestarts + 1);
        }
        else
        {
            state.shipRestartsShip = facts.Ships[last].Id;
            state.shipRestarts = 1;
        }
    }

    /// <summary>
    /// Call this with the same facts Decide was given, because ship is an index into that ship
    /// list.
    /// </summary>
    public static void NoteShown(DivuvoRentPathState? state, in DivuvoRentPathFacts facts, DivuvoRentWindowKind kind, int ship)
    {
        if (state is null)
        {
            return;
        }

        // The pacing counters are reset before the ship index is checked, so a window without a
        // valid ship still starts a new gap.
        state.shipRestartsShip = "";
        state.sinceWindow = 0;
        state.dayRestarts = 0;
        state.shipRestarts = 0;
        state.windowDay = facts.Day;
        state.day = facts.Day;
        if (ship < 0 || facts.Ships is null || ship >= facts.Ships.Count)
        {
            return;
        }

        string id = facts.Ships[ship].Id;
        switch (kind)
        {
            case DivuvoRentWindowKind.Renewal:
                // Stores the end of this rental rather than the ship, so a later rental of the
                // same ship can be offered for renewal again.
                state.renewalFor = facts.Ships[ship].RentEnd;
                break;
            // Adds the id to a comma-separated list once; NextShip then passes over that ship
            // through WasOffered.
            case DivuvoRentWindowKind.Next when !state.WasOffered(id):
                state.offered = string.IsNullOrEmpty(state.offered) ? id : state.offered + "," + id;
                break;
            case DivuvoRentWindowKind.Newcomer:
                state.newcomerOffers = Math.Min(DivuvoRentPathState.CounterLimit, state.newcomerOffers + 1);
                break;
        }
    }

    public static string TitleKey(DivuvoRentWindowKind kind) =>
        kind == DivuvoRentWindowKind.Renewal ? "ship_offer_again" : "ship_offer_waiting";

    public static string KindName(DivuvoRentWindowKind kind) => kind switch
    {
        DivuvoRentWindowKind.Newcomer => "newcomer",
        DivuvoRentWindowKind.Next => "next",
        DivuvoRentWindowKind.Renewal => "renewal",
        DivuvoRentWindowKind.Day => "day",
        _ => "none",
    };

    /// <summary>
    /// Repairs what was read before anyone uses it: null texts become empty and negative counters
    /// become 0, so Decide and CountRestart can rely on them.
    /// </summary>
    public static DivuvoRentPathState LoadState(Preferences? store = null)
    {
        DivuvoRentPathState state = DivuvoStoredJson.Load<DivuvoRentPathState>(store, StateKey);
        state.offered ??= "";
        state.shipRestartsShip ??= "";
        state.newcomerOffers = Math.Max(0, state.newcomerOffers);
        state.newcomerDeclines = Math.Clamp(state.newcomerDeclines, 0, DivuvoRentPathState.CounterLimit);
        state.sinceWindow = Math.Clamp(state.sinceWindow, 0, DivuvoRentPathState.CounterLimit);
        state.dayRestarts = Math.Clamp(state.dayRestarts, 0, DivuvoRentPathState.CounterLimit);
        state.shipRestarts = Math.Clamp(state.shipRestarts, 0, DivuvoRentPathState.CounterLimit);
        return state;
    }

    public static void SaveState(DivuvoRentPathState? state, Preferences? store = null) =>
        DivuvoStoredJson.Save(store, StateKey, state);
}
