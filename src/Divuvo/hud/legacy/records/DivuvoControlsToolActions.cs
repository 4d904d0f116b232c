using Divuvo.Native;
using Divuvo.Presentation;
using Divuvo.Quality;
using Divuvo.Tools;
using Divuvo.Features;

namespace Divuvo.Hud.Legacy;

/// <summary>The tool actions of the legacy controls.</summary>
public readonly record struct DivuvoControlsToolActions(Action<DivuvoToolSelection>? SelectTool, Action? ToggleAlternate, Action<float>? SetWaveRadius, Action<float>? SetWaveStrength, Action<float>? SetScrubRadius);
