using Divuvo.Native;
using Divuvo.Presentation;
using Divuvo.Quality;
using Divuvo.Tools;

namespace Divuvo.Hud.Legacy;

/// <summary>The selectable ships and the native ship instances.</summary>
public readonly record struct DivuvoControlsShipSnapshot(string Label, int Index, int Count, bool CanSelectNext, uint NativeId, uint ActiveNativeCount, bool CanAddNative, bool CanRemoveNative);
