namespace Splashmoor.Platform.Updates;

/// <summary>What the update feed offers, compared with the running version.</summary>
public sealed record AppUpdateInfo(UpdateAvailability Availability, Version CurrentVersion, Version? AvailableVersion, string Notes, string? Link);
