using System.Numerics;

namespace Divuvo.Crew;

/// <summary>One bomb hazard the dolls flee from.</summary>
public readonly record struct DivuvoCrewDollBomb(Vector2 At, DivuvoCrewDollBombKind Kind);
