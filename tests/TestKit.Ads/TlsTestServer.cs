/*
 * Serves canned JSON answers over TLS to exercise real HTTP clients. The constructor makes the
 * certificate, binds a port and starts AcceptLoop, which hands each connection to its own Serve
 * task. Serve does the handshake, reads the request head, records its first line, then writes
 * CurrentAnswer and closes. Clients need the handler from MakeTrustingHandler, because the
 * certificate is self-signed. Tests read counters and request lines while tasks run, so those go
 * through Volatile, Interlocked or a lock.
 */
using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Authentication;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text;

namespace TestKit;

/// <summary>
/// A tiny HTTPS server on 127.0.0.1 with a self-signed certificate made for the test. It answers one
/// canned HTTP/1.1 response per connection, optionally after a delay. Only loopback.
/// </summary>
internal sealed class TlsTestServer : IDisposable
{
    /// <summary>
    /// A Delay left out is zero, which means an immediate answer.
    /// </summary>
    public sealed record Answer(int Status, string Body, TimeSpan Delay = default);

    readonly TcpListener _listener;
    readonly CancellationTokenSource _stop = new();
    readonly List<string> _requests = new();
    int _connections;

    public TlsTestServer(Answer answer)
    {
        Certificate = MakeCertificate();
        CurrentAnswer = answer;
        // Port 0 lets the system pick a free port, so servers can run side by side; the real
        // number is known only after Start.
        _listener = new TcpListener(IPAddress.Loopback, 0);
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _ = Task.Run(AcceptLoop);
    }

    public X509Certificate2 Certificate { get; }
    public int Port { get; }
    public string BaseAddress => "https://127.0.0.1:" + Port;
    /// <summary>
    /// Read once per request after its head arrives, so a change applies to later requests and not
    /// to one already waiting out its delay.
    /// </summary>
    public Answer CurrentAnswer { get; set; }
    /// <summary>
    /// Counted on accept, before the handshake, so a client that rejects the certificate adds here
    /// but not to RequestLines.
    /// </summary>
    public int ConnectionCount => Volatile.Read(ref _connections);
    /// <summary>
    /// Returns a copy taken under the lock, so the caller can walk it while new requests arrive.
    /// </summary>
    public IReadOnlyList<string> RequestLines { get { lock (_requests) return _requests.ToArray(); } }

    /// <summary>A client handler that trusts this server's certificate and nothing else; name checks stay on.</summary>
    public HttpMessageHandler MakeTrustingHandler()
    {
        var trusted = Certificate;
        return new SocketsHttpHandler
        {
            SslOptions = new SslClientAuthenticationOptions
            {
                RemoteCertificateValidationCallback = (_, cert, _, errors) =>
                {
                    if (errors == SslPolicyErrors.None) return true;
                    // A chain error alone is expected from a self-signed certificate and goes on
                    // to the check below. A name mismatch, alone or combined with it, is refused.
                    if (errors != SslPolicyErrors.RemoteCertificateChainErrors || cert == null) return false;
                    using var chain = new X509Chain();
                    // The chain must end in this server's certificate; the system's root store
                    // isn't consulted.
                    chain.ChainPolicy.TrustMode = X509ChainTrustMode.CustomRootTrust;
                    chain.ChainPolicy.CustomTrustStore.Add(trusted);
                    // The certificate is made on the spot and has no revocation source to ask.
                    chain.ChainPolicy.RevocationMode = X509RevocationMode.NoCheck;
                    using var presented = new X509Certificate2(cert);
                    return chain.Build(presented);
                },
            },
        };
    }

    static X509Certificate2 MakeCertificate()
    {
        using var key = RSA.Create(2048);
        var req = new CertificateRequest("CN=127.0.0.1", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var san = new SubjectAlternativeNameBuilder();
        san.AddIpAddress(IPAddress.Loopback);
        req.CertificateExtensions.Add(san.Build());
        req.CertificateExtensions.Add(new X509EnhancedKeyUsageExtension(new OidCollection { new Oid("1.3.6.1.5.5.7.3.1") }, false));
        req.CertificateExtensions.Add(new X509BasicConstraintsExtension(false, false, 0, false));
        // Starting a day back tolerates clock differences; the certificate lasts until one day
        // after its making.
        using var made = req.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
        // Through PFX so the private key is usable by the TLS stack.
        return X509CertificateLoader.LoadPkcs12(made.Export(X509ContentType.Pfx), null);
    }

    async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            // Cancelling or stopping the listener makes the accept throw, which ends the loop.
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            Interlocked.Increment(ref _connections);
            // Not awaited, so one delayed answer doesn't hold up other connections.
            _ = Task.Run(() => Serve(client));
        }
    }

    async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                using var ssl = new SslStream(client.GetStream(), false);
                await ssl.AuthenticateAsServerAsync(new SslServerAuthenticationOptions
                {
                    ServerCertificate = Certificate,
                    EnabledSslProtocols = SslProtocols.Tls12 | SslProtocols.Tls13,
                }, _stop.Token);
                var head = await ReadHead(ssl);
                var firstLine = head.Split("\r\n")[0];
                lock (_requests) _requests.Add(firstLine);
                var answer = CurrentAnswer;
                if (answer.Delay > TimeSpan.Zero) await Task.Delay(answer.Delay, _stop.Token);
                var body = Encoding.UTF8.GetBytes(answer.Body);
                // Content-Length counts UTF-8 bytes, not characters: a body of "é" gives 2.
                // Connection: close matches the single answer per connection.
                var header = $"HTTP/1.1 {answer.Status} {(answer.Status == 200 ? "OK" : "Error")}\r\nContent-Type: application/json\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n";
                await ssl.WriteAsync(Encoding.ASCII.GetBytes(header), _stop.Token);
                await ssl.WriteAsync(body, _stop.Token);
                await ssl.FlushAsync(_stop.Token);
            }
            catch (Exception) { /* the client went away or the test ended */ }
        }
    }

    static async Task<string> ReadHead(Stream s)
    {
        var buf = new byte[1];
        var sb = new StringBuilder();
        // Reads one byte at a time and stops right after the blank line that ends the head, or at
        // 16384 bytes, or when the client closes. A request body is left unread.
        while (sb.Length < 16 * 1024)
        {
            int n = await s.ReadAsync(buf);
            if (n == 0) break;
            sb.Append((char)buf[0]);
            if (sb.Length >= 4 && sb[^1] == '\n' && sb[^2] == '\r' && sb[^3] == '\n' && sb[^4] == '\r') break;
        }
        return sb.ToString();
    }

    public void Dispose()
    {
        // Cancelled first, so the accept loop and any delayed answers end before the listener and
        // certificate go away.
        _stop.Cancel();
        _listener.Stop();
        Certificate.Dispose();
    }
}
