using Divuvo.Plane.Sky.Squall;
using Raylib_cs;

// Writes the squall's cloud atlas to assets/Resources/PlaneSky/clouds.png from the painter the game keeps beside the
// squall (its rows run bottom first; a PNG's run top first).
//   dotnet run --project tools/SquallAtlas [repo folder]
string repo = args.Length > 0 ? args[0] : FindRepo();
string output = Path.Combine(repo, "assets", "Resources", "PlaneSky", "clouds.png");
Directory.CreateDirectory(Path.GetDirectoryName(output)!);
byte[] bottomFirst = DivuvoPlaneSquallArt.Paint();
int size = DivuvoPlaneSquallArt.Size, row = size * 4;
var topFirst = new byte[bottomFirst.Length];
for (int y = 0; y < size; y++)
{
    Array.Copy(bottomFirst, y * row, topFirst, (size - 1 - y) * row, row);
}

unsafe
{
    fixed (byte* data = topFirst)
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

Console.WriteLine("wrote " + output + " (" + (new FileInfo(output).Length / 1024) + " KiB)");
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
