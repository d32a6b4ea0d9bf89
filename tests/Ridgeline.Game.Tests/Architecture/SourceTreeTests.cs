using System.Text.RegularExpressions;

namespace Ridgeline.Game.Tests.Architecture;

/// <summary>
/// The source tree tells where code lives: a file declares its folder's namespace, and no code
/// file grows past <see cref="MaxLines"/> lines. Read from the checkout the tests were built from.
/// </summary>
public class SourceTreeTests
{
    const int MaxLines = 600;

    static readonly Regex NamespaceLine = new(@"^namespace\s+([A-Za-z_][A-Za-z0-9_.]*)\s*[;{]", RegexOptions.Multiline);

    static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Ridgeline.sln"))) return dir.FullName;
        throw new InvalidOperationException("Ridgeline.sln not found above " + AppContext.BaseDirectory);
    }

    /// <summary>Code files of a tree, without build output.</summary>
    static IEnumerable<string> CodeFiles(string root) =>
        Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories)
            .Where(f => !Path.GetRelativePath(root, f).Split(Path.DirectorySeparatorChar).Any(p => p is "bin" or "obj"))
            .OrderBy(f => f, StringComparer.Ordinal);

    static string Pascal(string folder) => char.ToUpperInvariant(folder[0]) + folder[1..];

    /// <summary>
    /// The namespaces a file in <paramref name="project"/> may declare: the project's own at its top,
    /// and in a folder the project's plus the top folder's name (a subfolder shares its top folder's).
    /// The engine keeps most folders in its one flat namespace; the game's more-games screens keep
    /// the publisher's namespace <c>Orvanta</c>.
    /// </summary>
    public static IReadOnlyList<string> AllowedNamespaces(string project, string relativeDir)
    {
        var top = relativeDir.Split('/', '\\', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
        if (top is null) return new[] { project };
        var own = project + "." + Pascal(top);
        if (project == "Ridgeline.Engine") return new[] { project, own };
        if (project == "Ridgeline.Game" && top == "crosspromo") return new[] { own, "Orvanta" };
        return new[] { own };
    }

    [Theory]
    [InlineData("Ridgeline.Game", "", "Ridgeline.Game", true)]
    [InlineData("Ridgeline.Game", "rescue", "Ridgeline.Game.Rescue", true)]
    [InlineData("Ridgeline.Game", "enemies/convoy", "Ridgeline.Game.Enemies", true)]
    [InlineData("Ridgeline.Game", "enemies/convoy", "Ridgeline.Game.Convoy", false)]
    [InlineData("Ridgeline.Game", "core", "Ridgeline.Game", false)]
    [InlineData("Ridgeline.Game", "crosspromo", "Orvanta", true)]
    [InlineData("Ridgeline.Game", "store", "Orvanta", false)]
    [InlineData("Ridgeline.Engine", "Physics", "Ridgeline.Engine", true)]
    [InlineData("Ridgeline.Engine", "XmlData", "Ridgeline.Engine.XmlData", true)]
    [InlineData("Ridgeline.Engine", "Xml", "Ridgeline.Engine.XmlData", false)]
    public void The_folder_rule_reads_as_documented(string project, string dir, string ns, bool allowed) =>
        Assert.Equal(allowed, AllowedNamespaces(project, dir).Contains(ns));

    [Fact]
    public void Every_source_file_declares_its_folders_namespace()
    {
        var src = Path.Combine(RepoRoot(), "src");
        var wrong = new List<string>();
        foreach (var projectDir in Directory.EnumerateDirectories(src).OrderBy(d => d, StringComparer.Ordinal))
        {
            var project = Path.GetFileName(projectDir);
            foreach (var file in CodeFiles(projectDir))
            {
                var rel = Path.GetRelativePath(projectDir, file);
                var declared = NamespaceLine.Matches(File.ReadAllText(file)).Select(m => m.Groups[1].Value).ToList();
                var allowed = AllowedNamespaces(project, Path.GetDirectoryName(rel) ?? "");
                if (declared.Count == 0 || declared.Any(n => !allowed.Contains(n)))
                    wrong.Add($"src/{project}/{rel.Replace('\\', '/')}: declares {(declared.Count == 0 ? "no namespace" : string.Join(", ", declared))}, expected {string.Join(" or ", allowed)}");
            }
        }
        Assert.True(wrong.Count == 0, "namespace does not match the folder:\n" + string.Join("\n", wrong));
    }

    [Fact]
    public void No_code_file_is_over_the_line_cap()
    {
        // the data tables (the phrase files) are JSON, not code, and are not held to it
        var root = RepoRoot();
        var tooLong = new[] { "src", "tests", "bench" }
            .SelectMany(d => CodeFiles(Path.Combine(root, d)))
            .Select(f => (file: Path.GetRelativePath(root, f).Replace('\\', '/'), lines: File.ReadLines(f).Count()))
            .Where(f => f.lines > MaxLines)
            .Select(f => $"{f.file}: {f.lines} lines")
            .ToList();
        Assert.True(tooLong.Count == 0, $"over {MaxLines} lines:\n" + string.Join("\n", tooLong));
    }
}
