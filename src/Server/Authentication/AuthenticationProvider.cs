namespace Splashmoor.Server.Authentication;

/// <summary>The provider kind a client names in its authentication values, carried in one byte.</summary>
internal enum AuthenticationProvider : byte
{
    Custom = 0,
    None = 255,
}
