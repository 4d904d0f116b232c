/*
 * Turns the SDK's remote texts into typed config records on the main thread and serves them
 * through properties that lay QA overrides over them at each read. StartOnThisThread subscribes to
 * the SDK, whose callbacks queue a read; Pump runs it, and ReadTolvaneValues replaces the stored
 * records one after another. Until a read succeeds, the fields keep their code defaults. Two
 * counters tie this together: _readings tells the override maps when to rebuild, and _version
 * tells the host that something it applies has changed. OnReturnToGame asks the SDK for newer
 * values, at most once per interval.
 */
using System.Collections.Concurrent;
using Divuvo.Engine.Logging;
using Divuvo.Platform.Tolvane;

namespace Divuvo.Meta.RemoteConfig;

/// <summary>The state behind <see cref="DivuvoRemoteConfig"/>: where remote values enter the game, become typed,
/// clamped configs with their source, and bump a version when a rule the host applies changes.</summary>
/// <remarks>The SDK may call back on any thread. Its callbacks only queue a read on <see cref="MainThreadSteps"/>, and
/// the main thread's <see cref="Pump"/> does the read, so the records are never written while the game reads them.</remarks>
public sealed class DivuvoRemoteConfigHub
{
    /// <summary>
    /// Longest wait for a first answer, in seconds counted from a successful start.
    /// </summary>
    public const double FirstAnswerSeconds = 10;

    private readonly Func<double> _now;
    private readonly Func<DivuvoTolvaneSdk?> _sdk;
    private DivuvoTolvaneRemoteConfigService? _remote;
    private bool _started;
    /// <summary>
    /// Set by a completed read, by a failed one or by the timeout in Pump, and not cleared
    /// afterwards.
    /// </summary>
    private bool _answered;
    private double _startedAt = double.NaN;
    /// <summary>
    /// NaN makes the interval comparison in OnReturnToGame false, so the first return after a start
    /// goes through without a special case.
    /// </summary>
    private double _lastFetchAt = double.NaN;
    private DivuvoAdConfig _values = DivuvoAdConfig.Code;
    private DivuvoRentOfferConfig _rentOffer = DivuvoRentOfferConfig.Code;
    private DivuvoRentPathConfig _rentPath = DivuvoRentPathConfig.Code;
    private DivuvoDudazudConfig _dudazud = DivuvoDudazudConfig.Code;
    private DivuvoPlaneConfig _plane = DivuvoPlaneConfig.Code;
    private DivuvoHelicopterRentConfig _helicopter = DivuvoHelicopterRentConfig.Code;
    private DivuvoToolRentConfig _toolRent = DivuvoToolRentConfig.Code;
    private DivuvoKrakenConfig _kraken = DivuvoKrakenConfig.Code;
    private DivuvoDarazodozConfig _darazodoz = DivuvoDarazodozConfig.Code;
    private bool _shipyardOn = true;
    private bool _yardAdsOn = true;
    private bool _shipWakeOn = true;
    private string _shipyardSource = "code";
    /// <summary>
    /// Moves on an accepted QA override, on a changed ads rule or source, and on a rent-path change
    /// that VersionRuleDiffers reports. New values of the other configs do not move it.
    /// </summary>
    private int _version;
    /// <summary>
    /// Passed to the override maps with each property read; a new number makes them lay their texts
    /// over the newly stored record.
    /// </summary>
    private int _readings;
    private string _status = "not_started";

    // QA override maps, one per config that takes them; empty unless a QA launch option fills them.
    private readonly DivuvoQaOverrideMap<DivuvoAdConfig> _overrides =
        new(DivuvoAdConfig.Keys, (c, read, source) => c.With(read, source, null), c => c.Source);
    private readonly DivuvoQaOverrideMap<DivuvoRentOfferConfig> _rentOfferOverrides =
        new(DivuvoRentOfferConfig.Keys, (c, read, source) => c.With(read, source, null), c => c.Source);
    private readonly DivuvoQaOverrideMap<DivuvoRentPathConfig> _rentPathOverrides =
        new(DivuvoRentPathConfig.Keys, (c, read, source) => c.With(read, source, null), c => c.Source);
    private readonly DivuvoQaOverrideMap<DivuvoHelicopterRentConfig> _helicopterOverrides =
        new(DivuvoHelicopterRentConfig.Keys, (c, read, source) => c.With(read, source, null), c => c.Source);
    private readonly DivuvoQaOverrideMap<DivuvoDudazudConfig> _dudazudOverrides =
        new(DivuvoDudazudConfig.Keys, (c, read, source) => c.With(read, source, null), c => c.Source);
    private readonly DivuvoQaOverrideMap<DivuvoPlaneConfig> _planeOverrides =
        new(DivuvoPlaneConfig.Keys, (c, read, source) => c.With(read, source, null), c => c.Source);
    private readonly DivuvoQaOverrideMap<DivuvoKrakenConfig> _krakenOverrides =
        new(DivuvoKrakenConfig.Keys, (c, read, source) => c.With(read, source, null), c => c.Source);
    private readonly DivuvoQaOverrideMap<DivuvoDarazodozConfig> _darazodozOverrides =
        new(DivuvoDarazodozConfig.Keys, (c, read, source) => c.With(read, source, null), c => c.Source);

