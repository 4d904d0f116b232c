/*
 * Pins the text and number rules of the legacy controls by calling static functions of
 * DivuvoControls directly, with no window, game session or shared state. Each theory passes one
 * row of inputs and compares the result with a literal, so a changed wording or threshold fails on
 * the row that shows it. The rows sit on both sides of a limit, such as 12 and 13 characters or a
 * value just past a maximum. Longer tables come from TheoryData properties named by MemberData,
 * shorter ones from InlineData. Descriptors, states and configurations are built by hand with just
 * the fields that a rule reads.
 */
using Divuvo.Hud.Legacy;
using Divuvo.Native;
using Divuvo.Presentation;
using Divuvo.Tools;
using Divuvo.Features;

namespace Divuvo.Tests.Hud.Legacy;

/// <summary>The legacy controls' own texts and rules: pure functions, checked by tables of the cases that differ.</summary>
public sealed class LegacyControlsTextTests
{
    /// <summary>
    /// Columns are tool, alternate mode, NPC status, NPC count, selected index and expected text.
    /// The selected index counts from zero while the text counts from one, so 0 reads "#1"; 16, one
    /// past the last of the 16 places, reads "nothing selected". Without alternate mode the count
    /// decides: 15 still invites an ADD, 16 reports full capacity. The casts to 9 and 99 are values
    /// outside the named members and must end in a fallback text instead of an exception.
    /// </summary>
    public static TheoryData<DivuvoToolSelection, bool, NativeApi.NpcStatus, uint, uint, string> Helps => new()
    {
        { DivuvoToolSelection.Camera, true, NativeApi.NpcStatus.Empty, 0, 0, "Drag to pan; turn the mouse wheel to zoom." },
        { DivuvoToolSelection.Saw, true, NativeApi.NpcStatus.Empty, 0, 0, "Drag a direction-locked cutting line." },
        { DivuvoToolSelection.Human, true, NativeApi.NpcStatus.Free, 3, 0, "NPC 3/16 • selected #1. ALT MOVE SELECTED: click a ship surface to relocate it." },
        { DivuvoToolSelection.Human, true, NativeApi.NpcStatus.Constrained, 3, 16, "NPC 3/16 • nothing selected. ALT MOVE SELECTED: click a ship surface to relocate it." },
        { DivuvoToolSelection.Furniture, true, NativeApi.NpcStatus.Departing, 3, 0, "Wait for the selected NPC removal to finish." },
        { DivuvoToolSelection.Furniture, true, NativeApi.NpcStatus.Empty, 2, 0, "NPC 2/16 • no selected NPC to move. Turn ALT off and ADD a new furniture item." },
        { DivuvoToolSelection.Human, true, (NativeApi.NpcStatus)9, 2, 0, "NPC state is unavailable." },
        { DivuvoToolSelection.Human, false, NativeApi.NpcStatus.Empty, 16, 0, "NPC 16/16 • placement capacity is full. REMOVE an NPC before adding another." },
        { DivuvoToolSelection.Human, false, NativeApi.NpcStatus.Empty, 15, 0,
            "NPC 15/16 • click a ship surface to ADD a new human. Nearby valid deck structure is snapped automatically; use ALT to move the selected NPC." },
        { DivuvoToolSelection.TriggerBomb, false, NativeApi.NpcStatus.Empty, 0, 0, "REMOTE • 4 INSTALLED — attach, then use the visible REMOTE DETONATION action." },
        { DivuvoToolSelection.ContactBomb, false, NativeApi.NpcStatus.Empty, 0, 0,
            "AUTO: BREAK / SPARK / HEAT • NO REMOTE • 2 INSTALLED — attach; break nearby structure, spark the bomb, or heat it above trigger." },
        { DivuvoToolSelection.Asteroid, false, NativeApi.NpcStatus.Empty, 0, 0, "Select a tool, then interact with the world." },
        { DivuvoToolSelection.Anchor, true, NativeApi.NpcStatus.Empty, 0, 0, "Select a tool, then interact with the world." },
        { (DivuvoToolSelection)99, false, NativeApi.NpcStatus.Empty, 0, 0, "Select a tool, then interact with the world." },
    };

