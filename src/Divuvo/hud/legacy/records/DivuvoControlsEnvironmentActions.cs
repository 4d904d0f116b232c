using Divuvo.Native;
using Divuvo.Presentation;
using Divuvo.Quality;
using Divuvo.Tools;

namespace Divuvo.Hud.Legacy;

/// <summary>The environment actions of the legacy controls; true means carried out at once.</summary>
public readonly record struct DivuvoControlsEnvironmentActions(Func<bool>? Storm, Func<NativeApi.EnvironmentPreset, bool>? SelectPreset, Func<NativeApi.EnvironmentConfig, bool>? ApplyCustomConfig, Func<bool>? TriggerRogueWave, Func<bool>? TriggerTsunami, Func<bool>? ToggleDaylightCycle);