    /// <summary>
    /// The SDK comes as a function because it is looked up only at start, so the hub can exist
    /// before the SDK does. The clock must count in seconds.
    /// </summary>
    public DivuvoRemoteConfigHub(Func<double> now, Func<DivuvoTolvaneSdk?> sdk)
    {
        _now = now;
        _sdk = sdk;
    }

    /// <summary>Actions any thread may queue; <see cref="Pump"/> runs them on the main thread.</summary>
    public ConcurrentQueue<Action> MainThreadSteps { get; } = new();

    /// <summary>Least time between two refetches, seconds. A setting, so a test can shorten it.</summary>
    public long FetchIntervalSeconds { get; set; } = 3600;

    public string Status => _status;

    public int Version => _version;

    /// <summary>
    /// Before a start there is nothing to wait for, so this is true, and it turns false once a
    /// start succeeds. With a start at 100 s and no answer it is true again from 110 s, even if
    /// Pump has not yet marked the timeout.
    /// </summary>
    public bool FirstAnswerSettled => !_started || _answered || _now() - _startedAt >= FirstAnswerSeconds;

    /// <summary>The ads values with their QA overrides; likewise the configs below, except the tool rent.</summary>
    public DivuvoAdConfig Latest => _overrides.Apply(_values, _readings);

    public DivuvoRentOfferConfig RentOffer => _rentOfferOverrides.Apply(_rentOffer, _readings);

    public DivuvoRentPathConfig RentPath => _rentPathOverrides.Apply(_rentPath, _readings);

    public DivuvoDudazudConfig Dudazud => _dudazudOverrides.Apply(_dudazud, _readings);

    public DivuvoPlaneConfig Plane => _planeOverrides.Apply(_plane, _readings);

    public DivuvoHelicopterRentConfig Helicopter => _helicopterOverrides.Apply(_helicopter, _readings);

    public DivuvoToolRentConfig ToolRent => _toolRent;

    public DivuvoKrakenConfig Kraken => _krakenOverrides.Apply(_kraken, _readings);

    public DivuvoDarazodozConfig Darazodoz => _darazodozOverrides.Apply(_darazodoz, _readings);

    /// <summary>Overrides a remote key for QA (no text removes it): the configs that own the key read it over their
    /// stored values with a "+qa" source, and the version moves so the host applies it. False for a key no config
    /// with overrides owns.</summary>
    public bool SetQaOverride(string key, string? text)
    {
        // The single | is deliberate in effect: it evaluates each Set, so a key listed by several
        // configs reaches all of their maps. With || the first map to take the key would keep it
        // from the rest.
        bool taken = _overrides.Set(key, text) | _rentOfferOverrides.Set(key, text) | _rentPathOverrides.Set(key, text)
            | _helicopterOverrides.Set(key, text) | _dudazudOverrides.Set(key, text) | _planeOverrides.Set(key, text)
            | _krakenOverrides.Set(key, text) | _darazodozOverrides.Set(key, text);
        // Setting the same text again, or removing an override that was not there, also moves the
        // version, because Set reports only whether the key is owned.
        if (taken)
        {
            _version++;
        }

        return taken;
    }

    /// <summary>QA overrides from a launch option: "key:text" pairs separated by commas. Each is logged.</summary>
    public void SetQaOverrides(string? option)
    {
        if (string.IsNullOrWhiteSpace(option))
        {
            return;
        }

        foreach (string pair in option.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            // Only the first colon splits, so "a:b:c" gives key "a" and text "b:c". In
            // "plane_on:0" the colon is at 8. A pair without a colon (-1) or starting with one (0)
            // is logged with taken=0. "plane_on:" stores an empty text and does not remove the
            // override, since only null removes; a text cannot contain a comma.
            int colon = pair.IndexOf(':');
            string key = colon > 0 ? pair[..colon].Trim() : pair;
            bool taken = colon > 0 && SetQaOverride(key, pair[(colon + 1)..].Trim());
            Log.Info("DIVUVO_MVP_REMOTE_CONFIG qa_override key=" + key + " taken=" + (taken ? "1" : "0"));
        }
    }

