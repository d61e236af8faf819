using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Busway.Platform.Tests.Services;

/// <summary>
/// A real HTTP server on 127.0.0.1 at a free port, for the length of a test. Each path answers
/// with a fixed status and body, optionally after a delay, or redirects, or streams a body of a
/// given size; every request's headers are kept.
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly ConcurrentDictionary<string, (int Status, string Body, TimeSpan Delay)> _routes = new();
    private readonly ConcurrentDictionary<string, (int Status, string Location)> _redirects = new();
    private readonly ConcurrentDictionary<string, (long Bytes, bool DeclareLength)> _streams = new();
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _loop;
    private long _streamed;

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

    /// <summary>Answers <paramref name="path"/> with a redirect to <paramref name="location"/>.</summary>
    public LoopbackServer Redirect(string path, string location, int status = 302)
    {
        _redirects["/" + path.TrimStart('/')] = (status, location);
        return this;
    }

    /// <summary>
    /// Answers <paramref name="path"/> with 200 and a body of <paramref name="bytes"/> bytes (a JSON
    /// text that never ends soon), sent in chunks, with its length declared up front or not.
    /// </summary>
    public LoopbackServer Stream(string path, long bytes, bool declareLength)
    {
        _streams["/" + path.TrimStart('/')] = (bytes, declareLength);
        return this;
    }

    /// <summary>How many body bytes the streamed answers have sent so far.</summary>
    public long StreamedBytes => Interlocked.Read(ref _streamed);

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

    private async Task StreamAsync(HttpListenerContext context, long bytes, bool declareLength)
    {
        try
        {
            context.Response.StatusCode = 200;
            context.Response.ContentType = "application/json";
            if (declareLength)
            {
                context.Response.ContentLength64 = bytes;
            }
            else
            {
                context.Response.SendChunked = true;
            }

            var chunk = new byte[64 * 1024];
            Array.Fill(chunk, (byte)' ');
            chunk[0] = (byte)'[';
            for (long sent = 0; sent < bytes && !_stop.IsCancellationRequested;)
            {
                var n = (int)Math.Min(chunk.Length, bytes - sent);
                await context.Response.OutputStream.WriteAsync(chunk.AsMemory(0, n), _stop.Token).ConfigureAwait(false);
                chunk[0] = (byte)' ';
                sent += n;
                Interlocked.Add(ref _streamed, n);
            }

            context.Response.Close();
        }
        catch (Exception e) when (e is OperationCanceledException or HttpListenerException or ObjectDisposedException or IOException or InvalidOperationException)
        {
            // The client hung up, as it should once it has read enough.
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
        RequestHeaders.Enqueue(context.Request.Headers);
        var at = context.Request.Url!.AbsolutePath;
        if (_redirects.TryGetValue(at, out var redirect))
        {
            context.Response.StatusCode = redirect.Status;
            context.Response.RedirectLocation = redirect.Location;
            context.Response.Close();
            return;
        }

        if (_streams.TryGetValue(at, out var streamed))
        {
            await StreamAsync(context, streamed.Bytes, streamed.DeclareLength).ConfigureAwait(false);
            return;
        }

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
