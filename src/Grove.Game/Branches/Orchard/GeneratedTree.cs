using Grove.Engine;

namespace Grove.Game;

/// <summary>A generated level's tree as templates, ready to be planted like a designer's tree.</summary>
public sealed class GeneratedTree
{
    private GeneratedTree(TreePlan plan, Template tree)
    {
        Plan = plan;
        Tree = tree;
    }

    public TreePlan Plan { get; }
    public Template Tree { get; }
    public int Level => Plan.Level;
    public int FruitKind => Plan.FruitKind;
    public int LeafLook => Plan.LeafLook;

    /// <summary>Reads the written templates back through the content loader; a fault there is a ContentException.</summary>
    public static GeneratedTree Build(TreePlan plan, IReadOnlyDictionary<string, Template> known)
    {
        var files = TreeTemplateWriter.Write(plan);
        var built = ContentLoader.BuildTemplates(files, known);
        return new GeneratedTree(plan, built[TreeTemplateWriter.TemplateName(plan.Level, plan.Trunk)]);
    }
}
