using Pebblerush.BackendService.Sdk;
using Pebblerush.Engine;

namespace Pebblerush.Scenarios.Tests.Scripts;

/// <summary>Runs inside a client sandbox: signs in, asks the backend where a content file is and downloads it.</summary>
public static class ContentScript
{
    private static DownloadOperation? s_download;

    /// <summary>Arguments: the content key.</summary>
    public static void Fetch(string[] arguments)
    {
        ArgumentNullException.ThrowIfNull(arguments);
        BackendClient.DeviceSignIn(
            new DeviceSignInRequest { CreateAccount = true },
            _ => BackendClient.GetContentDownloadUrl(
                new ContentDownloadUrlRequest { Key = arguments[0] },
                address => s_download = WebDownload.Get(address.Url),
                error => Log.Error("Script: no address, " + error.Code)),
            error => Log.Error("Script: no sign-in, " + error.Code));
    }

    /// <summary>The downloaded text, "failed: ..." or null while under way.</summary>
    public static string? Result() => s_download is not { IsDone: true } download ? null
        : download.IsSuccess ? download.Text
        : "failed: " + download.Error;
}
