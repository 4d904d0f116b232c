/*
 * Checks when a tool counts as rented, by writing a rental's end into real preferences in a
 * temporary folder and asking a DivuvoToolRentFlow about it. The clock is fixed at Now, so each
 * expected lock and countdown is exact. Scene plays both the flow's scene and its source of
 * videos, and Status supplies a running host with nothing in the way. The stored state must be
 * written before the flow is built and questioned. Two further theories check the pure rules for
 * pick sources and rental length without a flow.
 */
using Divuvo.Features;
using Divuvo.Docks;
using Divuvo.Engine.Storage;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Hud;
using Divuvo.Localisation;
using Divuvo.Meta.Ads;
using Divuvo.Meta.RemoteConfig;
using Divuvo.Tools;

namespace Divuvo.Tests.Docks;

/// <summary>
/// Which tools a player's pick finds locked, and the mark the tools page shows under them, on a fake clock: the eight
/// rent tools under the rule until rented, never any other tool, never with the rule off; a rental frees its tool
/// until its end (a clock set back does not lengthen it) and a broken stored value is no rental. The game's own
/// picks are not stopped, and a pick that comes while the offer is up waits for it.
/// </summary>
public sealed class ToolRentRulesTests : IDisposable
{
    /// <summary>
    /// Whole seconds, the same unit as the stored ends and lengths.
    /// </summary>
    private const long Now = 1_800_000_000;
    /// <summary>
    /// xUnit builds a new instance for each case, so each gets its own folder and no stored rental
    /// reaches another case.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "divuvo-tool-rent", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A test that saves nothing may leave no folder behind, and Directory.Delete throws on a
        // missing one.
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, true);
        }
    }

    /// <summary>
    /// Only RentedFor100Seconds also writes a length; the other stored states write the end alone,
    /// so they cover an end without its length.
    /// </summary>
    public enum Stored
    {
        Nothing,
        RentedFor100Seconds,
        RentEnded,
        Broken,
        ClockSetBack,
    }

    /// <summary>
    /// Smash and FuseBomb are not rent tools, so they stay free under the rule, and FuseBomb does
    /// so even with a broken end stored under its name.
    /// </summary>
    public static TheoryData<DivuvoToolSelection, bool, Stored, bool, string> Cases => new()
    {
        // tool, rule on, what is stored, locked, mark ("Rent" is the rent word; empty: no mark)
        { DivuvoToolSelection.SkyBombs, true, Stored.Nothing, true, "Rent" },
        { DivuvoToolSelection.Anchor, true, Stored.Nothing, true, "Rent" },
        { DivuvoToolSelection.SkyBombs, false, Stored.Nothing, false, "" },
        { DivuvoToolSelection.SkyBombs, true, Stored.RentedFor100Seconds, false, "00:01:40" },
        { DivuvoToolSelection.SkyBombs, true, Stored.RentEnded, true, "Rent" },
        { DivuvoToolSelection.SkyBombs, true, Stored.Broken, true, "Rent" },
        // A day's rental whose end lies two days ahead (the clock was set back) is cut to a day.
        { DivuvoToolSelection.SkyBombs, true, Stored.ClockSetBack, false, "24:00:00" },
        { DivuvoToolSelection.Smash, true, Stored.Nothing, false, "" },
        { DivuvoToolSelection.FuseBomb, true, Stored.Broken, false, "" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_rent_tool_is_locked_under_the_rule_until_rented_and_marked_so(DivuvoToolSelection tool, bool ruleOn, Stored stored, bool locked, string mark)
    {
        // These keys must match the ones the rental store uses, or every stored case would behave
        // like Nothing.
        string until = "Divuvo.ToolRent.Until." + DivuvoToolRent.Id(tool);
        string length = "Divuvo.ToolRent.Length." + DivuvoToolRent.Id(tool);
        var preferences = new Preferences(_folder);
        switch (stored)
        {
            case Stored.RentedFor100Seconds:
                // An end 100 seconds ahead shows as one minute forty, 00:01:40. The invariant
                // culture keeps the stored digits the same on any machine.
                preferences.SetString(until, (Now + 100).ToString(System.Globalization.CultureInfo.InvariantCulture));
                preferences.SetInt(length, 100);
                break;
            case Stored.RentEnded:
                preferences.SetString(until, (Now - 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
                break;
            case Stored.Broken:
                preferences.SetString(until, "not a time");
                break;
            case Stored.ClockSetBack:
                // The end lies 172800 seconds ahead, yet the mark expected is 24:00:00, which is
                // 86400 seconds; the hours are not turned into days.
                preferences.SetString(until, (Now + 2 * 86400).ToString(System.Globalization.CultureInfo.InvariantCulture));
                break;
        }

        preferences.Save();
        var scene = new Scene(preferences, new DivuvoToolRentConfig(ruleOn, 24, "test"));
        var flow = new DivuvoToolRentFlow(scene, scene, static (_, _, _) => { }, new Status(), new Divuvo.Common.DivuvoEngineServices(() => 0, () => 0),
            () => Now, () => "none", () => 10);
        Assert.Equal(locked, flow.Locked(tool));
        // The table's "Rent" only stands for the localised word, so the check follows the current
        // language, while countdowns and the empty mark are compared as they are.
        Assert.Equal(mark == "Rent" ? ReferenceUiText.T("ship_rent") : mark, flow.Mark(tool));
        Assert.Equal(locked, flow.StopsPick(tool, "catalog"));
        if (stored == Stored.Broken)
        {
            // Read through a new Preferences so that the value comes from disk: a rent tool's
            // broken end has been reset to "0" and saved, while the same text under another tool
            // is left untouched.
            Assert.Equal(DivuvoToolRent.IsRentTool(tool) ? "0" : "not a time", new Preferences(_folder).GetString(until));
        }
    }

    [Fact]
    public void Only_the_eight_rent_tools_are_ever_locked()
    {
        var scene = new Scene(new Preferences(_folder), DivuvoToolRentConfig.Code);
        var flow = new DivuvoToolRentFlow(scene, scene, static (_, _, _) => { }, new Status(), new Divuvo.Common.DivuvoEngineServices(() => 0, () => 0),
            () => Now, () => "none", () => 10);
        // Goes through every value of the enum, so a newly added tool that comes out locked fails
        // here until it is listed.
        DivuvoToolSelection[] lockedTools = Enum.GetValues<DivuvoToolSelection>().Where(flow.Locked).ToArray();
        Assert.Equal(
            [DivuvoToolSelection.Tornado, DivuvoToolSelection.AcidCloud, DivuvoToolSelection.Flamethrower, DivuvoToolSelection.PixelTnt,
             DivuvoToolSelection.SeaMines, DivuvoToolSelection.Flock, DivuvoToolSelection.SkyBombs, DivuvoToolSelection.Anchor],
            lockedTools.OrderBy(t => Array.IndexOf(DivuvoToolRent.Tools, t)));
        // Every rent tool has its availability line in the text tables (the variant falls back to the plain text).
        foreach (DivuvoToolSelection tool in DivuvoToolRent.Tools)
        {
            Assert.False(string.IsNullOrEmpty(ReferenceUiText.Variant("tool_rent_available", tool.ToString())));
        }
    }

    /// <summary>
    /// An unknown or empty source counts as the game's own pick, so a new way for the player to
    /// pick a tool has to be added to PlayerPick before the lock applies to it.
    /// </summary>
    [Theory]
    [InlineData("catalog", true)]
    [InlineData("quick_slot", true)]
    [InlineData("quick_upper", true)]
    [InlineData("quick_lower", true)]
    [InlineData("tutorial", false)]
    [InlineData("other", false)]
    [InlineData("", false)]
    public void Only_the_tools_page_and_quick_slots_are_the_players_own_picks(string source, bool playerPick) =>
        Assert.Equal(playerPick, DivuvoToolRent.PlayerPick(source));

    /// <summary>
    /// Hours are clamped, then multiplied by 3600: 0 becomes 1 hour, 3600 seconds, and 1000 becomes
    /// 72 hours, 259200 seconds.
    /// </summary>
    [Theory]
    [InlineData(0, 3600)]
    [InlineData(24, 86400)]
    [InlineData(72, 259200)]
    [InlineData(1000, 259200)]
    public void A_rental_lasts_the_rules_hours_held_to_one_to_seventy_two(int hours, int seconds) =>
        Assert.Equal(seconds, DivuvoToolRent.RentSeconds(hours));

    private sealed class Scene(Preferences preferences, DivuvoToolRentConfig rule) : IDivuvoToolRentScene, IDivuvoRentVideoAds
    {
        public Preferences Preferences => preferences;
        public DivuvoToolRentConfig Rule => rule;
        public DivuvoHudView? Hud => null;
        /// <summary>
        /// Null despite its type, so a test that opens a window under it needs a real transform
        /// first.
        /// </summary>
        public Divuvo.Engine.Scene.Transform WindowParent => null!;
        public bool CanSelectTool => true;
        public DivuvoToolSelection SelectedTool { get; private set; } = DivuvoToolSelection.Smash;
        public void SelectTool(DivuvoToolSelection tool, string source) => SelectedTool = tool;
        public void BackToWorld()
        {
        }

        public string ToolName(DivuvoToolSelection tool) => tool.ToString();
        public UiSprite? ToolIcon(DivuvoToolSelection tool) => null;
        public bool RentNeedsAd => true;
        /// <summary>
        /// No provider exists here, so a rental through a video cannot succeed in this scene.
        /// </summary>
        public IDivuvoRewardedAdProvider? EnsureRewardedAdProvider() => null;
        /// <summary>
        /// Answers inside the call itself, so a caller hears Unavailable before ShowRewardedVideo
        /// returns.
        /// </summary>
        public void ShowRewardedVideo(string placement, Action<DivuvoRewardedAdResult> onClosed) => onClosed(DivuvoRewardedAdResult.Unavailable);
        public string RewardedProviderName => "none";
        public bool Leaving => false;
    }

    /// <summary>A game that runs a session.</summary>
    private sealed class Status : Divuvo.Features.IDivuvoHostStatus
    {
        /// <summary>
        /// Running, taking input and neither paused nor suspended, so the host's state gives no
        /// reason of its own to refuse a pick.
        /// </summary>
        public Divuvo.Features.AppState State => Divuvo.Features.AppState.Running;
        public Divuvo.Features.IDivuvoHostSession? Session => null;
        public bool Suspended => false;
        public bool AcceptsInput => true;
        public bool ManagedEmptyWorld => false;
        public bool UserPaused => false;
        public bool LoadingScreenVisible => false;

        public Divuvo.Screens.Loading.DivuvoLoadingScreen? LoadingScreen => null;
        public bool FrameSlicedShipLoadActive => false;
        public string SelectedShipId => "none";
        public uint SelectedNativeShipId => 0;
        public bool RestartRequested => false;
        public bool AtmosphereShipSunk => false;
        public bool AtmosphereShipSubmerged => false;
        public bool ApplicationPauseRequested => false;
        public bool ApplicationFocusLost => false;
        public Divuvo.Hud.DivuvoHudView? TemplateHud => null;
        public string WorldId => "";
        public string AnalyticsLoadedShipId => "none";
        public Divuvo.Quality.DivuvoGraphicsQualityState GraphicsQualityState => new(Divuvo.Quality.DivuvoGraphicsSelection.Auto, Divuvo.Quality.DivuvoGraphicsTier.High);
    }
}
