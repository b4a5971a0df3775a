namespace SpiralSquad.Game.Content;

/// <summary>
/// One step of the chain of bases and instances that put a template's content on an object; errors name
/// the chain, and references written in the template resolve from the object the step is rooted at.
/// </summary>
/// <param name="File">Where the step was written (the template itself, or the node that names it as its base).</param>
internal sealed record ContentLink(ContentLinkKind Kind, string TemplateId, string File, string Path)
{
    public override string ToString() => Kind switch
    {
        ContentLinkKind.Template => $"\"{TemplateId}\"",
        ContentLinkKind.Base => $"base \"{TemplateId}\"",
        _ => $"instance of \"{TemplateId}\" at {File} {Path}",
    };

    /// <summary>The chain as errors print it, or null when no base or instance is involved.</summary>
    public static string? Describe(IEnumerable<ContentLink> chain)
    {
        string? text = null;
        var reused = false;
        foreach (var link in chain)
        {
            reused |= link.Kind != ContentLinkKind.Template;
            text = text is null ? link.ToString() : text + " → " + link;
        }
        return reused ? text : null;
    }
}
