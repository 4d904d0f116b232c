using Divuvo.Features;
using Divuvo.Native;
using Divuvo.Presentation;
using Divuvo.Quality;
using Divuvo.Tools;

namespace Divuvo.Hud.Legacy;

/// <summary>The host's state: "LOADING", "RUNNING" or "ERROR", input accepted, simulation suspended.</summary>
public readonly record struct DivuvoControlsCoreSnapshot(string AppState, bool AcceptsInput, bool Paused);
