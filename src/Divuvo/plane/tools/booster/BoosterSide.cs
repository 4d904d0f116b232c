namespace Divuvo.Plane.Tools.Booster;

/// <summary>Where a booster is strapped and so which way it pushes the plane.</summary>
internal enum BoosterSide
{
    /// <summary>Under the belly: pushes the plane up.</summary>
    Up = 0,

    /// <summary>On the roof: drives the plane down into a dive.</summary>
    Down = 1,

    /// <summary>At the back: pushes it ahead.</summary>
    Ahead = 2,

    /// <summary>At the front: brakes it.</summary>
    Brake = 3,
}

/// <summary>A booster's life: the fuse, the burn, the sputter and the fall.</summary>
internal enum BoosterStage
{
    Fuse = 0,
    Burn = 1,
    Sputter = 2,
    Falling = 3,
}
