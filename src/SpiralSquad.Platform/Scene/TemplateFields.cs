using System.Reflection;

namespace SpiralSquad.Platform;

/// <summary>What <see cref="Scene.Instantiate{T}(T, Transform?)"/> hands from a template's component to its copies, for content loaders.</summary>
public static class TemplateFields
{
    /// <summary>The fields copies receive: public or [SerializeField], not readonly, not [NonSerialized]; base classes first.</summary>
    public static IEnumerable<FieldInfo> Copied(Type type) => TemplateCopier.CopiedFields(type);
}
