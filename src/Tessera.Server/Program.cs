using System.Data.Common;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.Extensions.Logging;
using Tessera.Server;

// The standalone (shared) service: Tessera.Server --help lists the options.
// Without --db the database named by TESSERA_DB is used (so a password stays out of the process list), else
// service.db in the data folder (beside the game's own), never the working folder.
ServerOptions? options = ServerOptions.Parse(args, Environment.GetEnvironmentVariable, out bool help, out string error);
if (options is null)
{
    Console.Error.WriteLine("tessera: " + error);
    return 2;
}
if (help)
{
    Console.WriteLine(ServerOptions.Usage);
    return 0;
}
if (options.Database.Length == 0)
{
    if (DataFolder.Default() is not { } folder)
    {
        Console.Error.WriteLine("tessera: there is no home folder for the database: name one with --db or TESSERA_DB");
        return 1;
    }
    options.Database = Path.Combine(folder, "service.db");
}
if (Database.EngineOf(options.Database) == Engine.Sqlite)
{
    Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(options.Database))!);
}

// The options are ours alone: the host reads none of the command line.
WebApplicationBuilder builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = [] });
builder.WebHost.UseUrls(options.Urls);
// One line per entry, stamped in UTC, as a journal or a log collector reads them.
builder.Logging.AddSimpleConsole(console =>
{
    console.SingleLine = true;
    console.UseUtcTimestamp = true;
    console.TimestampFormat = "yyyy-MM-dd'T'HH:mm:ss.fff'Z' ";
});
WebApplication app;
try
{
    app = TesseraServer.Create(builder, options);
}
catch (Exception e) when (e is DbException or InvalidOperationException or ArgumentException or IOException)
{
    // The message only: the connection string may hold a password.
    Console.Error.WriteLine($"tessera: cannot open the {Database.EngineOf(options.Database)} database: {e.Message}");
    return 1;
}
app.Logger.LogInformation("calendar days in the time zone {Zone}", (options.TimeZone ?? TimeZoneInfo.Local).Id);
try
{
    await app.RunAsync().ConfigureAwait(false);
}
catch (Exception e) when (e is IOException or FormatException or InvalidOperationException)
{
    // A port taken or an address that is none: said once, without the host's stack.
    Console.Error.WriteLine($"tessera: cannot listen on {options.Urls}: {e.Message}");
    return 1;
}
return 0;
