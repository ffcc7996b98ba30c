namespace Pebblerush.Host.Commands;

/// <summary>
/// The folder a run keeps its state in: the backend's SQLite file, the backend's published content and one
/// persistent folder per client (its settings, bundles and device id). <see cref="Clear"/> is a new install.
/// </summary>
public sealed class DataFolder
{
    public DataFolder(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        Path = System.IO.Path.GetFullPath(path);
    }

    public string Path { get; }

    public string DatabasePath => System.IO.Path.Combine(Path, "backend.db");

    public string ContentRoot => System.IO.Path.Combine(Path, "content");

    /// <summary>The persistent folder of the client with that name.</summary>
    public string ClientPath(string name) => System.IO.Path.Combine(Path, "clients", name);

    /// <summary>Creates the folder; with <paramref name="fresh"/> first removes what a previous run left (database, content, clients).</summary>
    public void Prepare(bool fresh)
    {
        if (fresh)
        {
            Clear();
        }

        Directory.CreateDirectory(Path);
        Directory.CreateDirectory(ContentRoot);
    }

    /// <summary>Creates one client's folder; with <paramref name="fresh"/> first removes only that client's folder.</summary>
    public string PrepareClient(string name, bool fresh)
    {
        var folder = ClientPath(name);
        if (fresh && Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }

        Directory.CreateDirectory(folder);
        return folder;
    }

    private void Clear()
    {
        if (!Directory.Exists(Path))
        {
            return;
        }

        // Only what a run writes: a data folder pointed at the wrong place loses nothing else.
        foreach (var file in new[] { DatabasePath, DatabasePath + "-wal", DatabasePath + "-shm", DatabasePath + "-journal" })
        {
            File.Delete(file);
        }

        foreach (var folder in new[] { ContentRoot, System.IO.Path.Combine(Path, "clients") })
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }
}
