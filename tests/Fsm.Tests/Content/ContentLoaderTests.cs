/*
 * Follows JSON content from files to live objects. ContentSet.Load reads a folder and collects
 * errors, Install hands the scenes and templates to a world, and loading a scene or instantiating
 * a template then builds the objects. Sound content comes from the good fixtures, while the
 * failing and special cases write their own temporary folders. Tests with component or enum types
 * of their own pass a ContentTypes that registers them. Error tests compare the file, the JSON
 * path and the wording, because that text is what leads a content writer to the mistake.
 */
using System.Numerics;
using Splashmoor.Engine.Core;
using Splashmoor.Engine.Mathematics;
using Splashmoor.Engine.UI;
using Splashmoor.Fsm.Actions.Standard;
using Splashmoor.Fsm.Content;
using Splashmoor.Fsm.Machines;
using Splashmoor.Fsm.Tests.Support;
using Splashmoor.Fsm.Variables;

namespace Splashmoor.Fsm.Tests.Content;

public class ContentLoaderTests
{
    /// <summary>
    /// The fixtures are read from the build output, so they must be copied there for these tests to
    /// run.
    /// </summary>
    private static string Good => Path.Combine(AppContext.BaseDirectory, "Content", "Fixtures", "good");

    [Fact]
    public void Scene_LoadedAndBuilt_HasTheObjectsComponentsAndMachinesOfItsFile()
    {
        using var w = new FsmWorld();
        var content = ContentSet.Load(Good);
        // Checked before Install, which throws when there are errors; this way a failure shows the
        // messages themselves.
        Assert.Empty(content.Errors);
        content.Install(w.World);

        Assert.Equal(["Menu", "Lagoon"], w.World.Scenes.BuildOrder);
        // Index 0 is the first entry of the build order just checked, so this loads Menu.
        w.World.Scenes.Load(0);

        var title = w.World.Find("Title")!;
        Assert.Equal(("UI", new Vector3(0, 1, 0)), (title.Tag, title.Transform.Position));
        var label = title.GetComponent<Label>()!;
        Assert.Equal((48, new Rect(10, 20, 300, 60), new Color(1, 0.5f, 0)), (label.FontSize, label.Bounds, label.Color));
        var logic = w.World.Find("Menu Logic")!;
        var fsm = logic.GetComponent<StateMachine>()!;
        Assert.Equal("Menu", fsm.FsmName);
        Assert.Equal(["greeting", "clicks", "key", "title"], fsm.Variables.All.Select(v => v.Name));
        Assert.True(fsm.Variables.Find("clicks")!.NetworkSync);
        Assert.Equal(Engine.Input.Key.Space, fsm.Variables.Find<FsmEnum>("key")!.Value);
        // The variable must hold the very object built for this scene, not one that merely has the
        // same name.
        Assert.Same(title, fsm.Variables.Find<FsmGameObject>("title")!.Value);
        Assert.True(fsm.FindEvent("NET / ON JOINED ROOM")!.IsGlobal);
        Assert.Equal(["Show", "Count"], fsm.States.Select(s => s.Name));
        Assert.IsType<SetLabelText>(fsm.States[0].Actions[0]);
        var blinker = w.World.Find("Menu Logic")!.Transform.Children[0].GameObject;
        Assert.False(blinker.ActiveSelf);
        Assert.Equal("Blinker", blinker.GetComponent<StateMachine>()!.FsmName);
    }

    [Fact]
    public void Scene_Running_ItsMachineDrivesTheUi()
    {
        using var w = new FsmWorld();
        ContentSet.Load(Good).Install(w.World);
        w.World.Scenes.Load("Menu");
        // The label gets its text from the machine, so a frame must run before "Welcome" can be
        // seen.
        w.Step();

        Assert.Equal("Welcome", w.World.Find("Title")!.GetComponent<Label>()!.Text);
        w.World.Find("Play")!.GetComponent<Button>()!.Click();
        w.Step();

        var fsm = w.World.Find("Menu Logic")!.GetComponent<StateMachine>()!;
        // The click is handled by the frame just stepped: it is counted once, and the machine is
        // in Show when that frame ends.
        Assert.Equal(("Show", 1), (fsm.ActiveStateName, fsm.Variables.Find<FsmInt>("clicks")!.Value));
    }

