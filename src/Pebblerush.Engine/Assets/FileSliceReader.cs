namespace Pebblerush.Engine;

/// <summary>
/// Reads a file a slice per call, so an asynchronous load spreads its reading over frames and reports real progress
/// while staying on the main thread (and deterministic under the virtual clock).
/// </summary>
internal sealed class FileSliceReader(string path)
{
    /// <summary>Bytes read per frame: a 2 MB bundle takes a handful of frames.</summary>
    public const int SliceBytes = 512 * 1024;

    private FileStream? _stream;
    private byte[]? _buffer;
    private int _read;

    public string Path { get; } = path;

    /// <summary>Fraction of the file read so far.</summary>
    public float Progress => _buffer is null ? 0f : _buffer.Length == 0 ? 1f : (float)_read / _buffer.Length;

    /// <summary>The whole file once <see cref="Step"/> returned true without an error.</summary>
    public byte[]? Bytes { get; private set; }

    /// <summary>Why the read failed, or null.</summary>
    public string? Error { get; private set; }

    /// <summary>Reads the next slice; true when the file is read or the read failed.</summary>
    public bool Step()
    {
        try
        {
            if (_stream is null)
            {
                _stream = new FileStream(Path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
                _buffer = new byte[checked((int)_stream.Length)];
            }

            var wanted = Math.Min(SliceBytes, _buffer!.Length - _read);
            while (wanted > 0)
            {
                var got = _stream.Read(_buffer, _read, wanted);
                if (got == 0)
                {
                    throw new IOException("The file ended early.");
                }

                _read += got;
                wanted -= got;
            }

            if (_read < _buffer.Length)
            {
                return false;
            }

            Bytes = _buffer;
            Close();
            return true;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or OverflowException)
        {
            Error = exception.Message;
            Close();
            return true;
        }
    }

    private void Close()
    {
        _stream?.Dispose();
        _stream = null;
    }
}
