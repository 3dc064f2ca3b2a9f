using Microsoft.Extensions.Configuration;
using Splashmoor.Server;
using Splashmoor.Server.Hosting;

// "serve --Server:Key=Value …" runs a room server as its own process, for tests that kill it: it prints
// "ready <pid> <name server port> <master port> <game server port>" and serves until its input closes.
if (args is not ["serve", .. var settingsArgs])
{
    Console.Error.WriteLine("usage: serve --Server:Key=Value …");
    return 2;
}

var settings = SettingsReader.ReadServer(new ConfigurationBuilder().AddCommandLine(settingsArgs).Build());
using var server = new RoomServer(settings);
server.Start();
Console.WriteLine($"ready {Environment.ProcessId} {server.NameServerPort} {server.MasterPort} {server.GameServerPort}");
while (Console.ReadLine() is not null)
{
}

return 0;
