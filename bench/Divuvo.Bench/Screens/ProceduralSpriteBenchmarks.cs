using BenchmarkDotNet.Attributes;
using Divuvo.Screens.Kit;
using Divuvo.Screens.Loading;
using Divuvo.Screens.Pause;

namespace Divuvo.Bench.Screens;

/// <summary>Painting each sprite the screens make in code, one pass over its pixels (the texture upload happens on
/// first draw and is not included).</summary>
[MemoryDiagnoser]
public class ProceduralSpriteBenchmarks
{
    [Params("disc", "glow", "sweep", "pill", "pill shade", "pill soft", "bubble ring", "foam blob", "gauge marker", "pause fill")]
    public string Sprite { get; set; } = "disc";

    [Benchmark]
    public byte[] Paint() => Sprite switch
    {
        "disc" => DivuvoOfferArt.Paint(64, 64, DivuvoOfferArt.DiscPixel),
        "glow" => DivuvoOfferArt.Paint(128, 128, DivuvoOfferArt.GlowPixel),
        "sweep" => DivuvoOfferArt.Paint(64, 256, DivuvoOfferArt.SweepPixel),
        "pill" => DivuvoOfferArt.MakePill(false),
        "pill shade" => DivuvoOfferArt.MakePill(true),
        "pill soft" => DivuvoOfferArt.MakePillSoft(),
        "bubble ring" => DivuvoLoadingScreenPixels.Ring(),
        "foam blob" => DivuvoLoadingScreenPixels.Blob(),
        "gauge marker" => DivuvoLoadingScreenPixels.Marker(),
        _ => DivuvoPauseSkin.RoundedSquarePixels(0f),
    };
}
