/*
 * Runs the command named by the first argument, or bake when there is none, against a repository
 * root that is either the second argument or found by FindRepoRoot. The generate and planes
 * commands write design sources under content, while bake passes the root to Baker and writes what
 * it returns. The exit code is 0 after a command completes and 2 for an unknown one.
 */
namespace ShipBaker;

public static class Program
{
    public static int Main(string[] args)
    {
        string command = args.Length > 0 ? args[0] : "bake";
        string root = args.Length > 1 ? args[1] : FindRepoRoot();
        switch (command)
        {
            case "generate":
                Fleet.Generate(Path.Combine(root, "content", "ships"),
                    MaterialBook.Load(Path.Combine(root, "assets", "Resources", "NativeData")));
                // Planes.Generate deletes each aircraft's folder before saving it, so edits made
                // by hand there are lost.
                Planes.Generate(Path.Combine(root, "content", "planes"),
                    MaterialBook.Load(Path.Combine(root, "assets", "Resources", "NativeData")));
                Console.WriteLine("Designs written to " + Path.Combine(root, "content", "ships"));
                return 0;
            case "planes":
                var book = MaterialBook.Load(Path.Combine(root, "assets", "Resources", "NativeData"));
                foreach (Planes.Spec spec in Planes.All())
                {
                    (DesignMeta meta, ShipCanvas canvas) = Planes.Draw(spec, book);
                    Console.WriteLine($"{spec.Id}: mass {Planes.Mass(canvas, meta.CellSize, book):0} kg, centre x {Planes.CentreX(canvas, book):0.0}, cells {canvas.FilledCount}");
                    // The picture is printed only for the aircraft named in the third argument, so
                    // the root must be given too, as in "planes . f14".
                    if (args.Length > 2 && args[2] == spec.Id)
                    {
                        // Rows count upwards from the bottom, so the highest is printed first.
                        for (int y = canvas.Height - 1; y >= 0; y--)
                        {
                            // Electrical is keyed row first, unlike Get; an electrical element
                            // hides the material of its cell.
                            Console.WriteLine(string.Concat(Enumerable.Range(0, canvas.Width).Select(x =>
                                canvas.Electrical.ContainsKey((y, x)) ? 'e' : canvas.Get(x, y) switch { ShipCanvas.Empty => '.', Mat.Cabin => 'c', Mat.Window => 'w', Mat.Engine => 'E', _ => 'A' })));
                        }
                    }
                }
                Planes.Generate(Path.Combine(root, "content", "planes"), book);
                return 0;
            case "bake":
                var outputs = Baker.Bake(root);
                Baker.Write(root, outputs);
                Console.WriteLine($"Baked {outputs.Count} files into " + Path.Combine(root, "assets", "Resources"));
                return 0;
            default:
                Console.Error.WriteLine("usage: ShipBaker generate|bake [repo root]");
                return 2;
        }
    }

    public static string FindRepoRoot()
    {
        var dir = new DirectoryInfo(Directory.GetCurrentDirectory());
        // Parent is null above the topmost directory, which ends the search and leads to the
        // exception.
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Divuvo.slnx"))) { dir = dir.Parent; }
        return dir?.FullName ?? throw new InvalidOperationException("Run inside the repository or pass its root");
    }
}
