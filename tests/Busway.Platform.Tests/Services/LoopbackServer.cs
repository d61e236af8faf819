/*
 * Wraps an HttpListener whose accept loop runs in the background from the constructor until
 * Dispose. ServeAsync takes one request after another and hands each to its own AnswerAsync task,
 * which records the headers, looks the path up in the routes and writes the reply. Requests can
 * overlap, so the routes and the recorded headers sit in concurrent collections, and a delayed
 * answer does not hold up the others.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Busway.Platform.Tests.Services;

/// <summary>
/// A real HTTP server on 127.0.0.1 at a free port, for the length of a test. Each path answers
/// with a fixed status and body, optionally after a delay; every request's headers are kept.
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly ConcurrentDictionary<string, (int Status, string Body, TimeSpan Delay)> _routes = new();
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _loop;

    public LoopbackServer()
    {
        // HttpListener cannot pick its own port: take a free one from the OS and use it at once.
        for (var attempt = 0; ; attempt++)
        {
            // Another process can grab the port between FreePort and Start. Attempts 0 to 4
            // swallow that failure and try a new port; the sixth try lets the exception out.
            var port = FreePort();
            _listener.Prefixes.Clear();
            _listener.Prefixes.Add($"http://127.0.0.1:{port}/");
            try
            {
                _listener.Start();
                Port = port;
                break;
            }
            catch (HttpListenerException) when (attempt < 5)
            {
            }
        }

        _loop = Task.Run(ServeAsync);
    }

    public int Port { get; }

    public ConcurrentQueue<System.Collections.Specialized.NameValueCollection> RequestHeaders { get; } = new();

    public string Url(string path) => $"http://127.0.0.1:{Port}/{path.TrimStart('/')}";

    public LoopbackServer Route(string path, int status, string body, double delaySeconds = 0)
    {
        // The slash is made uniform because the lookup uses AbsolutePath, which starts with one
        // and leaves out the query. "values" and "/values" are thus the same route, and setting a
        // path again replaces its answer.
        _routes["/" + path.TrimStart('/')] = (status, body, TimeSpan.FromSeconds(delaySeconds));
        return this;
    }

    public void Dispose()
    {
        // Cancelling ends delayed answers; closing the listener makes the pending GetContextAsync
        // throw, which is how the loop gets out of its wait.
        _stop.Cancel();
        _listener.Close();
        try
        {
            _loop.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
        }
    }

    private static int FreePort()
    {
        using var socket = new TcpListener(IPAddress.Loopback, 0);
        socket.Start();
        return ((IPEndPoint)socket.LocalEndpoint).Port;
    }

    private async Task ServeAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync().ConfigureAwait(false);
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }

            _ = Task.Run(() => AnswerAsync(context));
        }
    }

    private async Task AnswerAsync(HttpListenerContext context)
    {
        // Recorded before the delay and the reply, so a client that has its answer can count on
        // the headers being in the queue.
        RequestHeaders.Enqueue(context.Request.Headers);
        var (status, body, delay) = _routes.TryGetValue(context.Request.Url!.AbsolutePath, out var r) ? r : (404, "not here", TimeSpan.Zero);
        try
        {
            if (delay > TimeSpan.Zero)
            {
                await Task.Delay(delay, _stop.Token).ConfigureAwait(false);
            }

            var bytes = Encoding.UTF8.GetBytes(body);
            context.Response.StatusCode = status;
            context.Response.ContentType = "application/json";
            context.Response.ContentLength64 = bytes.Length;
            await context.Response.OutputStream.WriteAsync(bytes, _stop.Token).ConfigureAwait(false);
            context.Response.Close();
        }
        catch (Exception e) when (e is OperationCanceledException or HttpListenerException or ObjectDisposedException or IOException)
        {
        }
    }
}