    public bool ShipyardOn => _shipyardOn;

    public string ShipyardSource => _shipyardSource;

    /// <summary>The shipyard-ads switch ("yard_ads_on"): interstitials at shipyard points and shipyard restarts.</summary>
    public bool YardAdsOn => _yardAdsOn;

    /// <summary>The ship-wake switch ("ship_wake_on"): the bubbles and foam behind a moving ship run only while it is on.</summary>
    public bool ShipWakeOn => _shipWakeOn;

    /// <summary>
    /// Besides giving the defaults, the keys of this map are the list that ReadTolvaneValues picks
    /// from the SDK's values. A config left out here would find no text for its keys, even when the
    /// server sends them.
    /// </summary>
    public static Dictionary<string, object> RemoteDefaults()
    {
        Dictionary<string, object> map = DivuvoAdConfig.RemoteDefaults();
        DivuvoRentOfferConfig.AddRemoteDefaults(map);
        DivuvoRentPathConfig.AddRemoteDefaults(map);
        DivuvoHelicopterRentConfig.AddRemoteDefaults(map);
        DivuvoShipyardSwitch.AddRemoteDefaults(map);
        // These two switches have no config type, so the default is written three times: here, in
        // the field initializer and as the fallback in ReadTolvaneValues. Change all three
        // together.
        map["yard_ads_on"] = true;
        map["ship_wake_on"] = true;
        DivuvoDarazodozConfig.AddRemoteDefaults(map);
        DivuvoKrakenConfig.AddRemoteDefaults(map);
        DivuvoDudazudConfig.AddRemoteDefaults(map);
        DivuvoPlaneConfig.AddRemoteDefaults(map);
        DivuvoToolRentConfig.AddRemoteDefaults(map);
        return map;
    }

    /// <summary>
    /// Can be called again until it succeeds: while the SDK is missing or not initialized it
    /// returns without changing anything. After success, _started turns later calls into no-ops.
    /// </summary>
    public void StartOnThisThread(bool available)
    {
        DivuvoTolvaneSdk? sdk = _sdk();
        if (_started || !available || sdk is null || !sdk.IsInitialized)
        {
            return;
        }

        _remote = sdk.RemoteConfig;
        // _started stays false here, so a later call tries again and FirstAnswerSettled does not
        // make anyone wait.
        if (_remote is null)
        {
            _status = "unavailable";
            return;
        }

        _started = true;
        _status = "starting";
        _startedAt = _now();
        // Nothing unsubscribes, so the _started check is what keeps the handler attached once; a
        // second subscription would queue two reads for each status change.
        _remote.StatusChanged += QueueRead;
        _remote.CallWhenFullyInitialized(QueueRead);
    }

    /// <summary>
    /// The status is captured when the callback fires, but the values are fetched from the service
    /// only when Pump runs the step.
    /// </summary>
    private void QueueRead(DivuvoTolvaneRemoteStatus status) => MainThreadSteps.Enqueue(() => ReadTolvaneValues(status));

    /// <summary>Once a frame on the main thread: runs the queued steps, then settles the first answer after 10 s.</summary>
    public void Pump()
    {
        // Draining comes before the timeout check, so an answer already queued in this frame is
        // read before the wait can be given up. Steps queued by a running step are run in the same
        // call.
        while (MainThreadSteps.TryDequeue(out Action? step))
        {
            step();
        }

        // Giving up only ends the wait. The status stays as it was, and an answer that comes later
        // is still read and stored.
        if (_started && !_answered && _now() - _startedAt >= FirstAnswerSeconds)
        {
            _answered = true;
        }
    }

    /// <summary>
    /// Does nothing until a start has obtained the service.
    /// </summary>
    public void OnReturnToGame()
    {
        if (_remote is null)
        {
            return;
        }

        double now = _now();
        // With the interval at 3600, a check at 5000 s blocks one at 6000 s (1000 elapsed) and
        // allows one at 8600 s, because exactly 3600 is no longer less than the interval.
        if (now - _lastFetchAt < FetchIntervalSeconds)
        {
            return;
        }

        // Stored before the request, so a request that throws also has to wait out the interval
        // before the next try.
        _lastFetchAt = now;
        _remote.CheckForUpdates();
    }

