/*
 * Checks ReferenceToolPresentationRules.Resolve, which turns a tool id and the current context
 * into the state the strip shows. Each test starts from the shared Input record, changes only the
 * fields it is about, and passes it through the local Resolve helper, which puts in the tool. The
 * Mode that comes back (Toggle, Hint, Detonate, Radius or None) tells which of the other fields
 * the test goes on to read. Input is an immutable starting point here, so the tests need no order
 * among themselves.
 */
using Divuvo.Features;
using Divuvo.Hud.Main;

namespace Divuvo.Tests.Hud;

/// <summary>Which assist each tool gets in the strip above the bar, and how the charges, the radius bounds and the held
/// drag's area change it.</summary>
public sealed class ToolPresentationRulesTests
{
    /// <summary>
    /// Permits everything, with a radius of 3 between 2 and 5, but has no placed charges and no
    /// prepared drag. The bombs and the held drag therefore fall back to hints unless a test
    /// changes those fields.
    /// </summary>
    private static readonly ReferenceToolContextInput Input = new(0, AlternateActive: true, DragHeldPrepared: false, CanSetAlternate: true,
        CanAdjustRadius: true, 3f, 2f, 5f, 0.3f, RemoteDetonationCount: 0, AntiMatterDetonationCount: 0, CanDetonate: true);

    /// <summary>
    /// The tool id is written last, so it replaces whatever id the given input carries; leaving the
    /// input out means the shared one.
    /// </summary>
    private static ReferenceToolContextState Resolve(DivuvoToolSelection tool, ReferenceToolContextInput? input = null) =>
        ReferenceToolPresentationRules.Resolve((input ?? Input) with { SelectedToolId = (int)tool });

    [Theory]
    [InlineData(DivuvoToolSelection.Move, "tool_move", "tool_rotate")]
    [InlineData(DivuvoToolSelection.DragAll, "tool_move", "tool_rotate")]
    [InlineData(DivuvoToolSelection.Saw, "tool_free", "tool_fixed_direction")]
    [InlineData(DivuvoToolSelection.BeamCutter, "tool_normal", "tool_boost_x2")]
    [InlineData(DivuvoToolSelection.LiftField, "tool_normal_feminine", "tool_boost_x10")]
    public void TwoWayToolsGetTheirSwitch(DivuvoToolSelection tool, string primary, string secondary)
    {
        ReferenceToolContextState state = Resolve(tool);
        Assert.Equal((ReferenceToolAssistMode.Toggle, primary, secondary, true, true),
            (state.Mode, state.PrimaryKey, state.SecondaryKey, state.AlternateActive, state.ToggleAvailable));
        // Losing the permission to switch turns off ToggleAvailable.
        Assert.False(Resolve(tool, Input with { CanSetAlternate = false }).ToggleAvailable);
    }

    [Theory]
    [InlineData(DivuvoToolSelection.Human, "asteroid_tap")]
    [InlineData(DivuvoToolSelection.Asteroid, "asteroid_tap")]
    [InlineData(DivuvoToolSelection.FuseBomb, "place_on_ship")]
    [InlineData(DivuvoToolSelection.ContactBomb, "place_on_ship")]
    [InlineData(DivuvoToolSelection.TriggerBomb, "place_on_ship")]
    [InlineData(DivuvoToolSelection.FoamBomb, "place_on_ship")]
    [InlineData(DivuvoToolSelection.VoidBomb, "place_on_ship")]
    [InlineData(DivuvoToolSelection.Terrain, "draw_seabed_line")]
    [InlineData(DivuvoToolSelection.Thunderbolt, "touch_strike_point")]
    [InlineData(DivuvoToolSelection.Furniture, "touch_strike_point")]
    [InlineData(DivuvoToolSelection.SkyBombs, "touch_strike_point")]
    [InlineData(DivuvoToolSelection.DragHeld, "select_area_first")]
    public void PlacingToolsSayWhatToDoFirst(DivuvoToolSelection tool, string key)
    {
        ReferenceToolContextState state = Resolve(tool);
        // The whole state is compared, not just the hint, so a stray count, radius or flag left in
        // by the rules fails as well. The two switch keys are blanked because a hint carries none.
        Assert.Equal(ReferenceToolContextState.Resolve(default) with { Mode = ReferenceToolAssistMode.Hint, HintKey = key, PrimaryKey = string.Empty, SecondaryKey = string.Empty },
            state);
    }

