/*
 * Runs ContentChecker over folders of JSON content and compares the messages it returns. Each test
 * writes a small temporary folder, except the first, which uses the good fixtures copied beside
 * the test binaries. Whole lists are compared where possible, so an extra, missing or reordered
 * message fails the test.
 */
using Splashmoor.Fsm.Content;
using Splashmoor.Fsm.Tests.Support;

namespace Splashmoor.Fsm.Tests.Content;

public class ContentCheckerTests
{
    [Fact]
    public void Check_SoundContent_FindsNothing()
    {
        Assert.Empty(ContentChecker.Check(Path.Combine(AppContext.BaseDirectory, "Content", "Fixtures", "good")));
    }

    [Fact]
    public void Check_ActionsWithBadSettings_NameFileMachineStateAndAction()
    {
        // The settings list only Test, which is why LoadScene's "Nowhere" is reported.
        using var folder = new ContentFolder()
            .MachineScene("""[ { "type": "SendEvent" }, { "type": "IntAdd", "intVariable": { "var": "missing" } }, { "type": "LoadScene", "sceneName": "Nowhere" } ]""")
            .Write("machines/idle.json", """{ "name": "Idle", "states": [ { "name": "Wait", "actions": [ { "type": "Wait", "time": -1 } ] } ] }""")
            .Write("settings.json", """{ "scenes": ["Test"] }""");

        var messages = ContentChecker.Check(folder.Root);

        // Order matters here: the machine file precedes the scene, and IntAdd's unknown variable
        // precedes SendEvent although SendEvent is written first.
        Assert.Equal(
        [
            new CheckMessage("machines/idle.json", "Idle", "Wait", "Wait", "time must not be negative"),
            new CheckMessage("scenes/test.json", "Host/Main", "Only", "IntAdd", "intVariable: the machine has no variable named 'missing'"),
            new CheckMessage("scenes/test.json", "Host/Main", "Only", "SendEvent", "sendEvent is not set"),
            new CheckMessage("scenes/test.json", "Host/Main", "Only", "LoadScene", "No scene named \"Nowhere\" is in the build"),
        ], messages);
        Assert.Equal("scenes/test.json: Host/Main / Only / SendEvent: sendEvent is not set", messages[2].ToString());
    }

    [Fact]
    public void Check_FileThatDoesNotLoad_IsAMessageOfThatFile()
    {
        using var folder = new ContentFolder().MachineScene("""[ { "type": "Teleport" } ]""");

        var message = Assert.Single(ContentChecker.Check(folder.Root));

        // The file never became a machine, so the message names the file alone and the JSON path
        // inside the text gives the place.
        Assert.Equal(("scenes/test.json", null), (message.File, message.Machine));
        Assert.StartsWith("$.objects[0].components[0].states[0].actions[0].type: unknown action type", message.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Check_SubMachines_InlineOnesUnderTheirHostAndAFileThatRunsItselfOnce()
    {
        // The inline machine is reported under its host as "Host/Main > Inner". The loop file runs
        // itself, and its unset SendEvent acts as a marker: following the reference again would
        // add a second message, or never end.
        using var folder = new ContentFolder()
            .MachineScene("""[ { "type": "RunStateMachine", "fsmTemplate": { "name": "Inner", "states": [ { "name": "In", "actions": [ { "type": "SendEvent" } ] } ] } } ]""")
            .Write("machines/loop.json", """{ "name": "Loop", "states": [ { "name": "S", "actions": [ { "type": "SendEvent" }, { "type": "RunStateMachine", "fsmTemplate": { "file": "machines/loop.json" } } ] } ] }""")
            .Write("settings.json", """{ "scenes": ["Test"] }""");

        var messages = ContentChecker.Check(folder.Root);

        Assert.Equal(
        [
            new CheckMessage("machines/loop.json", "Loop", "S", "SendEvent", "sendEvent is not set"),
            new CheckMessage("scenes/test.json", "Host/Main > Inner", "In", "SendEvent", "sendEvent is not set"),
        ], messages);
    }
}
