using Splashmoor.Engine.Scenes;

namespace Splashmoor.Net;

public sealed partial class NetClient
{
    /// <summary>The room property through which the master client tells the room which level it loaded.</summary>
    public const string SceneProperty = "curScn";

    private SceneLoadOperation? _levelLoad;
    private bool _queuePausedForLevel;

    /// <summary>Progress of the last level load, from 0 to 1.</summary>
    public float LevelLoadingProgress => _levelLoad?.Progress ?? 0f;

    /// <summary>
    /// Loads a level by name, holding back what arrives until it has loaded. On the master client with automatic
    /// scene sync, the other clients of the room load it too.
    /// </summary>
    public void LoadLevel(string levelName)
    {
        if (!World.Scenes.Contains(levelName))
        {
            LogError($"no level named \"{levelName}\" is in the build.");
            return;
        }

        if (AutomaticallySyncScene && IsMasterClient)
        {
            CurrentRoom!.SetCustomProperties(new PropertyTable { [SceneProperty] = levelName });
        }

        StartLevelLoad(levelName);
    }

    public void LoadLevel(int levelNumber)
    {
        var order = World.Scenes.BuildOrder;
        if (levelNumber < 0 || levelNumber >= order.Count)
        {
            LogError($"no level has the build number {levelNumber}; the build has {order.Count}.");
            return;
        }

        LoadLevel(order[levelNumber]);
    }

    private void StartLevelLoad(string levelName)
    {
        _levelLoad = World.Scenes.LoadAsync(levelName);
        _queuePausedForLevel = true;
        IsMessageQueueRunning = false;
    }

    private void UpdateLevelLoading()
    {
        if (!_queuePausedForLevel || _levelLoad is not { IsDone: true } load)
        {
            return;
        }

        _queuePausedForLevel = false;
        IsMessageQueueRunning = true;
        if (load.Error is { } error)
        {
            LogError($"level \"{load.SceneName}\" failed to load: {error.Message}");
        }
    }

    // A client that follows the master client loads the room's level when it differs from its own.
    private void SyncSceneWithRoom()
    {
        if (!AutomaticallySyncScene || IsMasterClient || CurrentRoom?.CustomProperties.GetValueOrDefault(SceneProperty) is not string level)
        {
            return;
        }

        var loading = _queuePausedForLevel ? _levelLoad?.SceneName : World.Scenes.ActiveScene.Name;
        if (level != loading && World.Scenes.Contains(level))
        {
            StartLevelLoad(level);
        }
    }
}
