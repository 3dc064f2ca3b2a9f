/*
 * Calls the program's entry point in-process, with string writers in place of the console, and
 * checks the exit code and which writer got the text. A bad argument must give code 2 and be named
 * on the error writer, and a help request code 0 with the usage on the output writer.
 */
using Splashmoor.Server.Hosting;

namespace Splashmoor.Server.Tests.Hosting;

public sealed class RoomServerProgramTests
{
    /// <summary>
    /// Each row pairs one argument with the text its error must contain. An unknown section is
    /// named alone, as Sever is, while a misspelt key or a bad value is named with its section;
    /// 65536 is one past the highest UDP port.
    /// </summary>
    [Theory]
    [InlineData("frobnicate", "frobnicate")]
    [InlineData("--MasterPort=6055", "--MasterPort=6055")]
    [InlineData("--Sever:MasterPort=6055", "Sever")]
    [InlineData("--Server:MastrPort=6055", "Server:MastrPort")]
    [InlineData("--Server:MasterPort=65536", "Server:MasterPort")]
    [InlineData("--Server:BindAddress=everywhere", "Server:BindAddress")]
    [InlineData("--Server:TicketLifetimeMs=0", "Server:TicketLifetimeMs")]
    [InlineData("--Server:MaxRoomsPerUser=0", "Server:MaxRoomsPerUser")]
    [InlineData("--Server:ConnectionLimitExemptAddresses:0=lan", "Server:ConnectionLimitExemptAddresses:0")]
    [InlineData("--Server:LivenessTtlMs=0", "Server:LivenessTtlMs")]
    [InlineData("--Server:ReservationTtlMs=-1", "Server:ReservationTtlMs")]
    [InlineData("--Server:Redis=localhost:6379,frobnicate=1", "Server:Redis")]
    [InlineData("--Server:Redis=,", "Server:Redis")]
    [InlineData("--Server:Roles=Everything", "Server:Roles")]
    [InlineData("--Server:Roles=8", "Server:Roles")]
    [InlineData("--Server:Roles=NameServer", "Server:Roles")]
    [InlineData("--Server:Roles=GameServer", "Server:Roles")]
    public async Task RunAsync_BadArgumentOrSetting_ExitsWithUsageCodeNamingIt(string argument, string named)
    {
        using var output = new StringWriter();
        using var error = new StringWriter();

        var code = await RoomServerProgram.RunAsync([argument], AppContext.BaseDirectory, output, error);

        Assert.Equal(2, code);
        Assert.Contains(named, error.ToString(), StringComparison.Ordinal);
        // An error that also reached the output writer would fail here.
        Assert.Equal("", output.ToString());
    }

    [Fact]
    public async Task RunAsync_Help_PrintsTheUsage()
    {
        using var output = new StringWriter();
        using var error = new StringWriter();

        var code = await RoomServerProgram.RunAsync(["--help"], AppContext.BaseDirectory, output, error);

        Assert.Equal(0, code);
        Assert.Contains("Usage: splashmoor-server [--Section:Key=value ...]", output.ToString(), StringComparison.Ordinal);
    }
}
