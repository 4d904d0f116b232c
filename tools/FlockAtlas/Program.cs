/*
 * Paints three flock looks and the older birds picture with FlockPainter and exports them as PNG
 * files, creating the folder first. The repository root is the first argument, or FindRepo
 * searches for it. A failed export makes Write return false, which ends the run with exit code 1
 * before the next picture is painted.
 */
using Raylib_cs;

// Writes the flocks' pictures into assets/Resources/Plane: plane_flock_look1.png (painted), plane_flock_look2.png
// (silhouette), plane_flock_look3.png (soft) and the older plane_birds.png.
//   dotnet run --project tools/FlockAtlas [repo folder]
string repo = args.Length > 0 ? args[0] : FindRepo();
string folder = Path.Combine(repo, "assets", "Resources", "Plane");
Directory.CreateDirectory(folder);
for (int look = 1; look <= 3; look++)
{
    if (!Write(FlockPainter.Paint(look), FlockPainter.Size, Path.Combine(folder, "plane_flock_look" + look + ".png")))
    {
        return 1;
    }
}

return Write(FlockPainter.PaintOlder(), FlockPainter.OlderSize, Path.Combine(folder, "plane_birds.png")) ? 0 : 1;

static unsafe bool Write(byte[] topFirst, int size, string output)
{
    // The native exporter reads the pixels through a raw pointer, so the array must stay pinned
    // until ExportImage returns.
    fixed (byte* data = topFirst)
    {
        var image = new Image { Data = data, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Raylib.ExportImage(image, output))
        {
            Console.Error.WriteLine("could not write " + output);
            return false;
        }
    }

    Console.WriteLine("wrote " + output + " (" + (new FileInfo(output).Length / 1024) + " KiB)");
    return true;
}

static string FindRepo()
{
    string? dir = AppContext.BaseDirectory;
    // Past the drive root GetDirectoryName gives null, which ends the climb.
    while (dir is not null && !File.Exists(Path.Combine(dir, "Divuvo.slnx")))
    {
        dir = Path.GetDirectoryName(dir);
    }

    return dir ?? throw new InvalidOperationException("run from inside the repository or pass its path");
}
