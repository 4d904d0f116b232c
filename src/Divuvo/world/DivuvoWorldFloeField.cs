using Divuvo.Engine.Graphics;

namespace Divuvo.World;

/// <summary>A field of ice floes drifting on a polar sea. Widths are shares of the reference ship length, times in
/// seconds, speeds in m/s; the picture is an atlas of <see cref="Columns"/> by <see cref="Rows"/> cells.</summary>
public sealed class DivuvoWorldFloeField
{
    public string? PictureResource { get; init; }
    public int Columns { get; init; } = 4;
    public int Rows { get; init; } = 2;
    public float Waterline { get; init; } = 0.5f;
    public float Aspect { get; init; } = 1f;
    public int FloeCells { get; init; } = 8;
    public float FrontShare { get; init; } = 0.4f;
    public float FrontScale { get; init; } = 0.8f;
    public int Count { get; init; } = 12;
    public int ChunkCount { get; init; }
    public int ChunkCellFirst { get; init; } = 4;
    public int ChunkCellCount { get; init; } = 2;
    public float ChunkAspect { get; init; } = 1.4f;
    public float ChunkWidthMin { get; init; } = 0.025f;
    public float ChunkWidthMax { get; init; } = 0.05f;
    public float WidthMin { get; init; } = 0.06f;
    public float WidthMax { get; init; } = 0.14f;
    public float FieldViews { get; init; } = 1.6f;
    public float DriftPerWind { get; init; } = 0.03f;
    public float SettleSeconds { get; init; } = 3f;
    public float CrackSpeed { get; init; } = 1.5f;
    public int PiecesMin { get; init; } = 3;
    public int PiecesMax { get; init; } = 5;
    public float MeltMin { get; init; } = 20f;
    public float MeltMax { get; init; } = 40f;
    public float AsideMin { get; init; } = 6f;
    public float AsideMax { get; init; } = 10f;
    public float RockDegrees { get; init; } = 12f;
    public Color32 UnderTint { get; init; } = new(255, 255, 255, 255);
    public float UnderFootAlpha { get; init; } = 1f;
}
