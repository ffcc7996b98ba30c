using Pebblerush.Engine;

namespace Pebblerush.Platform.Device;

/// <summary>
/// The installation's unique id: 32 lower-case hexadecimal digits made on first use and kept in the file
/// <see cref="FileName"/> of the persistent folder, so it stays the same across runs until the app's data is
/// wiped. A damaged file is replaced by a new id; a file that cannot be written leaves the id valid for this run.
/// </summary>
internal static class DeviceIdentity
{
    public const string FileName = "device-id";

    public static string ReadOrCreate(string folder, int? seed)
    {
        var path = Path.Combine(folder, FileName);
        if (TryRead(path, out var id))
        {
            return id;
        }

        id = NewId(seed);
        try
        {
            Directory.CreateDirectory(folder);
            var temporary = path + ".tmp";
            File.WriteAllText(temporary, id);
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log.Warning("DeviceServices: cannot keep the device id in \"" + path + "\": " + exception.Message);
        }

        return id;
    }

    // A seeded id lets the driver repeat a run of new installations exactly.
    private static string NewId(int? seed)
    {
        if (seed is null)
        {
            return Guid.NewGuid().ToString("N");
        }

        var bytes = new byte[16];
        new System.Random(seed.Value).NextBytes(bytes);
        return Convert.ToHexStringLower(bytes);
    }

    private static bool TryRead(string path, out string id)
    {
        id = string.Empty;
        try
        {
            if (!File.Exists(path))
            {
                return false;
            }

            var text = File.ReadAllText(path).Trim();
            if (text.Length != 32 || !text.All(char.IsAsciiHexDigitLower))
            {
                Log.Warning("DeviceServices: the device id file \"" + path + "\" is damaged; a new id is made");
                return false;
            }

            id = text;
            return true;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log.Warning("DeviceServices: cannot read the device id in \"" + path + "\": " + exception.Message);
            return false;
        }
    }
}
