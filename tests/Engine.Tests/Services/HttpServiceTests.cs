/*
 * Tests the host's HTTP service over real sockets against a small server in the same process.
 * LoopbackServer listens on a free port and picks a fixed answer by request path: good, missing,
 * too large, not text or late. HttpServiceTests starts a server and a host for each test, sends a
 * request and checks the result, code, text and error of the finished operation. Most tests go
 * through GetAndWait, which blocks until the operation is done, while the last one steps the main
 * loop so that a routine can resume.
 */
using System.Collections;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Engine.Services;
using Engine.Tests.Support;

namespace Engine.Tests.Services;

/// <summary>A tiny HTTP server on the loopback address with a few fixed answers.</summary>
public sealed class LoopbackServer : IDisposable
{
    readonly HttpListener _listener = new();
    readonly CancellationTokenSource _stop = new();
    readonly Task _loop;

    public LoopbackServer()
    {
        // Port 0 makes the system choose a free port. HttpListener needs a definite number in its
        // prefix, so the probe learns one and releases it before the listener starts.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        BaseUrl = $"http://127.0.0.1:{port}/";
        _listener.Prefixes.Add(BaseUrl);
        _listener.Start();
        _loop = Task.Run(Serve);
    }

    public string BaseUrl { get; }

    async Task Serve()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext ctx;
            // Closing the listener makes this pending call throw, which is how the loop ends on
            // Dispose. The token is only looked at between requests.
            try { ctx = await _listener.GetContextAsync(); }
            catch (Exception) { return; }
            // Not awaited, so a slow answer does not keep the next request from being accepted.
            _ = Task.Run(() => Answer(ctx));
        }
    }

    async Task Answer(HttpListenerContext ctx)
    {
        var res = ctx.Response;
        try
        {
            switch (ctx.Request.Url!.AbsolutePath)
            {
                case "/ok": await Write(res, 200, Encoding.UTF8.GetBytes("{\"ads_priority\": \"ü\"}")); break;
                case "/missing": await Write(res, 404, "not here"u8.ToArray()); break;
                case "/big": await Write(res, 200, new byte[100_000]); break;
                case "/big-chunked":
                    // Chunked sending declares no length up front. The client can only notice the
                    // 20 × 8,000 = 160,000 bytes by counting while it reads.
                    res.SendChunked = true;
                    for (int i = 0; i < 20; i++) await res.OutputStream.WriteAsync(new byte[8_000]);
                    res.Close();
                    break;
                // The bytes 0xff and 0xfe never occur in UTF-8, and 0xc3 must not be followed by
                // 0x28, so this body cannot be decoded as UTF-8 text.
                case "/binary": await Write(res, 200, new byte[] { 0xff, 0xfe, 0xc3, 0x28 }); break;
                case "/slow":
                    // The token cuts the wait short on Dispose, so a test that gave up early does
                    // not leave this task sleeping for 20 seconds.
                    try { await Task.Delay(TimeSpan.FromSeconds(20), _stop.Token); } catch (OperationCanceledException) { }
                    await Write(res, 200, "late"u8.ToArray());
                    break;
                default: await Write(res, 500, Array.Empty<byte>()); break;
            }
        }
        catch (Exception) { /* the client went away */ }
    }

    static async Task Write(HttpListenerResponse res, int status, byte[] body)
    {
        res.StatusCode = status;
        // The length has to be set before the first body byte goes out, because the headers are
        // sent with it.
        res.ContentLength64 = body.Length;
        await res.OutputStream.WriteAsync(body);
        res.Close();
    }

    public void Dispose()
    {
        // Cancelling releases a waiting slow answer, and closing the listener breaks the pending
        // accept. Only then can the loop finish, so the wait comes last, and it is bounded.
        _stop.Cancel();
        _listener.Close();
        try { _loop.Wait(TimeSpan.FromSeconds(5)); } catch (AggregateException) { }
    }
}

public sealed class HttpServiceTests : IDisposable
{
    readonly LoopbackServer _server = new();
    readonly TestHost _t = new();

    public void Dispose()
    {
        _t.Dispose();
        _server.Dispose();
    }

