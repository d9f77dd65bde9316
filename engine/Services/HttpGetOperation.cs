namespace Engine.Services;

public enum HttpResult { InProgress, Success, ConnectionError, ProtocolError, DataProcessingError }

/// <summary>
/// A GET request running in the background; system code polls <see cref="isDone"/> from a routine
/// (or yields the operation itself). Results are written once, then only read on the main thread.
/// </summary>
public sealed class HttpGetOperation : IYieldInstruction
{
    volatile bool _done;
    public string url { get; }
    public bool isDone => _done;
    public HttpResult result { get; private set; } = HttpResult.InProgress;
    public int responseCode { get; private set; }
    public string text { get; private set; } = "";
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