    /// <summary>
    /// NotInitialized leaves the records, the status and the wait for a first answer untouched.
    /// </summary>
    internal void ReadTolvaneValues(DivuvoTolvaneRemoteStatus status)
    {
        if (status == DivuvoTolvaneRemoteStatus.NotInitialized)
        {
            return;
        }

        // From here on, a config may be read through its property only after its new record is
        // stored. Reading it earlier would make its override map cache the old record under the
        // new number and keep serving it until the next reading or map change.
        _readings++; // the records are stored anew: overridden ones are made again
        try
        {
            Dictionary<string, object> defaults = RemoteDefaults();
            IReadOnlyDictionary<string, string>? all = _remote?.GetAllValues();
            var raw = new Dictionary<string, string>(StringComparer.Ordinal);
            // When the service returns no values, raw stays empty and each Read below gives null,
            // so the parsers are left with their fallbacks.
            if (all is not null)
            {
                foreach (string key in defaults.Keys)
                {
                    if (all.TryGetValue(key, out string? text))
                    {
                        raw[key] = text;
                    }
                }
            }

            // A status other than Fetched or Cached is labelled as code values, even if the
            // service returned texts.
            string source = status switch
            {
                DivuvoTolvaneRemoteStatus.Fetched => "remote",
                DivuvoTolvaneRemoteStatus.Cached => "cache",
                _ => "code",
            };
            string? Read(string key) => raw.TryGetValue(key, out string? text) ? text : null;

            // The records are stored one by one and nothing is rolled back. An exception from a
            // step without its own catch leaves the earlier records new and the later ones old,
            // and ends in Fail.
            Take(DivuvoAdConfig.Parse(Read, source, null), "tolvane");
            _rentOffer = DivuvoRentOfferConfig.Parse(Read, source, null);
            TakeRentPath(DivuvoRentPathConfig.Parse(Read, source, null));
            _helicopter = DivuvoHelicopterRentConfig.Parse(Read, source, null);
            _dudazud = DivuvoDudazudConfig.Parse(Read, source, null);
            ReadPlaneValues(Read, source);
            ReadToolRentValues(Read, source);
            TakeShipyard(Read(DivuvoShipyardSwitch.Key), source);
            // The fallback is a fixed true and not the current field value, so the previous
            // reading does not carry over into this one.
            _yardAdsOn = DivuvoShipyardSwitch.Read(Read("yard_ads_on"), true, null, "yard_ads_on");
            _shipWakeOn = DivuvoShipyardSwitch.Read(Read("ship_wake_on"), true, null, "ship_wake_on");
            // The describe functions go through the properties, so the log shows the values the
            // game will see, overrides included.
            ReadBeastValues("darazodoz", DivuvoDarazodozConfig.Keys, Read, source,
                (read, problems) => _darazodoz = DivuvoDarazodozConfig.Parse(read, source, problems), () => Darazodoz.Describe());
            ReadBeastValues("kraken", DivuvoKrakenConfig.Keys, Read, source,
                (read, problems) => _kraken = DivuvoKrakenConfig.Parse(read, source, problems), () => Kraken.Describe());
            // Set last, so "ready" means the whole sequence ran; plane, tool-rent and beast
            // failures are caught on their own and do not prevent it.
            _status = "ready";
            _answered = true;
        }
        catch (Exception exception)
        {
            Fail("tolvane_values", exception);
        }
    }

    /// <summary>
    /// The source counts as a change too: equal ads values that move from "cache" to "remote" still
    /// raise the version and log changed=1. The comparison uses stored records, whereas the logged
    /// description includes QA overrides.
    /// </summary>
    private void Take(DivuvoAdConfig record, string origin)
    {
        bool same = record.SameRule(_values) && string.Equals(record.Source, _values.Source, StringComparison.Ordinal);
        _values = record;
        if (!same)
        {
            _version++;
        }

        Log.Info("DIVUVO_MVP_REMOTE_CONFIG values " + Latest.Describe() + " changed=" + (same ? "0" : "1") + " from=" + origin);
    }

    private void TakeRentPath(DivuvoRentPathConfig record)
    {
        // Must compare before the assignment below, or the record would be compared with itself.
        // The new record is stored either way; only the version depends on the result.
        if (record.VersionRuleDiffers(_rentPath))
        {
            _version++;
        }

        _rentPath = record;
    }

