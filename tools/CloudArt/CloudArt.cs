/*
 * Paints and writes three assets in a straight run: the atlas picture, the raw noise bytes, and a
 * JSON catalogue describing the atlas frames. The pixels, noise and frame rectangles come from
 * DivuvoCloudArt, while sizes, names and contracts come from DivuvoCloudCatalog, so the catalogue
 * and the picture rest on the same definitions. Existing files are overwritten.
 */
#:project ../../src/Divuvo/Divuvo.csproj
// Writes the cloud atlas, its catalogue and the clouds' detail noise into assets/Resources from the code that paints them:
//   dotnet run tools/CloudArt/CloudArt.cs [repo folder]
// Prints the noise's FNV-1a digest, which DivuvoCloudCatalog.DetailNoiseDigest must carry.
using System.Globalization;
using System.Text.Json;
using Divuvo.Common;
using Divuvo.Engine.Graphics;
using Divuvo.Presentation;

// Without an argument the current directory is taken as the repository root, and the output
// folders are created beneath it if they are absent.
string repo = args.Length > 0 ? args[0] : Directory.GetCurrentDirectory();
string resources = Path.Combine(repo, "assets", "Resources");
Directory.CreateDirectory(Path.Combine(resources, "Clouds"));
Directory.CreateDirectory(Path.Combine(resources, "CloudBillow"));

var atlas = new CpuImage(DivuvoCloudCatalog.AtlasWidth, DivuvoCloudCatalog.AtlasHeight);
// The painted pixels must fit the image made from the catalogue's width and height; CopyTo throws
// if there are more of them.
DivuvoCloudArt.PaintAtlas().CopyTo(atlas.Pixels, 0);
string atlasPath = Path.Combine(resources, "Clouds", "cloud_atlas.png");
atlas.SavePng(atlasPath);
Console.WriteLine("wrote " + atlasPath);

byte[] noise = DivuvoCloudArt.PaintDetailNoise();
string noisePath = Path.Combine(resources, "CloudBillow", "cloud_detail_noise.bytes");
File.WriteAllBytes(noisePath, noise);
// Hashes the same array that was just written. X16 pads with leading zeros to 16 digits, so a
// digest of 0x1F would print as 000000000000001F.
Console.WriteLine("wrote " + noisePath + " digest=0x" + DivuvoFnv1a.Hash(noise).ToString("X16", CultureInfo.InvariantCulture));

var frames = new DivuvoCloudFrame[DivuvoCloudCatalog.FrameCount];
// A frame's place in the array is its index, and the same index fetches both its rectangle and its
// name, which keeps the two paired.
for (int i = 0; i < frames.Length; i++)
{
    (int left, int bottom, int width, int height) = DivuvoCloudArt.FrameRectangle(i);
    frames[i] = new DivuvoCloudFrame { Name = DivuvoCloudCatalog.FrameName(i), Left = left, Bottom = bottom, Width = width, Height = height };
}
var document = new DivuvoCloudCatalogDocument
{
    SchemaVersion = DivuvoCloudCatalog.SchemaVersion,
    ShaderName = DivuvoCloudCatalog.ShaderName,
    ShaderPath = "assets/Resources/" + DivuvoCloudCatalog.ShaderResourcePath + ".glsl",
    DetailedShaderName = DivuvoCloudCatalog.DetailedShaderName,
    DetailedShaderPath = "assets/Resources/" + DivuvoCloudCatalog.DetailedShaderResourcePath + ".glsl",
    GeneratorPath = "src/Divuvo/presentation/sky/DivuvoCloudArt.cs",
    CheckerPath = "tests/Divuvo.Tests/Presentation/Sky/CloudCatalogTests.cs",
    AtlasContract = DivuvoCloudCatalog.AtlasContract,
    AtlasResourcePath = DivuvoCloudCatalog.AtlasResourcePath,
    AtlasWidth = DivuvoCloudCatalog.AtlasWidth,
    AtlasHeight = DivuvoCloudCatalog.AtlasHeight,
    LayoutPath = "src/Divuvo/presentation/sky/DivuvoCloudArt.cs",
    ClipDepthContract = DivuvoCloudCatalog.ClipDepthContract,
    SkyUnitsPerPixel = DivuvoCloudArt.SkyUnitsPerPixel,
    FrameCount = DivuvoCloudCatalog.FrameCount,
    Frames = frames,
};
string catalogPath = Path.Combine(resources, "Clouds", "cloud_catalog.json");
// Serialises through the type information of DivuvoCloudCatalogJson, so the JSON's layout is
// governed there; the added line feed ends the file with a newline.
File.WriteAllText(catalogPath, JsonSerializer.Serialize(document, DivuvoCloudCatalogJson.Default.DivuvoCloudCatalogDocument) + "\n");
Console.WriteLine("wrote " + catalogPath);
