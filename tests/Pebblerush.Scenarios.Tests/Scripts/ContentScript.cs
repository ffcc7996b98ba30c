using Pebblerush.BackendService.Sdk;
using Pebblerush.Engine;
using Pebblerush.Testing.Scenarios;

namespace Pebblerush.Scenarios.Tests.Scripts;

/// <summary>How a content download went: under way, its text, or why it failed.</summary>
public sealed record ContentFacts(bool Done, string? Text, string? Error);

/// <summary>Runs inside a client sandbox: signs in, asks the backend where a content file is and downloads it.</summary>
public sealed class ContentScript : SandboxScript
{
    public const string ProbeName = "content";

    private DownloadOperation? _download;
    private string? _error;

    /// <summary>Arguments: the content key.</summary>
    protected override void Start(IReadOnlyList<string> arguments)
    {
        ArgumentNullException.ThrowIfNull(arguments);
        Probe(ProbeName, () => _error is not null ? new ContentFacts(true, null, _error)
            : _download is not { IsDone: true } download ? new ContentFacts(false, null, null)
            : new ContentFacts(true, download.IsSuccess ? download.Text : null, download.IsSuccess ? null : download.Error));
        BackendClient.DeviceSignIn(
            new DeviceSignInRequest { CreateAccount = true },
            _ => BackendClient.GetContentDownloadUrl(
                new ContentDownloadUrlRequest { Key = arguments[0] },
                address => _download = WebDownload.Get(address.Url),
                error => _error = "no address, " + error.Code),
            error => _error = "no sign-in, " + error.Code);
    }
}
