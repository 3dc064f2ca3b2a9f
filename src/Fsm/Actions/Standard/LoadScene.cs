/*
 * Chooses a scene on entry, by name first and by build index second, and asks the world's scenes
 * to load it. A non-empty name that is not in the build fails at once, without falling back to
 * buildIndex.
 */
using Splashmoor.Engine.Core;
using Splashmoor.Fsm.Events;
using Splashmoor.Fsm.Variables;

namespace Splashmoor.Fsm.Actions.Standard;

/// <summary>Loads a scene of the build by name, or by build index when the name is none; the load completes at the end of the frame.</summary>
[ContentType]
internal sealed class LoadScene : FsmStateAction
{
    public FsmString sceneName = new(string.Empty);
    public FsmInt buildIndex = FsmVariable.None<FsmInt>();
    public FsmEvent? failureEvent;

    public override void OnEnter()
    {
        Finish();
        var scenes = Fsm.World.Scenes;
        if (!sceneName.IsNone && !string.IsNullOrEmpty(sceneName.Value))
        {
            if (scenes.Contains(sceneName.Value))
            {
                scenes.LoadAsync(sceneName.Value);
                return;
            }
            LogError("No scene named \"" + sceneName.Value + "\" is in the build");
        }
        else if (!buildIndex.IsNone && buildIndex.Value >= 0 && buildIndex.Value < scenes.BuildOrder.Count)
        {
            scenes.LoadAsync(buildIndex.Value);
            return;
        }
        else
        {
            LogError("No scene at build index " + (buildIndex.IsNone ? "none" : buildIndex.Value));
        }
        // Only the two error branches get here, because both load branches return first.
        SendEvent(failureEvent);
    }

    public override string ErrorCheck()
    {
        // The build is searched only for a name with no ReferenceName, and only when the build
        // order has entries. A set buildIndex passes here whatever its value; its range is tested
        // in OnEnter.
        if (!sceneName.IsNone && !string.IsNullOrEmpty(sceneName.Value))
            return sceneName.ReferenceName is null && Fsm.World.Scenes.BuildOrder.Count > 0 && !Fsm.World.Scenes.Contains(sceneName.Value)
                ? "No scene named \"" + sceneName.Value + "\" is in the build"
                : string.Empty;
        return buildIndex.IsNone ? "sceneName or buildIndex must be set" : string.Empty;
    }
}
