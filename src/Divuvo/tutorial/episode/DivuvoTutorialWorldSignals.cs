namespace Divuvo.Tutorial;

/// <summary>What the world shows this frame, as the host reads it for the episode. With <see cref="WorldReadable"/>
/// false the world fields are ignored.</summary>
public readonly record struct DivuvoTutorialWorldSignals(
    float ZoomInFraction, uint DamagedPointCount, uint BurningPointCount, uint ActiveSpringCount, bool ShipSubmerged,
    bool BowSevered, bool WorldReadable);
