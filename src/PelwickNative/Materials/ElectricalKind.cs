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
    /// <summary>A panel of a wing: lifts by its angle of attack to the airflow and drags.</summary>
    Wing,
    /// <summary>A panel of a tailplane: a wing whose incidence the elevator of its group turns.</summary>
    Tailplane,
    /// <summary>The elevator controller: a continuous order −1..1, +1 turning the tail to lift the nose.</summary>
    Elevator,
    /// <summary>An engine order that takes any value −1..1 rather than the telegraph's steps.</summary>
    Throttle,
    /// <summary>A propeller or jet nozzle: its engine pushes through it in the air, and only where the session lets
    /// engines run in air.</summary>
    AirScrew,
    /// <summary>A watertight door in a bulkhead: shut while every switch of its group is closed, open to water
    /// while any of them is open.</summary>
    Door,
}
