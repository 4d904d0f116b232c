/*
 * Keeps four arrays in step, indexed by setting id minus one: golden value, draft value, touched
 * mark and applied mark. The constructor fills them from the session and then lays a stored draft
 * over them; slider moves change one row, and Reconcile brings the rows back in line with the live
 * values. Both apply routes start in CollectChanges, which checks the touched rows. TryApply then
 * requests them itself, while the deferred route must run PrepareDeferredApply,
 * CompleteDeferredRow for each accepted row, and FinishDeferredApply last. The arrays are changed
 * without locking, so calls must not overlap.
 */
using System.Buffers;
using System.Globalization;
using System.Text.Json;
using Divuvo.Native;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Hud.Settings;

/// <summary>The physical settings draft of one native session. It captures the values in force when it is made as
/// golden values, maps slider positions to native values and back, keeps the player's edits ("touched" rows) across
/// restarts in the stored preferences as one JSON record, applies them on request (ordinary settings first, then the
/// environment-backed ones) and can stage a reset to the golden values. Edits never reach the simulation before an
/// apply. It talks to the simulation and to storage only through its two ports, so it runs without the library.</summary>
public sealed class DivuvoPhysicalSettingsController
{
    /// <summary>
    /// LoadStoredDraft accepts only a record with exactly this number and the catalog number below.
    /// Raising either one makes it delete drafts saved earlier instead of converting them.
    /// </summary>
    public const int CurrentSchemaVersion = 2;
    public const int CurrentCatalogVersion = 1;
    public const string PreferencesKey = "DivuvoMvp.Physical.v1.State";
    public const string SafetyWarning = "PHYSICS CHANGES STAY DRAFT UNTIL APPLY · RESET IS DRAFT ONLY · 64 HZ IS FIXED";
    /// <summary>
    /// Row i of the catalog must carry id i + 1. TryApply and PersistDraft compute the id from the
    /// index while IdOf reads it from the catalog, so a reordered catalog would mix up rows.
    /// </summary>
    private const int Count = DivuvoPhysicalSettingCatalog.Count;

    /// <summary>
    /// Ids requested in the second pass of an apply; an id missing here goes in the first pass. The
    /// lookup is a linear search, so the order of this list has no effect.
    /// </summary>
    private static readonly uint[] EnvironmentBacked = [1, 2, 28, 31, 45, 46, 47, 48, 50];

    private readonly IDivuvoPhysicalSettingsPreferences _preferences;
    private readonly double[] _golden = new double[Count];
    private readonly double[] _draft = new double[Count];
    /// <summary>
    /// True while the draft holds an edit that differs from the live requested value as last
    /// compared. Only touched rows are applied and stored; untouched ones are overwritten with the
    /// live value.
    /// </summary>
    private readonly bool[] _touched = new bool[Count];
    /// <summary>
    /// True where this controller's last accepted request left a value other than golden.
    /// PersistDraft does not write these marks, so they last only as long as this object.
    /// </summary>
    private readonly bool[] _appliedByController = new bool[Count];
    /// <summary>
    /// Tells whether a stored record is known to exist. SetDraftNormalized and Reconcile rewrite
    /// storage only when it is true, so dropping an edit that was never saved costs no write.
    /// </summary>
    private bool _hasPersistedDraft;

    public DivuvoPhysicalSettingsController(IDivuvoPhysicalSettingsSession session, IDivuvoPhysicalSettingsPreferences preferences)
    {
        ArgumentNullException.ThrowIfNull(session);
        _preferences = preferences ?? throw new ArgumentNullException(nameof(preferences));
        // Refreshing comes first because the golden values are read once, just below, and are not
        // captured again later.
        session.RefreshSettings();
        for (int i = 0; i < Count; i++)
        {
            // Golden takes the effective value, the one in force now, while the draft takes the
            // requested value, because later comparisons with the live state use RequestedValue.
            SettingDescriptor d = session.GetSettingDescriptor(IdOf(i));
            _golden[i] = d.EffectiveValue;
            _draft[i] = d.RequestedValue;
        }

        Status = "GOLDEN VALUES CAPTURED · NO LIVE CHANGE";
        // Must come last: it compares stored values with the live ones, overwrites draft rows
        // filled above and may replace the status just set.
        LoadStoredDraft(session);
    }

