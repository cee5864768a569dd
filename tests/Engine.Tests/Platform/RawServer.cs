/*
 * Serves crafted bytes over a real socket, so that tests can send answers a proper web server
 * would not. The constructor starts listening and launches Loop, which hands each accepted
 * connection to its own task; that task reads the request head, records it in Requests and writes
 * whatever the reply function returns. Dispose ends the loop and any silent connections.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Korvane.Engine.Tests.Platform;

/// <summary>A loopback server that answers every connection with one crafted reply (or none).</summary>
public sealed class RawServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system choose a free port, so Port and Url are meaningful once the
    /// constructor has called Start.
    /// </summary>
    readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    readonly Func<int, string, byte[]?> _reply;
    readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// Filled by connection tasks under a lock on the list itself; readers must take the same lock.
    /// </summary>
    public readonly List<string> Requests = new();
    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;
    public string Url(string path = "/") => $"http://127.0.0.1:{Port}{path}";

    /// <summary><paramref name="reply"/> gets the connection number and request head; null keeps the connection silent.</summary>
    public RawServer(Func<int, string, byte[]?> reply)
    {
        _reply = reply;
        _listener.Start();
        _ = Loop();
    }

    async Task Loop()
    {
        for (int n = 0; !_stop.IsCancellationRequested; n++)
        {
            TcpClient client;
            // Dispose ends a pending accept with an exception, which is the normal way out of the
            // loop.
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            // The lambda needs its own copy, because n is shared by all turns of the loop and may
            // have moved on before the task runs.
            int index = n;
            _ = Task.Run(async () =>
            {
                using (client)
                {
                    var stream = client.GetStream();
                    var buf = new byte[65536];
                    var head = new StringBuilder();
                    // Reads up to the blank line that ends the head. A body is not waited for,
                    // though its start may come along in the same read.
                    while (!head.ToString().Contains("\r\n\r\n"))
                    {
                        int r = await stream.ReadAsync(buf);
                        if (r == 0) return;
                        head.Append(Encoding.ASCII.GetString(buf, 0, r));
                    }
                    lock (Requests) Requests.Add(head.ToString());
                    var reply = _reply(index, head.ToString());
                    // Holds the connection open until Dispose, so the client meets silence and not
                    // a closed socket.
                    if (reply == null) { try { await Task.Delay(Timeout.Infinite, _stop.Token); } catch (OperationCanceledException) { } return; }
                    // The client may hang up early, for instance when an answer exceeds its size
                    // limit.
                    try { await stream.WriteAsync(reply); } catch (IOException) { }
                }
            });
        }
    }

    /// <summary>
    /// The length is counted in bytes, not characters. Each extra header must end with its own
    /// \r\n, since the blank line follows directly.
    /// </summary>
    public static byte[] Http(int status, string body, string extraHeaders = "") =>
        Encoding.UTF8.GetBytes($"HTTP/1.1 {status} X\r\nContent-Length: {Encoding.UTF8.GetByteCount(body)}\r\nConnection: close\r\n{extraHeaders}\r\n{body}");

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }
}

