namespace Engine.Services;

/// <summary>How a request ended.</summary>
public enum HttpResult
{
    /// <summary>Not finished yet.</summary>
    InProgress,
    /// <summary>A 2xx answer, body read in full.</summary>
    Success,
    /// <summary>No answer: a bad address, no network, a refused or timed-out connection, a failed TLS handshake.</summary>
    ConnectionError,
    /// <summary>The server answered with a status outside 2xx (see <see cref="HttpGetOperation.responseCode"/>).</summary>
    ProtocolError,
    /// <summary>An answer came but its body could not be used: over the size limit, or not UTF-8 text.</summary>
    DataProcessingError,
}

/// <summary>
/// A GET request running in the background; system code polls <see cref="isDone"/> from a routine
/// (or yields the operation itself). Results are written once, then only read on the main thread.
/// </summary>
public sealed class HttpGetOperation : IYieldInstruction
{
    volatile bool _done;
    /// <summary>The address as it was asked for.</summary>
    public string url { get; }
    /// <summary>True once <see cref="result"/> is final; safe to poll from any thread.</summary>
    public bool isDone => _done;
    /// <summary>How the request ended; <see cref="HttpResult.InProgress"/> until <see cref="isDone"/>.</summary>
    public HttpResult result { get; private set; } = HttpResult.InProgress;
    /// <summary>The HTTP status code; 0 when no answer came.</summary>
    public int responseCode { get; private set; }
    /// <summary>The answer's body as text: for <see cref="HttpResult.Success"/> and <see cref="HttpResult.ProtocolError"/>; empty otherwise.</summary>
    public string text { get; private set; } = "";
    /// <summary>One line saying what went wrong, for logs; empty on success.</summary>
    public string error { get; private set; } = "";

    internal HttpGetOperation(string url) { this.url = url; }

    internal void Complete(HttpResult r, int code, string body, string err)
    {
        result = r; responseCode = code; text = body; error = err;
        _done = true;
    }

    void IYieldInstruction.Begin(FrameClock clock) { }
    bool IYieldInstruction.IsDone(FrameClock clock) => _done;
}