    /// <summary>
    /// Takes the path without a leading slash, since BaseUrl ends in one. The 30 second guard is
    /// longer than the timeouts used here, so the service's own timeout is what ends a request and
    /// the guard only catches a hang.
    /// </summary>
    HttpGetOperation GetAndWait(string path, float timeout = 10, long maxBytes = HttpService.DefaultMaxBytes)
    {
        var op = _t.Host.Http.Get(_server.BaseUrl + path, timeout, maxBytes);
        Assert.True(SpinWait.SpinUntil(() => op.isDone, TimeSpan.FromSeconds(30)), "the request never ended");
        return op;
    }

    [Fact]
    public void A_good_answer_is_a_success_with_its_text()
    {
        var op = GetAndWait("ok");
        Assert.Equal((HttpResult.Success, 200, "{\"ads_priority\": \"ü\"}", ""), (op.result, op.responseCode, op.text, op.error));
    }

    [Fact]
    public void An_error_status_is_a_protocol_error_with_its_code_and_body()
    {
        var op = GetAndWait("missing");
        Assert.Equal((HttpResult.ProtocolError, 404, "not here"), (op.result, op.responseCode, op.text));
        Assert.Contains("404", op.error);
    }

    /// <summary>
    /// Three ways to the same result: a declared length over the limit, an undeclared one found
    /// while reading, and a small body that is not valid text.
    /// </summary>
    [Theory]
    [InlineData("big")]
    [InlineData("big-chunked")]
    [InlineData("binary")]
    public void An_answer_over_the_limit_or_not_text_is_a_data_processing_error(string path)
    {
        var op = GetAndWait(path);
        Assert.Equal(HttpResult.DataProcessingError, op.result);
        Assert.Equal("", op.text);
        Assert.NotEmpty(op.error);
    }

    [Fact]
    public void A_raised_limit_lets_a_large_answer_through()
    {
        var op = GetAndWait("big", maxBytes: 200_000);
        Assert.Equal(HttpResult.Success, op.result);
        // Each zero byte is a valid one-byte UTF-8 character, so 100,000 bytes become 100,000
        // characters.
        Assert.Equal(100_000, op.text.Length);
    }

    [Fact]
    public void A_server_that_does_not_answer_in_time_is_a_connection_error()
    {
        var op = GetAndWait("slow", timeout: 0.3f);
        Assert.Equal(HttpResult.ConnectionError, op.result);
        Assert.StartsWith("Request timeout", op.error);
    }

    [Theory]
    [InlineData("ftp://127.0.0.1/x")]
    [InlineData("not a url")]
    [InlineData("file:///etc/passwd")]
    public void A_bad_address_fails_at_once_as_a_connection_error(string url)
    {
        var op = _t.Host.Http.Get(url, 1);
        // There is no wait here: the operation must already be done when Get returns, and a bad
        // address must not throw.
        Assert.True(op.isDone);
        Assert.Equal(HttpResult.ConnectionError, op.result);
    }

    [Fact]
    public void A_closed_port_is_a_connection_error()
    {
        // Binding and releasing a port yields a number on which nothing should be listening.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        var op = _t.Host.Http.Get($"http://127.0.0.1:{port}/", 5);
        Assert.True(SpinWait.SpinUntil(() => op.isDone, TimeSpan.FromSeconds(30)));
        Assert.Equal(HttpResult.ConnectionError, op.result);
    }

    [Fact]
    public void A_routine_can_yield_the_request_and_resumes_on_the_main_loop_after_it_ends()
    {
        var host = _t.Scene.CreateObject("net").AddComponent<RoutineHost>();
        HttpResult? seen = null;
        IEnumerator Fetch()
        {
            var op = Engine.EngineHost.Current.Http.Get(_server.BaseUrl + "ok", 10);
            yield return op;
            seen = op.result;
        }
        host.Run(Fetch());
        // The routine only moves on when the host is stepped, so the waiting condition itself
        // drives the main loop. A non-null seen means the routine got past its yield.
        Assert.True(SpinWait.SpinUntil(() => { _t.Step(); return seen != null; }, TimeSpan.FromSeconds(30)));
        Assert.Equal(HttpResult.Success, seen);
    }
}
