namespace SpiralSquad.Game.Content;

/// <summary>
/// Where in-hierarchy references resolve: from the root of a template or of one of its instances (path
/// relative to it, "" or "." for the root itself), or among the scene's roots (the first path segment names
/// a root object).
/// </summary>
internal sealed class RefScope
{
    readonly GameObject? root;
    readonly IReadOnlyList<GameObject>? roots;

    RefScope(GameObject? root, IReadOnlyList<GameObject>? roots)
    {
        this.root = root;
        this.roots = roots;
    }

    public static RefScope OfTemplate(GameObject root) => new(root, null);
    public static RefScope OfScene(IReadOnlyList<GameObject> roots) => new(null, roots);

    public GameObject? Find(string path, out string problem) =>
        root is not null ? Walk(root, path, out problem) : FindInScene(path, out problem);

    GameObject? FindInScene(string path, out string problem)
    {
        var cut = path.IndexOf('/');
        var first = cut < 0 ? path : path[..cut];
        GameObject? start = null;
        foreach (var r in roots!)
        {
            if (r.name != first) continue;
            if (start is not null)
            {
                problem = $"the scene has more than one object named \"{first}\"";
                return null;
            }
            start = r;
        }
        if (start is null)
        {
            problem = $"the scene has no object named \"{first}\"";
            return null;
        }
        return Walk(start, cut < 0 ? "" : path[(cut + 1)..], out problem);
    }

    /// <summary>Follows child names from <paramref name="from"/>; "" or "." is <paramref name="from"/> itself.</summary>
    public static GameObject? Walk(GameObject from, string path, out string problem)
    {
        problem = "";
        if (path.Length == 0 || path == ".") return from;
        var current = from;
        foreach (var segment in path.Split('/'))
        {
            GameObject? next = null;
            foreach (var child in current.transform.Children)
            {
                if (child.gameObject.name != segment) continue;
                if (next is not null)
                {
                    problem = $"\"{current.name}\" has more than one child named \"{segment}\"";
                    return null;
                }
                next = child.gameObject;
            }
            if (next is null)
            {
                problem = $"\"{current.name}\" has no child named \"{segment}\"";
                return null;
            }
            current = next;
        }
        return current;
    }
}
