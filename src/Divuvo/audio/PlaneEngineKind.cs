namespace Divuvo.Audio;

/// <summary>What drives an aircraft, and so which engine voice it has: the airliner's turbofans, a piston engine turning a
/// propeller, or a jet.</summary>
public enum PlaneEngineKind : byte
{
    Turbine = 0,
    Piston = 1,
    Jet = 2,
}