    /// <summary>
    /// The five trailing numbers all differ, so a count read from the wrong argument shows in the
    /// text: the contact bomb row expects the 2 and the trigger bomb row the 4. They stay the same
    /// for each row, which is why the table has no column for them.
    /// </summary>
    [Theory]
    [MemberData(nameof(Helps))]
    public void ToolHelpNamesTheModeTheCrewAndTheInstalledBombs(DivuvoToolSelection tool, bool alternate, NativeApi.NpcStatus status, uint npcs,
        uint selected, string expected) =>
        Assert.Equal(expected, DivuvoControls.ToolHelp(tool, alternate, status, npcs, selected, 1, 2, 4, 5, 6));

    /// <summary>
    /// The sign gives the direction and the size gives the order: 1 is idle, 5 is full, and the
    /// steps between keep their number. A step beyond the scale reads as its end, so -9 gives the
    /// same text as -5.
    /// </summary>
    [Theory]
    [InlineData(-9, "FULL ASTERN")]
    [InlineData(-5, "FULL ASTERN")]
    [InlineData(-4, "ASTERN 4")]
    [InlineData(-2, "ASTERN 2")]
    [InlineData(-1, "IDLE ASTERN")]
    [InlineData(0, "STOP")]
    [InlineData(1, "IDLE AHEAD")]
    [InlineData(3, "AHEAD 3")]
    [InlineData(5, "FULL AHEAD")]
    public void TheTelegraphNamesEveryOrder(int step, string expected) => Assert.Equal(expected, DivuvoControls.DescribeTelegraph(step));

    /// <summary>
    /// A name of exactly 12 characters is kept whole. One of 13 is cut to 11 plus the ellipsis,
    /// which makes 12 again, so the ellipsis counts towards the limit. Null and blank names share
    /// one placeholder, and the Titanic row shows that a long name can shorten to its known part
    /// instead of being cut.
    /// </summary>
    [Theory]
    [InlineData(null, "UNAVAILABLE")]
    [InlineData("  ", "UNAVAILABLE")]
    [InlineData("Harbour Tug", "HARBOUR TUG")]
    [InlineData("abcdefghijkl", "ABCDEFGHIJKL")]
    [InlineData("abcdefghijklm", "ABCDEFGHIJK…")]
    [InlineData("R.M.S. Titanic (1912)", "TITANIC")]
    public void ACompactShipLabelFitsTwelveCharacters(string? name, string expected) => Assert.Equal(expected, DivuvoControls.CompactShipLabel(name));

    /// <summary>
    /// Some tools name what their alternate mode does; Smash has no such word and falls back to the
    /// plain ALT ON and ALT OFF. A tool given its own wording needs a row here.
    /// </summary>
    [Theory]
    [InlineData(DivuvoToolSelection.DragAll, true, "ROTATE")]
    [InlineData(DivuvoToolSelection.Furniture, false, "ADD NEW")]
    [InlineData(DivuvoToolSelection.Lamp, true, "WIDE")]
    [InlineData(DivuvoToolSelection.Smash, true, "ALT ON")]
    [InlineData(DivuvoToolSelection.Smash, false, "ALT OFF")]
    public void TheAlternateButtonSaysWhatTheModeDoes(DivuvoToolSelection tool, bool on, string expected) =>
        Assert.Equal(expected, DivuvoControls.AlternateToolLabel(tool, on));

    /// <summary>
    /// Three conditions must hold together: the kind is Switch, the subtype is 2 or 5, and bit 32
    /// is set in the flags. 33 is 32 plus 1, so further bits do no harm, while flags of 1 alone
    /// fail. Each of the last three rows breaks exactly one condition.
    /// </summary>
    [Theory]
    [InlineData(NativeApi.ElectricalControlKind.Switch, 2u, 32u, true)]
    [InlineData(NativeApi.ElectricalControlKind.Switch, 5u, 33u, true)]
    [InlineData(NativeApi.ElectricalControlKind.Switch, 2u, 1u, false)]
    [InlineData(NativeApi.ElectricalControlKind.Switch, 1u, 32u, false)]
    [InlineData(NativeApi.ElectricalControlKind.Pump, 2u, 32u, false)]
    public void OnlyBooleanHornAndBellSwitchesAreHeld(NativeApi.ElectricalControlKind kind, uint subtype, uint flags, bool momentary)
    {
        var d = new NativeApi.ElectricalControlDescriptor { Kind = kind, Subtype = subtype, Flags = (NativeApi.ElectricalControlFlags)flags };
        Assert.Equal(momentary, DivuvoControls.IsMomentarySwitch(d));
    }

