namespace Vellmoor.Engine.Core;

/// <summary>
/// Places a component type earlier (negative) or later (positive) than the default 0 in every per-frame and
/// per-step callback list. Equal orders run in creation order.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}
