using System.Net;

namespace TestKit;

/// <summary>A network on which every request is answered "service unavailable"; counts the requests.</summary>
public sealed class OfflineHttp : HttpMessageHandler
{
    int _count;
    public int Count => _count;

    protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        Interlocked.Increment(ref _count);
        return Task.FromResult(new HttpResponseMessage(HttpStatusCode.ServiceUnavailable));
    }
}
