using System.Collections.Concurrent;
using System.Net.Sockets;
using System.Text;

namespace Ridgeline.Engine.Tests.Web;

/// <summary>Replies a well-behaved server never sends, and a count of requests per path.</summary>
internal sealed partial class LoopbackServer
{
    readonly ConcurrentDictionary<string, int> _hits = new();

    /// <summary>Requests that reached a path so far.</summary>
    public int Hits(string path) => _hits.TryGetValue(path, out var n) ? n : 0;

    /// <summary>Any bytes at all: the route writes the whole reply itself.</summary>
    public void Raw(string path, Func<NetworkStream, Task> reply) => _routes[path] = reply;

    /// <summary>A redirect that leads back to itself, for ever.</summary>
    public void RedirectLoop(string path) => Redirect(path, path);

    /// <summary>Claims more bytes than it sends, then hangs up.</summary>
    public void ShortBody(string path, string body, int claimed) =>
        Raw(path, s => s.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Type: text/xml\r\nContent-Length: {claimed}\r\nConnection: close\r\n\r\n{body}")).AsTask());

    /// <summary>Headers, then one byte a second: the reply never ends in time.</summary>
    public void Trickle(string path) =>
        Raw(path, async s =>
        {
            await s.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Type: text/xml\r\nContent-Length: 100000\r\nConnection: close\r\n\r\n<"));
            for (int i = 0; i < 600 && !_cts.IsCancellationRequested; i++)
            {
                await Task.Delay(1000, _cts.Token);
                await s.WriteAsync("x"u8.ToArray());
            }
        });

    void Hit(string path) => _hits.AddOrUpdate(path, 1, (_, n) => n + 1);
}
