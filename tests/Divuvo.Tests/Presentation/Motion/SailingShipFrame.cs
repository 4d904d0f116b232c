using Divuvo.Presentation;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Presentation;

/// <summary>
/// Hand-moved frames of a ship sailing at a steady speed, carrying one mark and one smoke puff on a chosen point,
/// for the tests that draw the ship late.
/// </summary>
internal static class SailingShipFrame
{
    /// <summary>Moves the ship to tick <paramref name="k"/> after <paramref name="tick0"/> at <paramref name="speed"/>
    /// units per simulation second, shifted by <paramref name="offset"/>; the sky clock keeps with the tick.</summary>
    public static void Move(DivuvoPresentationFrame frame, ShipRenderVertex[] start, ulong tick0, int k, int point, float speed,
        float smokeRise, float offset = 0f)
    {
        for (int i = 0; i < start.Length; i++)
        {
            frame.Vertices[i].X = start[i].X + speed * k / 64f + offset;
        }
        ulong tick = tick0 + (ulong)k;
        frame.Info.Stamp.CompletedTick = tick;
        frame.Info.Stamp.SnapshotId = tick;
        frame.Sky.DeterministicClockSeconds = tick / 64f;
        ShipRenderVertex at = frame.Vertices[point];
        (HighlightRenderSpec[] marks, _) = frame.PrepareHighlights(1, 0);
        marks[0] = new HighlightRenderSpec
        {
            SourceMode = HighlightSourceMode.PoweredPart, SourceOrdinal = 1, CenterX = at.X, CenterY = at.Y, QuadRadius = 0.2f,
            ColorR = 1f, ColorG = 0.8f, ColorB = 0.2f, Progress = 1f,
        };
        frame.HighlightStream.HighlightHash = tick;
        GenericTextureRenderSpec[] sprites = frame.PrepareGenericTextures(1);
        sprites[0] = new GenericTextureRenderSpec
        {
            TextureGroup = 14, SourceMode = 2, Flags = 1, VariantSeed = 0.3f, PositionX = at.X, PositionY = at.Y + smokeRise,
            Scale = 1.5f, Alpha = 1f, SourceOrdinal = 0,
        };
        frame.GenericTextureHash = tick;
    }
}
