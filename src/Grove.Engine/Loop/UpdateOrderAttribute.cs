namespace Grove.Engine;

/// <summary>
/// Where a component class runs in the frame relative to others: OnStart, OnUpdate and OnLateUpdate
/// go in ascending order, components of equal order (the default is 0) in creation order, which for
/// content is file order. Use it wherever one component reads what another wrote this frame, so the
/// behaviour does not depend on where objects sit in a scene file.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
public sealed class UpdateOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}
