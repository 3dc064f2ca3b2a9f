using Splashmoor.Protocol.Codes;

namespace Splashmoor.Net;

/// <summary>A lobby by name and type; the unnamed lobby of the default type is the default lobby.</summary>
public sealed class TypedLobby
{
    public TypedLobby(string? name = null, LobbyType type = LobbyType.Default)
    {
        Name = name ?? "";
        Type = type;
    }

    public string Name { get; set; }

    public LobbyType Type { get; set; }

    public bool IsDefault => string.IsNullOrEmpty(Name);

    public override string ToString() => $"lobby '{Name}'[{Type}]";
}
