using System.Diagnostics;
using System.Globalization;
using Divuvo.Engine.Graphics;
using Raylib_cs;

namespace Divuvo.Bench.Engine.Graphics;

/// <summary>
/// What keeping a picture in BC3 blocks costs and changes: <c>dotnet run -c Release --project bench/Divuvo.Bench --
/// texture-blocks [resource path ...]</c> (default: the largest effect pictures and the cloud atlas). For each it
/// prints its RGBA and block sizes, the encode's wall time on the pool (median of 3), and how close the blocks come
/// back: the colour's PSNR weighted by alpha (what shows once blended), the alpha's PSNR and its largest error.
/// </summary>
public static class TextureBlocksCommand
{
    private static readonly string[] s_defaults =
    [
        "SourceVfx/explosion_atlas",
        "Vfx/pelwick_fire_flipbook",
        "Vfx/pelwick_explosion_flipbook",
        "Clouds/cloud_atlas",
    ];

    public static int Run(string[] args)
    {
        string root = Path.Combine(AppContext.BaseDirectory, "Resources");
        string[] paths = args.Length > 1 ? args[1..] : s_defaults;
        foreach (string path in paths)
        {
            string file = Path.Combine(root, path + ".png");
            Image image = Raylib.LoadImage(file);
            if (!Raylib.IsImageValid(image))
            {
                Console.WriteLine($"TEXTURE_BLOCKS path={path} missing={file}");
                continue;
            }

            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            byte[] rgba = new byte[image.Width * image.Height * 4];
            unsafe
            {
                new ReadOnlySpan<byte>(image.Data, rgba.Length).CopyTo(rgba);
            }

            int width = image.Width, height = image.Height;
            Raylib.UnloadImage(image);
            var times = new List<double>();
            byte[] blocks = [];
            for (int run = 0; run < 3; run++)
            {
                long started = Stopwatch.GetTimestamp();
                blocks = Bc3Blocks.Encode(rgba, width, height);
                times.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
            }

            times.Sort();
            byte[] back = Bc3Blocks.Decode(blocks, width, height);
            double colour = 0, alpha = 0;
            int worstAlpha = 0;
            for (int i = 0; i < rgba.Length; i += 4)
            {
                for (int c = 0; c < 3; c++)
                {
                    double e = (rgba[i + c] * rgba[i + 3] - back[i + c] * back[i + 3]) / 255.0;
                    colour += e * e;
                }

                int ea = rgba[i + 3] - back[i + 3];
                alpha += ea * ea;
                worstAlpha = Math.Max(worstAlpha, Math.Abs(ea));
            }

            int pixels = width * height;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"TEXTURE_BLOCKS path={path} size={width}x{height} rgba_mb={pixels * 4 / 1048576.0:0.0} bc3_mb={blocks.Length / 1048576.0:0.0} encode_ms={times[1]:0.0} psnr_colour_db={Psnr(colour, pixels * 3):0.0} psnr_alpha_db={Psnr(alpha, pixels):0.0} worst_alpha={worstAlpha} cores={Environment.ProcessorCount} load={File.ReadAllText("/proc/loadavg").Split(' ')[0]}"));
        }

        return 0;
    }

    private static double Psnr(double squared, int count) =>
        squared == 0 ? double.PositiveInfinity : 10 * Math.Log10(255.0 * 255.0 / (squared / count));
}