    [Fact]
    public void Template_Instantiated_BuildsAFreshObjectWithItsMachine()
    {
        using var w = new FsmWorld();
        ContentSet.Load(Good).Install(w.World);

        var a = w.World.Templates.Instantiate("Buoy", new Vector3(1, 0, 0), Quaternion.Identity);
        var b = w.World.Templates.Instantiate("Buoy", Vector3.Zero, Quaternion.Identity);
        w.Step(2);

        Assert.Equal(("Surface", new Vector3(1, 0, 0)), (a.Tag, a.Transform.Position));
        var heightA = a.GetComponent<StateMachine>()!.Variables.Find<FsmFloat>("height")!;
        Assert.Equal(2.25f, heightA.Value);
        // Each instance needs its own variables; a shared one would let one buoy change the height
        // of another.
        Assert.NotSame(heightA, b.GetComponent<StateMachine>()!.Variables.Find("height"));
    }

    /// <summary>
    /// Rows are a label for the failure text, the actions of the test machine and the start of the
    /// expected message. The path ends at the exact fault: an unknown action points at its type, a
    /// misspelt field at the name as written ("tme"), and a wrong value at the field that holds it.
    /// </summary>
    public static TheoryData<string, string, string> BadFiles => new()
    {
        {
            "unknown action type",
            """[ { "type": "Teleport" } ]""",
            "scenes/test.json: $.objects[0].components[0].states[0].actions[0].type: unknown action type 'Teleport'"
        },
        {
            "unknown field",
            """[ { "type": "Wait", "tme": 1 } ]""",
            "scenes/test.json: $.objects[0].components[0].states[0].actions[0].tme: Wait has no public field or property named 'tme'"
        },
        {
            "wrong value kind",
            """[ { "type": "Wait", "time": "soon" } ]""",
            "scenes/test.json: $.objects[0].components[0].states[0].actions[0].time: expected a number, found the text \"soon\""
        },
        {
            "wrong enum member",
            """[ { "type": "GetKeyDown", "key": "Spacebar" } ]""",
            "scenes/test.json: $.objects[0].components[0].states[0].actions[0].key: 'Spacebar' is not a member of Key"
        },
        {
            "unknown object",
            """[ { "type": "SetLabelText", "gameObject": { "gameObject": "Nobody" } } ]""",
            "scenes/test.json: $.objects[0].components[0].states[0].actions[0].gameObject.gameObject: no object named 'Nobody' in this file"
        },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void BadFile_IsReportedWithFileAndPath_AndNothingIsInstalled(string why, string actions, string expected)
    {
        using var folder = new ContentFolder().MachineScene(actions);
        using var w = new FsmWorld();

        var content = ContentSet.Load(folder.Root);

        // A plain count check with its own text, so that a failure shows which row broke and all
        // the errors found.
        Assert.True(content.Errors.Count == 1, why + ": " + string.Join("\n", content.Errors));
        Assert.StartsWith(expected, content.Errors[0], StringComparison.Ordinal);
        // Install must refuse before it changes anything. The exception carries the same messages
        // as the load, and the world is left with no templates and no build order.
        var refused = Assert.Throws<ContentException>(() => content.Install(w.World));
        Assert.Equal(content.Errors, refused.Messages);
        Assert.Empty(w.World.Templates.Names);
        Assert.Empty(w.World.Scenes.BuildOrder);
    }

    /// <summary>
    /// One fault for each part of the format: component type, object setting, transition target,
    /// variable value, variable kind, broken JSON and scene list. The cut-off template cannot be
    /// parsed, so its message has only the root path and a line number. Only the start of each
    /// message is compared, which leaves the parser's own words and the list of kinds free to
    /// change.
    /// </summary>
    [Theory]
    [InlineData("scenes/test.json", """{ "name": "Test", "objects": [ { "name": "A", "components": [ { "type": "Boat" } ] } ] }""", "scenes/test.json: $.objects[0].components[0].type: unknown component type 'Boat'")]
    [InlineData("scenes/test.json", """{ "name": "Test", "objects": [ { "name": "A", "colour": 1 } ] }""", "scenes/test.json: $.objects[0].colour: an object has no setting named 'colour'")]
    [InlineData("machines/m.json", """{ "states": [ { "name": "A", "transitions": { "GO": "B" } } ] }""", "machines/m.json: $.states[0].transitions.GO: there is no state named 'B'")]
    [InlineData("machines/m.json", """{ "variables": [ { "name": "v", "kind": "float", "value": true } ] }""", "machines/m.json: $.variables[0].value: expected a number, found true")]
    [InlineData("machines/m.json", """{ "variables": [ { "name": "v", "kind": "colour" } ] }""", "machines/m.json: $.variables[0].kind: the kind must be one of")]
    [InlineData("templates/t.json", """{ "name": "T", """, "templates/t.json: $ (line 1):")]
    [InlineData("settings.json", """{ "scenes": ["Nowhere"] }""", "settings.json: $.scenes[0]: there is no scene named 'Nowhere' under scenes/")]
    public void BadFile_OfEachKind_GivesAClearMessage(string file, string json, string expected)
    {
        using var folder = new ContentFolder().Write(file, json);

        var errors = ContentSet.Load(folder.Root).Errors;

        Assert.StartsWith(expected, Assert.Single(errors), StringComparison.Ordinal);
    }

    [Fact]
    public void ComponentOfARegisteredAssembly_NotMarked_IsRefusedAsNotRegistered()
    {
        using var folder = new ContentFolder().Write("scenes/test.json", """{ "name": "Test", "objects": [ { "name": "A", "components": [ { "type": "Unlisted" } ] } ] }""");

        // Registering the assembly is not enough: Unlisted lives in it but lacks the ContentType
        // mark. The message therefore differs from the one for an unknown type and says which
        // class to mark.
        var errors = ContentSet.Load(folder.Root, new ContentTypes().Register(typeof(Unlisted).Assembly)).Errors;

        Assert.Equal(
            $"scenes/test.json: $.objects[0].components[0].type: the component type 'Unlisted' is not registered for content; mark {typeof(Unlisted).FullName} [ContentType]",
            Assert.Single(errors));
    }

    [Theory]
    [InlineData(true, null)]
    [InlineData(false, "scenes/test.json: $.objects[0].components[0].variables[0].enumType: unknown enumeration type 'DayOfWeek'")]
    public void EnumOfAnAssemblyWithoutTheMark_IsNamedOnlyWhenRegisteredByType(bool registered, string? expected)
    {
        using var folder = new ContentFolder().MachineScene("[]", """[ { "name": "day", "kind": "enum", "enumType": "DayOfWeek", "value": "Friday" } ]""");
        // DayOfWeek belongs to the .NET library and not to this assembly, so it can be named in
        // content only when the type itself is registered, as the true row does.
        var types = new ContentTypes().Register(typeof(Follower).Assembly);
        if (registered)
            types.Register(typeof(DayOfWeek));

        var errors = ContentSet.Load(folder.Root, types).Errors;

        // A null expectation stands for no errors, so one comparison serves both rows.
        Assert.Equal(expected is null ? [] : [expected], errors);
    }

    [Fact]
    public void Fields_LiteralReferenceAndNone_AreReadAsWritten()
    {
        using var folder = new ContentFolder().MachineScene(
            """
            [ { "type": "SetValue", "variable": { "var": "n" }, "value": { "kind": "vector3", "value": [1, 2, 3] } },
              { "type": "FloatCompare", "float1": { "var": "f" }, "float2": 2.5, "tolerance": null, "equal": "SAME" } ]
            """,
            """[ { "name": "n", "kind": "vector3" }, { "name": "f", "kind": "float", "value": 2.5 } ]""");
        using var w = new FsmWorld();

        // No frame has run yet, so the fields can be checked as the loader left them: a reference
        // still known by name, a literal 2.5, a JSON null read as none, and an event made from its
        // name.
        var fsm = BuildTestScene(w, folder);
        var compare = (FloatCompare)fsm.States[0].Actions[1];

        Assert.Equal("f", compare.float1.ReferenceName);
        Assert.Equal(2.5f, compare.float2.Value);
        Assert.True(compare.tolerance.IsNone);
        Assert.Equal("SAME", compare.equal!.Name);
        w.Step();
        // The first frame replaces the named reference with the machine's own variable. The same
        // frame runs SetValue, which writes (1, 2, 3) into n.
        Assert.Same(fsm.Variables.Find("f"), compare.float1);
        Assert.Equal(new Vector3(1, 2, 3), fsm.Variables.Find<FsmVector3>("n")!.Value);
    }

    /// <summary>
    /// Expects a folder that already holds a scene named Test with an object named Host. It writes
    /// the settings first, since the load reads them, and throws through Install if the content has
    /// errors. It runs no frame, so the caller gets the machine before its fields are bound.
    /// </summary>
    private static StateMachine BuildTestScene(FsmWorld w, ContentFolder folder)
    {
        folder.Write("settings.json", """{ "scenes": ["Test"] }""");
        ContentSet.Load(folder.Root).Install(w.World);
        w.World.Scenes.Load("Test");
        return w.World.Find("Host")!.GetComponent<StateMachine>()!;
    }

    [Fact]
    public void ComponentSettings_ObjectReferencesRecordsAndLists_AreBuilt()
    {
        // Boat names Buoy before Buoy is declared, so references have to be resolved across the
        // whole file. The same name becomes a Transform or a GameObject according to the type of
        // the field it fills.
        using var folder = new ContentFolder()
            .Write("settings.json", """{ "scenes": ["Test"] }""")
            .Write("scenes/test.json", """
                { "name": "Test", "objects": [
                  { "name": "Boat", "components": [ { "type": "Follower", "target": "Buoy", "other": "Buoy",
                      "look": { "Shader": "Water", "Color": [0, 0, 1] }, "speeds": [1, 2.5] } ] },
                  { "name": "Buoy", "dontDestroyOnLoad": true } ] }
                """);
        using var w = new FsmWorld();
        var content = ContentSet.Load(folder.Root, new ContentTypes().Register(typeof(Follower).Assembly));
        Assert.Empty(content.Errors);
        content.Install(w.World);

        w.World.Scenes.Load("Test");

        var follower = w.World.Find("Boat")!.GetComponent<Follower>()!;
        var buoy = w.World.Find("Buoy")!;
        Assert.Same(buoy.Transform, follower.target);
        Assert.Same(buoy, follower.other);
        Assert.Equal(("Water", new Color(0, 0, 1)), (follower.look!.Shader, follower.look.Color));
        Assert.Equal([1f, 2.5f], follower.speeds);
        // The flag moves the object out of Test into the scene kept across loads.
        Assert.Equal("DontDestroyOnLoad", buoy.Scene.Name);
    }

    [Fact]
    public void Scene_WhoseObjectFailsToWake_LeavesThePreviousSceneWhole()
    {
        // Kept comes before Bomb and is marked to survive scene changes, so it would stay behind
        // if a failed load were not fully undone.
        using var folder = new ContentFolder()
            .Write("settings.json", """{ "scenes": ["Calm", "Broken"] }""")
            .Write("scenes/calm.json", """{ "name": "Calm", "objects": [ { "name": "Lake" } ] }""")
            .Write("scenes/broken.json", """
                { "name": "Broken", "objects": [ { "name": "Kept", "dontDestroyOnLoad": true }, { "name": "Bomb", "components": [ { "type": "Exploder" } ] } ] }
                """);
        using var w = new FsmWorld();
        ContentSet.Load(folder.Root, new ContentTypes().Register(typeof(Exploder).Assembly)).Install(w.World);
        w.World.Scenes.Load("Calm");

        Assert.Throws<InvalidOperationException>(() => w.World.Scenes.Load("Broken"));

        Assert.Equal("Calm", w.World.Scenes.ActiveScene.Name);
        // Lake alone remains: the old scene was not unloaded, and nothing from Broken was left in
        // the world.
        Assert.Equal(["Lake"], w.World.Objects.Select(o => o.Name));
    }

    /// <summary>A component in an assembly registered for content, without the mark.</summary>
    private sealed class Unlisted : Component;
}
