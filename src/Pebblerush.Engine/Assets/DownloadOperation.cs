using System.Text;

namespace Pebblerush.Engine;

/// <summary>
/// One download started by <see cref="WebDownload.Get"/>. When done, either <see cref="IsSuccess"/> holds and the
/// body is in <see cref="Bytes"/> / <see cref="Text"/>, or <see cref="Error"/> says what failed and the body is empty.
/// </summary>
public sealed class DownloadOperation : PumpedOperation
{
    // The embedded services answer at once; a silent server is given up on, so nothing waits forever. Redirects are
    // not followed and no proxy is used: either could carry a loopback download off this machine.
    private static readonly HttpClient s_client = new(new SocketsHttpHandler { AllowAutoRedirect = false, UseProxy = false })
    {
        Timeout = TimeSpan.FromSeconds(30),
    };

    private readonly FileSliceReader? _file;
    private readonly Task<(byte[]? Body, string? Error, int Code)>? _transfer;
    private long _received;
    private long _expected = -1;
    private string? _immediateError;

    internal DownloadOperation(string url)
    {
        Url = url;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri))
        {
            _immediateError = "The address '" + url + "' is not a valid URL.";
        }
        else if (uri.IsFile)
        {
            var path = WebDownload.LocalFileOf(uri, out var error);
            if (path is null)
            {
                _immediateError = error;
            }
            else
            {
                _file = new FileSliceReader(path);
            }
        }
        else if (uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback)
        {
            _transfer = Task.Run(() => FetchAsync(uri));
        }
        else
        {
            _immediateError = "Only file: addresses and http: addresses on this machine can be downloaded, not '" + url + "'.";
        }
    }

    /// <summary>The requested address.</summary>
    public string Url { get; }

    /// <summary>True when done without an error.</summary>
    public bool IsSuccess => IsDone && Error is null;

    /// <summary>What failed, or null; set when done.</summary>
    public string? Error { get; private set; }

    /// <summary>The HTTP status code of an http: download (0 for file: addresses and for failures before an answer).</summary>
    public int ResponseCode { get; private set; }

    /// <summary>The body; empty until done and after a failure.</summary>
    public byte[] Bytes { get; private set; } = [];

    /// <summary>The body decoded as UTF-8.</summary>
    public string Text => Encoding.UTF8.GetString(Bytes);

    /// <inheritdoc />
    public override float Progress
    {
        get
        {
            if (IsDone)
            {
                return 1f;
            }

            if (_file is not null)
            {
                return _file.Progress * 0.99f;
            }

            var expected = Interlocked.Read(ref _expected);
            return expected > 0 ? Math.Min(0.99f, (float)Interlocked.Read(ref _received) / expected) : 0f;
        }
    }

    /// <summary>The worker-side transfer of an http: download, for tests that must wait for the network.</summary>
    internal Task Transfer => _transfer ?? Task.CompletedTask;

    internal override bool Step()
    {
        if (_immediateError is not null)
        {
            Error = _immediateError;
            return true;
        }

        if (_file is not null)
        {
            if (!_file.Step())
            {
                return false;
            }

            if (_file.Bytes is { } bytes)
            {
                Bytes = bytes;
            }
            else
            {
                Error = _file.Error;
            }

            return true;
        }

        if (!_transfer!.IsCompleted)
        {
            return false;
        }

        if (_transfer.IsFaulted)
        {
            Error = _transfer.Exception!.GetBaseException().Message;
            return true;
        }

        var (body, error, code) = _transfer.GetAwaiter().GetResult();
        ResponseCode = code;
        Error = error;
        Bytes = error is null ? body ?? [] : [];
        return true;
    }

    internal override void OnFault(Exception exception) => Error = exception.Message;

    private async Task<(byte[]? Body, string? Error, int Code)> FetchAsync(Uri uri)
    {
        try
        {
            using var response = await s_client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
            var code = (int)response.StatusCode;
            Interlocked.Exchange(ref _expected, response.Content.Headers.ContentLength ?? -1);
            using var body = new MemoryStream();
            await using (var stream = await response.Content.ReadAsStreamAsync().ConfigureAwait(false))
            {
                var buffer = new byte[64 * 1024];
                int read;
                while ((read = await stream.ReadAsync(buffer).ConfigureAwait(false)) > 0)
                {
                    body.Write(buffer, 0, read);
                    Interlocked.Add(ref _received, read);
                }
            }

            return response.IsSuccessStatusCode
                ? (body.ToArray(), null, code)
                : (null, "HTTP " + code.ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + response.ReasonPhrase, code);
        }
        catch (Exception exception) when (exception is HttpRequestException or TaskCanceledException or IOException)
        {
            return (null, exception.Message, 0);
        }
    }
}
