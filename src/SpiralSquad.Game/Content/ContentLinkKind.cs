namespace SpiralSquad.Game.Content;

/// <summary>How an object came to hold a template's content.</summary>
internal enum ContentLinkKind
{
    /// <summary>The object is the root of the template being built.</summary>
    Template,
    /// <summary>A template derives from this one.</summary>
    Base,
    /// <summary>A node inside another template or the scene is an instance of this one.</summary>
    Instance,
}
