using System.Security.Cryptography;
using System.Text;

namespace Pebblerush.BackendService.Service.Storage;

/// <summary>
/// The service's data, one method per question or change. Not thread-safe: the service runs one request at a time,
/// each inside one transaction, so a refused function leaves no trace.
/// </summary>
internal sealed partial class Store : IDisposable
{
    private readonly Random _ids;

    public Store(string? path, int seed)
    {
        Database = new Database(path);
        _ids = new Random(seed);
    }

    public Database Database { get; }

    /// <summary>A fresh identifier (16 hex digits). Not secret: drawn from the seeded generator so runs repeat.</summary>
    public string NewId()
    {
        Span<byte> bytes = stackalloc byte[8];
        _ids.NextBytes(bytes);
        return Convert.ToHexString(bytes);
    }

    /// <summary>A secret: 32 bytes from the system's cryptographic generator, as URL-safe text.</summary>
    public static string NewSecret()
    {
        Span<byte> bytes = stackalloc byte[32];
        RandomNumberGenerator.Fill(bytes);
        return Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
    }

    /// <summary>Secrets are stored only as their SHA-256 digest.</summary>
    public static string Hash(string secret) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(secret)));

    public void Dispose() => Database.Dispose();
}