    /// <summary>The last status line.</summary>
    public string Status { get; private set; }

    public bool HasPersistedDraft => _hasPersistedDraft;

    /// <summary>Some setting was applied away from its golden value by this draft, so a reset to golden has work.</summary>
    public bool HasGoldenResetTargets => Array.IndexOf(_appliedByController, true) >= 0;

    /// <summary>The draft value of the setting with this id (1..58).</summary>
    public double Draft(uint id) => _draft[id - 1];

    /// <summary>
    /// Ids start at 1, so id 0 or one above Count throws here, as it does in the other lookups by
    /// id, instead of returning a default.
    /// </summary>
    public bool IsTouched(uint id) => _touched[id - 1];

    /// <summary>This controller applied the setting (a reset to golden takes it back).</summary>
    public bool IsAppliedByController(uint id) => _appliedByController[id - 1];

    public double Golden(uint id) => _golden[id - 1];

    public int CountTouched() => _touched.Count(t => t);

    public static bool IsEnvironmentBacked(uint id) => Array.IndexOf(EnvironmentBacked, id) >= 0;

    /// <summary>The slider's right end: the capacity limit where one is set, else the maximum.</summary>
    public static double DisplayMaximum(in SettingDescriptor d) => d.CapacityLimit != 0 ? Math.Min(d.MaximumValue, d.CapacityLimit) : d.MaximumValue;

    /// <summary>
    /// Maps a native value to a slider position from 0 to 1. Values outside the range land on the
    /// nearer end, and Denormalize is the inverse apart from rounding.
    /// </summary>
    public static float Normalize(in DivuvoPhysicalSettingDefinition row, in SettingDescriptor d, double value)
    {
        double max = DisplayMaximum(d), min = d.MinimumValue;
        // An empty or inverted range, for instance when the capacity limit lies at or below the
        // minimum, would divide by zero or flip the scale, so the slider rests at its left end.
        if (min >= max)
        {
            return 0f;
        }

        // Adding 1 keeps the logarithm's argument at 1 or more, so the minimum maps to 0 and the
        // maximum to 1. With min 0 and max 99, value 9 gives log 10 / log 100 = 0.5, where the
        // linear scale would give about 0.09. A row with a negative minimum uses the linear
        // branch.
        double n = row.Scale == DivuvoPhysicalSettingScale.LogPositive && min >= 0
            ? Math.Log(Math.Max(0, value - min) + 1) / Math.Log(max + 1 - min)
            : (value - min) / (max - min);
        return Math.Clamp((float)n, 0f, 1f);
    }

    /// <summary>
    /// Turns a slider position into a value of the row's type. Its choice between logarithmic and
    /// linear must match the one in Normalize, or the slider would jump after a move.
    /// </summary>
    public static double Denormalize(in DivuvoPhysicalSettingDefinition row, in SettingDescriptor d, float n)
    {
        double max = DisplayMaximum(d), min = d.MinimumValue;
        // Reverses the logarithmic formula: with min 0 and max 99, position 0.5 gives exp(log 100
        // × 0.5) − 1 = 9.
        double value = row.Scale == DivuvoPhysicalSettingScale.LogPositive && min >= 0
            ? min + Math.Exp(Math.Log(max + 1 - min) * n) - 1
            : min + ((max - min) * n);
        // Math.Clamp throws when its lower bound exceeds the upper one, so an inverted range is
        // given min as both bounds.
        value = Math.Clamp(value, min, Math.Max(min, max));
        // A switch is decided by the slider position, not the scaled value, and turns on from 0.5.
        // Whole numbers round halves up, so 2.5 becomes 3. Other values are narrowed to float,
        // which lets them pass the F32 check in IsValidValue.
        return row.ValueType switch
        {
            SettingValueType.Bool => n >= 0.5f ? 1 : 0,
            SettingValueType.U32 => Math.Round(value, MidpointRounding.AwayFromZero),
            _ => (float)value,
        };
    }

