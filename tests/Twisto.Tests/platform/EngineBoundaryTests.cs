using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;
using Twisto.Platform;
using Twisto.Scenes;

namespace Twisto.Tests.Platform;

/// <summary>
/// The engine knows nothing of the game that runs on it: its assembly references no game assembly,
/// and its sources name none of the game's types, scenes, clips or icons. The game hands its
/// content to the engine instead (sound sets, icon painters, tunings and voices).
/// </summary>
public class EngineBoundaryTests
{
    private static readonly Assembly EngineAssembly = typeof(Engine).Assembly;
    private static readonly Assembly GameAssembly = typeof(GameWiring).Assembly;

    /// <summary>Names of the game's that are also the engine's own plain words, and what they mean there.</summary>
    private static readonly Dictionary<string, string> SharedWords = new()
    {
        ["Look"] = "FileKinds.Look looks at what is at a path; the renderer's Look is a material's look",
        ["Quad"] = "MeshBuilder.Quad adds a four-cornered face",
        ["grid"] = "the renderer's own procedural texture of grid lines",
        ["share"] = "the .local/share folder the data folder lives in",
    };

    [Fact]
    public void The_engine_assembly_references_no_game_assembly()
    {
        var ours = new[] { GameAssembly.GetName().Name, typeof(EngineBoundaryTests).Assembly.GetName().Name };
        var references = EngineAssembly.GetReferencedAssemblies().Select(a => a.Name).ToList();
        Assert.Contains("Raylib-cs", references);
        Assert.Empty(references.Intersect(ours));
    }

    public enum Content { Type, Scene, Clip, Icon }

    [Theory]
    // a game type by its name, as a whole word anywhere in the text, comments included
    [InlineData(Content.Type)]
    // a scene of the game's build by its name, as a string
    [InlineData(Content.Scene)]
    // a clip the game synthesises, by its name as a string
    [InlineData(Content.Clip)]
    // an icon the game registers, by its name as a string
    [InlineData(Content.Icon)]
    public void No_engine_source_names_the_games_content(Content what)
    {
        var names = Names(what);
        Assert.NotEmpty(names);
        // Types are words of the code; the rest are names the code would spell out in quotes
        // (a parameter named in a doc comment is not one).
        var pattern = what == Content.Type
            ? @"(?<![\w@])(" + string.Join('|', names.Select(Regex.Escape)) + @")(?!\w)"
            : "(?<!name=)\"(" + string.Join('|', names.Select(Regex.Escape)) + ")\"";
        var find = new Regex(pattern, RegexOptions.CultureInvariant);
        var hits = new List<string>();
        var root = EngineSources();
        foreach (var file in SourceFiles(root))
        {
            var lines = File.ReadAllLines(file);
            for (int i = 0; i < lines.Length; i++)
                foreach (Match m in find.Matches(lines[i]))
                    hits.Add($"{Path.GetRelativePath(root, file)}:{i + 1}: {m.Groups[1].Value}");
        }
        Assert.True(hits.Count == 0, $"the engine names the game's {what.ToString().ToLowerInvariant()}s:\n" + string.Join('\n', hits));
    }

    private static List<string> Names(Content what) => (what switch
    {
        Content.Type => GameTypeNames(),
        Content.Scene => SceneCatalog.Build.Select(s => s.Name).Append(DriveScene.Name).ToList(),
        Content.Clip => typeof(Clips).GetProperties(BindingFlags.Public | BindingFlags.Static)
            .Where(p => p.PropertyType == typeof(AudioClip))
            .Select(p => ((AudioClip)p.GetValue(null)!).name).ToList(),
        _ => RegisteredIcons(),
    }).Where(n => !SharedWords.ContainsKey(n)).ToList();

    /// <summary>Every type the game declares that other code could name, nested ones too, by the name code would use.</summary>
    private static List<string> GameTypeNames()
    {
        var names = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var t in GameAssembly.GetTypes())
        {
            if (t.IsDefined(typeof(CompilerGeneratedAttribute), false)) continue;
            // A type nested out of sight (a private holder of state) is nothing the engine could name.
            if (t.IsNested && !t.IsNestedPublic && !t.IsNestedAssembly) continue;
            if (t.Namespace is { } ns && (ns.StartsWith("System", StringComparison.Ordinal) || ns.StartsWith("Microsoft", StringComparison.Ordinal))) continue;
            string name = t.Name.Split('`')[0];
            if (!Regex.IsMatch(name, @"^[A-Za-z_]\w*$")) continue;
            names.Add(name);
        }
        return names.ToList();
    }

    /// <summary>The icon names the game registers when it is wired to a host.</summary>
    private static List<string> RegisteredIcons()
    {
        using var host = TestHost.Create();
        GameStartup.WireGame();
        return IconPainters.Names.ToList();
    }

    /// <summary>The engine project's folder, found from the tests' own folder upwards.</summary>
    private static string EngineSources()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var engine = Path.Combine(dir.FullName, "src", "Twisto.Engine");
            if (File.Exists(Path.Combine(engine, "Twisto.Engine.csproj"))) return engine;
        }
        throw new DirectoryNotFoundException("src/Twisto.Engine is not above " + AppContext.BaseDirectory);
    }

    private static List<string> SourceFiles(string root)
    {
        var files = Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories)
            .Where(f => !Path.GetRelativePath(root, f).Split(Path.DirectorySeparatorChar).Any(part => part is "bin" or "obj"))
            .ToList();
        Assert.Contains(files, f => Path.GetFileName(f) == "Engine.cs");
        return files;
    }
}
