namespace Ragblade.Engine.Scenes;

/// <summary>
/// Orders a component class against others: lower numbers start, update and step first.
/// Classes without the attribute run at 0, in the order they were created.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class RunOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}
