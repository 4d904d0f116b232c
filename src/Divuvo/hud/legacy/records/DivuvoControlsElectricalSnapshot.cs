using Divuvo.Native;
using Divuvo.Presentation;
using Divuvo.Quality;
using Divuvo.Tools;

namespace Divuvo.Hud.Legacy;

/// <summary>The session's electrical tables; the arrays are the session's own, kept only until the next refresh.</summary>
public readonly record struct DivuvoControlsElectricalSnapshot(int RequestedStep, float FactualControllerValue, NativeApi.ElectricalControlDescriptor[] Descriptors, NativeApi.ElectricalControlState[] States);
