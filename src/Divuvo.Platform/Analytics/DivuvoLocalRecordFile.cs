using System.Text;

namespace Divuvo.Platform.Analytics;

/// <summary>What a desktop analytics back end or crash reporter would send, kept as JSON lines in a file of the
/// user's data folder, never sent anywhere. Lines are buffered and written on <see cref="Flush"/> or when the buffer
/// fills; the file is rotated to <c>.1</c> when it passes its cap, so the two together never exceed twice the cap.
/// Writing never throws: a file that cannot be written loses its lines and counts them.</summary>
public sealed class DivuvoLocalRecordFile
{
    public const long DefaultCapBytes = 1024 * 1024;
    private const int BufferLines = 256;

    private readonly List<string> _buffer = new(BufferLines);
    private long _size = -1;

    public DivuvoLocalRecordFile(string path, long capBytes = DefaultCapBytes)
    {
        Path = path;
        CapBytes = Math.Max(1024, capBytes);
    }

    public string Path { get; }

    public long CapBytes { get; }

    /// <summary>Off: lines are dropped at once (the player's analytics switch).</summary>
    public bool Enabled { get; set; } = true;

    public int LinesWritten { get; private set; }

    public int LinesLost { get; private set; }

    public int Rotations { get; private set; }

    public void Append(string line)
    {
        if (!Enabled)
        {
            return;
        }

        _buffer.Add(line);
        if (_buffer.Count >= BufferLines)
        {
            Flush();
        }
    }

    public void Flush()
    {
        if (_buffer.Count == 0)
        {
            return;
        }

        // Another game holds the data folder and writes this file: its lines are the record, this game's are lost.
        if (!Divuvo.Engine.Storage.DataFolderLock.IsWritablePath(Path))
        {
            LinesLost += _buffer.Count;
            _buffer.Clear();
            return;
        }

        try
        {
            string? folder = System.IO.Path.GetDirectoryName(Path);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            if (_size < 0)
            {
                _size = File.Exists(Path) ? new FileInfo(Path).Length : 0;
            }

            var text = new StringBuilder();
            foreach (string line in _buffer)
            {
                text.Append(line).Append('\n');
            }

            byte[] bytes = Encoding.UTF8.GetBytes(text.ToString());
            if (_size > 0 && _size + bytes.Length > CapBytes)
            {
                File.Move(Path, Path + ".1", overwrite: true);
                _size = 0;
                Rotations++;
            }

            using (var stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.Read))
            {
                stream.Write(bytes);
            }

            _size += bytes.Length;
            LinesWritten += _buffer.Count;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            LinesLost += _buffer.Count;
            _size = -1;
        }

        _buffer.Clear();
    }
}
