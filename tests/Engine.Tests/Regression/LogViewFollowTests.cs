using Splashmoor.Engine.Core;
using Splashmoor.Engine.UI;

namespace Splashmoor.Engine.Tests.Regression;

public class LogViewFollowTests
{
    // Following used to take effect only if set before the view was enabled, which AddComponent does at once.
    [Fact]
    public void LogView_FollowSetAfterAdding_TakesLinesUntilDisabled()
    {
        using var world = new World();
        var view = world.CreateGameObject("console").AddComponent<LogView>();

        view.FollowEngineLog = true;
        world.Log.Info("<color=red>one</color>");
        view.Enabled = false;
        world.Log.Info("two");
        view.Enabled = true;
        world.Log.Info("three");
        view.FollowEngineLog = false;
        world.Log.Info("four");

        Assert.Equal(["<color=red>one</color>", "three"], view.Lines);
    }
}
