using System.Text.RegularExpressions;

namespace EngineTests;

/// <summary>
/// The engine's folders depend one way, bottom to top. A folder may use the types of the folders listed
/// before it (and its own); a use of a type declared in a later folder fails here, so a cycle between
/// folders can't come back. The engine is one namespace, so this reads the sources: every type a folder
/// declares, then every name each file uses (comments and texts left out).
/// </summary>
public class FolderTests
{
    /// <summary>The folders of src/Engine from the bottom up.</summary>
    public static readonly string[] Order =
        { "Core", "Services", "Physics", "Audio", "Rendering", "UI", "Tweening", "Animation", "Hosting" };

    static readonly Regex Declaration = new(@"\b(?:class|struct|interface|enum|record|delegate\s+[\w<>\[\],.? ]+?)\s+([A-Z]\w*)", RegexOptions.Compiled);
    static readonly Regex Name = new(@"\b[A-Z]\w*\b", RegexOptions.Compiled);

    static string EngineFolder()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Beltworks.slnx"))) dir = dir.Parent;
        return Path.Combine(dir?.FullName ?? throw new DirectoryNotFoundException("no Beltworks.slnx above the tests"), "src", "Engine");
    }

    /// <summary>A source file without its comments and the contents of its texts.</summary>
    internal static string Code(string source)
    {
        source = Regex.Replace(source, @"/\*.*?\*/", " ", RegexOptions.Singleline);
        source = Regex.Replace(source, @"//[^\n]*", " ");
        return Regex.Replace(source, @"@?\$?""(?:\\.|[^""\\\n])*""", "\"\"");
    }

    /// <summary>Each folder's files as (folder, file, code), outside bin and obj.</summary>
    static List<(string folder, string file, string code)> Sources(string root) =>
        Directory.GetDirectories(root)
            .Select(Path.GetFileName).Where(d => d is not ("bin" or "obj")).Cast<string>()
            .SelectMany(d => Directory.GetFiles(Path.Combine(root, d), "*.cs", SearchOption.AllDirectories)
                .Select(f => (d, Path.GetRelativePath(root, f), Code(File.ReadAllText(f)))))
            .ToList();

    /// <summary>Every use of a type declared only in a folder above the user's, as "file: Type (folder)".</summary>
    internal static List<string> UsesUpward(string root, IReadOnlyList<string> order)
    {
        var sources = Sources(root);
        var declaredIn = new Dictionary<string, HashSet<string>>();
        foreach (var (folder, _, code) in sources)
            foreach (Match m in Declaration.Matches(code))
            {
                if (!declaredIn.TryGetValue(m.Groups[1].Value, out var set)) declaredIn[m.Groups[1].Value] = set = new();
                set.Add(folder);
            }
        int Level(string folder) => order.ToList().IndexOf(folder);
        var found = new List<string>();
        foreach (var (folder, file, code) in sources)
        {
            int level = Level(folder);
            foreach (var name in Name.Matches(code).Select(m => m.Value).Distinct())
            {
                if (!declaredIn.TryGetValue(name, out var homes) || homes.Any(h => Level(h) <= level)) continue;
                found.Add($"{file}: {name} ({string.Join(", ", homes)})");
            }
        }
        return found;
    }

    [Fact]
    public void Every_folder_has_its_place_in_the_order()
    {
        var folders = Directory.GetDirectories(EngineFolder()).Select(Path.GetFileName)
            .Where(d => d is not ("bin" or "obj")).Cast<string>().ToList();
        Assert.Empty(folders.Except(Order));
    }

    [Fact]
    public void A_folder_uses_only_the_folders_below_it()
    {
        var upward = UsesUpward(EngineFolder(), Order);
        Assert.True(upward.Count == 0, "a lower folder uses a higher one:\n" + string.Join("\n", upward));
    }

    [Fact]
    public void A_use_of_a_higher_folder_is_found_and_comments_and_texts_are_not_uses()
    {
        var root = Path.Combine(Path.GetTempPath(), "beltworks-folders-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "Low"));
            Directory.CreateDirectory(Path.Combine(root, "High"));
            File.WriteAllText(Path.Combine(root, "High", "Top.cs"), "public sealed class Top { Bottom b = new(); }");
            File.WriteAllText(Path.Combine(root, "Low", "Bottom.cs"),
                "/// <see cref=\"Top\"/>\npublic class Bottom { string s = \"Top\"; /* Top */ }");
            Assert.Empty(UsesUpward(root, new[] { "Low", "High" }));

            File.AppendAllText(Path.Combine(root, "Low", "Bottom.cs"), "\nstatic class Uses { static object Make() => new Top(); }");
            Assert.Equal(new[] { Path.Combine("Low", "Bottom.cs") + ": Top (High)" }, UsesUpward(root, new[] { "Low", "High" }));
        }
        finally { Directory.Delete(root, true); }
    }
}
