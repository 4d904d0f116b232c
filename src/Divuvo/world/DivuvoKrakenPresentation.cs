using System.Numerics;
using Divuvo.World.Kraken;

namespace Divuvo.World;

/// <summary>Records the kraken's drawing takes from its brain.</summary>
internal static class DivuvoKrakenPresentation
{
    /// <summary>The look of one kraken arm: its phase and when it began, where it grips and breaks the sea, the height
    /// of its arc, 1 while it grips, and the held point when it holds one.</summary>
    internal struct Arm
    {
        public DivuvoKrakenArmPhase Phase;
        public float PhaseStartTime;
        public float GripX;
        public float BreachX;
        public float ApexHeight;
        public float Grip;
        public bool HasAnchor;
        public Vector2 Anchor;
    }
}