    private void TakeShipyard(string? raw, string source)
    {
        var problems = new List<string>();
        _shipyardOn = DivuvoShipyardSwitch.Read(raw, DivuvoShipyardSwitch.CodeDefault, problems);
        // Names where the value in force came from: a blank text, or one that adds a problem,
        // gives "code" even during a remote read.
        _shipyardSource = string.IsNullOrWhiteSpace(raw) || problems.Count > 0 ? "code" : source;
        if (problems.Count > 0)
        {
            Log.Warning("DIVUVO_MVP_REMOTE_CONFIG shipyard_on unreadable text=" + raw + " on=" + (_shipyardOn ? "1" : "0"));
        }
    }

    /// <summary>
    /// Has its own catch so that an exception while parsing keeps the previous plane record and
    /// lets the reads after it go on.
    /// </summary>
    private void ReadPlaneValues(Func<string, string?> read, string source)
    {
        try
        {
            var problems = new List<string>();
            DivuvoPlaneConfig record = DivuvoPlaneConfig.Parse(read, source, problems);
            if (problems.Count > 0)
            {
                Log.Warning("DIVUVO_MVP_REMOTE_CONFIG plane_values_held src=" + source + " problems=" + string.Join(",", problems));
            }

            // Compared before the field is replaced, and only to decide on logging. A record that
            // differs just in its source is stored silently.
            bool same = record.SameRule(_plane);
            _plane = record;
            if (!same)
            {
                Log.Info("DIVUVO_MVP_REMOTE_CONFIG plane_values " + Plane.Describe());
            }
        }
        catch (Exception exception)
        {
            Log.Warning("DIVUVO_MVP_REMOTE_CONFIG plane_values_failed src=" + source + " error=" + exception.GetType().Name);
        }
    }

    /// <summary>
    /// Follows the same steps as the plane read, but logs the field itself because tool rent has no
    /// override map.
    /// </summary>
    private void ReadToolRentValues(Func<string, string?> read, string source)
    {
        try
        {
            var problems = new List<string>();
            DivuvoToolRentConfig record = DivuvoToolRentConfig.Parse(read, source, problems);
            if (problems.Count > 0)
            {
                Log.Warning("DIVUVO_MVP_REMOTE_CONFIG tool_rent_values_held src=" + source + " problems=" + string.Join(",", problems));
            }

            bool same = record.SameRule(_toolRent);
            _toolRent = record;
            if (!same)
            {
                Log.Info("DIVUVO_MVP_REMOTE_CONFIG tool_rent_values " + _toolRent.Describe());
            }
        }
        catch (Exception exception)
        {
            Log.Warning("DIVUVO_MVP_REMOTE_CONFIG tool_rent_values_failed src=" + source + " error=" + exception.GetType().Name);
        }
    }

    /// <summary>The kraken and megalodon values: read only from the keys that hold text, so a fetch without any of
    /// them leaves the stored record as it is (it is not reset to the code defaults).</summary>
    private static void ReadBeastValues(string name, IReadOnlyList<string> keys, Func<string, string?> read, string source,
        Action<Func<string, string?>, List<string>> store, Func<string> describe)
    {
        try
        {
            var raw = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (string key in keys)
            {
                // Blank text counts as absent. If three keys arrive and one is blank, raw holds
                // two, the log ends in keys=2, and the blank one reads as null in the parser.
                if (read(key) is { } text && !string.IsNullOrWhiteSpace(text))
                {
                    raw[key] = text;
                }
            }

            if (raw.Count == 0)
            {
                return;
            }

            var problems = new List<string>();
            // Has to run before describe, which reads the record that store has just assigned. If
            // parsing throws, that assignment does not happen and the old record stays.
            store(key => raw.TryGetValue(key, out string? text) ? text : null, problems);
            if (problems.Count > 0)
            {
                Log.Warning("DIVUVO_MVP_REMOTE_CONFIG " + name + "_values_held src=" + source + " problems=" + string.Join(",", problems));
            }

            Log.Info("DIVUVO_MVP_REMOTE_CONFIG " + name + "_values " + describe() + " keys="
                + raw.Count.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        catch (Exception exception)
        {
            Log.Warning("DIVUVO_MVP_REMOTE_CONFIG " + name + "_values_failed src=" + source + " error=" + exception.GetType().Name);
        }
    }

    /// <summary>
    /// Ends the first-answer wait at once instead of letting it run to the timeout. The failure is
    /// not final: a later read that completes sets the status to "ready".
    /// </summary>
    private void Fail(string stage, Exception exception)
    {
        _status = "failed";
        _answered = true;
        Log.Warning("DIVUVO_MVP_REMOTE_CONFIG failed stage=" + stage + " error=" + exception.GetType().Name + ": "
            + exception.Message + " " + Latest.Describe());
    }
}
