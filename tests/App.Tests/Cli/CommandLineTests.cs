/*
 * Runs whole command lines through AppCommandLine.Invoke and checks the exit code and the captured
 * error text. Unknown verbs or options and an unreadable number must give 2 with the usage text.
 * Values that are readable but not acceptable must give 2 and name the culprit. Valid setting
 * overrides must give 0, before or after the verb.
 */
using Splashmoor.App.Cli;

namespace Splashmoor.App.Tests.Cli;

public sealed class CommandLineTests
{
    [Theory]
    [InlineData("frobnicate", "frobnicate")]
    [InlineData("chekc", "chekc")]
    [InlineData("check --nonsense", "--nonsense")]
    [InlineData("server --nonsense", "--nonsense")]
    [InlineData("--Window=wide check", "--Window=wide")]
    [InlineData("screenshot --frames many", "many")]
    public void Invoke_UnknownVerbOrOption_FailsWithTheHelp(string line, string named)
    {
        var (code, errors) = Invoke(line);

        Assert.Equal(2, code);
        Assert.Contains(named, errors, StringComparison.Ordinal);
        Assert.Matches(@"Usage:\s+splashmoor\b", errors);
    }

    /// <summary>
    /// "--frames 0" is a number, unlike "many" above, so it must fail on its value; the usage text
    /// is not asserted here.
    /// </summary>
    [Theory]
    [InlineData("check --Gaem:FrameRate=30", "Gaem")]
    [InlineData("check --Game:FrameRate=5", "Game:FrameRate")]
    [InlineData("--Game:StartScene=Harbour check", "Game:StartScene")]
    [InlineData("--Server:GameServerPort=-1 check", "Server:GameServerPort")]
    [InlineData("check --content /no/such/folder", "--content")]
    [InlineData("--Game:StartScene=Harbour screenshot --scene Nowhere", "--scene")]
    [InlineData("screenshot --frames 0", "--frames")]
    [InlineData("bot --count 0", "--count")]
    public void Invoke_BadSettingOrValue_FailsWithUsageCodeNamingIt(string line, string named)
    {
        var (code, errors) = Invoke(line);

        Assert.Equal(2, code);
        Assert.Contains(named, errors, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("check --Game:FrameRate=30")]
    [InlineData("--Game:FrameRate=30 --Game:StartScene=Lagoon check")]
    public void Invoke_OverridesAnywhere_AreSettings(string line)
    {
        var (code, errors) = Invoke(line);

        Assert.True(code == 0, errors);
    }

    private static (int Code, string Errors) Invoke(string line)
    {
        using var output = new StringWriter();
        using var errors = new StringWriter();
        // Splits at each single space with no quoting, so no argument in a row can contain a
        // space.
        var code = AppCommandLine.Invoke(line.Split(' '), output, errors);
        return (code, errors.ToString());
    }
}
