using System.Numerics;

namespace Divuvo.Crew;

/// <summary>One event for the dolls: its kind, where, how far it reaches and the velocity it gives.</summary>
public readonly record struct DivuvoCrewDollEvent(DivuvoCrewDollEventKind Kind, Vector2 At, float Radius, Vector2 Velocity);
