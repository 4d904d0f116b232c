using Divuvo.Native;
using Divuvo.Presentation;
using Divuvo.Quality;
using Divuvo.Tools;

namespace Divuvo.Hud.Legacy;

/// <summary>The manual sky; the time of day runs 0 to 1 (1 is full day).</summary>
public readonly record struct DivuvoControlsSkySnapshot(bool ManualEnabled, float ManualTimeOfDay);
