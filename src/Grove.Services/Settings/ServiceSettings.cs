using System.Text.Json;
using Grove.Engine;

namespace com.quorvane.SDK;

/// <summary>
/// The services' settings file, settings.json in the data directory:
/// { "attribution": { "developerKey": "", "appIdentifier": "" },
///   "profile": { "userId": "", "name": "", "email": "", "permissions": [ ... ] } }
/// A missing file or field keeps the built-in value; "profile": null means no local player.
/// </summary>
public sealed class ServiceSettings
{
    public const string FileName = "settings.json";

    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNameCaseInsensitive = true,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    public AttributionSettings Attribution { get; set; } = new();

    public LocalProfile? Profile { get; set; } = LocalProfile.Default();

    public static ServiceSettings Load(string dataDirectory, Log log)
    {
        var path = Path.Combine(dataDirectory, FileName);
        if (!File.Exists(path)) return new ServiceSettings();
        try
        {
            return Parse(File.ReadAllText(path));
        }
        catch (JsonException e)
        {
            // Only the position: the message could quote part of a key.
            log.Warn($"{path}: not valid settings at line {(e.LineNumber ?? 0) + 1}; using the built-in settings.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warn($"{path}: could not be read ({e.GetType().Name}); using the built-in settings.");
        }

        return new ServiceSettings();
    }

    public static ServiceSettings Parse(string json)
    {
        var settings = JsonSerializer.Deserialize<ServiceSettings>(json, Options) ?? new ServiceSettings();
        // Explicit nulls in the file read as empty values, never as missing objects.
        settings.Attribution ??= new AttributionSettings();
        settings.Attribution.DeveloperKey ??= "";
        settings.Attribution.AppIdentifier ??= "";
        settings.Profile?.FillNulls();
        return settings;
    }
}
