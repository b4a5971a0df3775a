/*
 * Guards the rule that only the window project depends on Raylib, in two ways: by reading project
 * files and by inspecting the built engine assembly. `PackagesOf` follows project references
 * recursively from a path under `RepositoryRoot`, so a package pulled in through another project
 * counts as well. A last test runs the same walk on the project that does use the library, to show
 * that the search can find it.
 */
using System.Xml.Linq;

namespace SpiralSquad.Platform.Tests.Core;

/// <summary>Only the window project may use the drawing library, so everything else runs without a display.</summary>
public class NoWindowLibraryTests
{
    static string RepositoryRoot()
    {
        // Climbs from the test output folder until a folder holds the solution file. `Parent` is
        // null at the drive root, which ends the loop and leads to the exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "SpiralSquad.slnx"))) return dir.FullName;
        throw new InvalidOperationException($"No SpiralSquad.slnx above {AppContext.BaseDirectory}.");
    }

    /// <summary>Every package the project uses, directly or through its project references.</summary>
    static IEnumerable<string> PackagesOf(string projectPath, HashSet<string> visited)
    {
        var full = Path.GetFullPath(projectPath);
        // The set is shared by the whole recursion, so a project reached by two routes is read
        // once and a circular reference ends.
        if (!visited.Add(full)) yield break;
        var project = XDocument.Load(full);
        foreach (var package in project.Descendants("PackageReference"))
            yield return (string?)package.Attribute("Include") ?? "";
        foreach (var reference in project.Descendants("ProjectReference"))
        {
            // Project files may use backslashes, which are not separators on Linux or macOS.
            var include = ((string?)reference.Attribute("Include") ?? "").Replace('\\', '/');
            // The path is relative to the project that contains the reference, not to the
            // repository root or working directory.
            foreach (var p in PackagesOf(Path.Combine(Path.GetDirectoryName(full)!, include), visited)) yield return p;
        }
    }

    [Theory]
    [InlineData("src/SpiralSquad.Platform/SpiralSquad.Platform.csproj")]
    [InlineData("src/SpiralSquad.Game/SpiralSquad.Game.csproj")]
    public void The_engine_layer_and_the_game_never_reference_Raylib(string project)
    {
        var root = RepositoryRoot();
        // Runs the lazy walk now and gives a list that the shared build files can add to.
        var packages = PackagesOf(Path.Combine(root, project), []).ToList();
        // Shared build files apply to every project.
        foreach (var shared in new[] { "Directory.Build.props", "Directory.Build.targets" })
        {
            var path = Path.Combine(root, shared);
            if (File.Exists(path)) packages.AddRange(XDocument.Load(path).Descendants("PackageReference").Select(p => (string?)p.Attribute("Include") ?? ""));
        }
        Assert.DoesNotContain(packages, p => p.Contains("raylib", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void The_built_engine_layer_loads_no_Raylib_assembly()
    {
        // Lists the direct references recorded in the assembly, and so covers what the project
        // files alone may not show.
        var references = typeof(Scene).Assembly.GetReferencedAssemblies().Select(a => a.Name ?? "");
        Assert.DoesNotContain(references, name => name.Contains("raylib", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void The_check_sees_Raylib_where_it_is_used()
    {
        // The window project does use it; if this fails, the checks above prove nothing.
        var packages = PackagesOf(Path.Combine(RepositoryRoot(), "src/SpiralSquad.Desktop/SpiralSquad.Desktop.csproj"), []);
        Assert.Contains(packages, p => p.Contains("raylib", StringComparison.OrdinalIgnoreCase));
    }
}
