namespace Splashmoor.Server.Redis;

/// <summary>The scripts' texts, each with the shared helpers in front, read once from the assembly.</summary>
internal static class RedisScripts
{
    private static readonly Dictionary<RedisScript, string> Texts = Enum.GetValues<RedisScript>()
        .ToDictionary(s => s, s => Read("common") + Read(s.ToString().ToLowerInvariant()));

    public static string Text(RedisScript script) => Texts[script];

    private static string Read(string name)
    {
        using var stream = typeof(RedisScripts).Assembly.GetManifestResourceStream($"Splashmoor.Server.Redis.Scripts.{name}.lua")
            ?? throw new InvalidOperationException($"The script {name}.lua is missing from the build.");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
