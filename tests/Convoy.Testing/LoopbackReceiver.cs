using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Convoy.Testing;

/// <summary>
/// A real HTTP listener on a free loopback port, for tests that post: it answers every request with 200
/// and keeps what arrived. Nothing a test posts leaves this machine.
/// </summary>
public sealed class LoopbackReceiver : IDisposable
{
    private readonly HttpListener listener = new();
    private readonly BlockingCollection<Received> received = [];
    private readonly Task loop;

    public LoopbackReceiver()
    {
        Port = FreePort();
        BaseAddress = $"http://127.0.0.1:{Port}/";
        listener.Prefixes.Add(BaseAddress);
        listener.Start();
        loop = Task.Run(Serve);
    }

    public int Port { get; }

    /// <summary>"http://127.0.0.1:PORT/".</summary>
    public string BaseAddress { get; }

    public int Count => received.Count;

    /// <summary>The next request, or null when none came within <paramref name="timeout"/>.</summary>
    public Received? Next(TimeSpan timeout) => received.TryTake(out var r, timeout) ? r : null;

    public void Dispose()
    {
        listener.Close();
        received.CompleteAdding();
        try
        {
            loop.Wait(TimeSpan.FromSeconds(2));
        }
        catch (AggregateException)
        {
        }

        received.Dispose();
    }

    private async Task Serve()
    {
        while (listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await listener.GetContextAsync().ConfigureAwait(false);
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }

            using var reader = new StreamReader(context.Request.InputStream, Encoding.UTF8);
            var body = await reader.ReadToEndAsync().ConfigureAwait(false);
            var r = new Received(context.Request.HttpMethod, context.Request.Url?.AbsolutePath ?? "", context.Request.ContentType ?? "", body);
            // Kept before the answer goes, so a poster that saw its answer finds its request here.
            received.TryAdd(r);
            context.Response.StatusCode = 200;
            context.Response.Close();
        }
    }

    private static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    public sealed record Received(string Method, string Path, string ContentType, string Body);
}
