/*
 * Runs once from top to bottom: each picture is painted in memory by its art class and passed,
 * with its size and resource path, to the local function Write, which turns it into a PNG under
 * assets/Resources. The noise, the plane rect table and the sprite catalogue are not pictures, so
 * they are written directly with their own extensions. Nothing catches an exception, so a failure
 * ends the run with the earlier files already replaced and the later ones untouched.
 */
#:project ../../src/Divuvo/Divuvo.csproj
// Writes the damage effects' pictures, the silt clouds' book, the tornado's flames, the detail noise, the sea floor's pictures, the fireworks icon and show pictures, the worlds key's and the shipyard tile's icons, the volcano's small pictures, the plane effect atlas with its rect table and the sprite atlas with its catalogue into assets/Resources from the code
// that paints them:
//   dotnet run tools/EffectTextures/EffectTextures.cs [repo folder]
using Divuvo.Engine.Graphics;
using Divuvo.Presentation;
using Divuvo.Presentation.Effects;
using Divuvo.Presentation.Floor;
using Divuvo.Hud.Fireworks;
using Divuvo.Presentation.Wonders;
using Divuvo.Presentation.World;
using Divuvo.Plane;

// Without an argument the current directory is taken as the repo as it stands, with no search
// upwards, so the tool has to be started in the repo's root.
string repo = args.Length > 0 ? args[0] : Directory.GetCurrentDirectory();
string resources = Path.Combine(repo, "assets", "Resources");
Write(DivuvoEffectTextures.FireWidth, DivuvoEffectTextures.FireHeight, DivuvoEffectTextures.FireFlipbook(), DivuvoEffectTextureSet.FireFlipbookPath);
Write(DivuvoEffectTextures.ExplosionBookSize, DivuvoEffectTextures.ExplosionBookSize, DivuvoEffectTextures.ExplosionFlipbook(),
    DivuvoEffectTextureSet.ExplosionFlipbookPath);
Write(DivuvoEffectTextures.ExplosionAtlasSize, DivuvoEffectTextures.ExplosionAtlasSize, DivuvoEffectTextures.ExplosionAtlas(),
    DivuvoEffectTextureSet.ExplosionAtlasPath);
Write(DivuvoEffectTextures.DebrisBookSize, DivuvoEffectTextures.DebrisBookSize, DivuvoEffectTextures.DebrisBook(), DivuvoEffectTextureSet.DebrisBookPath);
Write(DivuvoEffectTextures.SmokeBookSize, DivuvoEffectTextures.SmokeBookSize, DivuvoEffectTextures.SmokeFlipbook(), DivuvoEffectTextureSet.SmokeFlipbookPath);
Write(DivuvoEffectTextures.SiltBookSize, DivuvoEffectTextures.SiltBookSize, DivuvoEffectTextures.SiltBook(), DivuvoSiltPuffs.BookResourcePath);
Write(DivuvoEffectTextures.FlameStripWidth, DivuvoEffectTextures.FlameStripHeight, DivuvoEffectTextures.FlameStrip(), DivuvoWonderLook.FlameStripPath);
string noise = Path.Combine(resources, DivuvoFloorDetailedCatalog.NoiseResourcePath + ".bytes");
// WriteAllBytes does not create missing folders, so the folder is made first, as Write does for
// the pictures.
Directory.CreateDirectory(Path.GetDirectoryName(noise)!);
byte[] noiseBytes = DivuvoDetailNoise.Paint();
File.WriteAllBytes(noise, noiseBytes);
Console.WriteLine("wrote " + noise + " digest=0x" + Divuvo.Common.DivuvoFnv1a.Hash(noiseBytes).ToString("X16"));
foreach (string floor in DivuvoFloorPictureArt.Paths)
{
    // The one string both selects what Paint draws and names the file, so changing an entry in
    // Paths affects both.
    Write(DivuvoFloorPictureArt.Size, DivuvoFloorPictureArt.Size, DivuvoFloorPictureArt.Paint(floor), floor);
}
Write(DivuvoFireworksIconArt.Size, DivuvoFireworksIconArt.Size, DivuvoFireworksIconArt.Paint(), DivuvoFireworksIconArt.Path);
Write(Divuvo.Hud.Main.DivuvoRowKey.IconSize, Divuvo.Hud.Main.DivuvoRowKey.IconSize,
    Divuvo.Hud.Skin.DivuvoHudSkin.PaintGlyph(Divuvo.Hud.Skin.DivuvoHudGlyph.Environment, Divuvo.Hud.Main.DivuvoRowKey.IconSize), Divuvo.Hud.Main.DivuvoWorldsDockButton.IconResource);
