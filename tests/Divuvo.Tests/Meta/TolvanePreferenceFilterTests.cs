/*
 * Checks that DivuvoTolvane.InstallPreferenceFilters puts a preference filter in front of whatever
 * filter a governed back end had. The method takes no SDK and works on the static
 * DivuvoTolvaneSdk.Shared, so each test puts its own SDK there first and restores the earlier one
 * in a finally block. The player's switch comes from the preferences of a headless EngineApp in a
 * temporary folder. Blocking plays the filter that was there before.
 */
using Divuvo.Engine.Core;
using Divuvo.Meta.Analytics;
using Divuvo.Meta.Tolvane;
using Divuvo.Platform.Tolvane;

namespace Divuvo.Tests.Meta;

/// <summary>The player's analytics switch stops the four back ends it governs at the SDK's filters, the publisher's own
/// analytics keeps its own filter, the filter that was there before still has its say, and installing again (or on a
/// newly bound filter set) never wraps a filter twice.</summary>
[Collection(AppPreferencesCollection.Name)]
public sealed class TolvanePreferenceFilterTests
{
    private sealed class Blocking(params string[] names) : IDivuvoTolvaneEventFilter
    {
        /// <summary>
        /// Compares whole names with case, so a filter that blocks "hint" lets "restart" through.
        /// </summary>
        public bool CanSendEvent(string name) => !names.Contains(name);

        public string[] GetBlockedEvents() => names;
    }

    public static TheoryData<DivuvoTolvaneBackEnd, bool, string?, bool> Cases => new()
    {
        // back end, player's switch on, the earlier filter blocks → "restart" passes
        { DivuvoTolvaneBackEnd.AppAnalytics, true, null, true },
        { DivuvoTolvaneBackEnd.AppAnalytics, false, null, false },
        { DivuvoTolvaneBackEnd.Metrics, false, null, false },
        { DivuvoTolvaneBackEnd.DesignEvents, false, null, false },
        { DivuvoTolvaneBackEnd.Attribution, false, null, false },
        { DivuvoTolvaneBackEnd.Pindrel, false, null, true },
        { DivuvoTolvaneBackEnd.SocialNetwork, false, null, true },
        { DivuvoTolvaneBackEnd.Metrics, true, "restart", false },
        { DivuvoTolvaneBackEnd.Metrics, true, "hint", true },
        { DivuvoTolvaneBackEnd.Pindrel, true, "restart", false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_switch_stops_the_back_ends_it_governs_and_the_earlier_filter_still_decides(DivuvoTolvaneBackEnd backEnd, bool switchOn,
        string? earlierBlocks, bool passes)
    {
        string folder = Directory.CreateTempSubdirectory("tolvane-filters").FullName;
        DivuvoTolvaneSdk before = DivuvoTolvaneSdk.Shared;
        try
        {
            // Declared inside the try block, so the app is disposed before the finally block
            // deletes its data folder.
            using var app = new EngineApp(new EngineOptions { Headless = true, DataFolder = folder });
            app.Preferences.SetInt(DivuvoAnalyticsPreferences.Key, switchOn ? 1 : 0);
            var sdk = new DivuvoTolvaneSdk(() => 0, null);
            if (earlierBlocks is not null)
            {
                // Has to be in its slot before the install, which wraps what it finds there. In
                // the Metrics row with "restart" the switch is on, so only this filter can stop
                // the event.
                sdk.Filters[backEnd] = new Blocking(earlierBlocks);
            }

            DivuvoTolvaneSdk.Shared = sdk;
            DivuvoTolvane.InstallPreferenceFilters();
            Assert.Equal(passes, sdk.Filters.CanSend(backEnd, "restart"));
        }
        finally
        {
            DivuvoTolvaneSdk.Shared = before;
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void Installing_again_or_on_a_newly_bound_set_wraps_each_slot_once()
    {
        DivuvoTolvaneSdk before = DivuvoTolvaneSdk.Shared;
        try
        {
            var sdk = new DivuvoTolvaneSdk(() => 0, null);
            var earlier = new Blocking("ad_impression");
            sdk.Filters[DivuvoTolvaneBackEnd.AppAnalytics] = earlier;
            DivuvoTolvaneSdk.Shared = sdk;
            DivuvoTolvane.InstallPreferenceFilters();
            IDivuvoTolvaneEventFilter? placed = sdk.Filters[DivuvoTolvaneBackEnd.AppAnalytics];
            DivuvoTolvane.InstallPreferenceFilters();
            // A second wrapper would be a new object, so the same reference shows that the second
            // install left the slot alone.
            Assert.Same(placed, sdk.Filters[DivuvoTolvaneBackEnd.AppAnalytics]);
            Assert.Equal(["ad_impression"], placed!.GetBlockedEvents());
            // The switch does not govern Pindrel, so its empty slot stays empty.
            Assert.Null(sdk.Filters[DivuvoTolvaneBackEnd.Pindrel]);

            var rebound = new DivuvoTolvaneFilterSet();
            // No further install call follows: binding the set is enough to fill its Metrics slot.
            // With no earlier filter there, the blocked list is empty, not null.
            sdk.BindFilters(rebound);
            Assert.IsType<DivuvoTolvanePreferenceFilter>(rebound[DivuvoTolvaneBackEnd.Metrics]);
            Assert.Empty(rebound[DivuvoTolvaneBackEnd.Metrics]!.GetBlockedEvents());
        }
        finally
        {
            DivuvoTolvaneSdk.Shared = before;
        }
    }
}
