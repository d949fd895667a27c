/*
 * Holds one connection open until the test decides that the reply may go out. The constructor
 * starts listening and runs ServeAsync in the background, which accepts a client, reads the
 * request head, waits for Release and then writes Body. Dispose also releases, so a test that
 * never answered still ends.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

/// <summary>
/// A one-shot HTTP responder on 127.0.0.1 for replies the real service never gives (not JSON, or late):
/// it answers the first request with <see cref="Body"/> once <see cref="Release"/> is called.
/// </summary>
public sealed class RawHttpServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, which Url reads back once the listener has started.
    /// </summary>
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    /// <summary>
    /// Continuations run elsewhere, so the caller of Release does not end up writing the reply
    /// itself.
    /// </summary>
    private readonly TaskCompletionSource released = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly Task serving;

    public RawHttpServer(string body)
    {
        Body = body;
        listener.Start();
        serving = Task.Run(ServeAsync);
    }

    public string Body { get; }

    public string Url => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/Group/Method";

    public void Release() => released.TrySetResult();

    /// <summary>
    /// Releasing ends a wait for the reply and stopping ends a wait for a client; the last wait is
    /// limited to five seconds.
    /// </summary>
    public void Dispose()
    {
        Release();
        listener.Stop();
        serving.Wait(TimeSpan.FromSeconds(5));
    }

    private async Task ServeAsync()
    {
        try
        {
            using TcpClient client = await listener.AcceptTcpClientAsync();
            NetworkStream stream = client.GetStream();
            var request = new StringBuilder();
            var buffer = new byte[4096];
            // The blank line ends the request head; a posted body is not waited for.
            while (!request.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
            {
                int read = await stream.ReadAsync(buffer);
                if (read == 0)
                {
                    return;
                }
                request.Append(Encoding.ASCII.GetString(buffer, 0, read));
            }

            await released.Task;
            byte[] body = Encoding.UTF8.GetBytes(Body);
            // The length counts UTF-8 bytes, not characters.
            byte[] head = Encoding.ASCII.GetBytes(
                $"HTTP/1.1 200 OK\r\nContent-Type: text/plain\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n");
            await stream.WriteAsync(head);
            await stream.WriteAsync(body);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException or IOException)
        {
            // The test is over.
        }
    }
}
