/*
 * Drives the physical settings controller through its whole cycle: a slider position becomes a
 * draft value, a touched draft is written to the store as JSON, a new controller reads it back,
 * and applying sends requests to the session. Each test builds its own fake session and in-memory
 * store, so a second controller over the same store stands for a restart. The helpers at the end
 * build a stored record and set a draft by value through the slider path. Expected status lines
 * are compared as exact text, so rewording one breaks these tests.
 */
using Divuvo.Hud.Settings;
using Divuvo.Native;
using Divuvo.Tests.Support;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Hud;

/// <summary>The physical settings draft against a fake session and an in-memory store: the stored JSON record, what
/// a corrupt store does, the apply order and refusals, and the slider mapping's edges.</summary>
public sealed class PhysicalSettingsControllerTests
{
    /// <summary>
    /// These are setting ids, counted from 1. The catalogue's index counts from 0, which is why
    /// lookups by index below subtract 1.
    /// </summary>
    private const uint SpringStrength = 8;
    private const uint WindSpeed = 1;
    private const uint FishCount = 5;
    private const uint Debris = 6;
    private const uint ParticleCapacity = 7;
    private const uint Elasticity = 9;

    [Fact]
    public void ATouchedRowIsStoredAsTheExactRecordAndComesBackAfterARestart()
    {
        var session = new FakeHostSession();
        var store = new MemoryStore();
        var controller = new DivuvoPhysicalSettingsController(session, store);
        // Nothing stored: the status line says the values in force were taken as the golden ones.
        Assert.Equal("GOLDEN VALUES CAPTURED · NO LIVE CHANGE", controller.Status);
        // The draft is set through a float slider position, so it may differ slightly from 1.5.
        SetDraft(controller, session, SpringStrength, 1.5);
        controller.PersistDraft();
        // The expected record is built from the draft as it really stands, in round-trip invariant
        // format, because the JSON is compared character by character.
        string value = controller.Draft(SpringStrength).ToString("R", System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal("{\"SchemaVersion\":2,\"CatalogVersion\":1,\"Entries\":[{\"Id\":8,\"Value\":" + value + ",\"CanonicalValue\":\"" + value + "\"}]}",
            store.Values[DivuvoPhysicalSettingsController.PreferencesKey]);

        // A fresh session and the same store: the draft can only have come from the stored record,
        // and it is loaded as touched without being applied.
        var again = new DivuvoPhysicalSettingsController(new FakeHostSession(), store);
        Assert.Equal(("PERSISTED TOUCHED DRAFT LOADED · NOT APPLIED", true, controller.Draft(SpringStrength)),
            (again.Status, again.IsTouched(SpringStrength), again.Draft(SpringStrength)));

        // The canonical text wins over the number when both are there.
        store.Values[DivuvoPhysicalSettingsController.PreferencesKey] = Record("{\"Id\":8,\"Value\":9,\"CanonicalValue\":\"1.5\"}");
        // The record holds 9 as its number and 1.5 as its text; the draft must be 1.5.
        Assert.Equal(1.5, new DivuvoPhysicalSettingsController(new FakeHostSession(), store).Draft(SpringStrength));
    }

    /// <summary>
    /// Apart from the first two, the cases use the valid header from Record, so the entries alone
    /// cause the rejection. Ids must run from 1 to 58 in rising order without repeats, and each row
    /// must be changeable without a restart and within its limits.
    /// </summary>
    public static TheoryData<string, string> CorruptStores => new()
    {
        { "not JSON", "{\"SchemaVersion\":2," },
        { "another schema", "{\"SchemaVersion\":1,\"CatalogVersion\":1,\"Entries\":[]}" },
        { "a repeated id", Record("{\"Id\":8,\"Value\":1.5},{\"Id\":8,\"Value\":1.6}") },
        { "ids out of order", Record("{\"Id\":9,\"Value\":1.5},{\"Id\":8,\"Value\":1.6}") },
        { "id 0", Record("{\"Id\":0,\"Value\":1.5}") },
        { "id 59", Record("{\"Id\":59,\"Value\":1.5}") },
        { "more than 58 entries", Record(string.Join(",", Enumerable.Range(1, 59).Select(i => "{\"Id\":" + i + ",\"Value\":1}"))) },
        { "a restart-only row", Record("{\"Id\":7,\"Value\":100}") },
        { "a value outside the limits", Record("{\"Id\":8,\"Value\":99}") },
        { "number text that is not a number", Record("{\"Id\":8,\"Value\":1.5,\"CanonicalValue\":\"one\"}") },
        { "a negative id", Record("{\"Id\":-3,\"Value\":1.5}") },
    };

    [Theory]
    [MemberData(nameof(CorruptStores))]
    public void ACorruptStoreIsRemovedWholeAndTheLiveValuesKept(string name, string stored)
    {
        // The store is filled before the controller is built, since loading and removal happen in
        // the constructor.
        var store = new MemoryStore();
        store.Values[DivuvoPhysicalSettingsController.PreferencesKey] = stored;
        var controller = new DivuvoPhysicalSettingsController(new FakeHostSession(), store);
        Assert.True(controller.Status == "INVALID SAVED DRAFT REMOVED · LIVE PRESERVED", name + ": " + controller.Status);
        Assert.False(store.Values.ContainsKey(DivuvoPhysicalSettingsController.PreferencesKey), name);
        // One bad entry discards the whole record, so no row stays touched and the draft shows the
        // live value, 1.0.
        Assert.Equal(0, controller.CountTouched());
        Assert.Equal(1.0, controller.Draft(SpringStrength));
    }

    [Fact]
    public void AStoredValueEqualToLiveIsDroppedAndTheStoreRewrittenWithoutIt()
    {
        var store = new MemoryStore();
        store.Values[DivuvoPhysicalSettingsController.PreferencesKey] = Record("{\"Id\":8,\"Value\":1},{\"Id\":9,\"Value\":2}");
        var controller = new DivuvoPhysicalSettingsController(new FakeHostSession(), store);
        Assert.Equal((false, true), (controller.IsTouched(SpringStrength), controller.IsTouched(Elasticity)));
        // Row 8 was stored as 1, the live value, so only row 9 survives. The constructor itself
        // rewrites the store and adds the canonical text that the input lacked.
        Assert.Equal(Record("{\"Id\":9,\"Value\":2,\"CanonicalValue\":\"2\"}"), store.Values[DivuvoPhysicalSettingsController.PreferencesKey]);

        // Sliding that row back to its live value removes it, and with it the whole store.
        SetDraft(controller, new FakeHostSession(), Elasticity, 1.0);
        Assert.False(controller.IsTouched(Elasticity));
        // No PersistDraft call is needed here: once the last touched row returns to its live
        // value, the key is deleted rather than left with an empty list.
        Assert.False(store.Values.ContainsKey(DivuvoPhysicalSettingsController.PreferencesKey));
    }

    [Fact]
    public void ApplySendsOrdinaryRowsBeforeEnvironmentBackedOnesAndStopsAtARefusal()
    {
        var session = new FakeHostSession();
        var controller = new DivuvoPhysicalSettingsController(session, new MemoryStore());
        // Rows are staged as 1, 9, 8 but sent as 8, 9, 1: staging order does not matter, and wind
        // speed goes last because it is environment-backed.
        SetDraft(controller, session, WindSpeed, 3);
        SetDraft(controller, session, Elasticity, 2);
        SetDraft(controller, session, SpringStrength, 2);
        Assert.True(controller.TryApply(session, controlsAvailable: true));
        Assert.Equal([SpringStrength, Elasticity, WindSpeed], session.Requests);
        Assert.Equal("3 SETTINGS QUEUED · EFFECTIVE ON NATIVE TICK", controller.Status);

        session.Requests.Clear();
        // Row 8 goes out before the refusal at row 9, so the count is 1. The sent row is no longer
        // touched, while the refused one keeps its draft for another try.
        session.Refuse = Elasticity;
        SetDraft(controller, session, SpringStrength, 4);
        SetDraft(controller, session, Elasticity, 4);
        Assert.False(controller.TryApply(session, controlsAvailable: true));
        Assert.Equal("1 SETTINGS QUEUED · APPLY STOPPED: " + Result.SettingValueOutOfRange.ToString().ToUpperInvariant(), controller.Status);
        Assert.Equal((false, true), (controller.IsTouched(SpringStrength), controller.IsTouched(Elasticity)));
        Assert.False(controller.TryApply(session, controlsAvailable: false));
        Assert.Equal("APPLY UNAVAILABLE", controller.Status);
    }

    [Fact]
    public void ADeferredApplyListsTheChangedRowsInApplyOrderAndNoneWhenItMayNotApply()
    {
        var session = new FakeHostSession();
        var controller = new DivuvoPhysicalSettingsController(session, new MemoryStore());
        // An empty list means there is nothing to change; null, checked below, means applying is
        // not possible. Callers must tell the two apart.
        Assert.Empty(controller.PrepareDeferredApply(session, canApply: true)!);

        SetDraft(controller, session, WindSpeed, 3);
        SetDraft(controller, session, SpringStrength, 2);
        // The last field marks environment-backed rows: false for row 8, true for wind speed,
        // which again comes last.
        Assert.Equal([new((SettingId)SpringStrength, 2, false), new((SettingId)WindSpeed, 3, true)], controller.PrepareDeferredApply(session, canApply: true));
        // Preparing only lists the changes; no request reaches the session.
        Assert.Empty(session.Requests);

        Assert.Null(controller.PrepareDeferredApply(session, canApply: false));
        Assert.Equal("APPLY UNAVAILABLE", controller.Status);
        Assert.Null(controller.PrepareDeferredApply(null, canApply: true));
    }

    [Fact]
    public void ResetStagesGoldenOnlyForRowsThePlayerChanged()
    {
        var session = new FakeHostSession();
        var controller = new DivuvoPhysicalSettingsController(session, new MemoryStore());
        SetDraft(controller, session, SpringStrength, 2);
        Assert.True(controller.TryApply(session, true));
        // The value changes in the session without passing through the controller, so this row
        // does not count as the player's.
        session.SetRequested(Elasticity, 5); // a world event changed another row
        controller.ResetDraftToGolden(session);
        // Row 8 was applied as 2, so its golden 1.0 differs from live and is staged as touched.
        // Row 9 follows the session to 5 and stays untouched; staging its golden value would undo
        // the world's change.
        Assert.Equal((1.0, true, 5.0, false), (controller.Draft(SpringStrength), controller.IsTouched(SpringStrength), controller.Draft(Elasticity), controller.IsTouched(Elasticity)));
        Assert.Equal("RESET TO GOLDEN STAGED · TAP APPLY", controller.Status);
    }

    /// <summary>
    /// Debris is a switch that turns on from exactly 0.5. Fish count reaches 200 at the slider's
    /// end. Particle capacity can change only on restart, so moving its slider leaves the draft at
    /// 1.
    /// </summary>
    [Theory]
    [InlineData(Debris, 0.5f, 1.0)]
    [InlineData(Debris, 0.49f, 0.0)]
    [InlineData(FishCount, 1f, 200.0)]
    [InlineData(ParticleCapacity, 0.9f, 1.0)]
    public void SlidersMapToNativeValues(uint id, float position, double expected)
    {
        var session = new FakeHostSession();
        var controller = new DivuvoPhysicalSettingsController(session, new MemoryStore());
        controller.SetDraftNormalized(session, id, position);
        Assert.Equal(expected, controller.Draft(id));
    }

    [Fact]
    public void ValuesAreRoundedAndLabelledByTheirType()
    {
        DivuvoPhysicalSettingDefinition fish = DivuvoPhysicalSettingCatalog.GetByIndex((int)FishCount - 1);
        // A copy of the fish row with a linear scale keeps its whole-number type while making the
        // midpoint easy to work out.
        var linear = fish with { Scale = DivuvoPhysicalSettingScale.Linear };
        var d = new SettingDescriptor { MinimumValue = 0, MaximumValue = 5 };
        // Half of 0 to 5 is 2.5 and must become 3. Rounding halves to even, the .NET default,
        // would give 2.
        Assert.Equal(3.0, DivuvoPhysicalSettingsController.Denormalize(linear, d, 0.5f));
        DivuvoPhysicalSettingDefinition spring = DivuvoPhysicalSettingCatalog.GetByIndex((int)SpringStrength - 1);
        DivuvoPhysicalSettingDefinition storms = DivuvoPhysicalSettingCatalog.GetById(SettingId.StormInterval);
        DivuvoPhysicalSettingDefinition lightning = DivuvoPhysicalSettingCatalog.GetById(SettingId.LightningBreakChance);
        // The same kind of number is written by row: a multiplier, OFF for a storm interval of 0,
        // a percentage for a chance, and ON for a switch at 1.
        Assert.Equal(("1.5x", "OFF", "25%", "ON"), (DivuvoPhysicalSettingsController.FormatValue(spring, 1.5),
            DivuvoPhysicalSettingsController.FormatValue(storms, 0), DivuvoPhysicalSettingsController.FormatValue(lightning, 0.25),
            DivuvoPhysicalSettingsController.FormatValue(DivuvoPhysicalSettingCatalog.GetByIndex((int)Debris - 1), 1)));
    }

    private static string Record(string entries) => "{\"SchemaVersion\":2,\"CatalogVersion\":1,\"Entries\":[" + entries + "]}";

    /// <summary>
    /// Turns the value into a slider position and sets that, so tests take the same path as the
    /// player. The closing check allows for float rounding and fails at once if the value cannot be
    /// reached, for example outside the limits.
    /// </summary>
    private static void SetDraft(DivuvoPhysicalSettingsController controller, FakeHostSession session, uint id, double value)
    {
        DivuvoPhysicalSettingDefinition row = DivuvoPhysicalSettingCatalog.GetByIndex((int)id - 1);
        SettingDescriptor d = session.GetSettingDescriptor(row.Id);
        float position = DivuvoPhysicalSettingsController.Normalize(row, d, value);
        controller.SetDraftNormalized(session, id, position);
        Assert.Equal(value, controller.Draft(id), 4);
    }

    private sealed class MemoryStore : IDivuvoPhysicalSettingsPreferences
    {
        public Dictionary<string, string> Values { get; } = [];

        public bool HasKey(string key) => Values.ContainsKey(key);

        public string GetString(string key) => Values.GetValueOrDefault(key, string.Empty);

        public void SetString(string key, string value) => Values[key] = value;

        public void DeleteKey(string key) => Values.Remove(key);

        /// <summary>
        /// Writes land in the dictionary at once, so there is nothing to flush.
        /// </summary>
        public void Save()
        {
        }
    }
}
