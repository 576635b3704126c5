using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Courtspin.Tests.Game.ServerTime;

/// <summary>
/// A tiny HTTP server on 127.0.0.1 (a free port) that answers every request with the current
/// reply: a status and a body, or no answer at all until it is disposed (a dead server).
/// </summary>
public sealed class LoopbackTimeServer : IDisposable
{
    public const string PATH = "/prod/timeStamp";

    private readonly TcpListener _listener;
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _loop;
    private int _requests;

    public LoopbackTimeServer()
    {
        _listener = new TcpListener(IPAddress.Loopback, 0);
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _loop = Task.Run(AcceptLoop);
    }

    public int Port { get; }
    public string Url => $"http://127.0.0.1:{Port}{PATH}";
    public int Requests => Volatile.Read(ref _requests);
    /// <summary>Request lines seen, such as "GET /prod/timeStamp HTTP/1.1".</summary>
    public List<string> RequestLines { get; } = new();

    public int Status { get; set; } = 200;
    public string Body { get; set; } = "0";
    /// <summary>Accept the request but never answer it.</summary>
    public bool Silent { get; set; }
    /// <summary>When set, every answer carries this "Location" header (give a 3xx <see cref="Status"/> with it).</summary>
    public string? Location { get; set; }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var head = await ReadHead(stream);
                lock (RequestLines) RequestLines.Add(head.Split("\r\n")[0]);
                Interlocked.Increment(ref _requests);
                if (Silent)
                {
                    await Task.Delay(Timeout.Infinite, _stop.Token);
                    return;
                }
                var body = Encoding.UTF8.GetBytes(Body);
                string location = Location is { } l ? $"Location: {l}\r\n" : "";
                var header = $"HTTP/1.1 {Status} {(Status == 200 ? "OK" : "Error")}\r\n{location}Content-Type: text/plain\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(header));
                await stream.WriteAsync(body);
                await stream.FlushAsync();
            }
            catch (Exception) { }
        }
    }

    private static async Task<string> ReadHead(NetworkStream stream)
    {
        var sb = new StringBuilder();
        var buffer = new byte[1024];
        while (!sb.ToString().Contains("\r\n\r\n"))
        {
            int n = await stream.ReadAsync(buffer);
            if (n == 0) break;
            sb.Append(Encoding.ASCII.GetString(buffer, 0, n));
        }
        return sb.ToString();
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        try { _loop.Wait(TimeSpan.FromSeconds(5)); } catch (AggregateException) { }
    }
}
