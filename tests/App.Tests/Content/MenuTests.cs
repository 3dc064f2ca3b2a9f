/*
 * Works the menu's controls and checks what each one leads to: the lagoon with a player in it, a
 * request to quit, or a stored nick name. Each test opens its own ContentWorld on the Menu scene
 * and runs it for 0.1 s before finding a control by its object name. Scene changes and quitting
 * are awaited with RunUntil, since they may take some frames after the click.
 */
using Splashmoor.App.Tests.Support;
using Splashmoor.App.UI;
using Splashmoor.Engine.Core;
using Splashmoor.Engine.UI;
using Splashmoor.Game.Flow;

namespace Splashmoor.App.Tests.Content;

public sealed class MenuTests
{
    [Fact]
    public void Menu_SoloClicked_LoadsTheLagoonWithTheRider()
    {
        using var menu = new ContentWorld("Menu");
        menu.Run(0.1f);

        Button("Solo", menu).Click();
        Assert.True(menu.RunUntil(() => menu.World.Scenes.ActiveScene.Name == "Lagoon", 1f), "The lagoon did not load.");
        menu.Run(0.3f);

        Assert.NotNull(menu.World.FindWithTag("Player"));
        Assert.Contains(MachineOverlay.Lines(menu.World), l => l.StartsWith("Watercraft : Ride", StringComparison.Ordinal) && l.Contains(">Ride<", StringComparison.Ordinal));
        menu.AssertNoErrors();
    }

    [Fact]
    public void Menu_QuitClicked_AsksTheProgramToEnd()
    {
        using var menu = new ContentWorld("Menu");
        menu.Run(0.1f);

        Button("Quit", menu).Click();

        Assert.True(menu.RunUntil(() => QuitRequest.IsRequested(menu.World), 1f));
        menu.AssertNoErrors();
    }

    [Fact]
    public void Menu_NickNameTyped_IsKeptInThePreferences()
    {
        using var menu = new ContentWorld("Menu");
        menu.Run(0.1f);
        var field = menu.World.Find("Nick Name")!.GetComponent<TextField>()!;

        field.Type("Marina ", backspace: false, enter: false);

        // The space typed after the name must not be stored. No frame runs between typing and
        // reading, so the preference has to be written during the Type call itself.
        Assert.Equal("Marina", menu.World.Preferences.GetString(RiderProfile.Of(menu.World).NickNamePreferenceKey));
    }

    private static Button Button(string name, ContentWorld world) => world.World.Find(name)!.GetComponent<Button>()!;
}
