namespace Pebblerush.Engine;

/// <summary>An asynchronous bundle open: progress while the file is read, then the bundle (or null when it failed).</summary>
public sealed class BundleOpenOperation : PumpedOperation
{
    private readonly FileSliceReader _reader;

    internal BundleOpenOperation(string path) => _reader = new FileSliceReader(path);

    /// <summary>The file being opened.</summary>
    public string Path => _reader.Path;

    /// <summary>The open bundle once done; null when the file was missing or damaged (the log says why).</summary>
    public BundleArchive? Bundle { get; private set; }

    /// <inheritdoc />
    public override float Progress => IsDone ? 1f : _reader.Progress * 0.9f;

    internal override bool Step()
    {
        if (!_reader.Step())
        {
            return false;
        }

        if (_reader.Bytes is { } bytes)
        {
            Bundle = BundleArchive.FromBytes(bytes, Path);
        }
        else
        {
            Log.Error("The bundle file '" + Path + "' couldn't be read: " + _reader.Error);
        }

        return true;
    }
}
