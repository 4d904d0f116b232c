/*
 * Maps each frame number to its species from one JSON file, takes the frame rectangles from the
 * other, and asks the FishLook of each frame for the colour of its pixels. The frames are painted
 * into one shared RGBA buffer, which raylib then exports as a single PNG. The exit code is 1 if
 * the export reports failure and 0 on success; a missing input file or property throws instead.
 */
using System.Runtime.InteropServices;
using System.Text.Json;
using Raylib_cs;

// Paints assets/Resources/Fish/fish_atlas.png from the fish catalogue's frame rectangles.
// Every picture faces right: the strip the fish shader bends runs from the tail (left) to the head.
string repo = args.Length > 0 ? args[0] : FindRepo();
string fishDir = Path.Combine(repo, "assets", "Resources", "Fish");
using JsonDocument catalog = JsonDocument.Parse(File.ReadAllText(Path.Combine(fishDir, "fish_catalog.json")));
using JsonDocument species = JsonDocument.Parse(File.ReadAllText(Path.Combine(fishDir, "own_fish_species.json")));

const int AtlasWidth = 1024;
const int AtlasHeight = 512;
var pixels = new byte[AtlasWidth * AtlasHeight * 4];

var frameSpecies = new Dictionary<int, string>();
foreach (JsonElement sp in species.RootElement.GetProperty("species").EnumerateArray())
{
    foreach (JsonElement f in sp.GetProperty("frames").EnumerateArray())
    {
        frameSpecies[f.GetInt32()] = sp.GetProperty("id").GetString()!;
    }
}

foreach (JsonElement frame in catalog.RootElement.GetProperty("frames").EnumerateArray())
{
    int index = frame.GetProperty("frameIndex").GetInt32();
    int w = frame.GetProperty("width").GetInt32();
    int h = frame.GetProperty("height").GetInt32();
    int x0 = (int)Math.Round(frame.GetProperty("uvLeft").GetDouble() * AtlasWidth);
    // uvTop counts from the bottom of the atlas while rows count from the top: 0.75 gives (1 -
    // 0.75) × 512 = row 128.
    int y0 = (int)Math.Round((1 - frame.GetProperty("uvTop").GetDouble()) * AtlasHeight);
    // A frame that no species lists throws here, before the PNG is touched.
    FishLook look = FishLook.For(frameSpecies[index], index);
    for (int py = 0; py < h; py++)
    {
        for (int px = 0; px < w; px++)
        {
            // u from tail (0) to head (1); v from belly (-1) to back (1).
            float u = (px + 0.5f) / w;
            float v = 1f - 2f * (py + 0.5f) / h;
            (float r, float g, float b, float a) = look.Shade(u, v, w, h);
            int o = ((y0 + py) * AtlasWidth + x0 + px) * 4;
            pixels[o] = ToByte(r);
            pixels[o + 1] = ToByte(g);
            pixels[o + 2] = ToByte(b);
            pixels[o + 3] = ToByte(a);
        }
    }
}

string output = Path.Combine(fishDir, "fish_atlas.png");
unsafe
{
    // raylib reads the array through a raw pointer, so it stays pinned until the export returns.
    fixed (byte* data = pixels)
    {
        var image = new Image { Data = data, Width = AtlasWidth, Height = AtlasHeight, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Raylib.ExportImage(image, output))
        {
            Console.Error.WriteLine("could not write " + output);
            return 1;
        }
    }
}

Console.WriteLine("wrote " + output);
return 0;

// Clamping before the cast stops bright shades from wrapping round: 1.02 becomes 260 and is held
// at 255.
static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

static string FindRepo()
{
    string? dir = AppContext.BaseDirectory;
    while (dir != null && !File.Exists(Path.Combine(dir, "Divuvo.slnx")))
    {
        // At the root GetDirectoryName returns null, which ends the search and leads to the
        // exception below.
        dir = Path.GetDirectoryName(dir);
    }

    return dir ?? throw new InvalidOperationException("run from inside the repository or pass its path");
}
