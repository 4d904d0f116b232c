namespace Divuvo.Hud.Helm;

/// <summary>What the speed scale draws: a column of 21 dashes from step −10 to +10 (<see cref="Pitch"/> apart, step 0
/// at <see cref="ZeroY"/>), <see cref="Lit"/> of them lit from the middle in the direction of travel, the lever at
/// step 2 × <see cref="Lever"/>, and a boat at each end. Lengths are canvas units; <see cref="Unit"/> is the
/// drawing unit u every size is a multiple of. <see cref="Ends"/> says what the end marks show: the boats at sea, a
/// plane climbing and diving on the plane's lever, a plane over a wave once it is in the water.</summary>
public readonly record struct DivuvoSpeedScaleShape(
    float Unit,
    float CenterX,
    float ZeroY,
    float Pitch,
    float TopBoatY,
    float BottomBoatY,
    int Lit,
    int Direction,
    bool NoWay,
    bool LeverShown,
    int Lever,
    bool Grabbed,
    bool ReadoutHidden,
    DivuvoSpeedScaleEnds Ends = DivuvoSpeedScaleEnds.Boats)
{
    public const int Steps = 10;

    public float DashY(int step) => ZeroY + (Pitch * step);

    public float LeverY => ZeroY + (Pitch * 2 * Lever);

    /// <summary>How far (in u) the readout moves out to clear the lever's pill.</summary>
    public float ReadoutShift => LeverShown ? DivuvoSpeedScaleGraphic.LeverReadoutShift : 0f;

    /// <summary>Drawing it again would give the same mesh (flags equal, lengths within a hundredth).</summary>
    public bool Same(in DivuvoSpeedScaleShape o) =>
        Ends == o.Ends && Lit == o.Lit && Direction == o.Direction && NoWay == o.NoWay && LeverShown == o.LeverShown && Lever == o.Lever && Grabbed == o.Grabbed
        && ReadoutHidden == o.ReadoutHidden && MathF.Abs(Unit - o.Unit) < 0.001f && MathF.Abs(CenterX - o.CenterX) < 0.01f
        && MathF.Abs(ZeroY - o.ZeroY) < 0.01f && MathF.Abs(Pitch - o.Pitch) < 0.01f && MathF.Abs(TopBoatY - o.TopBoatY) < 0.01f
        && MathF.Abs(BottomBoatY - o.BottomBoatY) < 0.01f;
}
