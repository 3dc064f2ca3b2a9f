using Microsoft.Extensions.Hosting;
using Splashmoor.Server.Hosting;

// Settings come from appsettings.json beside the program, then SPLASHMOOR_* environment variables, then the command line
// (e.g. --Server:MasterPort=6055).
var configuration = RoomServerHosting.LoadConfiguration(AppContext.BaseDirectory, args);
using var host = RoomServerHosting.BuildHost(configuration);
await host.RunAsync().ConfigureAwait(false);
