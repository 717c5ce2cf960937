/*
 * Checks WebRequest against a real HTTP server on the local machine. A test starts a request with
 * WebRequest.Get, awaits it through Done and compares the result, error, status code and body. The
 * class fixture gives all tests one WebTestServer, and xUnit runs the tests of a class one after
 * another, so the server's gate and the static defaults can be changed by one test without
 * disturbing another, provided they are put back.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace HushHouse.Engine.Tests.Web;

public sealed class WebRequestTests : IClassFixture<WebTestServer>
{
    /// <summary>
    /// Limits the wait for one request, so that a request that never completes fails its test with
    /// a TimeoutException and does not hang the run.
    /// </summary>
    static readonly TimeSpan Bound = TimeSpan.FromSeconds(60);
    readonly WebTestServer server;

    public WebRequestTests(WebTestServer server) => this.server = server;

    /// <summary>
    /// Awaits Completion, then checks that IsDone and KeepWaiting agree with it. The request is
    /// returned whatever its result, so the error cases go through here too; Completion must
    /// therefore end normally even for a failed request, or the await would throw.
    /// </summary>
    static async Task<WebRequest> Done(WebRequest request)
    {
        await request.Completion.WaitAsync(Bound);
        Assert.True(request.IsDone);
        Assert.False(request.KeepWaiting);
        return request;
    }

    [Fact]
    public async Task Text_and_bytes_arrive_whole()
    {
        var text = await Done(WebRequest.Get(server.Url("/text")));
        Assert.Equal(WebRequestResult.Success, text.Result);
        Assert.Null(text.Error);
        Assert.Equal(200, text.ResponseCode);
        Assert.Equal(WebTestServer.Greeting, text.Text);
        Assert.Equal(Encoding.UTF8.GetBytes(WebTestServer.Greeting), text.Bytes);

        // The 256 byte values include sequences that are not valid UTF-8, so a body that had
        // passed through a string would come back changed.
        var bytes = await Done(WebRequest.Get(server.Url("/bytes")));
        Assert.Equal(WebRequestResult.Success, bytes.Result);
        Assert.Equal(Enumerable.Range(0, 256).Select(i => (byte)i), bytes.Bytes);

        // The server sends the bytes EF BB BF before the text; the byte order mark must not show
        // up as a first character of Text.
        var bom = await Done(WebRequest.Get(server.Url("/bom")));
        Assert.Equal("Group1", bom.Text);
    }

    [Fact]
    public async Task A_request_waits_in_the_background_until_its_answer_comes()
    {
        // The gate has to be closed before the request starts, since an open one could let the
        // answer in before the checks for the unfinished state have run.
        server.CloseGate();
        var request = WebRequest.Get(server.Url("/gate"));
        // The same object is also read through its base type, to show that code which only knows
        // the yield instruction sees the same state.
        CustomYieldInstruction asYielded = request;
        Assert.False(request.IsDone);
        Assert.True(asYielded.KeepWaiting);
        Assert.Equal(WebRequestResult.InProgress, request.Result);
        Assert.Equal("", request.Text);
        Assert.Empty(request.Bytes);
        Assert.Equal(0, request.ResponseCode);

        server.OpenGate();
        await Done(request);
        Assert.False(asYielded.KeepWaiting);
        Assert.Equal("opened", request.Text);
    }

    [Fact]
    public async Task Abort_ends_a_request_at_once_and_a_late_answer_does_not_change_it()
    {
        server.CloseGate();
        var request = WebRequest.Get(server.Url("/gate"));
        request.Abort();
        Assert.True(request.IsDone);
        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.Equal("Request aborted", request.Error);

        // The second request is awaited to give a late answer to the aborted one time to arrive;
        // only then is the first checked again for an unchanged result and an empty text.
        server.OpenGate();
        var after = await Done(WebRequest.Get(server.Url("/gate")));
        Assert.Equal("opened", after.Text);
        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.Equal("", request.Text);
        // Aborting a request that has already ended must change nothing.
        request.Abort();
        Assert.Equal("Request aborted", request.Error);
    }

    /// <summary>
    /// A 4xx or 5xx answer is a ProtocolError, yet its body stays readable. Error holds the whole
    /// status line, with the protocol version and the reason phrase.
    /// </summary>
    [Theory]
    [InlineData("/missing", 404, "HTTP/1.1 404 Not Found", "nothing here")]
    [InlineData("/broken", 500, "HTTP/1.1 500 Internal Server Error", "oops")]
    public async Task Http_errors_report_the_status_line(string path, int code, string error, string body)
    {
        var request = await Done(WebRequest.Get(server.Url(path)));
        Assert.Equal(WebRequestResult.ProtocolError, request.Result);
        Assert.Equal(code, request.ResponseCode);
        Assert.Equal(error, request.Error);
        Assert.Equal(body, request.Text);
    }

    [Fact]
    public async Task A_refused_connection_is_a_connection_error()
    {
        // Port 0 lets the system pick a free port. Once the listener has stopped, nothing should
        // be listening there, so the connection is refused.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();

        var request = await Done(WebRequest.Get($"http://127.0.0.1:{port}/text"));
        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.Equal("Cannot connect to destination host", request.Error);
        Assert.Equal(0, request.ResponseCode);
        Assert.Equal("", request.Text);
    }

    [Fact]
    public async Task The_time_out_covers_a_body_that_trickles()
    {
        // The server needs about 60 s for its 600 bytes, and data is still coming in when the
        // limit of 1 s is reached. A limit on the headers alone, or on the gap between two reads,
        // would not end this request. The status code that had arrived is kept, the partial body
        // is dropped.
        var request = await Done(WebRequest.Get(server.Url("/trickle"), timeout: TimeSpan.FromSeconds(1)));
        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.Equal("Request timeout", request.Error);
        Assert.Equal(200, request.ResponseCode);
        Assert.Empty(request.Bytes);
    }

    /// <summary>
    /// The cap is inclusive: 1000 bytes pass a cap of 1000, 1001 do not. Each size near the cap is
    /// sent with and without a Content-Length, because an undeclared body can only be found too
    /// large while it is being read.
    /// </summary>
    [Theory]
    [InlineData(1000, 1000, true, true)]
    [InlineData(1000, 1000, false, true)]
    [InlineData(1001, 1000, true, false)]
    [InlineData(1001, 1000, false, false)]
    [InlineData(3 * 1024 * 1024, 2 * 1024 * 1024, false, false)]
    public async Task Bodies_over_the_cap_are_refused_whole(int size, long cap, bool declared, bool accepted)
    {
        var request = await Done(WebRequest.Get(server.Url($"/sized?size={size}&declared={declared}"), maxBytes: cap));
        if (accepted)
        {
            Assert.Equal(WebRequestResult.Success, request.Result);
            Assert.Equal(size, request.Bytes.Length);
        }
        else
        {
            Assert.Equal(WebRequestResult.DataProcessingError, request.Result);
            Assert.Contains("larger than", request.Error, StringComparison.Ordinal);
            Assert.Empty(request.Bytes);
            Assert.Equal("", request.Text);
        }
    }

    [Fact]
    public async Task The_global_defaults_apply_to_new_requests_only()
    {
        Assert.Equal(TimeSpan.FromSeconds(15), WebRequest.DefaultTimeout);
        Assert.Equal(2 * 1024 * 1024, WebRequest.DefaultMaxBytes);
        Assert.Throws<ArgumentOutOfRangeException>(() => WebRequest.DefaultTimeout = TimeSpan.Zero);
        Assert.Throws<ArgumentOutOfRangeException>(() => WebRequest.DefaultMaxBytes = 0);
        Assert.Throws<ArgumentOutOfRangeException>(() => WebRequest.Get(server.Url("/text"), maxBytes: -1));

        // This request takes its limits when it is created, so it must succeed with 600 bytes
        // although it is awaited after the cap has dropped to 500. The later one gets the new cap
        // and fails.
        var before = WebRequest.Get(server.Url("/sized?size=600&declared=false"));
        WebRequest.DefaultMaxBytes = 500;
        WebRequest.DefaultTimeout = TimeSpan.FromSeconds(3);
        try
        {
            var after = WebRequest.Get(server.Url("/sized?size=600&declared=false"));
            Assert.Equal(TimeSpan.FromSeconds(3), after.Timeout);
            Assert.Equal(WebRequestResult.DataProcessingError, (await Done(after)).Result);
            Assert.Equal(WebRequestResult.Success, (await Done(before)).Result);
        }
        finally
        {
            // The defaults are static; left at 500 bytes and 3 s they would apply to the tests
            // that run afterwards.
            WebRequest.DefaultMaxBytes = 2 * 1024 * 1024;
            WebRequest.DefaultTimeout = TimeSpan.FromSeconds(15);
        }
    }

    [Fact]
    public async Task A_gzip_body_is_returned_as_the_raw_bytes()
    {
        var request = await Done(WebRequest.Get(server.Url("/gzip")));
        Assert.Equal(WebRequestResult.Success, request.Result);
        // The expected bytes are compressed afresh by the same helper the server uses. A client
        // that unpacked the body because of its Content-Encoding header would fail here.
        Assert.Equal(WebTestServer.Gzip(WebTestServer.GzipPlain), request.Bytes);
        Assert.NotEqual(WebTestServer.GzipPlain, request.Text, StringComparer.Ordinal);
    }

    /// <summary>
    /// From /hop/3 the way to /hop/0 takes three redirects, which is the limit. From /hop/4 the
    /// third leads to /hop/1, whose own redirect is refused, so the response code is still that of
    /// a redirect. The rows cover five status codes and mix relative and absolute locations.
    /// </summary>
    [Theory]
    [InlineData(301, false)]
    [InlineData(302, true)]
    [InlineData(303, false)]
    [InlineData(307, true)]
    [InlineData(308, false)]
    public async Task Three_redirects_are_followed_and_a_fourth_is_refused(int code, bool absolute)
    {
        string query = $"?code={code}&absolute={absolute}";
        var three = await Done(WebRequest.Get(server.Url("/hop/3" + query)));
        Assert.Equal(WebRequestResult.Success, three.Result);
        Assert.Equal("arrived", three.Text);

        var four = await Done(WebRequest.Get(server.Url("/hop/4" + query)));
        Assert.Equal(WebRequestResult.ConnectionError, four.Result);
        Assert.Equal("Redirect limit exceeded", four.Error);
        Assert.Equal(code, four.ResponseCode);
        Assert.Empty(four.Bytes);
    }

    [Fact]
    public async Task A_redirect_loop_ends_with_an_error()
    {
        // The address redirects to itself, so nothing but the redirect limit can end the request.
        var request = await Done(WebRequest.Get(server.Url("/loop")));
        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.Equal("Redirect limit exceeded", request.Error);
    }

    [Fact]
    public async Task A_redirect_without_a_location_is_an_http_error()
    {
        // With no Location there is nowhere to go, so the 302 is reported like an HTTP error, with
        // its status line.
        var request = await Done(WebRequest.Get(server.Url("/nowhere")));
        Assert.Equal(WebRequestResult.ProtocolError, request.Result);
        Assert.StartsWith("HTTP/1.1 302", request.Error, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("file:///etc/passwd", "file")]
    [InlineData("ftp://127.0.0.1/icon.png", "ftp")]
    [InlineData("gopher://127.0.0.1/", "gopher")]
    [InlineData("javascript:alert(1)", "javascript")]
    public async Task Redirects_to_other_schemes_are_refused(string target, string scheme)
    {
        // The target is escaped so that it reaches the server as one query value, which then comes
        // back unescaped in the Location header.
        var request = await Done(WebRequest.Get(server.Url("/to?target=" + Uri.EscapeDataString(target))));
        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.Equal($"Redirect to a refused scheme '{scheme}'", request.Error);
        Assert.Empty(request.Bytes);
    }

    /// <summary>
    /// Relative and empty addresses are refused like foreign schemes. The test awaits nothing: Get
    /// must not throw, and the request must already be finished when it returns.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://127.0.0.1/x")]
    [InlineData("Icons/a.png")]
    [InlineData("not a url")]
    [InlineData("")]
    public void Only_http_and_https_addresses_are_requested(string url)
    {
        var request = WebRequest.Get(url);
        Assert.True(request.IsDone);
        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.Equal("Unsupported URL", request.Error);
        Assert.True(request.Completion.IsCompleted);
    }
}
