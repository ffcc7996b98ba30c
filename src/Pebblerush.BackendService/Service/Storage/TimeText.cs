using System.Globalization;

namespace Pebblerush.BackendService.Service.Storage;

/// <summary>The one text form of instants in storage and in data records: UTC, to the second, ISO 8601.</summary>
internal static class TimeText
{
    public static string Write(DateTime utc) => utc.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture);

    public static DateTime Read(string text)
        => DateTime.Parse(text, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);
}
