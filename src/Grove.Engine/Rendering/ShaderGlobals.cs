namespace Grove.Engine;

/// <summary>Global shader values by name: effects publish them, the renderer and components read them.</summary>
public sealed class ShaderGlobals
{
    private readonly Dictionary<string, float> floats = new();

    public void SetFloat(string name, float value) => floats[name] = value;

    public float GetFloat(string name) => floats.TryGetValue(name, out var v) ? v : 0f;

    public bool Has(string name) => floats.ContainsKey(name);
}
