using System.Net;
using System.Net.Sockets;
using Npgsql;
using Tessera.Server;

/// <summary>
/// A shared service whose PostgreSQL server goes away and comes back (a restart, a network cut): while it is
/// away every request is refused at once with a JSON 503 the game can try again on; once it is back, requests
/// succeed again without a restart of the service.
/// </summary>
public sealed class DatabaseOutageTests
{
    [Fact]
    public async Task WhileTheDatabaseIsOutOfReachRequestsGetAJson503AndSucceedAgainOnceItIsBack()
    {
        string database = await PostgresDatabases.CreateAsync(PostgresService.ServerConnection, "tessera_test");
        var direct = new NpgsqlConnectionStringBuilder(database);
        using var line = new Forwarder(direct.Host!, direct.Port);
        try
        {
            var through = new NpgsqlConnectionStringBuilder(database) { Host = "127.0.0.1", Port = line.Port, MaxPoolSize = 4 };
            await using EmbeddedServer server = await EmbeddedServer.StartAsync(through.ConnectionString);
            using var http = new HttpClient { BaseAddress = new Uri(server.BaseUrl) };
            Assert.Equal(HttpStatusCode.OK, (await PostAsync(http, "/User/Register")).Status);

            line.Cut();
            foreach (string path in (string[])["/User/Register", "/General/GetGeneralList"])
            {
                (HttpStatusCode status, string body) = await PostAsync(http, path);
                Assert.Equal(HttpStatusCode.ServiceUnavailable, status);
                Assert.Contains("\"eof\":false", body, StringComparison.Ordinal);
                Assert.Contains("the database is unavailable", body, StringComparison.Ordinal);
            }

            line.Restore();
            // A pooled connection that the cut broke fails once at most; fresh ones follow.
            HttpStatusCode last = HttpStatusCode.ServiceUnavailable;
            for (int attempt = 0; attempt < 8 && last != HttpStatusCode.OK; attempt++)
            {
                last = (await PostAsync(http, "/User/Register")).Status;
            }
            Assert.Equal(HttpStatusCode.OK, last);
        }
        finally
        {
            await PostgresDatabases.DropAsync(PostgresService.ServerConnection, database);
        }
    }

    private static async Task<(HttpStatusCode Status, string Body)> PostAsync(HttpClient http, string path)
    {
        using var form = new FormUrlEncodedContent(new Dictionary<string, string> { ["language"] = "Japanese", ["appVer"] = "1", ["model"] = "m" });
        using HttpResponseMessage reply = await http.PostAsync(path, form);
        return (reply.StatusCode, await reply.Content.ReadAsStringAsync());
    }

    /// <summary>A TCP line on loopback to a server: cut, it drops every connection and refuses new ones; restored, it takes them again on the same port.</summary>
    private sealed class Forwarder : IDisposable
    {
        private readonly string host;
        private readonly int port;
        private readonly List<TcpClient> open = [];
        private TcpListener listener;

        public Forwarder(string host, int port)
        {
            (this.host, this.port) = (host, port);
            listener = new TcpListener(IPAddress.Loopback, 0);
            listener.Start();
            Port = ((IPEndPoint)listener.LocalEndpoint).Port;
            _ = AcceptAsync(listener);
        }

        public int Port { get; }

        public void Cut()
        {
            listener.Stop();
            lock (open)
            {
                open.ForEach(c => c.Dispose());
                open.Clear();
            }
        }

        public void Restore()
        {
            listener = new TcpListener(IPAddress.Loopback, Port);
            listener.Start();
            _ = AcceptAsync(listener);
        }

        public void Dispose() => Cut();

        private async Task AcceptAsync(TcpListener on)
        {
            try
            {
                while (true)
                {
                    TcpClient client = await on.AcceptTcpClientAsync();
                    var server = new TcpClient();
                    await server.ConnectAsync(host, port);
                    lock (open)
                    {
                        open.Add(client);
                        open.Add(server);
                    }
                    _ = PipeAsync(client, server);
                    _ = PipeAsync(server, client);
                }
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException or InvalidOperationException)
            {
                // Cut: the listener is stopped.
            }
        }

        private static async Task PipeAsync(TcpClient from, TcpClient to)
        {
            try
            {
                await from.GetStream().CopyToAsync(to.GetStream());
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException or InvalidOperationException)
            {
                // Either end closed or the line was cut.
            }
            finally
            {
                to.Dispose();
            }
        }
    }
}
