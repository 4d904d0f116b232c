namespace Divuvo.Host;

public sealed partial class DivuvoHost
{
    /// <summary>The host's fields whose value types are laid out by another assembly (the System.Numerics vectors,
    /// DateTime, value tuples, the engine's <c>Bounds</c>, the tool ids of the UI catalogue, and our structs that hold one), kept in a small object of
    /// their own.</summary>
    /// <remarks>
    /// The precompiled (ReadyToRun) code of a class can read its fields at fixed offsets only while every value type
    /// among them is laid out by this assembly; one field of another assembly's struct makes each field offset a
    /// look-up at run time, and the runtime turns down precompiled code for any such field more than 2 kB into the
    /// object (it relies on a null object faulting within the first page). The host is about 15 kB, so with one of
    /// these fields in it nearly every host method ran JIT-compiled at start-up although it had been precompiled.
    /// Each feature still declares its field where it was, as a reference into this object, so the code that uses
    /// it reads the same. <c>PrecompiledCodeLayoutTests</c> keeps new fields of this kind out of the host itself.
    /// </remarks>
    private sealed class OutsideLayoutFields
    {
        public System.Numerics.Vector4 GodSeaFromDeep;
        public System.Numerics.Vector4 GodSeaFromShallow;
        public Divuvo.Engine.Graphics.Bounds KrakenCameraSubject;
        public Divuvo.Engine.Graphics.Bounds KrakenHalfSaved;
        public Divuvo.Engine.Graphics.Bounds KrakenBody;
        public System.Numerics.Vector2 KrakenShipCentre;
        public Divuvo.Engine.Graphics.Bounds QaCamSubject;
        public Divuvo.Engine.Graphics.Bounds LastShipAutoFocusBounds;
        public System.Numerics.Vector3 SkyHintFromWorld;
        public System.Numerics.Vector3 SkyHintToWorld;
        public System.Numerics.Vector3 SkyHintPressWorld;
        public DivuvoToolSelection ReferenceObservedTool = DivuvoToolSelection.Smash;
    }

    private readonly OutsideLayoutFields _outsideLayout = new();
}