Write(Divuvo.Hud.Main.DivuvoRowKey.IconSize, Divuvo.Hud.Main.DivuvoRowKey.IconSize,
    Divuvo.Hud.Skin.DivuvoHudSkin.PaintGlyph(Divuvo.Hud.Skin.DivuvoHudGlyph.Ship, Divuvo.Hud.Main.DivuvoRowKey.IconSize), Divuvo.Hud.Main.DivuvoShipyardTile.IconResource);
Write(DivuvoWorldFireworkPictureArt.BurstsWidth, DivuvoWorldFireworkPictureArt.BurstsHeight, DivuvoWorldFireworkPictureArt.PaintBursts(),
    DivuvoWorldFireworkPictureArt.BurstsPath);
Write(DivuvoWorldFireworkPictureArt.SparksSize, DivuvoWorldFireworkPictureArt.SparksSize, DivuvoWorldFireworkPictureArt.PaintSparks(),
    DivuvoWorldFireworkPictureArt.SparksPath);
Write(DivuvoVolcanoFxArt.Width, DivuvoVolcanoFxArt.Height, DivuvoVolcanoFxArt.Paint(), DivuvoVolcanoFxArt.Path);
// This picture and the catalogue written at the end both come from DivuvoGenericTextureAtlas; run
// the whole tool after changing that class so that the two files stay in step.
Write(DivuvoGenericTextureAtlas.AtlasWidth, DivuvoGenericTextureAtlas.AtlasHeight, DivuvoGenericTextureAtlas.Paint(), DivuvoGenericTextureAtlas.AtlasResourcePath);
Write(DivuvoPlaneVfxArt.Width, DivuvoPlaneVfxArt.Height, DivuvoPlaneVfxArt.Paint(), DivuvoPlaneVfxArt.AtlasPath);
string planeRects = Path.Combine(resources, DivuvoPlaneVfxArt.RectsPath + ".txt");
File.WriteAllText(planeRects, DivuvoPlaneVfxArt.Rects());
Console.WriteLine("wrote " + planeRects);
string catalogue = Path.Combine(resources, DivuvoGenericTextureCatalog.CatalogResourcePath + ".json");
// The generated type info tells the serializer how to write the document without reflection.
File.WriteAllText(catalogue, System.Text.Json.JsonSerializer.Serialize(DivuvoGenericTextureAtlas.Document(),
    DivuvoGenericTextureJson.Default.DivuvoGenericTextureDocument) + "\n");
Console.WriteLine("wrote " + catalogue);

void Write(int width, int height, byte[] bottomFirst, string resourcePath)
{
    var image = new CpuImage(width, height);
    // CopyTo throws if the painted array is longer than the image's pixel buffer, so width and
    // height must be the ones the painter used.
    bottomFirst.CopyTo(image.Pixels, 0);
    // Files keep the top row first.
    image.FlipVertical();
    string path = Path.Combine(resources, resourcePath + ".png");
    Directory.CreateDirectory(Path.GetDirectoryName(path)!);
    image.SavePng(path);
    // The division is in whole numbers and rounds down: 1500 bytes print as 1 KiB, and a file
    // under 1024 bytes as 0.
    Console.WriteLine("wrote " + path + " (" + new FileInfo(path).Length / 1024 + " KiB)");
}
