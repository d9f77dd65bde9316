using System.Net;
using System.Text;

namespace Engine.Services;

/// <summary>HTTP client of the host. Tests hand in their own message handler (for a certificate they trust).</summary>
public sealed class HttpService : IDisposable
{
    readonly HttpClient _client;

    /// <summary>A client with no overall timeout (each request has its own); <paramref name="handler"/> replaces the system's (it is disposed with the service).</summary>
    public HttpService(HttpMessageHandler? handler = null)
    {
        _client = handler == null ? new HttpClient() : new HttpClient(handler, disposeHandler: true);
        _client.Timeout = System.Threading.Timeout.InfiniteTimeSpan;
    }

    /// <summary>Largest body accepted by default; a longer answer is a failed download.</summary>
    public const long DefaultMaxBytes = 64 * 1024;

    /// <summary>Starts a GET in the background and returns at once. Only http and https addresses are tried; <paramref name="timeoutSeconds"/> bounds the whole request (0 or less: none) and <paramref name="maxBytes"/> the body.</summary>
    public HttpGetOperation Get(string url, float timeoutSeconds, long maxBytes = DefaultMaxBytes)
    {
        var op = new HttpGetOperation(url);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            op.Complete(HttpResult.ConnectionError, 0, "", $"Bad address '{url}'.");
            return op;
        }
        _ = RunAsync(op, uri, timeoutSeconds, maxBytes);
        return op;
    }

    async Task RunAsync(HttpGetOperation op, Uri uri, float timeoutSeconds, long maxBytes)
    {
        using var cts = timeoutSeconds > 0 ? new CancellationTokenSource(TimeSpan.FromSeconds(timeoutSeconds)) : new CancellationTokenSource();
        try
        {
            using var response = await _client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
            var code = (int)response.StatusCode;
            if (response.Content.Headers.ContentLength is long len && len > maxBytes)
            {
                op.Complete(HttpResult.DataProcessingError, code, "", $"Answer of {len} bytes is over the limit of {maxBytes}.");
                return;
            }
            await using var stream = await response.Content.ReadAsStreamAsync(cts.Token).ConfigureAwait(false);
            var buffer = new MemoryStream();
            var chunk = new byte[8192];
            int n;
            while ((n = await stream.ReadAsync(chunk, cts.Token).ConfigureAwait(false)) > 0)
            {
                if (buffer.Length + n > maxBytes)
                {
                    op.Complete(HttpResult.DataProcessingError, code, "", $"Answer is over the limit of {maxBytes} bytes.");
                    return;
                }
                buffer.Write(chunk, 0, n);
            }
            string body;
            try { body = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(buffer.GetBuffer(), 0, (int)buffer.Length); }
            catch (DecoderFallbackException) { op.Complete(HttpResult.DataProcessingError, code, "", "Answer is not UTF-8 text."); return; }
            if (!response.IsSuccessStatusCode)
            {
                op.Complete(HttpResult.ProtocolError, code, body, $"HTTP {code} {response.ReasonPhrase}");
                return;
            }
            op.Complete(HttpResult.Success, code, body, "");
        }
        catch (OperationCanceledException)
        {
            op.Complete(HttpResult.ConnectionError, 0, "", FormattableString.Invariant($"Request timeout: no answer within {timeoutSeconds:0.#} s"));
        }
        catch (HttpRequestException ex)
        {
            op.Complete(HttpResult.ConnectionError, ex.StatusCode is HttpStatusCode sc ? (int)sc : 0, "", Why(ex));
        }
        catch (Exception ex)
        {
            op.Complete(HttpResult.ConnectionError, 0, "", ex.Message);
        }
    }

    /// <summary>The reason a request failed, in words a log reader can act on.</summary>
    static string Why(HttpRequestException ex)
    {
        for (Exception? e = ex; e != null; e = e.InnerException)
        {
            if (e is System.Security.Authentication.AuthenticationException)
                return "certificate refused: " + e.Message;
            if (e is System.Net.Sockets.SocketException se)
                return se.SocketErrorCode switch
                {
                    System.Net.Sockets.SocketError.ConnectionRefused => "connection refused",
                    System.Net.Sockets.SocketError.HostNotFound or System.Net.Sockets.SocketError.NoData => "host not found",
                    System.Net.Sockets.SocketError.TimedOut => "connection timed out",
                    System.Net.Sockets.SocketError.NetworkUnreachable or System.Net.Sockets.SocketError.HostUnreachable => "network unreachable",
                    _ => se.Message,
                };
        }
        return ex.Message;
    }

    /// <summary>Closes the client; requests still running end as connection errors.</summary>
    public void Dispose() => _client.Dispose();
}
