using Divuvo.Native;
using Divuvo.Presentation;
using Divuvo.Quality;
using Divuvo.Tools;

namespace Divuvo.Hud.Legacy;

/// <summary>The automation actions of the legacy controls.</summary>
public readonly record struct DivuvoControlsAutomationActions(Action? CycleAutoFocus, Action? ToggleAutomaticHeroWave, Func<bool>? TriggerHeroWave, Func<bool>? ToggleScenario);
