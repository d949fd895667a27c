using System.Data.Common;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Configuration;
using Tessera.Server;

// Standalone: dotnet run --project src/Tessera.Server -- --urls http://127.0.0.1:5080 [--db FILE-OR-CONNECTION-STRING]
//   [--allow-board-upload true] [--known-proxy IP]...
// Without --db the database named by TESSERA_DB is used (so a password stays out of the process list), else
// service.db in the data folder (beside the game's own), never the working folder.
WebApplicationBuilder builder = WebApplication.CreateSlimBuilder(args);
string? database = builder.Configuration["db"]
    ?? NonEmpty(Environment.GetEnvironmentVariable("TESSERA_DB"))
    ?? (DataFolder.Default() is { } folder ? Path.Combine(folder, "service.db") : null);
if (database is null)
{
    Console.Error.WriteLine("tessera: there is no home folder for the database: name one with --db or TESSERA_DB");
    return 1;
}
if (Database.EngineOf(database) == Engine.Sqlite)
{
    Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(database))!);
}
IReadOnlyList<System.Net.IPAddress> proxies;
try
{
    proxies = ServerOptions.KnownProxiesIn(args);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine("tessera: " + e.Message);
    return 2;
}
var options = new ServerOptions
{
    Database = database,
    AllowBoardUpload = builder.Configuration.GetValue<bool>("allow-board-upload"),
    KnownProxies = proxies,
};
WebApplication app;
try
{
    app = TesseraServer.Create(builder, options);
}
catch (Exception e) when (e is DbException or InvalidOperationException or ArgumentException or IOException)
{
    // The message only: the connection string may hold a password.
    Console.Error.WriteLine($"tessera: cannot open the {Database.EngineOf(database)} database: {e.Message}");
    return 1;
}
await app.RunAsync().ConfigureAwait(false);
return 0;

static string? NonEmpty(string? text) => string.IsNullOrWhiteSpace(text) ? null : text;
