/*
 * Checks input state and two UI elements without any window, by setting values directly and
 * stepping the world. For input, a reader component notes what a game script would see in each
 * Update, and the tests compare its list of lines frame by frame. The button and the text field
 * are called directly, with no step, because their events are raised inside the call.
 */
using Splashmoor.Engine.Core;
using Splashmoor.Engine.Input;
using Splashmoor.Engine.UI;

namespace Splashmoor.Engine.Tests.Api;

public class InputAndUITests
{
    private sealed class Reader : Component
    {
        public List<string> Seen { get; } = [];

        protected internal override void Update()
        {
            var input = World.Input;
            // One line per frame: key down, held and up, then the axis value, then whether the
            // button went down.
            Seen.Add($"{input.GetKeyDown(Key.Space)}/{input.GetKey(Key.Space)}/{input.GetKeyUp(Key.Space)} {input.GetAxis("Horizontal")} {input.GetButtonDown("Fire")}");
        }
    }

    [Fact]
    public void Input_FedBetweenFrames_ReadsDownForOneFrameHeldWhileHeldAndUpOnRelease()
    {
        using var world = new World();
        var reader = world.CreateGameObject().AddComponent<Reader>();

        world.Input.SetKey(Key.Space, true);
        // Deliberately out of range: 3 must read back as 1. It is never set again, so the expected
        // lines also show that an axis keeps its value between frames.
        world.Input.SetAxis("Horizontal", 3f);
        world.Input.SetButton("Fire", true);
        world.Step(Stepper.Frame);
        world.Step(Stepper.Frame);
        world.Input.SetKey(Key.Space, false);
        world.Step(Stepper.Frame);

        Assert.Equal(["True/True/False 1 True", "False/True/False 1 False", "False/False/True 1 False"], reader.Seen);
    }

    [Fact]
    public void Input_TappedAndLetGoBetweenFrames_ReadsDownForOneFrame()
    {
        using var world = new World();
        var reader = world.CreateGameObject().AddComponent<Reader>();

        world.Input.SetKey(Key.Space, true);
        world.Input.SetButton("Fire", true);
        world.Input.SetKey(Key.Space, false);
        world.Input.SetButton("Fire", false);
        world.Step(Stepper.Frame);
        world.Step(Stepper.Frame);

        // The key is already up when the first frame runs, yet that frame reads it as down and
        // held. The release is put off to the second frame, so a script sees both ends of a quick
        // tap.
        Assert.Equal(["True/True/False 0 True", "False/False/True 0 False"], reader.Seen);
    }

    [Fact]
    public void Button_Clicked_RaisesItsEventOnlyWhileUsable()
    {
        using var world = new World();
        var button = world.CreateGameObject("play").AddComponent<Button>();
        var clicks = 0;
        button.Clicked += _ => clicks++;

        button.Click();
        // Each switch is tried alone: first not interactable but enabled, then interactable but
        // disabled. Only the first click, with both on, may count.
        button.Interactable = false;
        button.Click();
        button.Interactable = true;
        button.Enabled = false;
        button.Click();

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void TextField_Typing_EditsWithinItsLengthAndSubmits()
    {
        using var world = new World();
        var field = world.CreateGameObject("name").AddComponent<TextField>();
        field.MaxLength = 5;
        string? submitted = null;
        field.Submitted += f => submitted = f.Text;

        field.Type("Rivers", backspace: false, enter: false);
        // Typing "Rivers" into five characters leaves "River". Backspace is applied before enter
        // within the same call, so the text handed to Submitted is "Rive".
        field.Type("", backspace: true, enter: true);

        Assert.Equal("Rive", submitted);
    }
}
