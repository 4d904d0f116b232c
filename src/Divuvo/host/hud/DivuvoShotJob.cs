using Divuvo.Engine.Graphics;

namespace Divuvo.Host;

/// <summary>One picture being scaled, stamped, written and previewed on a pool thread. The main thread fills the
/// inputs before queueing it and reads the results only after it saw <see cref="IsFinished"/>; the wordmark is
/// shared read-only. A job the main thread gave up on runs to its end and nobody reads it. The encoder is the JPEG
/// one unless a test hands in its own.</summary>
internal sealed class DivuvoShotJob(CpuImage frame, CpuImage? mark, string folder, string fileName, Func<CpuImage, byte[]>? encoder = null)
{
    private readonly object _gate = new();
    private bool _finished;

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>The written picture's full path.</summary>
    public string? Path { get; private set; }

    public long Bytes { get; private set; }

    /// <summary>The card's preview, at most 256 high.</summary>
    public CpuImage? Preview { get; private set; }

    /// <summary>None on success, else "capture" (an empty picture) or "file".</summary>
    public string? ErrorKind { get; private set; }

    public string? Error { get; private set; }

    public bool IsFinished
    {
        get
        {
            lock (_gate)
            {
                return _finished;
            }
        }
    }

    /// <summary>On the pool thread.</summary>
    public void Run()
    {
        try
        {
            Encode();
        }
        catch (Exception exception) when (exception is not OutOfMemoryException)
        {
            ErrorKind ??= exception is IOException or UnauthorizedAccessException ? "file" : "capture";
            Error = exception.GetType().Name;
        }
        finally
        {
            lock (_gate)
            {
                _finished = true;
            }
        }
    }

    private void Encode()
    {
        if (frame.Width < 2 || frame.Height < 2)
        {
            ErrorKind = "capture";
            Error = "empty picture";
            return;
        }

        (int width, int height) = DivuvoShotPicture.PictureSize(frame.Width, frame.Height);
        CpuImage picture = width == frame.Width && height == frame.Height ? frame : frame.Resized(width, height);
        if (mark is not null)
        {
            DivuvoShotPicture.Stamp(picture, mark);
        }

        (int previewWidth, int previewHeight) = DivuvoShotPicture.PreviewSize(width, height);
        Preview = picture.Resized(previewWidth, previewHeight);
        byte[] jpeg = encoder is null ? picture.EncodeJpeg(DivuvoShotPicture.JpegQuality) : encoder(picture);
        if (jpeg.Length == 0)
        {
            ErrorKind = "capture";
            Error = "empty picture";
            return;
        }

        ErrorKind = "file";
        Directory.CreateDirectory(folder);
        string path = System.IO.Path.Combine(folder, fileName);
        string temporary = path + ".tmp";
        File.WriteAllBytes(temporary, jpeg);
        File.Move(temporary, path, overwrite: true);
        DivuvoShotPicture.Prune(folder, path, DivuvoShotPicture.FilesKept);
        ErrorKind = null;
        Width = width;
        Height = height;
        Path = path;
        Bytes = jpeg.Length;
    }
}
