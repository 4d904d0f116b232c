using Divuvo.Native;
using Divuvo.Presentation;
using Divuvo.Quality;
using Divuvo.Tools;
using Divuvo.Features;

namespace Divuvo.Hud.Legacy;

/// <summary>The current tool and its parameters (radii in world units).</summary>
public readonly record struct DivuvoControlsToolSnapshot(DivuvoToolSelection Selected, bool AlternateSupported, bool AlternateActive, bool GestureActive, float WaveRadius, float WaveStrength, float ScrubRadius);
