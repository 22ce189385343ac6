namespace Grove.Engine;

/// <summary>One parameter of a primitive shape in content, with the value used when it is left out.</summary>
internal readonly record struct MeshParameter(string Name, Type Type, object Default);
