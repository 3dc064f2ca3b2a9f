/*
 * Forwards each static query to the input state of World.Current, so callers need no world
 * reference; on a thread with no current world, these calls throw InvalidOperationException.
 */
using Splashmoor.Engine.Core;

namespace Splashmoor.Engine.Input;

/// <summary>The input of the world being stepped.</summary>
public static class Input
{
    public static bool GetKey(Key key) => World.Current.Input.GetKey(key);
    public static bool GetKeyDown(Key key) => World.Current.Input.GetKeyDown(key);
    public static bool GetKeyUp(Key key) => World.Current.Input.GetKeyUp(key);
    public static float GetAxis(string name) => World.Current.Input.GetAxis(name);
    public static bool GetButton(string name) => World.Current.Input.GetButton(name);
    public static bool GetButtonDown(string name) => World.Current.Input.GetButtonDown(name);
}
