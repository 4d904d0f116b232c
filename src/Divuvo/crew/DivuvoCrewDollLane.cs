namespace Divuvo.Crew;

/// <summary>One walkable lane of a deck: its cells <c>First</c> … <c>First + Count − 1</c> from left to right, and
/// whether it runs inside the hull (a floor under a cabin or hold) or in the open.</summary>
public readonly record struct DivuvoCrewDollLane(int First, int Count, bool Interior);
