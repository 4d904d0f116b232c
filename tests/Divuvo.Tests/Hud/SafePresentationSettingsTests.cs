/*
 * Exercises the presentation settings through a controller on top of a store, with
 * MemoryPreferences in place of real storage. A draft is checked, kept and written as JSON when it
 * is set; applying is a separate step that records the applied and effective values in the
 * controller alone. A second controller over the same preferences plays the part of a restart. The
 * counters in MemoryPreferences show when storage was touched, and Golden is the value that an
 * absent, reset or unreadable draft falls back to.
 */
using Divuvo.Hud.Settings;
using Divuvo.Presentation;

namespace Divuvo.Tests.Hud;

/// <summary>The presentation settings' draft: which values are taken, the stored JSON and what a stored text that
/// cannot be read does, how often storage is written, and when the page says there are changes to apply.</summary>
public sealed class SafePresentationSettingsTests
{
    /// <summary>
    /// Framing on, wake off, fauna 1, flat sea, skin 0 and the living preset, as the hash check
    /// below spells out. Other values are made from it by changing single fields.
    /// </summary>
    private static readonly DivuvoSafePresentationSettingsValue Golden = DivuvoSafePresentationSettingsValue.Golden;

    /// <summary>
    /// The fauna multiplier is taken from 1 to 1.35 with both ends included, so 1.35 passes while
    /// 1.351 and 0.99 fail. NaN and infinity are refused too. The enum cases cast the numbers 2, 3
    /// and 4, which name no supported member, and a skin index may not be negative.
    /// </summary>
    public static TheoryData<string, DivuvoSafePresentationSettingsValue, bool> Values => new()
    {
        { "golden", Golden, true },
        { "largest fauna", Golden with { FaunaSizeMultiplier = 1.35f }, true },
        { "fauna above the largest", Golden with { FaunaSizeMultiplier = 1.351f }, false },
        { "fauna below life size", Golden with { FaunaSizeMultiplier = 0.99f }, false },
        { "fauna not a number", Golden with { FaunaSizeMultiplier = float.NaN }, false },
        { "fauna infinite", Golden with { FaunaSizeMultiplier = float.PositiveInfinity }, false },
        { "unknown wake", Golden with { WakeMode = (DivuvoSafeWakeMode)2 }, false },
        { "unknown sea mode", Golden with { SeaDrawMode = (DivuvoOceanRenderMode)3 }, false },
        { "negative skin", Golden with { SeaSkinIndex = -1 }, false },
        { "second skin", Golden with { SeaSkinIndex = 1 }, true },
        { "unknown sea preset", Golden with { EnvironmentDraft = (DivuvoSafeEnvironmentDraft)4 }, false },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void OnlyValuesInRangeAreTaken(string name, DivuvoSafePresentationSettingsValue value, bool valid)
    {
        var preferences = new MemoryPreferences();
        var controller = new DivuvoSafePresentationSettingsController(new DivuvoSafePresentationSettingsStore(preferences));
        if (valid)
        {
            // A valid value must pass both the direct check and SetDraft, and come back from the
            // controller unchanged.
            value.ValidateOrThrow();
            controller.SetDraft(value);
            Assert.Equal(value, controller.Draft);
            return;
        }

        Assert.Equal("Safe presentation settings contain an unsupported value",
            Assert.Throws<InvalidOperationException>(value.ValidateOrThrow).Message);
        Assert.Throws<InvalidOperationException>(() => controller.SetDraft(value));
        // Effective values go through the same check as drafts, so an unsupported value reported
        // by the game throws as well.
        Assert.Throws<InvalidOperationException>(() => controller.UpdateEffective(value, true, true));
        // The controller began with nothing stored, so a draft equal to Golden and zero writes
        // show that the check comes before any change of state.
        Assert.True(controller.Draft == Golden && preferences.Writes == 0, name + ": a refused draft is neither kept nor stored");
    }

    [Fact]
    public void EqualityComparesEveryFieldAndTakesNotANumberAsEqual()
    {
        DivuvoSafePresentationSettingsValue nan = Golden with { FaunaSizeMultiplier = float.NaN };
        // The float operator == gives false for NaN against NaN, so a plain field comparison would
        // fail here. Without this rule a value holding NaN would not even equal itself.
        Assert.True(nan == (Golden with { FaunaSizeMultiplier = float.NaN }));
        // Built field by field rather than copied, so equal hashes come from equal contents. This
        // also pins what Golden contains.
        Assert.Equal(Golden.GetHashCode(), new DivuvoSafePresentationSettingsValue(true, DivuvoSafeWakeMode.Off, 1f,
            DivuvoOceanRenderMode.Flat, 0, DivuvoSafeEnvironmentDraft.Living).GetHashCode());
        // One variant for each of the six fields. If equality left a field out, the variant for
        // that field would equal Golden and fail; a new field needs its own variant here.
        DivuvoSafePresentationSettingsValue[] oneFieldOff =
        [
            Golden with { ReferenceCameraFraming = false }, Golden with { WakeMode = DivuvoSafeWakeMode.LowBudget },
            Golden with { FaunaSizeMultiplier = 1.2f }, Golden with { SeaDrawMode = DivuvoOceanRenderMode.Depth },
            Golden with { SeaSkinIndex = 1 }, Golden with { EnvironmentDraft = DivuvoSafeEnvironmentDraft.Calm },
        ];
        Assert.All(oneFieldOff, v => Assert.True(v != Golden, v.ToString()));
    }

    [Fact]
    public void ADraftIsStoredAsItsJsonAndComesBackAfterARestart()
    {
        var preferences = new MemoryPreferences();
        var controller = new DivuvoSafePresentationSettingsController(new DivuvoSafePresentationSettingsStore(preferences));
        Assert.False(controller.HasPersistedDraft);
        // Each field but the sea mode and skin differs from Golden, so a field lost in the round
        // trip would show up as its golden value.
        DivuvoSafePresentationSettingsValue draft = new(false, DivuvoSafeWakeMode.LowBudget, 1.3f, DivuvoOceanRenderMode.Flat, 0,
            DivuvoSafeEnvironmentDraft.Calm);
        controller.SetDraft(draft);
        // The exact text is the storage format. Enums are written as their numbers (LowBudget 1,
        // Flat 2, Calm 0), so renumbering a member would change what stored drafts mean. The
        // multiplier appears as 1.3, without float noise.
        Assert.Equal("{\"SchemaVersion\":2,\"Draft\":{\"ReferenceCameraFraming\":false,\"WakeMode\":1,\"FaunaSizeMultiplier\":1.3,"
            + "\"SeaDrawMode\":2,\"SeaSkinIndex\":0,\"EnvironmentDraft\":0}}", preferences.Values[DivuvoSafePresentationSettingsStore.PreferenceKey]);

        // A new controller over the same preferences has only the stored text to go by, as after a
        // restart.
        var again = new DivuvoSafePresentationSettingsController(new DivuvoSafePresentationSettingsStore(preferences));
        Assert.Equal((draft, true), (again.Draft, again.HasPersistedDraft));
        // A whole multiplier keeps its decimal, 1.0 and not 1, and a value made with new() is
        // written with the golden fields.
        Assert.Equal("{\"SchemaVersion\":2,\"Draft\":{\"ReferenceCameraFraming\":true,\"WakeMode\":0,\"FaunaSizeMultiplier\":1.0,"
            + "\"SeaDrawMode\":2,\"SeaSkinIndex\":0,\"EnvironmentDraft\":3}}", DivuvoSafePresentationSettingsStore.Write(new()));
        // Applied and effective values live for one run only.
        Assert.Equal((Golden, Golden), (again.Applied, again.Effective));
    }

    /// <summary>
    /// Name, stored text, whether it is taken, and the draft that results. A missing sea skin reads
    /// as 0 and the rest is kept. Every other flaw drops the whole draft: a fauna size of 2 with
    /// nothing else wrong gives Golden, not a clamped 1.35. A missing schema number is treated like
    /// a wrong one.
    /// </summary>
    public static TheoryData<string, string, bool, DivuvoSafePresentationSettingsValue> StoredTexts => new()
    {
        { "golden written with 1.0", "{\"SchemaVersion\":2,\"Draft\":{\"ReferenceCameraFraming\":true,\"WakeMode\":0,\"FaunaSizeMultiplier\":1.0,\"SeaDrawMode\":2,\"SeaSkinIndex\":0,\"EnvironmentDraft\":3}}", true, Golden },
        { "no sea skin", "{\"SchemaVersion\":2,\"Draft\":{\"ReferenceCameraFraming\":false,\"WakeMode\":1,\"FaunaSizeMultiplier\":1.2,\"SeaDrawMode\":2,\"EnvironmentDraft\":1}}", true,
            new DivuvoSafePresentationSettingsValue(false, DivuvoSafeWakeMode.LowBudget, 1.2f, DivuvoOceanRenderMode.Flat, 0, DivuvoSafeEnvironmentDraft.Dynamic) },
        { "schema 1", "{\"SchemaVersion\":1,\"Draft\":{\"ReferenceCameraFraming\":false}}", false, Golden },
        { "no schema", "{\"Draft\":{\"ReferenceCameraFraming\":false}}", false, Golden },
        { "not JSON", "{\"SchemaVersion\":2,", false, Golden },
        { "an array", "[2]", false, Golden },
        { "a draft that is a number", "{\"SchemaVersion\":2,\"Draft\":5}", false, Golden },
        { "a wake of the wrong kind", "{\"SchemaVersion\":2,\"Draft\":{\"WakeMode\":\"low\"}}", false, Golden },
        { "fauna out of range", "{\"SchemaVersion\":2,\"Draft\":{\"FaunaSizeMultiplier\":2}}", false, Golden },
        { "empty text", "", false, Golden },
    };

    [Theory]
    [MemberData(nameof(StoredTexts))]
    public void AStoredTextThatCannotBeTakenLoadsGoldenAndStaysStored(string name, string stored, bool taken, DivuvoSafePresentationSettingsValue expected)
    {
        var preferences = new MemoryPreferences();
        // Set directly in the dictionary to stand for text left by an earlier run, without going
        // through SetString and its counter.
        preferences.Values[DivuvoSafePresentationSettingsStore.PreferenceKey] = stored;
        var controller = new DivuvoSafePresentationSettingsController(new DivuvoSafePresentationSettingsStore(preferences));
        // A refused text also leaves HasPersistedDraft false, which separates a fallback to Golden
        // from a stored Golden that was read.
        Assert.True((expected, taken) == (controller.Draft, controller.HasPersistedDraft), name + ": " + controller.Draft);
        Assert.Equal(stored, preferences.Values[DivuvoSafePresentationSettingsStore.PreferenceKey]);
    }

    [Fact]
    public void TheSameDraftTwiceWritesStorageOnceAndAResetRemovesIt()
    {
        var preferences = new MemoryPreferences();
        var controller = new DivuvoSafePresentationSettingsController(new DivuvoSafePresentationSettingsStore(preferences));
        DivuvoSafePresentationSettingsValue calm = Golden with { EnvironmentDraft = DivuvoSafeEnvironmentDraft.Calm };
        controller.SetDraft(calm);
        // The draft is unchanged, so neither SetString nor Save is called again and both counters
        // stay at 1.
        controller.SetDraft(calm);
        Assert.Equal((1, 1), (preferences.Writes, preferences.Saves));
        // The golden draft is stored too once the player chose it, so it survives a restart as a choice.
        controller.SetDraft(Golden);
        Assert.Equal(2, preferences.Writes);

        // A reset differs from choosing Golden: the draft is the same, but the key is removed and
        // HasPersistedDraft turns false.
        controller.ResetDraftToGolden();
        Assert.False(preferences.Values.ContainsKey(DivuvoSafePresentationSettingsStore.PreferenceKey));
        Assert.Equal((Golden, false), (controller.Draft, controller.HasPersistedDraft));
        // Taken after the first reset so that only the second one is measured. With nothing left
        // to remove, it must not save.
        int saves = preferences.Saves;
        controller.ResetDraftToGolden();
        Assert.Equal(saves, preferences.Saves);
    }

    [Fact]
    public void ARefusedApplyRecordsNothingAndATakenOneReadsTheGameBack()
    {
        var controller = new DivuvoSafePresentationSettingsController(new DivuvoSafePresentationSettingsStore(new MemoryPreferences()));
        DivuvoSafePresentationSettingsValue calm = Golden with { EnvironmentDraft = DivuvoSafeEnvironmentDraft.Calm };
        controller.SetDraft(calm);
        // The null check comes before the attempt is counted, which the count of 2 further down
        // relies on.
        Assert.Equal("apply", Assert.Throws<ArgumentNullException>(() => controller.TryApply(null!)).ParamName);

        // The read-back function would return calm, but after a refusal its value is not recorded:
        // applied and effective stay golden while the draft stays calm for another try.
        Assert.False(controller.TryApply(_ => false, () => calm));
        Assert.Equal((Golden, Golden, calm), (controller.Applied, controller.Effective, controller.Draft));

        DivuvoSafePresentationSettingsValue seen = default;
        // The apply function receives the draft, and the second function supplies the effective
        // value afterwards. The last two say whether wake and sea preset are managed, in that
        // order; here the wake is not.
        Assert.True(controller.TryApply(v => { seen = v; return true; }, () => calm, () => false, () => true));
        Assert.Equal((calm, calm, calm), (seen, controller.Applied, controller.Effective));
        DivuvoSafePresentationSettingsUiState state = controller.BuildUiState(canEdit: true, canApply: true);
        Assert.True(state.HasUnappliedChanges && !state.EffectiveWakeIsManaged, "a wake the settings do not manage is still a change to apply");
        // The refused and the taken apply count; the call without a function never began.
        Assert.Equal(2, controller.QaExplicitApplyCount);

        // An apply whose outcome comes later counts at once and records only when completed.
        controller.SetDraft(Golden);
        // BeginApply returns the draft to run and raises the count from 2 to 3, but Applied
        // remains calm until CompleteApply is given the value.
        Assert.Equal(Golden, controller.BeginApply());
        Assert.Equal((3, calm), (controller.QaExplicitApplyCount, controller.Applied));
        controller.CompleteApply(Golden);
        Assert.Equal(Golden, controller.Applied);
    }

    /// <summary>
    /// The draft is Golden throughout. No changes are shown only if the effective value equals it
    /// and both wake and sea preset are managed; any one of the three failing is enough to show
    /// them.
    /// </summary>
    public static TheoryData<string, DivuvoSafePresentationSettingsValue, bool, bool, bool> UnappliedCases => new()
    {
        { "runs the draft", Golden, true, true, false },
        { "draft differs", Golden with { FaunaSizeMultiplier = 1.3f }, true, true, true },
        { "wake not managed", Golden, false, true, true },
        { "sea preset not managed", Golden, true, false, true },
    };

    [Theory]
    [MemberData(nameof(UnappliedCases))]
    public void ThePageShowsChangesUntilTheGameRunsExactlyTheDraftUnderTheseSettings(string name, DivuvoSafePresentationSettingsValue effective,
        bool wakeManaged, bool environmentManaged, bool unapplied)
    {
        var controller = new DivuvoSafePresentationSettingsController(new DivuvoSafePresentationSettingsStore(new MemoryPreferences()));
        // Nothing is applied in this test, so the result depends on the draft and the effective
        // state, not on what was last applied.
        controller.UpdateEffective(effective, wakeManaged, environmentManaged);
        DivuvoSafePresentationSettingsUiState state = controller.BuildUiState(canEdit: true, canApply: false);
        Assert.True(unapplied == state.HasUnappliedChanges, name);
        // The two permissions reach the page state as given, here true for editing and false for
        // applying, even in the cases with changes waiting.
        Assert.Equal((2, DivuvoSafePresentationSettingsController.SafetyWarning, true, false), (state.SchemaVersion, state.Warning, state.CanEditDraft, state.CanApply));
    }

    [Fact]
    public void TheControllerAndStoreNeedTheirCollaborators()
    {
        Assert.Equal("store", Assert.Throws<ArgumentNullException>(() => new DivuvoSafePresentationSettingsController(null!)).ParamName);
        Assert.Equal("preferences", Assert.Throws<ArgumentNullException>(() => new DivuvoSafePresentationSettingsStore(null!)).ParamName);
    }

    /// <summary>
    /// Keeps preferences in a dictionary and counts the calls that matter to the tests. Writes
    /// counts SetString alone, so removing a key does not raise it, and Saves counts each Save
    /// whether or not anything changed.
    /// </summary>
    internal sealed class MemoryPreferences : IDivuvoSafeSettingsPreferences
    {
        public Dictionary<string, string> Values { get; } = [];

        public int Writes { get; private set; }

        public int Saves { get; private set; }

        public bool HasKey(string key) => Values.ContainsKey(key);

        /// <summary>
        /// A missing key gives an empty string instead of throwing or returning null, so HasKey is
        /// the way to tell an absent entry from a stored empty text.
        /// </summary>
        public string GetString(string key) => Values.GetValueOrDefault(key, string.Empty);

        public void SetString(string key, string value)
        {
            Values[key] = value;
            Writes++;
        }

        public void DeleteKey(string key) => Values.Remove(key);

        public void Save() => Saves++;
    }
}
