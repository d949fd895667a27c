using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Configuration;
using Tessera.Server;

// Standalone: dotnet run --project src/Tessera.Server -- --urls http://127.0.0.1:5080 --db FILE [--allow-board-upload true]
WebApplicationBuilder builder = WebApplication.CreateSlimBuilder(args);
var options = new ServerOptions
{
    DatabasePath = builder.Configuration["db"] ?? "tessera.db",
    AllowBoardUpload = builder.Configuration.GetValue<bool>("allow-board-upload"),
};
WebApplication app = TesseraServer.Create(builder, options);
await app.RunAsync().ConfigureAwait(false);