    [Fact]
    public void ThePreparedHeldDragSwitchesBetweenMovingAndTurning()
    {
        // Preparation alone moves this tool from the hint above to a switch, and AlternateActive
        // is carried through from the input.
        ReferenceToolContextState state = Resolve(DivuvoToolSelection.DragHeld, Input with { DragHeldPrepared = true, AlternateActive = false });
        Assert.Equal((ReferenceToolAssistMode.Toggle, "tool_move", false), (state.Mode, state.PrimaryKey, state.AlternateActive));
    }

    [Fact]
    public void PlacedChargesGiveTheirToolADetonateKey()
    {
        // The void bomb's charges are the dangerous kind; a detonation not allowed now still shows the count.
        ReferenceToolContextState voids = Resolve(DivuvoToolSelection.VoidBomb, Input with { AntiMatterDetonationCount = 3, CanDetonate = false });
        // Only the antimatter count feeds the void bomb. CanDetonate being false clears
        // DetonateAvailable but leaves the mode and the 3.
        Assert.Equal((ReferenceToolAssistMode.Detonate, 3u, false, true), (voids.Mode, voids.DetonationCount, voids.DetonateAvailable, voids.DangerousDetonation));
        // Both counts are set to show they are neither mixed nor added: the trigger bomb reports
        // 2, not 5 or 7.
        ReferenceToolContextState trigger = Resolve(DivuvoToolSelection.TriggerBomb, Input with { RemoteDetonationCount = 2, AntiMatterDetonationCount = 5 });
        Assert.Equal((ReferenceToolAssistMode.Detonate, 2u, true, false), (trigger.Mode, trigger.DetonationCount, trigger.DetonateAvailable, trigger.DangerousDetonation));
        // Antimatter charges are not the trigger bomb's to fire.
        Assert.Equal(ReferenceToolAssistMode.Hint, Resolve(DivuvoToolSelection.TriggerBomb, Input with { AntiMatterDetonationCount = 5 }).Mode);
        // The same holds the other way round: remote charges leave the void bomb with its placing
        // hint.
        Assert.Equal(ReferenceToolAssistMode.Hint, Resolve(DivuvoToolSelection.VoidBomb, Input with { RemoteDetonationCount = 5 }).Mode);
    }

    /// <summary>
    /// In the third row the bounds cross: 4 is below the minimum 6, so 6 is shown although the
    /// maximum is 5. Math.Clamp would throw on such bounds, so it cannot simply replace the two
    /// tests.
    /// </summary>
    [Theory]
    // radius, minimum, maximum, shown
    [InlineData(7f, 2f, 5f, 5f)]
    [InlineData(1f, 2f, 5f, 2f)]
    [InlineData(4f, 6f, 5f, 6f)]   // the minimum is tested first
    [InlineData(3f, 2f, 5f, 3f)]
    public void TheRadiusStepperShowsARadiusWithinItsBounds(float radius, float minimum, float maximum, float shown)
    {
        foreach (DivuvoToolSelection tool in (ReadOnlySpan<DivuvoToolSelection>)[DivuvoToolSelection.WaveDriver, DivuvoToolSelection.Restorer])
        {
            ReferenceToolContextState state = Resolve(tool, Input with { Radius = radius, RadiusMinimum = minimum, RadiusMaximum = maximum });
            // The bounds come back as given, even when crossed; only the radius is adjusted. The
            // step of 0.3 and the availability come from Input.
            Assert.Equal((ReferenceToolAssistMode.Radius, shown, minimum, maximum, 0.3f, true),
                (state.Mode, state.Radius, state.RadiusMinimum, state.RadiusMaximum, state.RadiusStep, state.RadiusAvailable));
        }
    }

    /// <summary>
    /// Input allows switching, radius changes and detonation, so None here shows that those
    /// permissions alone do not give these tools an assist.
    /// </summary>
    [Theory]
    [InlineData(DivuvoToolSelection.Camera)]
    [InlineData(DivuvoToolSelection.Smash)]
    [InlineData(DivuvoToolSelection.HeatRay)]
    [InlineData(DivuvoToolSelection.Anchor)]
    public void OtherToolsGetNoAssist(DivuvoToolSelection tool) => Assert.Equal(ReferenceToolAssistMode.None, Resolve(tool).Mode);
}
