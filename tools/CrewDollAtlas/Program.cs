using Divuvo.Crew;
using Raylib_cs;

// Writes assets/Resources/Crew/crew_doll_atlas.png: the 8 × 8 cells the game paints for its crew dolls at start-up,
// the same pixels, top row of the picture the atlas's last row (texture rows count from the bottom).
string repo = args.Length > 0 ? args[0] : FindRepo();
string output = Path.Combine(repo, "assets", "Resources", "Crew", "crew_doll_atlas.png");
byte[] atlas = DivuvoCrewDollAtlasPainter.Paint();
int size = DivuvoCrewDollAtlasPainter.Size;
var flipped = new byte[atlas.Length];
for (int y = 0; y < size; y++)
{
    Array.Copy(atlas, (size - 1 - y) * size * 4, flipped, y * size * 4, size * 4);
}

Directory.CreateDirectory(Path.GetDirectoryName(output)!);
unsafe
{
    fixed (byte* data = flipped)
    {
        var image = new Image { Data = data, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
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

static string FindRepo()
{
    string? dir = AppContext.BaseDirectory;
    while (dir is not null && !File.Exists(Path.Combine(dir, "Divuvo.slnx")))
    {
        dir = Path.GetDirectoryName(dir);
    }

    return dir ?? throw new InvalidOperationException("run from inside the repository or pass its path");
}
