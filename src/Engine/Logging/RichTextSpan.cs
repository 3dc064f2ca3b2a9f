using Splashmoor.Engine.Mathematics;

namespace Splashmoor.Engine.Logging;

/// <summary>A run of text with the style its enclosing tags give it.</summary>
public readonly record struct RichTextSpan(string Text, Color? Color, bool Bold, bool Italic);
