namespace Splashmoor.Net.Views;

/// <summary>
/// Marks a component method as a remote-call handler, found by its name (or the name given) on the components of
/// the view's object. The arguments arrive in order; a last parameter of <see cref="NetMessageInfo"/> gets the info.
/// </summary>
[AttributeUsage(AttributeTargets.Method, Inherited = true, AllowMultiple = false)]
public sealed class NetRpcAttribute : Attribute
{
    public NetRpcAttribute()
    {
    }

    public NetRpcAttribute(string name)
    {
        Name = name;
    }

    /// <summary>The call name; none means the method's own name.</summary>
    public string? Name { get; }
}