    /// <summary>
    /// The size drops at 13 and again at 17 characters: up to 12 gives 9, 13 to 16 gives 8, and 17
    /// gives 7. A null label counts as short and gets the largest size.
    /// </summary>
    [Theory]
    [InlineData(null, 9)]
    [InlineData("abcdefghijkl", 9)]
    [InlineData("abcdefghijklm", 8)]
    [InlineData("abcdefghijklmnop", 8)]
    [InlineData("abcdefghijklmnopq", 7)]
    public void LongerToolNamesGetASmallerGridFont(string? label, int size) => Assert.Equal(size, DivuvoControls.ToolGridFontSize(label));

    /// <summary>
    /// The sign follows the value after rounding to one decimal, not the raw value. -0.04 rounds to
    /// zero and must read "0.0", without a minus, whereas 0.26 becomes "+0.3".
    /// </summary>
    [Theory]
    [InlineData(0, 0.04f, "COMMAND  STOP   VALUE 0.0")]
    [InlineData(0, -0.04f, "COMMAND  STOP   VALUE 0.0")]
    [InlineData(2, 0.26f, "COMMAND  AHEAD 2   VALUE +0.3")]
    [InlineData(-5, -1.26f, "COMMAND  FULL ASTERN   VALUE -1.3")]
    public void TheCommandLineSignsOnlyAValueThatRoundsAwayFromZero(int step, float value, string expected) =>
        Assert.Equal(expected, DivuvoControls.FormatCommandLine(step, value));

    /// <summary>
    /// With a range of 1 to 5 a step is (5 - 1) / 4 = 1. From 4 it lands on 5, which is still
    /// allowed; from 4.5 it would reach 5.5, so it returns to the minimum 1. An empty range, 3 to
    /// 3, has a zero step and stays where it is.
    /// </summary>
    [Theory]
    [InlineData(4.5f, 1f, 5f, 1f)]
    [InlineData(1f, 1f, 5f, 2f)]
    [InlineData(4f, 1f, 5f, 5f)]
    [InlineData(3f, 3f, 3f, 3f)]
    public void TheContextButtonStepsTheRadiusAQuarterOfItsRangeAndWraps(float radius, float min, float max, float expected) =>
        Assert.Equal(expected, DivuvoControls.NextContextRadius(radius, min, max), 4);

    /// <summary>
    /// Flag 32 makes a press toggle: the result is the opposite of the boolean state. Flag 64 makes
    /// it step from the requested value. With a step of 0 the press still moves, by 0.1 over this
    /// range, so 0.3 gives 0.4 and 0.95 would pass 1 and wraps to 0. In the last row -3 + 0.25 is
    /// still below the range and gives the minimum 0; clamping before stepping would have given
    /// 0.25.
    /// </summary>
    public static TheoryData<uint, float, float, float, uint, float, float> Presses => new()
    {
        // flags, min, max, step, boolean state, requested, sent
        { 32u, 0f, 1f, 1f, 1u, 1f, 0f },
        { 32u, 0f, 1f, 1f, 0u, 0f, 1f },
        { 64u, 0f, 1f, 0f, 0u, 0.3f, 0.4f },
        { 64u, 0f, 1f, 0f, 0u, 0.95f, 0f },
        { 64u, 0f, 1f, 0.25f, 0u, -3f, 0f },
    };

    /// <summary>
    /// Results are compared to four decimals because the stepped values are float sums, and 0.3 +
    /// 0.1 need not equal the literal 0.4 bit for bit.
    /// </summary>
    [Theory]
    [MemberData(nameof(Presses))]
    public void ASwitchboardPressTogglesOrStepsAndWraps(uint flags, float min, float max, float step, uint boolean, float requested, float sent)
    {
        var d = new NativeApi.ElectricalControlDescriptor
        {
            Kind = NativeApi.ElectricalControlKind.Controller, Flags = (NativeApi.ElectricalControlFlags)flags, MinimumValue = min, MaximumValue = max,
            StepValue = step,
        };
        var s = new NativeApi.ElectricalControlState { BooleanState = boolean, RequestedValue = requested };
        Assert.Equal(sent, DivuvoControls.NextElectricalValue(d, s), 4);
    }

