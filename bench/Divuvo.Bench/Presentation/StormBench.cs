using System.Numerics;
using Divuvo.Presentation;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Bench.Presentation;

/// <summary>A night storm as the storm benchmarks present it: full downpour in a gale over a 120 × 90 m view.</summary>
internal static class StormBench
{
    public static readonly DivuvoStormPresentationState State = new()
    {
        sunlight = 0.2f, stormDimming = 0.5f, nightTint = new Vector3(0.2f, 0.25f, 0.4f), rainFall = 1f, wind = 60f, clockSeconds = 12f,
        viewportSize = new Vector2(320f, 240f), lampSpot = new Vector4(0f, 0f, 1f, 0f), viewRect = new Vector4(-60f, -45f, 120f, 90f),
    };

    /// <summary>Fills <paramref name="bolts"/>: far and near bolts in turn, over the view, at lives spread over a bolt's life.</summary>
    public static void FillBolts(Span<LightningRenderSpec> bolts)
    {
        for (int i = 0; i < bolts.Length; i++)
        {
            bool far = i % 2 == 0;
            bolts[i] = new LightningRenderSpec
            {
                Type = far ? 1u : 2u, PositionX = far ? -0.9f + 1.8f * i / bolts.Length : -55f + 110f * i / bolts.Length, PositionY = -2f,
                Progress = (i * 0.37f) % 1f, RenderProgress = 1f, VariantSeed = (i * 0.61f) % 1f,
            };
        }
    }
}
