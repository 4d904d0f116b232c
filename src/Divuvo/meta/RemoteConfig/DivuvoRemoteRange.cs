namespace Divuvo.Meta.RemoteConfig;

/// <summary>The inclusive bounds a remote value is held to, written once per value: the record's constructor clamps
/// with it and the remote read holds the text at it.</summary>
public readonly record struct DivuvoRemoteRange(double Min, double Max)
{
    public double Clamp(double value) => Math.Clamp(value, Min, Max);

    public int Clamp(int value) => Math.Clamp(value, (int)Min, (int)Max);

    public int MinCount => (int)Min;

    public int MaxCount => (int)Max;
}
