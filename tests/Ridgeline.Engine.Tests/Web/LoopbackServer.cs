/*
 * Serves canned replies over real sockets, so that client code can be tested without a network.
 * The constructor starts listening and runs AcceptLoop in the background, which hands each
 * connection to its own Serve task. Serve reads the request head, looks its path up in the route
 * table and lets the route write the whole reply. Register a path before requesting it;
 * registering it again replaces the reply. Dispose cancels the token that the loops and waiting
 * routes share.
 */
using System.IO.Compression;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Ridgeline.Engine.Tests.Web;

/// <summary>A tiny HTTP/1.1 server on the loopback address; each path is a canned reply.</summary>
internal sealed partial class LoopbackServer : IDisposable
{
    readonly TcpListener _listener;
    readonly CancellationTokenSource _cts = new();
    readonly Dictionary<string, Func<NetworkStream, Task>> _routes = new();
    /// <summary>
    /// Locked on each use, since the accept loop adds clients while Dispose may be walking the
    /// list.
    /// </summary>
    readonly List<TcpClient> _held = new();

    public LoopbackServer()
    {
        // Port 0 lets the system pick a free port, so servers in parallel tests do not collide;
        // Url reads the chosen port back.
        _listener = new TcpListener(IPAddress.Loopback, 0);
        _listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    public string Url(string path) => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}{path}";

    public void Reply(string path, int status, byte[] body, string type = "text/plain; charset=utf-8") =>
        _routes[path] = async s =>
        {
            var head = $"HTTP/1.1 {status} {(status == 200 ? "OK" : status == 404 ? "Not Found" : "Status")}\r\nContent-Type: {type}\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n";
            await s.WriteAsync(Encoding.ASCII.GetBytes(head));
            await s.WriteAsync(body);
        };

    public void Reply(string path, int status, string body) => Reply(path, status, Encoding.UTF8.GetBytes(body));

    /// <summary>Chunked, with no length up front, so only reading shows how large it is.</summary>
    public void Chunked(string path, int totalBytes) =>
        _routes[path] = async s =>
        {
            await s.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Type: text/plain\r\nTransfer-Encoding: chunked\r\nConnection: close\r\n\r\n"));
            var chunk = new byte[64 * 1024];
            Array.Fill(chunk, (byte)'x');
            // Sends whole chunks only, so the total rounds up to a multiple of 65,536: asking for
            // 100,000 bytes sends 131,072.
            for (int sent = 0; sent < totalBytes; sent += chunk.Length)
            {
                await s.WriteAsync(Encoding.ASCII.GetBytes($"{chunk.Length:X}\r\n"));
                await s.WriteAsync(chunk);
                await s.WriteAsync("\r\n"u8.ToArray());
            }
            await s.WriteAsync("0\r\n\r\n"u8.ToArray());
        };

    /// <summary>A redirect to another address (absolute or a path on this server).</summary>
    public void Redirect(string path, string location, int status = 302) =>
        _routes[path] = async s =>
            await s.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 {status} Found\r\nLocation: {location}\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"));

    /// <summary>Reads the request and never answers.</summary>
    public void Silent(string path) => _routes[path] = _ => Task.Delay(Timeout.Infinite, _cts.Token);

    /// <summary>
    /// An exception from the accept, including cancellation or a stopped listener, ends the loop
    /// quietly.
    /// </summary>
    async Task AcceptLoop()
    {
        while (!_cts.IsCancellationRequested)
        {
            TcpClient c;
            try { c = await _listener.AcceptTcpClientAsync(_cts.Token); }
            catch { return; }
            lock (_held) _held.Add(c);
            _ = Task.Run(() => Serve(c));
        }
    }

    /// <summary>
    /// Failures are swallowed and the client is disposed either way, so a caller that hangs up
    /// midway, or a cancelled wait, ends just this connection.
    /// </summary>
    async Task Serve(TcpClient c)
    {
        try
        {
            var s = c.GetStream();
            var buf = new byte[4096];
            var req = new StringBuilder();
            // A request may arrive in pieces, so reading goes on until the blank line that ends
            // the headers; a read of zero bytes means the client closed first.
            while (!req.ToString().Contains("\r\n\r\n"))
            {
                int n = await s.ReadAsync(buf, _cts.Token);
                if (n == 0) return;
                req.Append(Encoding.ASCII.GetString(buf, 0, n));
            }
            // "GET /end HTTP/1.1" splits into three, and the middle part is the path. A query
            // string stays in it and must match the route key too.
            var path = req.ToString().Split(' ')[1];
            // Counted before the lookup, so requests to unknown paths count as well.
            Hit(path);
            if (_routes.TryGetValue(path, out var route)) await route(s);
            else
            {
                var body = "no route"u8.ToArray();
                await s.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 404 Not Found\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n"));
                await s.WriteAsync(body);
            }
            await s.FlushAsync();
        }
        catch { }
        finally { c.Dispose(); }
    }

    public void Dispose()
    {
        _cts.Cancel();
        _listener.Stop();
        lock (_held) foreach (var c in _held) c.Dispose();
    }

    /// <summary>An RGBA PNG of the given pixels (rows top to bottom); the kit's own writer.</summary>
    public static byte[] Png(int w, int h, byte[] rgba, int? claimedWidth = null) =>
        Ridgeline.Engine.Testing.HostileInput.Png(w, h, rgba, claimedWidth);
}