    /// <summary>
    /// Checks a draft against the current limits before it is requested or restored. The upper
    /// limit is the displayed maximum, so a capacity limit counts here too.
    /// </summary>
    public static bool IsValidValue(in DivuvoPhysicalSettingDefinition row, in SettingDescriptor d, double value)
    {
        if (!double.IsFinite(value) || value < d.MinimumValue || value > DisplayMaximum(d))
        {
            return false;
        }

        // An F32 value must survive a round trip through float: 0.5 passes, while the double 0.1
        // fails because the nearest float widens to 0.10000000149011612.
        return row.ValueType switch
        {
            SettingValueType.Bool => value is 0 or 1,
            SettingValueType.U32 => value == Math.Floor(value) && value is >= 0 and <= uint.MaxValue,
            SettingValueType.F32 => (double)(float)value == value,
            _ => true,
        };
    }

    /// <summary>
    /// Builds the text with the invariant culture, so the decimal separator is a point whatever the
    /// system language.
    /// </summary>
    public static string FormatValue(in DivuvoPhysicalSettingDefinition row, double value)
    {
        if (row.ValueType == SettingValueType.Bool)
        {
            return value != 0 ? "ON" : "OFF";
        }

        // The pattern covers both units before the && applies, so only a zero duration reads OFF;
        // 5 seconds still reads "5 s".
        if (row.Unit is SettingUnit.Seconds or SettingUnit.Minutes && value == 0)
        {
            return "OFF";
        }

        if (row.Unit == SettingUnit.Probability)
        {
            return (value * 100).ToString("0.#", CultureInfo.InvariantCulture) + "%";
        }

        // Precision falls as numbers grow: 1.2346 shows as 1.235, but 123.46 as 123.5.
        string number = value.ToString(row.ValueType == SettingValueType.U32 ? "0" : Math.Abs(value) >= 100 ? "0.#" : "0.###", CultureInfo.InvariantCulture);
        return row.Unit switch
        {
            SettingUnit.WindKmh => number + " km/h",
            SettingUnit.Meters => number + " m",
            SettingUnit.Multiplier => number + "x",
            SettingUnit.Kelvin => number + " K",
            SettingUnit.Seconds => number + " s",
            SettingUnit.Minutes => number + " min",
            _ => number,
        };
    }

    /// <summary>A slider moved: the draft follows; a row moved back to its live value is no longer touched.</summary>
    public void SetDraftNormalized(IDivuvoPhysicalSettingsSession? session, uint id, float position)
    {
        if (session is null || id is 0 or > Count || !float.IsFinite(position))
        {
            return;
        }

        int i = (int)id - 1;
        DivuvoPhysicalSettingDefinition row = DivuvoPhysicalSettingCatalog.GetByIndex(i);
        // Rows that need a session restart or lack the write flag ignore the slider and keep both
        // their draft and the status line.
        if (!Editable(row))
        {
            return;
        }

        SettingDescriptor d = session.GetSettingDescriptor(row.Id);
        bool wasTouched = _touched[i];
        _draft[i] = Denormalize(row, d, Math.Clamp(position, 0f, 1f));
        // Exact comparison is intended: a draft that lands on the requested value leaves nothing
        // to apply.
        _touched[i] = _draft[i] != d.RequestedValue;
        // Without this write, an edit the player has just undone would stay in the stored record
        // and could come back at the next start. A newly touched row is not stored here; it waits
        // for a call to PersistDraft.
        if (wasTouched && !_touched[i] && _hasPersistedDraft)
        {
            PersistDraft();
        }

        Status = _touched[i] ? "DRAFT CHANGED · TAP APPLY TO CHANGE SIMULATION" : "DRAFT MATCHES LIVE · NO APPLY NEEDED";
    }