    /// <summary>
    /// The count is (max - min) / step + 1, as both ends have a detent: 2 / 0.2 + 1 = 11 and 1 /
    /// 0.25 + 1 = 5. A zero step gives 0 detents, so the division must not be reached with it.
    /// </summary>
    [Theory]
    [InlineData(-1f, 1f, 0.2f, 11)]
    [InlineData(-5f, 5f, 1f, 11)]
    [InlineData(0f, 1f, 0.25f, 5)]
    [InlineData(0f, 1f, 0f, 0)]
    public void ATelegraphHasItsRangeOverItsStepPlusOneDetents(float min, float max, float step, int detents) =>
        Assert.Equal(detents, DivuvoControls.TelegraphDetents(new NativeApi.ElectricalControlDescriptor { MinimumValue = min, MaximumValue = max, StepValue = step }));

    /// <summary>
    /// While applying is available, a changed revision asks for a reset and an unchanged draft
    /// reports no changes. When it isn't, the reason is shown with its leading "WAIT " dropped, so
    /// "WAIT PAUSED" leaves "PAUSED"; an empty reason leaves the bare word WAIT.
    /// </summary>
    [Theory]
    [InlineData(true, true, true, "", "APPLY")]
    [InlineData(true, true, false, "", "APPLY\nNO CHANGES")]
    [InlineData(true, false, true, "", "APPLY\nRESET")]
    [InlineData(false, true, true, "WAIT PAUSED", "APPLY\nPAUSED")]
    [InlineData(false, true, true, "WAIT ACTIVE EVENT", "APPLY\nACTIVE EVENT")]
    [InlineData(false, true, true, "", "APPLY\nWAIT")]
    public void TheApplyButtonSaysWhatApplyingWouldDoOrWhyItWaits(bool available, bool sameRevision, bool dirty, string reason, string expected) =>
        Assert.Equal(expected, DivuvoControls.CustomApplyLabel(available, sameRevision, dirty, reason));

    [Fact]
    public void TheSummaryReadsEveryPartAndAutoOffWithoutAnAutomaticEvent()
    {
        var config = new NativeApi.EnvironmentConfig
        {
            Preset = 1, Flags = 2, SteadyWind = 3f, GroundswellHeight = 0.35f, StormLength = 60, RogueWaveInterval = 90, TsunamiInterval = 20,
            StormInterval = 10,
        };
        // The time shown comes from the last argument, not from the configuration, whose TimeOfDay
        // is left unset here. The three event intervals are filled in yet stay out of the text,
        // because flag 16 is not set.
        Assert.Equal("EFFECTIVE CALM · DAY LOCK · T 12.00 · W +3 · WAVE 0.35 · AUTO OFF · STORM 60s",
            DivuvoControls.EnvironmentConfigSummary("EFFECTIVE", config, 12f));
        // Replacing flag 2 by 1 turns DAY LOCK into CYCLE with its minutes, and 16 brings in the
        // three intervals. The remaining fields keep their first values, so the wave and storm
        // parts must read as before.
        config.Flags = 1 | 16;
        config.DaylightCycleDurationMinutes = 4;
        config.SteadyWind = -8f;
        Assert.Equal("REQUEST CALM · CYCLE 4m · T 0.50 · W -8 · WAVE 0.35 · AUTO R90s/T20m/S10m · STORM 60s",
            DivuvoControls.EnvironmentConfigSummary("REQUEST", config, 0.5f));
        Assert.Equal("CALM", DivuvoControls.EnvironmentPresetLabel(NativeApi.EnvironmentPreset.MobileIdle));
        Assert.Equal("9", DivuvoControls.EnvironmentPresetLabel((NativeApi.EnvironmentPreset)9));
    }

    /// <summary>
    /// Each dirty field carries its own flag bit or value across. ModulateWind copies bit 2 from
    /// the draft, which lacks it, so 2 becomes 0; AutoStorm adds bit 16 together with its interval.
    /// Both at once turn 2 into 16, which shows that one merge does not undo the other.
    /// </summary>
    public static TheoryData<int, uint, float, uint> Overlays => new()
    {
        // dirty fields, flags after, wind after, storm interval after (active: flags 2, wind -8, interval 0; edited: flags 16, wind 5, interval 12)
        { 0, 2u, -8f, 0u },
        { (int)DivuvoControls.CustomEnvironmentDirtyFields.ModulateWind, 0u, -8f, 0u },
        { (int)DivuvoControls.CustomEnvironmentDirtyFields.WindBase, 2u, 5f, 0u },
        { (int)DivuvoControls.CustomEnvironmentDirtyFields.AutoStorm, 2u | 16u, -8f, 12u },
        { (int)(DivuvoControls.CustomEnvironmentDirtyFields.AutoStorm | DivuvoControls.CustomEnvironmentDirtyFields.ModulateWind), 16u, -8f, 12u },
    };

