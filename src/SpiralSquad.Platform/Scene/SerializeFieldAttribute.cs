namespace SpiralSquad.Platform;

/// <summary>Marks a non-public field that templates copy into their instances, as public fields are.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute;
