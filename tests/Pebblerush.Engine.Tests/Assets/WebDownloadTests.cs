/*
 * Tests downloads from file URLs and from HTTP on the local machine. WebDownload.Get returns an
 * operation at once, and its outcome shows only after an engine frame. For HTTP the tests first
 * await the operation's Transfer and then run that frame, since the bytes arrive on another
 * thread. LoopbackServer supplies the answers, so no test needs an outside network.
 */
using System.Net;
using System.Text;
using Pebblerush.Testing;

namespace Pebblerush.Engine.Tests.Assets;

[Collection(EngineCollection.Name)]
public sealed class WebDownloadTests : EngineTest
{
    private readonly AssetFolders _folders;

    public WebDownloadTests()
    {
        _folders = new AssetFolders();
        var path = Path.Combine(ApplicationEnvironment.StreamingAssetsPath, "AssetBundle", "scenes", "lobby");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, "lobby bundle");
    }

    public override void Dispose()
    {
        base.Dispose();
        _folders.Dispose();
    }

    [Fact]
    public void FileUrlInsideThePackage_DownloadsOnTheNextFrame()
    {
        var operation = WebDownload.Get(StreamingAssets.BaseUrl + "AssetBundle/scenes/lobby");
        Assert.False(operation.IsDone);

        EngineRuntime.Frame(0.02);

        Assert.True(operation.IsSuccess);
        Assert.Null(operation.Error);
        Assert.Equal("lobby bundle", operation.Text);
        Assert.Equal(1f, operation.Progress);
    }

    [Fact]
    public void FileUrlInAnAllowedFolder_Downloads()
    {
        // This folder lies beside the package rather than in it, so a download from it needs
        // permission first.
        var published = Directory.CreateDirectory(Path.Combine(_folders.RootPath, "Published", "0.0.5")).FullName;
        File.WriteAllText(Path.Combine(published, "0.0.5.txt"), "Add:0.0.5\\ab\\scenes\\lobby;");
        var url = new Uri(Path.Combine(published, "0.0.5.txt")).AbsoluteUri;

        // Both operations ask for the same URL and see the same frame; only the permission granted
        // between them differs. The earlier one still fails, so permission has to be given before
        // Get. Allowing "Published" also covers its subfolder "0.0.5".
        var refused = WebDownload.Get(url);
        WebDownload.AllowFolder(Path.Combine(_folders.RootPath, "Published"));
        var allowed = WebDownload.Get(url);
        EngineRuntime.Frame(0.02);

        Assert.False(refused.IsSuccess);
        Assert.True(allowed.IsSuccess, allowed.Error);
        Assert.StartsWith("Add:0.0.5", allowed.Text, StringComparison.Ordinal);
    }

    /// <summary>
    /// The dotted cases start with the permitted base URL, so comparing prefixes alone would let
    /// them pass; %2e is an escaped dot. The ftp case uses a loopback address, which leaves the
    /// scheme as the reason to refuse it. Refusals and a missing file end alike within one frame,
    /// with an error text and an empty, non-null body.
    /// </summary>
    [Theory]
    [InlineData("missing file")]
    [InlineData("outside the folders")]
    [InlineData("escaping with dots")]
    [InlineData("escaping with escaped dots")]
    [InlineData("not loopback")]
    [InlineData("other scheme")]
    [InlineData("not a url")]
    public void RefusedOrFailingAddress_FinishesWithAnErrorAndNoBody(string kind)
    {
        var url = kind switch
        {
            "missing file" => StreamingAssets.BaseUrl + "AssetBundle/none",
            "outside the folders" => new Uri("/etc/hostname").AbsoluteUri,
            "escaping with dots" => StreamingAssets.BaseUrl + "../../../../etc/hostname",
            "escaping with escaped dots" => StreamingAssets.BaseUrl + "%2e%2e/%2e%2e/%2e%2e/%2e%2e/%2e%2e/%2e%2e/etc/hostname",
            "not loopback" => "http://example.invalid/file.txt",
            "other scheme" => "ftp://127.0.0.1/file.txt",
            _ => "just text",
        };

        var operation = WebDownload.Get(url);
        EngineRuntime.Frame(0.02);

        Assert.True(operation.IsDone);
        Assert.False(operation.IsSuccess);
        Assert.False(string.IsNullOrEmpty(operation.Error));
        Assert.Empty(operation.Bytes);
    }

    [Fact]
    public async Task LoopbackHttp_CompletesOnTheMainThreadAtAFrame()
    {
        using var server = new LoopbackServer(Encoding.UTF8.GetBytes("patch list"), HttpStatusCode.OK);

        var operation = WebDownload.Get(server.Url + "0.0.5/0.0.5.txt");
        await operation.Transfer;

        // The transfer has finished on a worker thread, but the result only shows at the next frame.
        Assert.False(operation.IsDone);
        EngineRuntime.Frame(0.02);
        Assert.True(operation.IsSuccess, operation.Error);
        // The text, the status and the path asked for are checked together with success, so an
        // answer to another request wouldn't pass.
        Assert.Equal(("patch list", 200), (operation.Text, operation.ResponseCode));
        Assert.Equal("/0.0.5/0.0.5.txt", server.LastPath);
    }

    [Fact]
    public async Task LoopbackHttpError_GivesTheStatusAsErrorText()
    {
        // The server does send a body with the 404, yet Bytes must stay empty: the text of an
        // error page is not handed out as a download.
        using var server = new LoopbackServer("missing"u8.ToArray(), HttpStatusCode.NotFound);

        var operation = WebDownload.Get(server.Url + "nothing");
        await operation.Transfer;
        EngineRuntime.Frame(0.02);

        Assert.False(operation.IsSuccess);
        Assert.Equal(404, operation.ResponseCode);
        Assert.StartsWith("HTTP 404", operation.Error, StringComparison.Ordinal);
        Assert.Empty(operation.Bytes);
    }

    [Fact]
    public async Task LoopbackRedirect_IsNotFollowed()
    {
        // The target host uses the reserved "invalid" domain, which never resolves. Following the
        // redirect would fail there, so a reported 302 shows that the first answer was taken as
        // final.
        using var server = new LoopbackServer([], HttpStatusCode.Redirect, "http://example.invalid/elsewhere");

        var operation = WebDownload.Get(server.Url + "file");
        await operation.Transfer;
        EngineRuntime.Frame(0.02);

        Assert.False(operation.IsSuccess);
        Assert.Equal(302, operation.ResponseCode);
    }

    /// <summary>A one-file HTTP server on 127.0.0.1 that answers every request with the same body.</summary>
    private sealed class LoopbackServer : IDisposable
    {
        private readonly HttpListener _listener = new();
        /// <summary>
        /// Holds the port number for as long as the server lives; Dispose gives it back after the
        /// listener has closed.
        /// </summary>
        private readonly ReservedPort _port = new();
        private readonly byte[] _body;
        private readonly HttpStatusCode _status;

        /// <summary>
        /// Null means that no Location header is sent.
        /// </summary>
        private readonly string? _location;

        /// <summary>
        /// The answer is stored before ServeAsync starts, because the loop reads these fields. The
        /// listener must be running by then too, or the loop would end at its first check. The URL
        /// ends in a slash because HttpListener demands it of a prefix. The task is dropped, as the
        /// loop catches the exceptions that closing causes.
        /// </summary>
        public LoopbackServer(byte[] body, HttpStatusCode status, string? location = null)
        {
            _body = body;
            _status = status;
            _location = location;
            Url = "http://127.0.0.1:" + _port.Number + "/";
            _listener.Prefixes.Add(Url);
            _listener.Start();
            _ = ServeAsync();
        }

        public string Url { get; }

        /// <summary>
        /// Null until a request arrives. It is set before the answer is sent, so a test can read it
        /// once its transfer is done.
        /// </summary>
        public string? LastPath { get; private set; }

        public void Dispose()
        {
            _listener.Close();
            _port.Dispose();
        }

        /// <summary>
        /// Serves one request at a time until the listener closes. Closing it makes the pending
        /// GetContextAsync throw, which is the normal way out of the loop.
        /// </summary>
        private async Task ServeAsync()
        {
            try
            {
                while (_listener.IsListening)
                {
                    var context = await _listener.GetContextAsync();
                    LastPath = context.Request.Url!.AbsolutePath;
                    context.Response.StatusCode = (int)_status;
                    if (_location is not null)
                    {
                        context.Response.RedirectLocation = _location;
                    }

                    // The length has to be set before the first write, because the headers go out
                    // with it. An empty body gives a length of 0.
                    context.Response.ContentLength64 = _body.Length;
                    await context.Response.OutputStream.WriteAsync(_body);
                    context.Response.Close();
                }
            }
            catch (Exception exception) when (exception is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                // Closed by the test.
            }
        }
    }
}
