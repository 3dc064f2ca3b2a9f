namespace Splashmoor.Engine.Core;

/// <summary>
/// Lets content name this component, action or enumeration by its type name. Content sees only marked types,
/// so a type can be named there and still stay internal to its assembly.
/// </summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Enum, Inherited = false)]
public sealed class ContentTypeAttribute : Attribute;
