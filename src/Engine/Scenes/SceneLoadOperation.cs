namespace Splashmoor.Engine.Scenes;

/// <summary>A scene load in progress; it completes at the end of a frame.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(string sceneName)
    {
        SceneName = sceneName;
    }

    public string SceneName { get; }

    /// <summary>0 while waiting, 1 once the scene is loaded.</summary>
    public float Progress { get; private set; }

    public bool IsDone { get; private set; }

    /// <summary>The reason the load failed, when it did; the previous scene then stays.</summary>
    public Exception? Error { get; private set; }

    internal void Complete(Exception? error)
    {
        Error = error;
        Progress = 1f;
        IsDone = true;
    }
}
