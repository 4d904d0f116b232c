using System.Collections;
using System.Globalization;
using Divuvo.Engine.Core;
using Divuvo.Engine.Logging;
using Divuvo.Meta.AnalyticsObservers;
using Divuvo.Meta.RemoteConfig;
using Divuvo.Platform.Tolvane;

namespace Divuvo.Meta.Tolvane;

/// <summary>The game's door to the publisher services SDK for everything that is not ads or consent: its start-up
/// routine (which also starts remote configuration), the gates that decide whether anything reaches the SDK's
/// analytics, and the publisher's levels: each loaded ship is an attempt, and an attempt the player acted in
/// completes a level.</summary>
public static partial class DivuvoTolvane
{
    public const string CompletedAttemptsKey = "Oskavi.Tolvane.CompletedAttempts.v1";
    public const string AnalyticsEnabledKey = "DivuvoMvp.Analytics.Enabled.v1";

    /// <summary>Longest the start-up waits for the SDK, seconds; past it the game starts on its own defaults.</summary>
    public const double ReadyDeadlineSeconds = 10;

    private static bool s_initializing;
    private static bool s_gameReady;
    private static int s_level;
    private static int s_statistics;
    private static DivuvoTolvaneSdk? s_filtersWatched;

    public static DivuvoTolvaneAttempt Attempt { get; } = new();

    public static DivuvoTolvaneSdk Sdk => DivuvoTolvaneSdk.Shared;

    public static bool Ready => Sdk.IsInitialized;

    public static float InitializationProgress => Sdk.Progress;

    public static bool StatisticsOn => s_statistics == 0 ? DivuvoLiveStatistics.StoreBuild : s_statistics == 1;

    public static bool PublisherRowsOn => Ready && StatisticsOn && AnalyticsSwitchOn;

    private static bool AnalyticsSwitchOn => (EngineApp.Current?.Preferences.GetInt(AnalyticsEnabledKey, 1) ?? 1) != 0;

    public static int Level => s_level >= 1 ? s_level : NextLevel;

    public static int NextLevel
    {
        get
        {
            long stored = EngineApp.Current?.Preferences.GetInt(CompletedAttemptsKey, 0) ?? 0;
            return (int)Math.Clamp(stored + 1, 1, int.MaxValue);
        }
    }

    public static void ResolveStatistics()
    {
        if (s_statistics == 0)
        {
            s_statistics = DivuvoLiveStatistics.Current.Enabled ? 1 : 2;
        }
    }

    public static bool EventAllowed(bool preference) => StatisticsOn && (!preference || AnalyticsSwitchOn);

    /// <summary>The start-up routine the host runs before its own steps. It waits for the SDK, but never longer than
    /// <see cref="ReadyDeadlineSeconds"/>: an SDK that never answers must not keep the game on its loading screen.</summary>
    public static IEnumerator Initialize()
    {
        Log.Info("DIVUVO_TOLVANE_CORE_3.5.0");
        ResolveStatistics();
        if (Ready)
        {
            // Remote configuration starts here too: an SDK that was up before the routine must not leave the game
            // on code defaults.
            DivuvoRemoteConfig.StartOnThisThread(true);
            DivuvoTolvaneFirebaseStart.Shared.Close("host_ready");
            yield break;
        }

        if (s_initializing)
        {
            while (!Ready)
            {
                DivuvoTolvaneFirebaseStart.Shared.Tick();
                yield return null;
            }

            yield break;
        }

        s_initializing = true;
        try
        {
            InstallPreferenceFilters();
            SetProgress();
            double started = Now();
            if (Sdk.Progress <= 0)
            {
                IEnumerator routine = Sdk.InitializeRoutine();
                while (routine.MoveNext() && Now() - started < ReadyDeadlineSeconds)
                {
                    DivuvoTolvaneFirebaseStart.Shared.Tick();
                    yield return routine.Current;
                }
            }

            while (!Ready && Now() - started < ReadyDeadlineSeconds)
            {
                DivuvoTolvaneFirebaseStart.Shared.Tick();
                yield return null;
            }

            if (Ready)
            {
                DivuvoRemoteConfig.StartOnThisThread(true);
                DivuvoTolvaneFirebaseStart.Shared.Close("host_ready");
            }
            else
            {
                Log.Warning("DIVUVO_TOLVANE_READY timeout after_s=" + ReadyDeadlineSeconds.ToString("0", CultureInfo.InvariantCulture)
                    + " starting_game=defaults");
            }
        }
        finally
        {
            s_initializing = false;
            DivuvoTolvaneFirebaseStart.Shared.Close("host_stopped");
        }
    }

