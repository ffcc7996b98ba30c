using System.Data.Common;
using Microsoft.Data.Sqlite;
using Pebblerush.Host.Sandbox;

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

    /// <summary>The file a run holds open, unshared, while it uses the folder: another run's try to open it fails. It is never removed.</summary>
    public const string InUseFileName = ".in-use";

    /// <summary>
    /// The mark a serve leaves beside the database it served: its players' folders are elsewhere, so without it a
    /// lost database would look like a folder nobody has played from.
    /// </summary>
    public const string ServedMarkFileName = ".served";

    private string ServedMarkPath => System.IO.Path.Combine(Path, ServedMarkFileName);

    /// <summary>Marks the folder as one a serve has served from, once its database is open.</summary>
    public void MarkServed() => Open(() =>
    {
        if (!File.Exists(ServedMarkPath))
        {
            File.WriteAllBytes(ServedMarkPath, []);
        }

        return true;
    });

    /// <summary>
    /// Takes the folder for this run, before anything in it is read or removed: a run that started fresh on a folder
    /// another run uses would remove the files that run is using. Dispose the answer when the run ends.
    /// </summary>
    public IDisposable Take() => Take(Path);

    /// <summary>Takes only one client's folder, as a client run does: the database there may be a served one's.</summary>
    public IDisposable TakeClient(string name) => Take(ClientPath(name));

    private IDisposable Take(string folder) => Open(() =>
    {
        if (File.Exists(Path))
        {
            throw new CommandFailure("the data folder '" + Path + "' is a file: give a folder as --data");
        }

        Directory.CreateDirectory(folder);
        try
        {
            // The file stays when the run ends: deleted on close, a run that opened it just before the delete would
            // lock the removed file while the next run made and locked a new one, and both would use the folder.
            return new FileStream(System.IO.Path.Combine(folder, InUseFileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1);
        }
        catch (IOException exception)
        {
            throw new CommandFailure("the data folder '" + folder + "' is in use by another run: stop that run, or give this one another --data", exception);
        }
    });

    /// <summary>
    /// Creates the folder; with <paramref name="fresh"/> first removes what a previous run left (database, content,
    /// clients). Without it, a folder whose returning players have lost their database is refused.
    /// </summary>
    public void Prepare(bool fresh) => Open(() =>
    {
        if (fresh)
        {
            RefuseWhileOpen();
            Clear();
        }
        else
        {
            RefuseLostDatabase();
        }

        Directory.CreateDirectory(Path);
        Directory.CreateDirectory(ContentRoot);
        return true;
    });

    /// <summary>Creates one client's folder; with <paramref name="fresh"/> first removes only that client's folder.</summary>
    public string PrepareClient(string name, bool fresh) => Open(() =>
    {
        var folder = ClientPath(name);
        if (fresh && Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }

        Directory.CreateDirectory(folder);
        return folder;
    });

    /// <summary>
    /// Runs what reads or writes the folder (making it, opening the database in it); a file the run cannot use
    /// becomes a <see cref="CommandFailure"/> that names the folder and what to do instead of the storage's own words.
    /// </summary>
    public T Open<T>(Func<T> open)
    {
        ArgumentNullException.ThrowIfNull(open);
        try
        {
            return open();
        }
        // A file error elsewhere (the build output, say) is not this folder's and keeps its own words.
        catch (Exception exception) when (exception is DbException
            || (exception is IOException or UnauthorizedAccessException && exception.Message.Contains(Path, StringComparison.Ordinal)))
        {
            throw new CommandFailure(Unusable(exception), exception);
        }
    }

    private string Unusable(Exception exception) => exception switch
    {
        // SQLITE_BUSY or SQLITE_LOCKED: the service holds its database exclusively, so another run has it open.
        SqliteException { SqliteErrorCode: 5 or 6 } =>
            "the data folder '" + Path + "' is in use by another run (its database is locked): stop that run, or give this one another --data",

        // SQLITE_CORRUPT or SQLITE_NOTADB: the file is there but is no sound database.
        SqliteException { SqliteErrorCode: 11 or 26 } =>
            "the database '" + DatabasePath + "' is damaged (" + exception.Message.TrimEnd('.') + "): move it away to start a new one, or give another --data",
        _ => "the data folder '" + Path + "' cannot be used (" + exception.Message.TrimEnd('.') + "): make it writable, or give another --data",
    };

    // A service that holds the database (another run that took no folder, or one in this process) keeps its lock:
    // asking for a write of our own fails busy, which Open reports as a folder in use.
    private void RefuseWhileOpen()
    {
        if (!File.Exists(DatabasePath))
        {
            return;
        }

        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DatabasePath, Mode = SqliteOpenMode.ReadWrite, Pooling = false, DefaultTimeout = 1 }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "BEGIN IMMEDIATE; ROLLBACK;";
        command.ExecuteNonQuery();
    }

    // A new database would make each returning player a new account of the same id, back to the tutorial with the
    // starting money: a missing or empty one where clients have played, or that a serve served, is a loss to put
    // right, not a new install.
    private void RefuseLostDatabase()
    {
        var database = new FileInfo(DatabasePath);
        var wal = new FileInfo(DatabasePath + "-wal");
        if (database.Exists && (database.Length > 0 || (wal.Exists && wal.Length > 0)))
        {
            return;
        }

        var clients = System.IO.Path.Combine(Path, "clients");
        var returning = Directory.Exists(clients)
            ? Directory.GetDirectories(clients).Where(static folder => File.Exists(System.IO.Path.Combine(folder, ClientSandbox.DeviceIdFileName)))
                .Select(static folder => System.IO.Path.GetFileName(folder)).Order(StringComparer.Ordinal).ToList()
            : [];
        var lost = "the database '" + DatabasePath + "' is " + (database.Exists ? "empty" : "missing");
        if (returning.Count > 0)
        {
            throw new CommandFailure(lost + " while the data folder holds returning players (" + string.Join(", ", returning)
                + "): put the database back, give --fresh to start them as new installs, or give another --data");
        }

        if (File.Exists(ServedMarkPath))
        {
            throw new CommandFailure(lost + " while the data folder has been served from (its players' accounts were in it)"
                + ": put the database back, give --fresh to start over with new accounts, or give another --data");
        }
    }

    private void Clear()
    {
        if (!Directory.Exists(Path))
        {
            return;
        }

        // Only what a run writes: a data folder pointed at the wrong place loses nothing else.
        foreach (var file in new[] { DatabasePath, DatabasePath + "-wal", DatabasePath + "-shm", DatabasePath + "-journal", ServedMarkPath })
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
