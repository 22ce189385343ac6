using System.Text.Json;

namespace Grove.Engine;

/// <summary>A template file: the shell other content can name at once, and its JSON until it is built.</summary>
internal sealed class TemplateSource(string name, string fullPath, string display)
{
    public string Name { get; } = name;
    public string Display { get; } = display;
    public Template Shell { get; } = new(name, fullPath);
    public JsonElement? Json { get; set; }
    public bool Building { get; set; }
    public bool Built { get; set; }
}
