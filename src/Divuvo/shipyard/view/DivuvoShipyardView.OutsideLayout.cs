using System.Numerics;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Text;

namespace Divuvo.Shipyard.View;

public sealed partial class DivuvoShipyardView
{
    /// <summary>The view's fields whose value types another assembly lays out (System.Numerics vectors, value tuples),
    /// in a small object of their own: with one of them among its own fields the class's precompiled code looks each
    /// field offset up at run time, and the runtime refuses that code for fields more than 2 kB into the object, which
    /// this class outgrew. Each part still declares its field where it was, as a reference into this object.</summary>
    private sealed class OutsideLayoutFields
    {
        public Vector2 PanFrom;
        public (int Place, int Revision, int Step, int Section) SavedShip = (-1, -1, 0, 0);
    }

    private readonly OutsideLayoutFields _outsideLayout = new();
}