    /// <summary>Puts the game's filters in front of the SDK's analytics back ends, now and on every later binding of its
    /// filter set. The player's switch governs the app-analytics, metrics, design-event and attribution back ends; the
    /// publisher's own analytics and the social-network back end keep their own filters unless there are no live
    /// statistics, when they are stopped too.</summary>
    public static void InstallPreferenceFilters()
    {
        DivuvoTolvaneSdk sdk = Sdk;
        if (!ReferenceEquals(s_filtersWatched, sdk))
        {
            s_filtersWatched = sdk;
            sdk.FiltersBound += InstallPreferenceFilters;
        }

        InstallPreferenceFilters(sdk.Filters);
    }

    private static void InstallPreferenceFilters(DivuvoTolvaneFilterSet? filters)
    {
        if (filters is null)
        {
            return;
        }

        Wrap(filters, DivuvoTolvaneBackEnd.AppAnalytics, true);
        Wrap(filters, DivuvoTolvaneBackEnd.Metrics, true);
        Wrap(filters, DivuvoTolvaneBackEnd.DesignEvents, true);
        Wrap(filters, DivuvoTolvaneBackEnd.Attribution, true);
        if (!StatisticsOn)
        {
            Wrap(filters, DivuvoTolvaneBackEnd.Pindrel, false);
            Wrap(filters, DivuvoTolvaneBackEnd.SocialNetwork, false);
        }
    }

    private static void Wrap(DivuvoTolvaneFilterSet filters, DivuvoTolvaneBackEnd backEnd, bool preference)
    {
        if (filters[backEnd] is not DivuvoTolvanePreferenceFilter)
        {
            filters[backEnd] = new DivuvoTolvanePreferenceFilter(filters[backEnd], preference);
        }
    }

    private static double Now() => EngineApp.Current?.Time.RealtimeSinceStartup ?? 0;

    /// <summary>The level becomes the global "player_level" of the two services forwarded to (the SDK need not be
    /// ready for it).</summary>
    public static void SetProgress()
    {
        if (StatisticsOn)
        {
            Sdk.GlobalParameters?.Set("player_level", (long)Level, s_publisherServices);
        }
    }

    /// <summary>The world becomes the global "world" of the same two services.</summary>
    public static void SetWorld(string? world)
    {
        if (Ready && StatisticsOn)
        {
            Sdk.GlobalParameters?.Set("world", world, s_publisherServices);
        }
    }

    public static void BeginRound(string ship, double gameTime)
    {
        if (!PublisherRowsOn || Attempt.Active)
        {
            return;
        }

        s_level = NextLevel;
        Attempt.Begin(ship, s_level, gameTime);
        SetProgress();
        if (!s_gameReady)
        {
            s_gameReady = true;
            GameEvent("game_ready");
        }

        GameEvent("level_start", "level", LevelText(s_level), "id", ship);
        ScreenShown("game");
    }

    public static void Interact() => Attempt.Interact();

    public static void EndRound(string? reason, double gameTime)
    {
        if (!Attempt.Finish(reason, gameTime, out bool success, out int seconds) || !PublisherRowsOn)
        {
            return;
        }

        string level = LevelText(s_level);
        string time = seconds.ToString(CultureInfo.InvariantCulture);
        if (!success)
        {
            GameEvent("level_leave", "level", level, "id", Attempt.Ship, "time", time);
            return;
        }

        GameEvent("level_completed", "level", level, "id", Attempt.Ship, "time", time, "win", "1");
        if (EngineApp.Current?.Preferences is { } preferences)
        {
            preferences.SetInt(CompletedAttemptsKey, s_level);
            preferences.Save();
        }

        if (s_level < int.MaxValue)
        {
            s_level++;
        }

        SetProgress();
    }

    public static void ScreenShown(string screen)
    {
        if (PublisherRowsOn)
        {
            GameEvent("screen_shown", "screen", screen, "level", LevelText(Level));
        }
    }

    public static void RateUsAnswered(string? placement, int stars)
    {
        if (PublisherRowsOn)
        {
            GameEvent("rate_us", "placement", string.IsNullOrEmpty(placement) ? "restart" : placement, "result",
                Math.Clamp(stars, 0, 5).ToString(CultureInfo.InvariantCulture));
        }
    }

    private static string LevelText(int level) => level.ToString(CultureInfo.InvariantCulture);

    /// <summary>One of the SDK's standard game events; the desktop SDK writes it to its record file.</summary>
    private static void GameEvent(string name, params string[] pairs) => PublisherFile?.Append(Record("standard", name, pairs));
}
