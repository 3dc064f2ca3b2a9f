namespace Splashmoor.Protocol.Codes;

/// <summary>Provider of a custom authentication; <see cref="None"/> turns it off.</summary>
public enum CustomAuthenticationType : byte
{
    Custom = 0,
    None = 255,
}
