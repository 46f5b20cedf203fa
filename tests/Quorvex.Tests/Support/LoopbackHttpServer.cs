using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Quorvex.Tests.Support;

/// <summary>
/// A minimal HTTP server on 127.0.0.1 for the remote-settings tests: every GET is answered with the
/// current <see cref="Status"/> and <see cref="Body"/>, then the connection is closed.
/// </summary>
public sealed class LoopbackHttpServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _cts = new();
    private readonly Task _loop;

    public LoopbackHttpServer()
    {
        _listener.Start();
        Url = $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/settings.json";
        _loop = Task.Run(ServeAsync);
    }

    public string Url { get; }

    public volatile int Status = 200;

    public volatile string Body = "{}";

    public int Requests => _requests;

    /// <summary>Answers by request path, when set; otherwise every request gets <see cref="Status"/> and <see cref="Body"/>.</summary>
    public Func<string, Answer>? Route { get; set; }

    /// <summary>Where the server listens, for building addresses of other paths.</summary>
    public string Root => Url[..Url.LastIndexOf('/')];

    private int _requests;

    public void Dispose()
    {
        _cts.Cancel();
        _listener.Stop();
        try
        {
            _loop.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
        }

        _cts.Dispose();
    }

    private async Task ServeAsync()
    {
        while (!_cts.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_cts.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }

            // Each connection on its own, so that a slow answer does not hold up the next request.
            _ = Task.Run(() => AnswerAsync(client));
        }
    }

    private async Task AnswerAsync(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var request = new StringBuilder();
                var buffer = new byte[4096];
                while (!request.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
                {
                    int n = await stream.ReadAsync(buffer, _cts.Token);
                    if (n == 0)
                    {
                        break;
                    }

                    request.Append(Encoding.ASCII.GetString(buffer, 0, n));
                }

                Interlocked.Increment(ref _requests);
                string path = request.ToString().Split(' ', 3) is [_, var p, _] ? p : "/";
                var answer = Route?.Invoke(path) ?? new Answer(Status, Body);
                byte[] body = Encoding.UTF8.GetBytes(answer.Body);
                string location = answer.Location == null ? string.Empty : $"Location: {answer.Location}\r\n";
                string head = $"HTTP/1.1 {answer.Status} X\r\nContent-Type: application/json\r\n{location}Content-Length: {body.Length}\r\nConnection: close\r\n\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(head), _cts.Token);
                if (answer.TrickleSeconds > 0)
                {
                    // One byte at a time, each well inside any per-read timeout.
                    foreach (byte b in body)
                    {
                        await stream.WriteAsync(new[] { b }, _cts.Token);
                        await Task.Delay(TimeSpan.FromSeconds(answer.TrickleSeconds), _cts.Token);
                    }
                }
                else
                {
                    await stream.WriteAsync(body, _cts.Token);
                }
            }
            catch (Exception e) when (e is IOException or OperationCanceledException or SocketException or ObjectDisposedException)
            {
            }
        }
    }
}

/// <summary>One answer of <see cref="LoopbackHttpServer"/>: a status, an optional redirect target, a body
/// sent at once or one byte every <paramref name="TrickleSeconds"/>.</summary>
public sealed record Answer(int Status, string Body, string? Location = null, double TrickleSeconds = 0);
