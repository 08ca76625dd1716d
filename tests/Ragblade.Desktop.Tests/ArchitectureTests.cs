/*
 * Holds the layering of engine, game and desktop with two kinds of evidence. Reflection reads the
 * references and member types of the built assemblies, while text scans read the C# sources on
 * disk, which start at the folder holding Ragblade.sln. Scans report each offending line as path,
 * number and text, so a failed assertion shows where to look. Text rules also count comments and
 * strings, not just code.
 */
using System.Reflection;
using System.Text.RegularExpressions;
using Ragblade.Engine;
using Ragblade.Game;

namespace Ragblade.Desktop.Tests;

/// <summary>The few layout rules the code map in the README promises, held against the real tree.</summary>
public partial class ArchitectureTests
{
    /// <summary>
    /// Runtime and GameManager merely mark their assemblies; moving either type to another project
    /// would change what the tests examine.
    /// </summary>
    private static readonly Assembly Engine = typeof(Runtime).Assembly;
    private static readonly Assembly Game = typeof(GameManager).Assembly;

    // Words that only mean something in this game; the engine must get by without them.
    [GeneratedRegex(@"\b(coins?|crystals?|chests?|keys? pickup|swords?|trophy|hero|crossbows?|enem(y|ies)|hostages?|quests?|barrels?|blood|fighters?|arena|weapons?|bonus|ragblade(?!\.Engine))\b", RegexOptions.IgnoreCase)]
    private static partial Regex GameWord();

    // A use of the scene builders' namespace; the engine's own Scenes namespace does not count.
    [GeneratedRegex(@"Ragblade\.Game\.Scenes|(?<!Engine\.)\bScenes\.[A-Z]")]
    private static partial Regex SceneBuilderUse();

    [Fact]
    public void The_engine_references_nothing_of_the_game_and_the_game_nothing_of_the_desktop()
    {
        // The C# compiler records just the references that code really uses, so an unused project
        // reference does not show here.
        Assert.DoesNotContain(Engine.GetReferencedAssemblies(), a => a.Name is "Ragblade.Game" or "Ragblade");
        Assert.DoesNotContain(Game.GetReferencedAssemblies(), a => a.Name == "Ragblade");
        // The one reference that must exist proves that the list is filled and names match in this
        // form.
        Assert.Contains(Game.GetReferencedAssemblies(), a => a.Name == Engine.GetName().Name);
    }

    [Fact]
    public void Only_the_engines_physics_sees_the_solver_and_only_the_desktop_sees_the_window_library()
    {
        Assert.DoesNotContain(Game.GetReferencedAssemblies(), a => a.Name is "Jitter2" or "Raylib-cs");
        Assert.DoesNotContain(Engine.GetReferencedAssemblies(), a => a.Name == "Raylib-cs");
        // The solver is allowed in the engine, so the assembly list cannot settle this; the path
        // prefix narrows its use to the physics folder.
        var found = SourceLines("src")
            .Where(line => line.Text.Contains("Jitter2", StringComparison.Ordinal) && !line.File.StartsWith("src/Ragblade.Engine/Physics/", StringComparison.Ordinal))
            .Select(line => $"{line.File}:{line.Number}: {line.Text.Trim()}");
        // The query is lazy: files are read here, and hits become the failure text.
        Assert.Empty(found);
    }

    [Fact]
    public void The_engine_source_names_no_game_concept()
    {
        // Matching is by whole word: "coin" in a comment is a hit, but "CoinCounter" is not,
        // having no word boundary inside.
        var found = SourceLines("src/Ragblade.Engine")
            .Where(line => GameWord().IsMatch(line.Text))
            .Select(line => $"{line.File}:{line.Number}: {line.Text.Trim()}");

        Assert.Empty(found);
        // Type names are split at each lower-to-upper step first, so "CoinCounter" becomes "Coin
        // Counter" and "Coin" is caught.
        Assert.DoesNotContain(Engine.GetTypes(), t => GameWord().IsMatch(Regex.Replace(t.Name, "(?<=[a-z])(?=[A-Z])", " ")));
    }

