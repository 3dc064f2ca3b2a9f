/*
 * Applies range, format and cross-setting rules to settings that SettingsReader.ReadServer has
 * already bound. Validate gathers a message for each rule broken and throws once at the end, so
 * one start reports them together. RolesProblem holds the rules on which roles fit in one process
 * and answers with its first finding only. The two helpers at the end test text formats without
 * connecting to anything.
 */
using System.Net;
using Splashmoor.Server.Rooms;
using StackExchange.Redis;

namespace Splashmoor.Server.Hosting;

/// <summary>Checks every server setting before anything binds a port, so a typo fails at start with the key named.</summary>
internal static class ServerSettingsValidator
{
    private const string S = ServerSettings.SectionName + ":";
    private const int MaxWorkers = 256;

    /// <exception cref="InvalidSettingsException">One message a line for every setting that is wrong.</exception>
    public static void Validate(ServerSettings settings)
    {
        var problems = new List<string>();
        // Collects instead of throwing, so later checks still run. The caller builds the message
        // even when the check passes, so building it must not rely on the check's outcome.
        void Require(bool ok, string message)
        {
            if (!ok)
            {
                problems.Add(message);
            }
        }

        Require(!string.IsNullOrWhiteSpace(settings.AppId), $"{S}AppId must not be empty.");
        // Takes literal addresses only: a host name such as localhost is refused, as no lookup is
        // made.
        Require(IPAddress.TryParse(settings.BindAddress, out _), $"{S}BindAddress must be an IP address, not \"{settings.BindAddress}\".");
        Require(!string.IsNullOrWhiteSpace(settings.PublicHost), $"{S}PublicHost must not be empty.");
        Require(!string.IsNullOrWhiteSpace(settings.Region), $"{S}Region must not be empty.");
        foreach (var (key, port) in new[]
        {
            ("NameServerPort", settings.NameServerPort), ("NameServerAlternativePort", settings.NameServerAlternativePort),
            ("MasterPort", settings.MasterPort), ("GameServerPort", settings.GameServerPort),
            ("GameServerWorkerPortBase", settings.GameServerWorkerPortBase),
        })
        {
            // Port 0 passes here, whereas an OtherRegions entry below needs at least 1.
            Require(port is >= IPEndPoint.MinPort and <= IPEndPoint.MaxPort, $"{S}{key} must be between 0 and 65535, not {port}.");
        }

        Require(settings.GameServerWorkers is >= 0 and <= MaxWorkers, $"{S}GameServerWorkers must be between 0 (one a core) and {MaxWorkers}, not {settings.GameServerWorkers}.");
        // The highest port counted is base + n - 2, where n is the larger of the worker setting
        // and the core count, which makes n - 1 ports from the base up. With 4 workers on 8 cores
        // n is 8, so the base may be at most 65529. A base of 0 skips the check.
        Require(settings.GameServerWorkerPortBase == 0 || settings.GameServerWorkerPortBase + Math.Max(settings.GameServerWorkers, Environment.ProcessorCount) - 2 <= IPEndPoint.MaxPort,
            $"{S}GameServerWorkerPortBase leaves too few ports for the workers.");
        Require(settings.SendIntervalMs is >= 0 and <= 1000, $"{S}SendIntervalMs must be between 0 (send at once) and 1000, not {settings.SendIntervalMs}.");
        Require(settings.SendIntervalFromDatagramsPerSecond >= 0, $"{S}SendIntervalFromDatagramsPerSecond must be 0 (hold whatever the load) or more, not {settings.SendIntervalFromDatagramsPerSecond}.");

        // Empty means the server registers with no master, which RolesProblem takes into account.
        Require(settings.RegisterWithMaster.Length == 0 || GameServerAddress.TryParse(settings.RegisterWithMaster, out _), $"{S}RegisterWithMaster must be host:port, not \"{settings.RegisterWithMaster}\".");
        for (var i = 0; i < settings.OtherRegions.Count; i++)
        {
            var region = settings.OtherRegions[i];
            // The index in the message counts from 0, as list keys in configuration do:
            // OtherRegions:1 is the second entry.
            Require(!string.IsNullOrWhiteSpace(region.Code) && !string.IsNullOrWhiteSpace(region.Host) && region.Port is > 0 and <= IPEndPoint.MaxPort,
                $"{S}OtherRegions:{i} needs a Code, a Host and a Port between 1 and 65535.");
        }

        for (var i = 0; i < settings.ConnectionLimitExemptAddresses.Count; i++)
        {
            Require(IPAddress.TryParse(settings.ConnectionLimitExemptAddresses[i], out _),
                $"{S}ConnectionLimitExemptAddresses:{i} must be an IP address, not \"{settings.ConnectionLimitExemptAddresses[i]}\".");
        }

        Require(settings.Redis.Length == 0 || IsRedisConfiguration(settings.Redis), $"{S}Redis must be a Redis connection string (host:port[,option=value...]), not \"{settings.Redis}\".");
        if (RolesProblem(settings) is { } roles)
        {
            problems.Add(roles);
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
            ("MaxEmptyRoomTtlMs", settings.MaxEmptyRoomTtlMs), ("LivenessTtlMs", settings.LivenessTtlMs),
            ("ReservationTtlMs", settings.ReservationTtlMs),
        })
        {
            // 0 is refused too, so it cannot serve to switch one of these limits off.
            Require(value > 0, $"{S}{key} must be greater than 0, not {value}.");
        }

        if (problems.Count > 0)
        {
            throw new InvalidSettingsException(string.Join(Environment.NewLine, problems));
        }
    }

    /// <summary>Why the roles the settings give cannot run as one process, or null when they can.</summary>
    internal static string? RolesProblem(ServerSettings settings)
    {
        var roles = settings.Roles;
        // The mask leaves only bits that belong to no known role, which a number given in place of
        // role names can set.
        if (roles == ServerRoles.None || (roles & ~ServerRoles.All) != 0)
        {
            return $"{S}Roles must be one or more of NameServer, Master and GameServer, not \"{roles}\".";
        }

        // A game server that registers with a master plays no other role, whatever Roles says.
        if (settings.RegisterWithMaster.Length > 0)
        {
            return null;
        }

        // NameServer with GameServer but no Master is refused as well, not just NameServer alone.
        if (roles.HasFlag(ServerRoles.NameServer) && !roles.HasFlag(ServerRoles.Master))
        {
            return $"{S}Roles: a name server runs beside a master, which tells it the region's masters.";
        }

        // RegisterWithMaster is known to be empty by now, so Redis is the only way left for a lone
        // game server. GameServer together with Master passes without Redis.
        return roles == ServerRoles.GameServer && settings.Redis.Length == 0
            ? $"{S}Roles: a game server alone needs a master to register with (RegisterWithMaster) or the region's Redis."
            : null;
    }

    private static bool IsRedisConfiguration(string value)
    {
        try
        {
            // Parses only and opens no connection. A string of options without a host, such as
            // ssl=true, parses but has no endpoint, so the count refuses it.
            return ConfigurationOptions.Parse(value).EndPoints.Count > 0;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }

    private static bool IsEmptyOrWebAddress(string value) =>
        value.Length == 0 || (Uri.TryCreate(value, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps));
}
