using BenchmarkDotNet.Attributes;
using Divuvo.Screens.Kit;
using Divuvo.Screens.Loading;
using Divuvo.Screens.Pause;
using Divuvo.Hud.Skin;

namespace Divuvo.Bench.Screens;

/// <summary>Painting each sprite the screens make in code, one pass over its pixels (the texture upload happens on
/// first draw and is not included).</summary>
[MemoryDiagnoser]
public class ProceduralSpriteBenchmarks
{
    [Params("disc", "glow", "sweep", "pill", "pill shade", "pill soft", "bubble ring", "foam blob", "gauge marker", "pause fill", "catalogue clock", "eyelid shut")]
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
        "catalogue clock" => Divuvo.Hud.Skin.DivuvoUiCatalogPictures.ArtPixels("clock"),
        "eyelid shut" => Eyelid(),
        _ => DivuvoRoundedSquareArt.RoundedSquarePixels(0f),
    };

    private readonly byte[] _lid = new byte[42 * 41 * 4];

    /// <summary>The Bermuda eye's lid shut, at two screen pixels a texel (42 × 41 texels), into a kept array.</summary>
    private byte[] Eyelid()
    {
        float ax = 1.16f * 8.24f, ay = 1.16f * 8.03f;
        DivuvoPictureBlink.DrawLids(_lid, 42, 41, 1f, ax, ay, ax + 0.75f, ay + 0.75f, 2f);
        return _lid;
    }
}
