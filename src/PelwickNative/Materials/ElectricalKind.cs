namespace PelwickNative.Materials;

/// <summary>What an element of a ship's electrical layer does.</summary>
public enum ElectricalKind : byte
{
    Generator,
    Lamp,
    Engine,
    Switch,
    Telegraph,
    Cable,
    Horn,
    Smoke,
    Screw,
    Paddle,
}
