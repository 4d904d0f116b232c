using System.Globalization;
using Divuvo.Engine.Logging;
using Divuvo.Engine.Storage;

namespace Divuvo.Prompts.ShareAsk;

/// <summary>
/// The share-ask state kept for the player: eleven values in the stored preferences (read again for every operation),
/// the launch's own half in memory, and the pace drawn once per installation. A broken stored value reads as its
/// default; a stored pace that is neither "often" nor "quiet" is drawn again.
/// </summary>
public sealed class DivuvoShareAskRecord
{
    public const string LaunchesKey = "DivuvoMvp.ShareAsk.Launches.v1";
    public const string PaceKey = "DivuvoMvp.ShareAsk.Pace.v1";
    public const string SunkShipsKey = "DivuvoMvp.ShareAsk.SunkShips.v1";
    public const string WindowShowsKey = "DivuvoMvp.ShareAsk.WindowShows.v1";
    public const string WindowUnansweredKey = "DivuvoMvp.ShareAsk.WindowUnanswered.v1";
    public const string DeclineStreakKey = "DivuvoMvp.ShareAsk.DeclineStreak.v1";
    public const string QuietUntilKey = "DivuvoMvp.ShareAsk.QuietUntil.v1";
    public const string PlainShowsKey = "DivuvoMvp.ShareAsk.PlainShows.v1";
    public const string PlainShownAtKey = "DivuvoMvp.ShareAsk.PlainShownAt.v1";
    public const string EverSharedKey = "DivuvoMvp.ShareAsk.EverShared.v1";
    public const string CardShowsKey = "DivuvoMvp.ShareAsk.CardShows.v1";
    public const string LastCardSunkKey = "DivuvoMvp.ShareAsk.LastCardSunk.v1";
    public const string RentAsksKey = "DivuvoMvp.ShareAsk.RentAsks.v1";
    public const string SettingsAsksKey = "DivuvoMvp.ShareAsk.SettingsAsks.v1";

    public static readonly string[] StoredKeys =
    {
        LaunchesKey, PaceKey, SunkShipsKey, WindowShowsKey, WindowUnansweredKey, DeclineStreakKey, QuietUntilKey, PlainShowsKey, PlainShownAtKey,
        EverSharedKey, CardShowsKey, LastCardSunkKey, RentAsksKey, SettingsAsksKey,
    };

    private Preferences? _store;
    private DivuvoShareAskState _launch;
    private bool _paceKnown;
    private DivuvoShareAskPace _pace;

    /// <summary>Rules that replace the pace's own when set; nothing in the game sets them.</summary>
    public DivuvoShareAskRules? QaRules { get; set; }

    /// <summary>The preferences the state lives in (none in an automated run: nothing is kept).</summary>
    public void Use(Preferences? store)
    {
        _store = store;
        _paceKnown = false;
    }

    /// <summary>Writes the stored preferences out now (before a share sheet may take the game away).</summary>
    public void Save() => _store?.Save();

    /// <summary>The player's pace: read from the preferences, drawn and stored once when there is none.</summary>
    public DivuvoShareAskPace InstallPace
    {
        get
        {
            if (_paceKnown)
            {
                return _pace;
            }

            if (!DivuvoShareAsk.TryParsePace(_store?.GetString(PaceKey, string.Empty), out _pace))
            {
                _pace = DivuvoShareAsk.PaceOfDraw(new Random(Guid.NewGuid().GetHashCode()).Next(2));
                if (_store is not null)
                {
                    _store.SetString(PaceKey, DivuvoShareAsk.PaceName(_pace));
                    _store.Save();
                }
            }

            _paceKnown = true;
            return _pace;
        }
    }

    public DivuvoShareAskRules Active => QaRules ?? DivuvoShareAskRules.For(InstallPace);

    public DivuvoShareAskRules Common => QaRules ?? DivuvoShareAskRules.For(DivuvoShareAskPace.Often);

    public DivuvoShareAskState Load() => _launch with
    {
        Launch = Read(LaunchesKey), SunkShips = Read(SunkShipsKey), WindowShows = Read(WindowShowsKey), WindowUnanswered = Read(WindowUnansweredKey) != 0,
        DeclineStreak = Read(DeclineStreakKey), QuietUntil = ReadSeconds(QuietUntilKey), PlainShows = Read(PlainShowsKey),
        PlainShownAt = ReadSeconds(PlainShownAtKey), EverShared = Read(EverSharedKey) != 0, CardShows = Read(CardShowsKey),
        LastCardSunk = Read(LastCardSunkKey),
    };

