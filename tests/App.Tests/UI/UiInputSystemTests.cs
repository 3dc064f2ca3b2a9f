/*
 * Drives the UI input system through a real world, without a window: a test feeds pointer
 * positions or key states, steps the world, then reads the clicks, the selection or the field's
 * text. Input takes effect only in a step, so each test has to step after feeding. The constructor
 * lays out a text field and two buttons in one column, and their names land in a shared click
 * list. xUnit builds a new instance for every test case, so no focus or click carries over.
 */
using System.Numerics;
using Splashmoor.App.Input;
using Splashmoor.App.UI;
using Splashmoor.Engine.Core;
using Splashmoor.Engine.Mathematics;
using Splashmoor.Engine.UI;
using EngineKey = Splashmoor.Engine.Input.Key;

namespace Splashmoor.App.Tests.UI;

public sealed class UiInputSystemTests : IDisposable
{
    private readonly World _world = new();
    private readonly UiInputSystem _ui = new();
    private readonly Button _play;
    private readonly Button _quit;
    private readonly TextField _name;
    private readonly List<string> _clicks = [];

    public UiInputSystemTests()
    {
        // The system has to belong to the world, because the tests never update it themselves and
        // rely on Step to run it.
        _world.AddSystem(_ui);
        using var _ = _world.Enter();
        _name = Add<TextField>("Name", new Rect(100, 100, 200, 40));
        _play = Add<Button>("Play", new Rect(100, 200, 200, 40));
        _quit = Add<Button>("Quit", new Rect(100, 260, 200, 40));
        _play.Clicked += b => _clicks.Add(b.GameObject.Name);
        _quit.Clicked += b => _clicks.Add(b.GameObject.Name);
    }

    /// <summary>
    /// Play covers y 200 to 240 and Quit 260 to 300, so 220 and 280 hit a button while 245 falls in
    /// the gap and leaves the list empty.
    /// </summary>
    [Theory]
    [InlineData(150f, 220f, "Play")]
    [InlineData(150f, 280f, "Quit")]
    [InlineData(150f, 245f, "")]
    public void Press_OnOrBetweenButtons_ClicksOnlyTheOneUnderThePointer(float x, float y, string expected)
    {
        _ui.FeedPointer(new Vector2(x, y), pressed: true, wheel: 0f);
        // A press waits for the next world frame and is used once, however many frames follow.
        Assert.Empty(_clicks);
        _world.Step(0.016f);
        _world.Step(0.016f);

        // Joining the names also catches repeats: a press used in both steps would read
        // "PlayPlay".
        Assert.Equal(expected, string.Concat(_clicks));
    }

    [Fact]
    public void Typing_IntoTheClickedField_EditsItAndNotTheButtons()
    {
        _ui.FeedPointer(new Vector2(150, 120), pressed: true, wheel: 0f);
        _world.Step(0.016f);
        _world.Input.AddTypedText("Ana");
        _world.Step(0.016f);
        // Backspace and Submit arrive in the same frame while the field has the focus: "Ana" loses
        // its last letter, and the submit must not reach a button.
        _world.Input.SetKey(EngineKey.Backspace, true);
        _world.Input.SetButton(InputNames.Submit, true);
        _world.Step(0.016f);

        Assert.True(_name.Focused);
        Assert.Equal("An", _name.Text);
        Assert.Empty(_clicks);
    }

    [Fact]
    public void Keys_NothingPressed_FocusTheFirstButtonAndSubmitPressesIt()
    {
        // One step with no input is enough to select a button; the text field was added earlier
        // but is passed over.
        _world.Step(0.016f);
        Assert.Same(_play, _ui.Selected);

        Tap(EngineKey.Enter);

        Assert.Equal(["Play"], _clicks);
    }

    [Theory]
    [InlineData(EngineKey.Down)]
    [InlineData(EngineKey.Right)]
    [InlineData(EngineKey.Tab)]
    public void Keys_TapShorterThanAFrame_MovesTheFocusOnAndSubmitPressesIt(EngineKey key)
    {
        _world.Step(0.016f);

        // Down and up again before the world's next frame, as a quick tap between two polls.
        Tap(key);
        Assert.Same(_quit, _ui.Selected);
        Tap(EngineKey.Enter);

        Assert.Equal(["Quit"], _clicks);
    }

    [Fact]
    public void Keys_LeftFromTheFirst_WrapsToTheLast()
    {
        // The first step selects Play, so Left has nothing before it and must go round to Quit.
        _world.Step(0.016f);
        Tap(EngineKey.Left);

        Assert.Same(_quit, _ui.Selected);
    }

    [Fact]
    public void Pointer_RestingOnAButton_DoesNotTakeTheFocusFromTheKeys()
    {
        // The pointer is over Play throughout. After Down has moved the focus to Quit, feeding the
        // same position again must not pull it back.
        _ui.FeedPointer(new Vector2(150, 220), pressed: false, wheel: 0f);
        _world.Step(0.016f);
        Tap(EngineKey.Down);
        _ui.FeedPointer(new Vector2(150, 220), pressed: false, wheel: 0f);
        _world.Step(0.016f);
        Assert.Same(_quit, _ui.Selected);

        // A move of a few pixels, still inside Play, counts as fresh pointer movement and takes
        // the focus.
        _ui.FeedPointer(new Vector2(160, 222), pressed: false, wheel: 0f);
        _world.Step(0.016f);
        Assert.Same(_play, _ui.Selected);
    }

    /// <summary>
    /// Presses and releases before a single step, so the system must react to a key that is already
    /// up when the frame runs. Enter also raises the Submit button, since keys and buttons are set
    /// separately.
    /// </summary>
    private void Tap(EngineKey key)
    {
        _world.Input.SetKey(key, true);
        if (key == EngineKey.Enter) _world.Input.SetButton(InputNames.Submit, true);
        _world.Input.SetKey(key, false);
        _world.Input.SetButton(InputNames.Submit, false);
        _world.Step(0.016f);
    }

    private T Add<T>(string name, Rect bounds) where T : UIElement
    {
        var element = _world.CreateGameObject(name).AddComponent<T>();
        element.Bounds = bounds;
        return element;
    }

    public void Dispose() => _world.Dispose();
}
