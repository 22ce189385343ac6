using Grove.Engine;

namespace Grove.Game;

/// <summary>One look an island can wear: its ground, the sea and sky around it, and what grows or lies on it.</summary>
[Serializable]
public sealed class IslandTheme
{
    public string name = "";
    public Material? ground;
    public Material? soil;
    /// <summary>Procedural textures the ground and soil materials take when they have none of their own.</summary>
    public string groundTexture = "ground_grass";
    public string soilTexture = "ground_soil";
    public Color water = new(0.23f, 0.56f, 0.78f);
    public Color skyTop = new(0.31f, 0.64f, 0.88f);
    public Color skyHorizon = new(0.62f, 0.85f, 0.96f);
    public Color sun = new(1f, 0.96f, 0.91f);
    public Color ambient = new(0.49f, 0.56f, 0.63f);
    public Color groundAmbient = new(0.42f, 0.38f, 0.31f);
    public IslandDecoration[] decorations = [];
    /// <summary>The soundscape (ambient bed and music) of sounds.json the island plays; empty keeps the level's own.</summary>
    public string sound = "";

    /// <summary>The leaf colours of every tree grown on the island, dealt round a cluster's leaves; leaves shaken loose keep theirs.</summary>
    public Color[] leaves = [];

    /// <summary>The colours of the bush balls at a tree's foot, one a ball in turn.</summary>
    public Color[] bushes = [];

    private Material[]? leafMaterials;
    private Material[]? bushMaterials;

    /// <summary>Gives the leaves under a cluster look the island's leaf colours, one leaf after another.</summary>
    private readonly List<MeshRenderer> dressed = [];

    public void DressLeaves(SceneObject look) => Dress(look, leafMaterials ??= Materials(leaves, "leaf", doubleSided: true));

    /// <summary>Makes the island's leaf and bush materials ahead, so a growing tree's frames allocate nothing.</summary>
    public void PrepareMaterials()
    {
        leafMaterials ??= Materials(leaves, "leaf", doubleSided: true);
        bushMaterials ??= Materials(bushes, "bush", doubleSided: false);
    }

    /// <summary>Gives the balls of a bush the island's bush colours.</summary>
    public void DressBush(SceneObject bush) => Dress(bush, bushMaterials ??= Materials(bushes, "bush", doubleSided: false));

    // One material a colour, shared by every leaf that wears it, so the leaves still draw together.
    private Material[] Materials(Color[] colors, string kind, bool doubleSided)
    {
        var materials = new Material[colors.Length];
        for (var i = 0; i < colors.Length; i++)
            materials[i] = new Material(colors[i]) { Name = $"{kind}.{name}.{i}", DoubleSided = doubleSided };
        return materials;
    }

    private void Dress(SceneObject root, Material[] materials)
    {
        if (materials.Length == 0) return;
        // Leaves are dressed as a tree grows: the list is kept so those frames allocate nothing.
        var renderers = dressed;
        renderers.Clear();
        root.GetComponentsInChildren(renderers, includeInactive: true);
        for (var i = 0; i < renderers.Count; i++) renderers[i].material = materials[i % materials.Length];
        renderers.Clear();
    }
}

/// <summary>A kind of decoration and how many of it a theme scatters.</summary>
[Serializable]
public sealed class IslandDecoration
{
    public Template? template;
    public int count = 3;
    /// <summary>Up to this many more, chosen per level.</summary>
    public int extra;
    /// <summary>Radius on the ground the decoration needs, at scale 1; others keep this far off.</summary>
    public float radius = 0.3f;
    /// <summary>Height of the decoration at scale 1, for keeping it out of the interface on screen.</summary>
    public float height = 0.4f;
    public float minScale = 0.8f;
    public float maxScale = 1.2f;
}
