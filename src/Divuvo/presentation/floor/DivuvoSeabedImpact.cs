using System.Numerics;

namespace Divuvo.Presentation;

/// <summary>One strike of a hull on the sea floor: where, how hard, how fast, how wide, how many points touched,
/// and the material class of the points that struck.</summary>
public readonly record struct DivuvoSeabedImpact(Vector2 Position, float Strength, float Speed, float Spread, int Contacts, int Material);
