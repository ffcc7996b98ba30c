namespace Pebblerush.Engine;

/// <summary>An asynchronous packaged-resource load: progress while its file is read, then the asset (or null).</summary>
public sealed class ResourceLoadOperation : PumpedOperation
{
    private readonly FileSliceReader? _reader;

    internal ResourceLoadOperation(string path, object? cached, string? file)
    {
        ResourcePath = path;
        Asset = cached;
        if (cached is null && file is not null)
        {
            _reader = new FileSliceReader(file);
        }
    }

    /// <summary>The requested resource path.</summary>
    public string ResourcePath { get; }

    /// <summary>The asset once done; null when there is none.</summary>
    public object? Asset { get; private set; }

    /// <inheritdoc />
    public override float Progress => IsDone ? 1f : (_reader?.Progress ?? 0f) * 0.9f;

    internal override bool Step()
    {
        if (Asset is not null)
        {
            return true;
        }

        if (_reader is null)
        {
            return true;
        }

        if (!_reader.Step())
        {
            return false;
        }

        if (_reader.Bytes is { } bytes)
        {
            Asset = PackagedResources.Decode(ResourcePath, bytes);
        }
        else
        {
            Log.Warning("There is no packaged resource '" + ResourcePath + "': " + _reader.Error);
        }

        return true;
    }
}
