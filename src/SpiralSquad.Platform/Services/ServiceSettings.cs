namespace SpiralSquad.Platform;

/// <summary>
/// Settings of the local analytics and social services, read from services.json in the data folder.
/// Credentials are empty unless that file supplies them: none are built in.
/// </summary>
public sealed class ServiceSettings
{
    public const string FileName = "services.json";

    public string analyticsGameKey = "";
    public string socialAppId = "";

    /// <summary>When true the social SDK reports a failed initialisation (exercises the game's fallback path).</summary>
    public bool socialInitFails;

    /// <summary>The settings in <paramref name="dataPath"/>/services.json, or the defaults when it is missing or unreadable.</summary>
    public static ServiceSettings Load(string dataPath)
    {
        var read = JsonRecord.ReadFile<ServiceSettings>(Path.Combine(dataPath, FileName));
        if (read.Ok) return read.Value!;
        // The file is the user's own configuration: report it and leave it where it is.
        if (!read.IsMissing) Log.Warning($"Service settings ignored, defaults used: {read.Error}");
        return new ServiceSettings();
    }
}