    [Fact]
    public void The_window_draws_engine_types_only()
    {
        var found = SourceLines("src/Ragblade.Desktop/Window")
            .Where(line => line.Text.Contains("Ragblade.Game", StringComparison.Ordinal))
            .Select(line => $"{line.File}:{line.Number}: {line.Text.Trim()}");
        Assert.Empty(found);

        // A type can be used without its full namespace in the text, for example through a global
        // using, so the compiled signatures are checked too.
        var window = typeof(Window.GameWindow).Assembly.GetTypes().Where(t => t.Namespace == "Ragblade.Desktop.Window").ToList();
        // Without this, renaming the namespace would leave nothing to check and the test would
        // still pass.
        Assert.NotEmpty(window);
        // DeclaredOnly leaves out inherited members, which the window code does not choose;
        // private ones do count.
        var signatures = window.SelectMany(t => t.GetMembers(BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .SelectMany(SignatureTypes)
            .Where(t => t.Assembly == Game)
            .Select(t => t.FullName)
            .Distinct();
        Assert.Empty(signatures);
    }

    [Fact]
    public void Behaviour_folders_never_use_the_scene_builders()
    {
        var scenes = SourceLines("src/Ragblade.Game/scenes").Select(line => line.File).Distinct().ToList();
        Assert.NotEmpty(scenes);
        // The scan below knows the builders by their namespace, so a builder declared under
        // another one would slip past it.
        Assert.All(scenes, file => Assert.Contains("namespace Ragblade.Game.Scenes;", File.ReadAllText(Path.Combine(RepoRoot, file))));

        // Only the session, which puts the scenes together, sits outside them and uses them.
        var found = SourceLines("src/Ragblade.Game")
            .Where(line => !line.File.StartsWith("src/Ragblade.Game/scenes/", StringComparison.Ordinal) && line.File != "src/Ragblade.Game/GameSession.cs")
            .Where(line => SceneBuilderUse().IsMatch(line.Text))
            .Select(line => $"{line.File}:{line.Number}: {line.Text.Trim()}");
        Assert.Empty(found);
    }

    /// <summary>
    /// Constructors give parameters but no return type. Events and nested types fall to the empty
    /// case, yet event accessors arrive as methods and nested types come from GetTypes themselves.
    /// </summary>
    private static IEnumerable<Type> SignatureTypes(MemberInfo member) => member switch
    {
        FieldInfo f => [f.FieldType],
        PropertyInfo p => [p.PropertyType],
        MethodBase m => m.GetParameters().Select(p => p.ParameterType).Concat(m is MethodInfo mi ? [mi.ReturnType] : []),
        _ => [],
    };

    private static string RepoRoot { get; } = FindRoot();

    private static string FindRoot()
    {
        // Climbs from the test output folder towards the drive's root, whose Parent is null and
        // ends the loop.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Ragblade.sln")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException("The tests run outside the repository: no Ragblade.sln above " + AppContext.BaseDirectory);
    }

    private static IEnumerable<(string File, int Number, string Text)> SourceLines(string folder)
    {
        var root = Path.Combine(RepoRoot, folder);
        // Paths become relative with forward slashes because callers compare prefixes such as
        // "src/Ragblade.Game/scenes/". Ordinal order keeps reports stable, and i + 1 turns the
        // zero-based index into a line number.
        return Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories)
            .Where(path => !path.Contains("/obj/", StringComparison.Ordinal) && !path.Contains("/bin/", StringComparison.Ordinal))
            .Order(StringComparer.Ordinal)
            .SelectMany(path => File.ReadLines(path).Select((text, i) => (Path.GetRelativePath(RepoRoot, path).Replace('\\', '/'), i + 1, text)));
    }
}
