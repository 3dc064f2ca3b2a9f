using System.Globalization;
using System.Net;

namespace Splashmoor.Server.Hosting;

/// <summary>Checks every server setting before anything binds a port, so a typo fails at start with the key named.</summary>
internal static class ServerSettingsValidator
{
    private const string S = ServerSettings.SectionName + ":";

    /// <exception cref="InvalidSettingsException">One message a line for every setting that is wrong.</exception>
    public static void Validate(ServerSettings settings)
    {
        var problems = new List<string>();
        void Require(bool ok, string message)
        {
            if (!ok)
            {
                problems.Add(message);
            }
        }

        Require(!string.IsNullOrWhiteSpace(settings.AppId), $"{S}AppId must not be empty.");
        Require(IPAddress.TryParse(settings.BindAddress, out _), $"{S}BindAddress must be an IP address, not \"{settings.BindAddress}\".");
        Require(!string.IsNullOrWhiteSpace(settings.PublicHost), $"{S}PublicHost must not be empty.");
        Require(!string.IsNullOrWhiteSpace(settings.Region), $"{S}Region must not be empty.");
        foreach (var (key, port) in new[]
        {
            ("NameServerPort", settings.NameServerPort), ("NameServerAlternativePort", settings.NameServerAlternativePort),
            ("MasterPort", settings.MasterPort), ("GameServerPort", settings.GameServerPort),
        })
        {
            Require(port is >= IPEndPoint.MinPort and <= IPEndPoint.MaxPort, $"{S}{key} must be between 0 and 65535, not {port}.");
        }

        Require(settings.RegisterWithMaster.Length == 0 || IsHostAndPort(settings.RegisterWithMaster), $"{S}RegisterWithMaster must be host:port, not \"{settings.RegisterWithMaster}\".");
        for (var i = 0; i < settings.OtherRegions.Count; i++)
        {
            var region = settings.OtherRegions[i];
            Require(!string.IsNullOrWhiteSpace(region.Code) && !string.IsNullOrWhiteSpace(region.Host) && region.Port is > 0 and <= IPEndPoint.MaxPort,
                $"{S}OtherRegions:{i} needs a Code, a Host and a Port between 1 and 65535.");
        }

        for (var i = 0; i < settings.ConnectionLimitExemptAddresses.Count; i++)
        {
            Require(IPAddress.TryParse(settings.ConnectionLimitExemptAddresses[i], out _),
                $"{S}ConnectionLimitExemptAddresses:{i} must be an IP address, not \"{settings.ConnectionLimitExemptAddresses[i]}\".");
        }

        Require(IsEmptyOrWebAddress(settings.AuthenticationWebhook), $"{S}AuthenticationWebhook must be an http or https address, not \"{settings.AuthenticationWebhook}\".");
        Require(IsEmptyOrWebAddress(settings.WebRpcBaseAddress), $"{S}WebRpcBaseAddress must be an http or https address, not \"{settings.WebRpcBaseAddress}\".");
        foreach (var (key, value) in new[]
        {
            ("MaxOperationsPerSecond", settings.MaxOperationsPerSecond), ("MaxMessageBytes", settings.MaxMessageBytes),
            ("MaxPropertiesPerTable", settings.MaxPropertiesPerTable), ("MaxNameLength", settings.MaxNameLength),
            ("DisconnectTimeoutMs", settings.DisconnectTimeoutMs), ("JoinTokenLifetimeMs", settings.JoinTokenLifetimeMs),
            ("TicketLifetimeMs", settings.TicketLifetimeMs), ("StatisticsIntervalMs", settings.StatisticsIntervalMs),
            ("MaxTextLength", settings.MaxTextLength), ("MaxArrayLength", settings.MaxArrayLength),
            ("MaxConnectionAttemptsPerAddressPerSecond", settings.MaxConnectionAttemptsPerAddressPerSecond),
            ("OperationLimitBanMs", settings.OperationLimitBanMs), ("MaxRoomsPerUser", settings.MaxRoomsPerUser),
            ("MaxEmptyRoomTtlMs", settings.MaxEmptyRoomTtlMs),
        })
        {
            Require(value > 0, $"{S}{key} must be greater than 0, not {value}.");
        }

        if (problems.Count > 0)
        {
            throw new InvalidSettingsException(string.Join(Environment.NewLine, problems));
        }
    }

    private static bool IsHostAndPort(string value)
    {
        var colon = value.LastIndexOf(':');
        return colon > 0
            && int.TryParse(value.AsSpan(colon + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var port)
            && port is > 0 and <= IPEndPoint.MaxPort;
    }

    private static bool IsEmptyOrWebAddress(string value) =>
        value.Length == 0 || (Uri.TryCreate(value, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps));
}
