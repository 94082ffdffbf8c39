namespace Kelp.Engine.StateMachines;

/// <summary>The group an action is listed under when graphs are authored.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class ActionCategoryAttribute(string category) : Attribute
{
    public string Category { get; } = category;
}
