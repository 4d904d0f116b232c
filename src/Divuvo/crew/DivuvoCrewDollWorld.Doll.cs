using System.Numerics;
using Divuvo.Engine.Graphics;

namespace Divuvo.Crew;

public sealed partial class DivuvoCrewDollWorld
{
    /// <summary>One doll: where it is and how, three jointed parts (feet, chest, head) with their last positions for
    /// the tumbling body, and what it is going through.</summary>
    public struct Doll
    {
        public DivuvoCrewDollState State;
        public bool Dead;
        public DivuvoCrewDollCause Cause;
        /// <summary>The deck lane it walks on and its position along it (cells from the lane's first); -1 off deck.</summary>
        public int Lane;
        public float S;
        /// <summary>Walking direction along the lane, +1 or −1.</summary>
        public sbyte Dir;
        public Vector2 Feet, Chest, Head;
        public Vector2 LastFeet, LastChest, LastHead;
        public Color32 Tint;
        /// <summary>Seconds of panic (running) left.</summary>
        public float Panic;
        /// <summary>Seconds it has been burning; 0 when not alight.</summary>
        public float Burn;
        public float AirTime, WaterTime, DeadTime;
        /// <summary>Seconds in the sea far from anything to climb on.</summary>
        public float Adrift;
        /// <summary>A seat and window in an aircraft's cabin; -1 on a ship.</summary>
        public int Cabin, Window;
        public float Stride;
        public float Pause;
        /// <summary>It went over the side of its ship into the sea.</summary>
        public bool Overboard;
        /// <summary>A blast or a bolt threw it.</summary>
        public bool Hurled;
        /// <summary>It jumped off a sinking ship.</summary>
        public bool Jumped;
        /// <summary>It last stood on a lane inside the hull, so the sea outside is not its water.</summary>
        public bool Inside;
        /// <summary>A seated passenger bent forward, braced for a crash.</summary>
        public bool Braced;
        /// <summary>The saucer's beam holds it this frame.</summary>
        public bool Beamed;
        /// <summary>The beam took it in through the saucer's mouth: it leaves the world.</summary>
        public bool Abducted;
        /// <summary>How high a passenger rides off its seat now (m): jolted, weightless, startled or cheering.</summary>
        public float Lift;
        /// <summary>A passenger's seconds of startle left and since it began; the wait before its cheer and the cheer's
        /// seconds left; how far it is bent over (0..1).</summary>
        public float Startle, StartleAge, CheerWait, CheerLeft, Brace;
        /// <summary>A passenger ducking in its seat this frame, and whether a duck (not a brace or a startle) bent them
        /// over last.</summary>
        public bool Ducked, DuckBend;
        /// <summary>A passenger up in the aisle on its way to a door.</summary>
        public bool Leaving;
        /// <summary>A passenger that has been in the sea.</summary>
        public bool Wet;
        /// <summary>The sea's height under it at its last step afloat and how fast it rose then (m/s), while it stays
        /// in the water.</summary>
        public float SeaWas, SeaRise;
        public bool SeaSeen;

        /// <summary>Wears a life vest of its own (a fighter's pilot out of the cockpit): floats, never drowns.</summary>
        public bool Vest;
        /// <summary>How a passenger left its cabin.</summary>
        public DivuvoCrewDollCabinExit Exit;
    }
}
