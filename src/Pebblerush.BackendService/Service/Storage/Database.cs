using Microsoft.Data.Sqlite;

namespace Pebblerush.BackendService.Service.Storage;

/// <summary>
/// One SQLite connection (a file for play, memory for tests) with the schema brought up to date on open.
/// Callers serialise access; every command joins the transaction in progress, if any.
/// </summary>
internal sealed class Database : IDisposable
{
    private readonly SqliteConnection _connection;
    private readonly Dictionary<string, SqliteCommand> _commands = new(StringComparer.Ordinal);
    private bool _inTransaction;

    public Database(string? path)
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = string.IsNullOrEmpty(path) ? ":memory:" : path,
            Mode = string.IsNullOrEmpty(path) ? SqliteOpenMode.Memory : SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            // Nothing else may hold the file, so a busy file means another service: fail fast, do not wait.
            DefaultTimeout = 1,
        };
        _connection = new SqliteConnection(builder.ToString());
        try
        {
            _connection.Open();
            if (!string.IsNullOrEmpty(path))
            {
                // The service keeps caches of what it wrote, so it must be the file's only user: hold the lock.
                Execute("PRAGMA locking_mode=EXCLUSIVE");
                // Before anything is written: a damaged page would otherwise fail some later request and be written around.
                RefuseDamaged();
                // Write-ahead logging keeps a commit to one append; NORMAL sync stays durable across a process crash.
                Execute("PRAGMA journal_mode=WAL");
                Execute("PRAGMA synchronous=NORMAL");
            }

            Execute("PRAGMA foreign_keys=ON");
            Schema.Migrate(this);
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    /// <summary>A file whose quick integrity check finds a fault is refused as SQLite refuses a damaged header, with its first fault.</summary>
    private void RefuseDamaged()
    {
        var found = Text("PRAGMA quick_check(1)");
        if (found != "ok")
        {
            const int corrupt = 11;
            // The answer opens with the schema's name ("*** in database main ***"), then one line per fault.
            var fault = string.Join("; ", (found ?? "no answer").Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
                .Where(static line => !line.StartsWith("***", StringComparison.Ordinal)));
            throw new SqliteException("SQLite Error 11: 'database disk image is malformed (" + fault + ")'.", corrupt);
        }
    }

    // The transaction statements go through the kept commands too: a SqliteTransaction compiles BEGIN and COMMIT
    // afresh on every request. IMMEDIATE takes the write lock at once, as SqliteTransaction does.
    public void Begin()
    {
        if (_inTransaction)
        {
            throw new InvalidOperationException("A transaction is already open.");
        }

        Execute("BEGIN IMMEDIATE");
        _inTransaction = true;
    }

    public void Commit()
    {
        if (_inTransaction)
        {
            Execute("COMMIT");
            _inTransaction = false;
        }
    }

    public void Rollback()
    {
        // Some failures (a full disk, say) end the transaction inside SQLite already; then there is nothing to undo.
        // SQLite's own state decides, not the flag, so a transaction that a failed statement left open is undone too.
        _inTransaction = false;
        if (_connection.Handle is { } handle && SQLitePCL.raw.sqlite3_get_autocommit(handle) == 0)
        {
            Execute("ROLLBACK");
        }
    }

    public int Execute(string sql, params (string Name, object? Value)[] args) => Command(sql, args).ExecuteNonQuery();

    public object? Scalar(string sql, params (string Name, object? Value)[] args)
    {
        var value = Command(sql, args).ExecuteScalar();
        return value is DBNull ? null : value;
    }

    public string? Text(string sql, params (string Name, object? Value)[] args) => Scalar(sql, args) as string;

    public long? Integer(string sql, params (string Name, object? Value)[] args) => Scalar(sql, args) is long value ? value : null;

    public List<T> Query<T>(string sql, Func<SqliteDataReader, T> map, params (string Name, object? Value)[] args)
    {
        using var reader = Command(sql, args).ExecuteReader();
        var rows = new List<T>();
        while (reader.Read())
        {
            rows.Add(map(reader));
        }

        return rows;
    }

    public void Dispose()
    {
        Rollback();
        foreach (var command in _commands.Values)
        {
            command.Dispose();
        }

        _commands.Clear();
        _connection.Dispose();
    }

    /// <summary>
    /// One command per statement text, kept for the life of the connection, so each statement is compiled once
    /// (the service's texts are fixed; values always travel as parameters).
    /// </summary>
    private SqliteCommand Command(string sql, (string Name, object? Value)[] args)
    {
        if (!_commands.TryGetValue(sql, out var command))
        {
            command = _connection.CreateCommand();
            command.CommandText = sql;
            _commands.Add(sql, command);
        }

        command.Parameters.Clear();
        foreach (var (name, value) in args)
        {
            command.Parameters.AddWithValue(name, value ?? DBNull.Value);
        }

        return command;
    }
}
