using System.Globalization;
using Divuvo.Engine.Graphics;

namespace Divuvo.Host;

/// <summary>The screenshot's picture rules, apart from the host's state: how large the picture and its preview are,
/// where the wordmark goes, how the picture is stamped and written, and which older pictures are let go.</summary>
public static class DivuvoShotPicture
{
    public const int MaxWidth = 1920;
    public const int PreviewHeight = 256;
    public const int FilesKept = 3;
    public const string FolderName = "shots";
    public const string FilePrefix = "shot_";
    public const float WordmarkWidth = 0.18f;
    public const float WordmarkMargin = 0.025f;
    public const int JpegQuality = 90;

    /// <summary>The picture's size for a screen: at most 1920 wide, the screen's shape kept.</summary>
    public static (int Width, int Height) PictureSize(int screenWidth, int screenHeight)
    {
        int width = Math.Min(screenWidth, MaxWidth);
        int height = Math.Max(2, (int)Math.Round((double)screenHeight / screenWidth * width, MidpointRounding.ToEven));
        return (width, height);
    }

    /// <summary>The card's preview of a picture: at most 256 high, the picture's shape kept.</summary>
    public static (int Width, int Height) PreviewSize(int width, int height)
    {
        int h = Math.Min(height, PreviewHeight);
        int w = Math.Max(2, (int)Math.Round((double)width / height * h, MidpointRounding.ToEven));
        return (w, h);
    }

    /// <summary>The wordmark's width and its margin from the right and bottom edges, in pixels; no mark (width 0) on a
    /// picture too narrow to carry one legibly.</summary>
    public static (int Width, int Margin) WordmarkPlace(int pictureWidth)
    {
        int width = (int)Math.Round(pictureWidth * WordmarkWidth, MidpointRounding.ToEven);
        int margin = (int)Math.Round(pictureWidth * WordmarkMargin, MidpointRounding.ToEven);
        return width < 8 || margin < 1 ? (0, 0) : (width, margin);
    }

    /// <summary>"shot_20260127_081502.jpg": two pictures in the same second share a name, the second replacing the first.</summary>
    public static string FileName(DateTime localTime) =>
        FilePrefix + localTime.ToString("yyyyMMdd_HHmmss", CultureInfo.InvariantCulture) + ".jpg";

    /// <summary>Lays the wordmark over the picture's lower-right corner (both top row first), blended by its alpha.</summary>
    public static void Stamp(CpuImage picture, CpuImage mark)
    {
        (int width, int margin) = WordmarkPlace(picture.Width);
        if (width == 0)
        {
            return;
        }

        int height = Math.Max(1, (int)Math.Round((double)mark.Height / mark.Width * width));
        if (height + margin > picture.Height)
        {
            return;
        }

        CpuImage scaled = mark.Resized(width, height);
        int left = picture.Width - margin - width;
        int top = picture.Height - margin - height;
        byte[] p = picture.Pixels, m = scaled.Pixels;
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                int mi = ((y * width) + x) * 4;
                int a = m[mi + 3];
                if (a == 0)
                {
                    continue;
                }

                int pi = (((top + y) * picture.Width) + left + x) * 4;
                for (int c = 0; c < 3; c++)
                {
                    p[pi + c] = (byte)(((m[mi + c] * a) + (p[pi + c] * (255 - a)) + 127) / 255);
                }
            }
        }
    }

    /// <summary>Keeps the <paramref name="keep"/> newest pictures of the folder (their names sort by time) besides
    /// <paramref name="keptPath"/>, and removes leftovers of writes that never finished.</summary>
    public static void Prune(string folder, string keptPath, int keep)
    {
        foreach (string leftover in Directory.GetFiles(folder, FilePrefix + "*.tmp"))
        {
            TryDelete(leftover);
        }

        string[] pictures = Directory.GetFiles(folder, FilePrefix + "*.jpg");
        Array.Sort(pictures, StringComparer.Ordinal);
        int drop = pictures.Length - keep;
        for (int i = 0; i < pictures.Length && drop > 0; i++)
        {
            if (!string.Equals(pictures[i], keptPath, StringComparison.Ordinal))
            {
                TryDelete(pictures[i]);
                drop--;
            }
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
