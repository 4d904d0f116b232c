namespace Divuvo.Meta.AnalyticsObservers;

/// <summary>Whether live statistics run this time, and why: "editor", "store_build", "launch_key" or "test_build".</summary>
public readonly record struct DivuvoLiveStatisticsDecision(bool Enabled, bool TestBuild, string Reason);
