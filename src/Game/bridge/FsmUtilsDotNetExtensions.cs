using Splashmoor.Fsm.Variables;

namespace Splashmoor.Game.Bridge;

internal static class FsmUtilsDotNetExtensions
{
    /// <summary>False for no array; else whether any element is <paramref name="type"/>.</summary>
    public static bool Contains(this VariableType[]? types, VariableType type) => types is not null && Array.IndexOf(types, type) >= 0;
}