    /// <summary>Requests every changed row, ordinary settings before environment-backed ones; stops at the first
    /// refusal with the rows accepted so far applied and the rest still touched.</summary>
    public bool TryApply(IDivuvoPhysicalSettingsSession? session, bool controlsAvailable)
    {
        if (!CollectChanges(session, controlsAvailable, out bool[] changed))
        {
            return false;
        }

        int accepted = 0;
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < Count; i++)
            {
                uint id = (uint)i + 1;
                // Skips rows belonging to the other pass: the first takes ordinary settings, the
                // second the environment-backed ones, each in ascending id order.
                if (!changed[i] || IsEnvironmentBacked(id) != (pass == 1))
                {
                    continue;
                }

                Result result = session!.RequestSetting(IdOf(i), _draft[i], out SettingDescriptor after);
                if (result != Result.Ok)
                {
                    // Accepted rows have already lost their mark, so this stores only what is
                    // still pending. If the second of three changes is refused, one is applied and
                    // two stay touched and saved.
                    PersistDraft();
                    string name = result.ToString().ToUpperInvariant();
                    Status = accepted == 0 ? "NATIVE REJECTED APPLY · " + name : accepted + " SETTINGS QUEUED · APPLY STOPPED: " + name;
                    return false;
                }

                // The draft takes the requested value the session reports back, not the one sent,
                // so an adjusted value does not look like a new edit.
                _draft[i] = after.RequestedValue;
                _touched[i] = false;
                // Requesting the golden value clears the mark, which is how applying a staged
                // reset ends the need for another one.
                _appliedByController[i] = after.RequestedValue != _golden[i];
                accepted++;
            }
        }

        // CollectChanges has already set the status and cleaned up storage, so there is nothing
        // left to report.
        if (accepted == 0)
        {
            return true;
        }

        // Every touched row has been accepted or found equal to live by now, so this call removes
        // the stored record.
        PersistDraft();
        Status = accepted + " SETTINGS QUEUED · EFFECTIVE ON NATIVE TICK";
        return true;
    }

    /// <summary>One changed row of an apply that is carried out elsewhere, one row at a time (the owned runtime
    /// answers each with a receipt).</summary>
    public readonly record struct DeferredRow(SettingId Id, double Value, bool Environment);

    /// <summary>The rows an apply would request, in the order <see cref="TryApply"/> requests them: empty when nothing
    /// changed, null (and the status says why) when nothing may be applied now.</summary>
    public DeferredRow[]? PrepareDeferredApply(IDivuvoPhysicalSettingsSession? session, bool canApply)
    {
        if (!CollectChanges(session, canApply, out bool[] changed))
        {
            return null;
        }

        // Only lists the rows; their marks and drafts stay as they are until CompleteDeferredRow
        // reports each one as taken.
        var list = new List<DeferredRow>();
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < Count; i++)
            {
                uint id = (uint)i + 1;
                if (changed[i] && IsEnvironmentBacked(id) == (pass == 1))
                {
                    list.Add(new DeferredRow(IdOf(i), _draft[i], pass == 1));
                }
            }
        }

        return [.. list];
    }

    /// <summary>One row of a deferred apply was taken; <paramref name="after"/> is the descriptor it left.</summary>
    public void CompleteDeferredRow(SettingId id, in SettingDescriptor after)
    {
        int i = (int)id - 1;
        if (i < 0 || i >= Count)
        {
            throw new ArgumentOutOfRangeException(nameof(id), id, "Not a physical setting");
        }

        // Makes the same three updates as an accepted row in TryApply. Storage is not written
        // here, so the saved record still lists this row until FinishDeferredApply.
        _draft[i] = after.RequestedValue;
        _touched[i] = false;
        _appliedByController[i] = after.RequestedValue != _golden[i];
    }

    /// <summary>The end of a deferred apply: <paramref name="accepted"/> rows were taken, then the apply ended
    /// with <paramref name="result"/> (Ok when every row was taken). The status reads as after <see cref="TryApply"/>.</summary>
    public void FinishDeferredApply(int accepted, Result result)
    {
        if (result != Result.Ok)
        {
            PersistDraft();
            string name = result.ToString().ToUpperInvariant();
            Status = accepted == 0 ? "NATIVE REJECTED APPLY · " + name : accepted + " SETTINGS QUEUED · APPLY STOPPED: " + name;
            return;
        }

        // With no rows accepted and an Ok result, the status set by PrepareDeferredApply is left
        // standing.
        if (accepted > 0)
        {
            PersistDraft();
            Status = accepted + " SETTINGS QUEUED · EFFECTIVE ON NATIVE TICK";
        }
    }

    /// <summary>Stages the golden values of every row the player touched or this controller applied; rows others
    /// changed (weather, world events) are left alone.</summary>
    public void ResetDraftToGolden(IDivuvoPhysicalSettingsSession? session)
    {
        if (session is null)
        {
            return;
        }

        session.RefreshSettings();
        bool any = false;
        for (int i = 0; i < Count; i++)
        {
            SettingDescriptor d = session.GetSettingDescriptor(IdOf(i));
            // With golden 5 and a live value of 8 applied here, the draft becomes 5 and touched,
            // and the applied mark stays until the apply succeeds. If live is already 5, both
            // marks are cleared.
            if (_touched[i] || _appliedByController[i])
            {
                _draft[i] = _golden[i];
                _touched[i] = _golden[i] != d.RequestedValue;
                if (_appliedByController[i] && d.RequestedValue == _golden[i])
                {
                    _appliedByController[i] = false;
                }
            }
            else
            {
                _draft[i] = d.RequestedValue;
                _touched[i] = false;
            }

            any |= _touched[i];
        }

        // The staged reset is not stored at this point: the old record goes, and rows staged here
        // reach storage only through a later PersistDraft.
        ClearPersistedDraft();
        Status = any ? "RESET TO GOLDEN STAGED · TAP APPLY" : "GOLDEN ALREADY ACTIVE · NO APPLY NEEDED";
    }

    /// <summary>Follows the live values for untouched rows and drops touched marks that match live again; true when
    /// a row lost its mark.</summary>
    public bool Reconcile(IDivuvoPhysicalSettingsSession session)
    {
        bool lost = false;
        for (int i = 0; i < Count; i++)
        {
            // Reads the descriptors without calling RefreshSettings, unlike the apply and reset
            // paths, so it sees them as the session currently holds them.
            SettingDescriptor d = session.GetSettingDescriptor(IdOf(i));
            if (_touched[i] && _draft[i] == d.RequestedValue)
            {
                _touched[i] = false;
                lost = true;
            }
            else if (!_touched[i])
            {
                _draft[i] = d.RequestedValue;
            }

            // Checked for touched and untouched rows alike: once the live value is back at golden,
            // whatever caused it, there is nothing left for a reset to undo.
            if (_appliedByController[i] && d.RequestedValue == _golden[i])
            {
                _appliedByController[i] = false;
            }
        }

        if (lost && _hasPersistedDraft)
        {
            PersistDraft();
        }

        return lost;
    }

    /// <summary>Writes the touched rows, ascending ids; with none touched the stored draft is removed.</summary>
    public void PersistDraft()
    {
        if (CountTouched() == 0)
        {
            ClearPersistedDraft();
            return;
        }

        var buffer = new ArrayBufferWriter<byte>(512);
        // The writer must be disposed before the buffer is read, because disposing flushes the
        // last bytes into it.
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteNumber("SchemaVersion", CurrentSchemaVersion);
            writer.WriteNumber("CatalogVersion", CurrentCatalogVersion);
            writer.WriteStartArray("Entries");
            for (int i = 0; i < Count; i++)
            {
                if (!_touched[i])
                {
                    continue;
                }

                writer.WriteStartObject();
                writer.WriteNumber("Id", (uint)i + 1);
                writer.WriteNumber("Value", _draft[i]);
                // Round-trip text restores exactly the same double. LoadStoredDraft prefers it to
                // the Value number and uses that number only when this text is absent, empty or
                // not a string.
                writer.WriteString("CanonicalValue", _draft[i].ToString("R", CultureInfo.InvariantCulture));
                writer.WriteEndObject();
            }

            writer.WriteEndArray();
            writer.WriteEndObject();
        }

        _preferences.SetString(PreferencesKey, System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan));
        _preferences.Save();
        _hasPersistedDraft = true;
    }

    public void ClearPersistedDraft()
    {
        // Also looks for the key itself, so a record this object does not know about is removed
        // too; when neither is present, no save is made.
        if (_hasPersistedDraft || _preferences.HasKey(PreferencesKey))
        {
            _preferences.DeleteKey(PreferencesKey);
            _preferences.Save();
        }

        _hasPersistedDraft = false;
    }

    private static SettingId IdOf(int index) => DivuvoPhysicalSettingCatalog.GetByIndex(index).Id;

    private static bool Editable(in DivuvoPhysicalSettingDefinition row) =>
        row.Policy != SettingPolicy.SessionRestart && (row.CapabilityFlags & SettingCapabilityFlags.Write) != 0;

    /// <summary>
    /// Shared first step of both apply routes. It returns false with a status when nothing may be
    /// applied, and true with no row marked when there is simply nothing to change. The changed
    /// array is meaningful only after true.
    /// </summary>
    private bool CollectChanges(IDivuvoPhysicalSettingsSession? session, bool controlsAvailable, out bool[] changed)
    {
        changed = new bool[Count];
        if (session is null || !controlsAvailable)
        {
            Status = "APPLY UNAVAILABLE";
            return false;
        }

        session.RefreshSettings();
        bool cleared = false;
        for (int i = 0; i < Count; i++)
        {
            DivuvoPhysicalSettingDefinition row = DivuvoPhysicalSettingCatalog.GetByIndex(i);
            SettingDescriptor d = session.GetSettingDescriptor(row.Id);
            if (_touched[i] && _draft[i] != d.RequestedValue)
            {
                // Limits are checked again here because the draft may have been made against an
                // earlier descriptor. One refused row stops the whole apply before anything is
                // requested.
                string? refusal = !IsValidValue(row, d, _draft[i]) ? "DRAFT REJECTED · OUTSIDE NATIVE LIMITS"
                    : row.Policy == SettingPolicy.SessionRestart ? "RESTART-ONLY CAPACITY CANNOT CHANGE IN THIS SESSION" : null;
                if (refusal is not null)
                {
                    // Earlier rows in this loop may have lost their marks, and no later step will
                    // write storage after a refusal, so the record is brought up to date now.
                    if (cleared)
                    {
                        PersistDraft();
                    }

                    Status = refusal;
                    return false;
                }

                changed[i] = true;
            }
            else if (_touched[i])
            {
                // The live value has reached the draft by some other way, so the edit is finished
                // and needs no request.
                _touched[i] = false;
                cleared = true;
            }
            else
            {
                _draft[i] = d.RequestedValue;
            }
        }

        // No touched row remains in this case, so PersistDraft deletes any stored record. When
        // rows did change, storage is left to the end of the apply.
        if (Array.IndexOf(changed, true) < 0)
        {
            PersistDraft();
            Status = "NO DRAFT CHANGES";
        }

        return true;
    }

    /// <summary>
    /// Restores a saved draft whole or not at all: one bad entry discards the record. Nothing is
    /// requested from the simulation; the rows only become touched.
    /// </summary>
    private void LoadStoredDraft(IDivuvoPhysicalSettingsSession session)
    {
        if (!_preferences.HasKey(PreferencesKey))
        {
            return;
        }

        int taken = 0, dropped = 0;
        try
        {
            using JsonDocument document = JsonDocument.Parse(_preferences.GetString(PreferencesKey));
            JsonElement root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object || Int(root, "SchemaVersion") != CurrentSchemaVersion
                || Int(root, "CatalogVersion") != CurrentCatalogVersion
                || !root.TryGetProperty("Entries", out JsonElement entries) || entries.ValueKind != JsonValueKind.Array || entries.GetArrayLength() > Count)
            {
                throw new FormatException("stored schema mismatch");
            }

            uint previous = 0;
            // Entries wait here until all of them have passed, so a bad later entry cannot leave
            // earlier ones in the draft.
            var staged = new List<(int Index, double Value)>();
            foreach (JsonElement entry in entries.EnumerateArray())
            {
                uint id = entry.GetProperty("Id").GetUInt32();
                string? canonical = entry.TryGetProperty("CanonicalValue", out JsonElement c) && c.ValueKind == JsonValueKind.String ? c.GetString() : null;
                double value = !string.IsNullOrEmpty(canonical)
                    ? double.Parse(canonical, NumberStyles.Float, CultureInfo.InvariantCulture)
                    : entry.GetProperty("Value").GetDouble();
                // Ids must rise strictly, as PersistDraft writes them, which also rules out
                // duplicates: 3, 7, 7 fails at the second 7.
                if (id <= previous || id is 0 or > Count)
                {
                    throw new FormatException("stored ID mismatch");
                }

                previous = id;
                DivuvoPhysicalSettingDefinition row = DivuvoPhysicalSettingCatalog.GetByIndex((int)id - 1);
                SettingDescriptor d = session.GetSettingDescriptor(row.Id);
                if (!Editable(row) || !IsValidValue(row, d, value))
                {
                    throw new FormatException("stored value invalid");
                }

                staged.Add(((int)id - 1, value));
            }

            foreach ((int index, double value) in staged)
            {
                // A stored value equal to the live one is no longer an edit, so it is counted as
                // dropped and not marked.
                if (value != session.GetSettingDescriptor(IdOf(index)).RequestedValue)
                {
                    _draft[index] = value;
                    _touched[index] = true;
                    taken++;
                }
                else
                {
                    dropped++;
                }
            }
        }
        catch (Exception exception) when (exception is JsonException or FormatException or InvalidOperationException
            or KeyNotFoundException or OverflowException or ArgumentException)
        {
            // Missing properties, wrong types and unreadable numbers all end here. The record is
            // deleted so the next start does not fail on it again, and every draft row returns to
            // its live value.
            _preferences.DeleteKey(PreferencesKey);
            _preferences.Save();
            Array.Clear(_touched);
            for (int i = 0; i < Count; i++)
            {
                _draft[i] = session.GetSettingDescriptor(IdOf(i)).RequestedValue;
            }

            _hasPersistedDraft = false;
            Status = "INVALID SAVED DRAFT REMOVED · LIVE PRESERVED";
            return;
        }

        // Set before the calls below, since the record exists at this point; PersistDraft then
        // keeps or clears the flag to match what it does.
        _hasPersistedDraft = true;
        if (taken > 0)
        {
            // Rewrites the record only when some entries were dropped, leaving just the rows still
            // touched.
            if (dropped > 0)
            {
                PersistDraft();
            }

            Status = "PERSISTED TOUCHED DRAFT LOADED · NOT APPLIED";
        }
        else
        {
            // With no row touched, this call takes the removal path and deletes the record.
            PersistDraft();
            Status = "SAVED DRAFT ALREADY MATCHES LIVE · REMOVED";
        }
    }

    /// <summary>
    /// A missing, non-numeric or non-integer property yields int.MinValue, which matches neither
    /// version number, so the caller treats it as a schema mismatch.
    /// </summary>
    private static int Int(JsonElement root, string name) =>
        root.TryGetProperty(name, out JsonElement value) && value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int n) ? n : int.MinValue;
}
