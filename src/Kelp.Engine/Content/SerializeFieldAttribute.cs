namespace Kelp.Engine.Content;

/// <summary>Lets content files set a non-public field of an engine type by its name.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute;
