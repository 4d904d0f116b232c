using Divuvo.Native;
using Divuvo.Presentation;
using Divuvo.Quality;
using Divuvo.Tools;

namespace Divuvo.Hud.Legacy;

/// <summary>The sky actions of the legacy controls; the time of day runs 0 to 1.</summary>
public readonly record struct DivuvoControlsSkyActions(Action<float>? SetTimeOfDay, Action? DisableOverride);