    [Theory]
    [MemberData(nameof(Overlays))]
    public void OnlyTheFieldsThePlayerChangedComeFromTheDraft(int dirty, uint flags, float wind, uint stormInterval)
    {
        var target = new NativeApi.EnvironmentConfig { Flags = 2, SteadyWind = -8f, TimeOfDay = 0.4f, ExpectedRevision = 7, StructSize = 64 };
        // The draft differs from the target in each field that is checked, so a value copied by
        // mistake cannot pass unseen. It also carries bit 1, which none of the expected flags
        // contain.
        var edited = new NativeApi.EnvironmentConfig { Flags = 16 | 1, SteadyWind = 5f, StormInterval = 12, TimeOfDay = 0.9f, ExpectedRevision = 3, StructSize = 1 };
        DivuvoControls.OverlayCustomEnvironmentDirtyFields(ref target, edited, (DivuvoControls.CustomEnvironmentDirtyFields)dirty);
        Assert.Equal(flags, target.Flags);
        Assert.Equal(wind, target.SteadyWind);
        Assert.Equal(stormInterval, target.StormInterval);
        // The cycle bit, the time, the size and the revision never come from the draft.
        Assert.Equal(0.4f, target.TimeOfDay);
        Assert.Equal(7UL, target.ExpectedRevision);
        Assert.Equal(64u, target.StructSize);
    }

    /// <summary>
    /// The Saw is passed as the sole favourite and the Hauler as the sole recent tool, which is why
    /// the Saw belongs to Favorites but not to Recent. SkyBombs appears for both Bombs and Energy
    /// to show that it belongs to the former alone.
    /// </summary>
    public static TheoryData<DivuvoControls.ToolCategory, DivuvoToolSelection, bool> Categories => new()
    {
        { DivuvoControls.ToolCategory.All, DivuvoToolSelection.Camera, true },
        { DivuvoControls.ToolCategory.Structure, DivuvoToolSelection.StressMeter, true },
        { DivuvoControls.ToolCategory.Structure, DivuvoToolSelection.WaterJet, false },
        { DivuvoControls.ToolCategory.Water, DivuvoToolSelection.AirPump, true },
        { DivuvoControls.ToolCategory.Bombs, DivuvoToolSelection.SkyBombs, true },
        { DivuvoControls.ToolCategory.Energy, DivuvoToolSelection.SkyBombs, false },
        { DivuvoControls.ToolCategory.Energy, DivuvoToolSelection.Human, true },
        { DivuvoControls.ToolCategory.Energy, DivuvoToolSelection.Anchor, true },
        { DivuvoControls.ToolCategory.Energy, DivuvoToolSelection.Camera, false },
        { DivuvoControls.ToolCategory.Npc, DivuvoToolSelection.FishCall, true },
        { DivuvoControls.ToolCategory.Favorites, DivuvoToolSelection.Saw, true },
        { DivuvoControls.ToolCategory.Recent, DivuvoToolSelection.Saw, false },
    };

    [Theory]
    [MemberData(nameof(Categories))]
    public void EachCategoryHoldsItsTools(DivuvoControls.ToolCategory category, DivuvoToolSelection tool, bool member) =>
        Assert.Equal(member, DivuvoControls.CategoryContains(category, tool, [DivuvoToolSelection.Saw], [DivuvoToolSelection.Hauler]));

    /// <summary>
    /// Availability is judged first, so the mode and the count of 3 in the first row are ignored.
    /// Manual control then outranks the mode: the second row is Automatic, but must be read out as
    /// manual.
    /// </summary>
    [Theory]
    [InlineData(false, DivuvoShipLightsMode.On, false, 3, "No proven pure lamp circuit on the selected ship")]
    [InlineData(true, DivuvoShipLightsMode.Automatic, true, 2, "Manual electrical control, 2 lamp circuits; activate to restore automatic mode")]
    [InlineData(true, DivuvoShipLightsMode.Automatic, false, 4, "AUTO, 4 proven lamp circuits; activate to cycle automatic, on, and off")]
    [InlineData(true, DivuvoShipLightsMode.Off, false, 1, "OFF, 1 proven lamp circuits; activate to cycle automatic, on, and off")]
    public void TheLightsKeyTellsAReaderItsModeAndCircuits(bool available, DivuvoShipLightsMode mode, bool manual, int circuits, string expected) =>
        Assert.Equal(expected, DivuvoControls.ShipLightsValueText(available, mode, manual, circuits));
}