    /// <summary>The launch's half taken over, and each stored value that changed written; saved once when any was.</summary>
    public void Store(in DivuvoShareAskState before, in DivuvoShareAskState after)
    {
        _launch = after;
        bool wrote = StoreInt(LaunchesKey, before.Launch, after.Launch) | StoreInt(SunkShipsKey, before.SunkShips, after.SunkShips)
            | StoreInt(WindowShowsKey, before.WindowShows, after.WindowShows) | StoreInt(WindowUnansweredKey, B(before.WindowUnanswered), B(after.WindowUnanswered))
            | StoreInt(DeclineStreakKey, before.DeclineStreak, after.DeclineStreak) | StoreSeconds(QuietUntilKey, before.QuietUntil, after.QuietUntil)
            | StoreInt(PlainShowsKey, before.PlainShows, after.PlainShows) | StoreSeconds(PlainShownAtKey, before.PlainShownAt, after.PlainShownAt)
            | StoreInt(EverSharedKey, B(before.EverShared), B(after.EverShared)) | StoreInt(CardShowsKey, before.CardShows, after.CardShows)
            | StoreInt(LastCardSunkKey, before.LastCardSunk, after.LastCardSunk);
        if (wrote)
        {
            _store?.Save();
        }
    }

    public void BeginSession(long now)
    {
        DivuvoShareAskRules rules = Active;
        Change((ref DivuvoShareAskState s) => DivuvoShareAsk.ApplySessionStart(ref s, now, rules));
    }

    public DivuvoShareAskPressOutcome RecordRestartPress(in DivuvoShareAskPress press, in DivuvoShareAskFacts facts)
    {
        DivuvoShareAskState before = Load(), after = before;
        DivuvoShareAskPressOutcome outcome = DivuvoShareAsk.ApplyPress(ref after, press, facts, Active);
        Store(before, after);
        return outcome;
    }

    public bool StillDue(DivuvoShareAskWindow window, in DivuvoShareAskFacts facts)
    {
        DivuvoShareAskState s = Load();
        return window switch
        {
            DivuvoShareAskWindow.Plain => DivuvoShareAsk.PlainDue(s, facts, Active),
            DivuvoShareAskWindow.Ship => DivuvoShareAsk.ShipWindowDue(s, facts, Active),
            _ => false,
        };
    }

    public void MarkWindowShown(DivuvoShareAskWindow window, long now) => Change((ref DivuvoShareAskState s) => DivuvoShareAsk.ApplyWindowShown(ref s, window, now));

    public void MarkRateUsShown() => Change(DivuvoShareAsk.ApplyRateUsShown);

    public void MarkShared(bool rewarded) => Change((ref DivuvoShareAskState s) => DivuvoShareAsk.ApplyShared(ref s, rewarded));

    /// <summary>A ship went down; whether a share card is due after it.</summary>
    public bool RecordSunk(in DivuvoShareAskFacts facts)
    {
        Change(DivuvoShareAsk.ApplySunk);
        return DivuvoShareAsk.CardDue(Load(), facts, Active);
    }

    public void MarkWindowOnScreen(double clock) => DivuvoShareAsk.ApplyWindowOnScreen(ref _launch, clock);

    /// <summary>The lifetime count of asks of a kind, as analytics reports it.</summary>
    public int Asks(string kind) => kind switch
    {
        "window" => Read(WindowShowsKey),
        "plain" => Read(PlainShowsKey),
        "card" => Read(CardShowsKey),
        "rent" => Read(RentAsksKey),
        "settings" => Read(SettingsAsksKey),
        _ => 0,
    };

    public void NoteAsk(string kind)
    {
        string? key = kind switch
        {
            "rent" => RentAsksKey,
            "settings" => SettingsAsksKey,
            _ => null,
        };
        if (key is null || _store is null)
        {
            return;
        }

        int count = Read(key);
        _store.SetInt(key, count == int.MaxValue ? count : count + 1);
        _store.Save();
    }

    private delegate void Decision(ref DivuvoShareAskState state);

    private void Change(Decision decide)
    {
        DivuvoShareAskState before = Load(), after = before;
        decide(ref after);
        Store(before, after);
    }

    private static int B(bool value) => value ? 1 : 0;

    private int Read(string key) => DivuvoPromptStore.ReadCount(_store, key, "DIVUVO_MVP_SHARE_ASK");

    /// <summary>A time key's text as Unix seconds; 0 when missing or unreadable.</summary>
    public long ReadSeconds(string key)
    {
        if (_store is null)
        {
            return 0;
        }

        try
        {
            return long.TryParse(_store.GetString(key, string.Empty), NumberStyles.Integer, CultureInfo.InvariantCulture, out long seconds) ? seconds : 0;
        }
        catch (Exception exception)
        {
            Log.Warning("DIVUVO_MVP_SHARE_ASK stored_value_reset key=" + key + " reason=" + exception.GetType().Name);
            return 0;
        }
    }

    private bool StoreInt(string key, int before, int after) => DivuvoPromptStore.WriteCount(_store, key, before, after);

    private bool StoreSeconds(string key, long before, long after)
    {
        if (before == after || _store is null)
        {
            return false;
        }

        _store.SetString(key, after.ToString(CultureInfo.InvariantCulture));
        return true;
    }
}
