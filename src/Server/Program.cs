using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Splashmoor.Server;
using Splashmoor.Server.Hosting;

// Settings come from appsettings.json beside the program, then the environment, then the command line
// (e.g. --Server:MasterPort=6055).
var builder = Host.CreateApplicationBuilder(new HostApplicationBuilderSettings { Args = args, ContentRootPath = AppContext.BaseDirectory });
builder.Services.Configure<ServerSettings>(builder.Configuration.GetSection("Server"));
builder.Services.AddHostedService<RoomServerService>();
await builder.Build().RunAsync().ConfigureAwait(false);
