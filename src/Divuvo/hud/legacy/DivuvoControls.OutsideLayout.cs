using System.Numerics;
using Divuvo.Engine.UI;
using Divuvo.Presentation;
using Divuvo.Tools;
using Divuvo.Features;

namespace Divuvo.Hud.Legacy;

public sealed partial class DivuvoControls
{
    /// <summary>The controls' fields whose value types another assembly lays out (System.Numerics vectors, value
    /// tuples, the engine's <c>UiRect</c>, the tool ids of the UI catalogue), in a small object of their own: with one of them among its own fields the
    /// class's precompiled code looks each field offset up at run time, and the runtime refuses that code for fields
    /// more than 2 kB into the object, which this class outgrew. Each part still declares its field where it was, as a
    /// reference into this object.</summary>
    private sealed class OutsideLayoutFields
    {
        public (bool Open, bool Telegraph, int Step, string Text) ControlButtonText;
        public Vector2 ToolDrawerOpenOffsetMin;
        public Vector2 ToolDrawerOpenOffsetMax;
        public Vector2 ToolDrawerClosedOffsetMin;
        public Vector2 ToolDrawerClosedOffsetMax;
        public (DivuvoToolSelection, bool, uint, uint, uint, uint, uint, float, float) ToolContextKey;
        public (bool Available, DivuvoShipLightsMode Mode, bool Manual, int Circuits, string? Text) ShipLightsValue;
        public (uint Rc, uint Fire, string Text) DetonationText;
        public (uint Am, string Text) AntiMatterText;
        public UiRect LastSafeArea;
        public DivuvoToolSelection SelectedToolForContext;
        public DivuvoToolSelection HelpSelection = (DivuvoToolSelection)uint.MaxValue;
        public DivuvoToolSelection AlternateLabelSelection = (DivuvoToolSelection)uint.MaxValue;
    }

    private readonly OutsideLayoutFields _outsideLayout = new();
}
