/*
 * Builds a table of labelled level files, many of them one valid map with a single change, each
 * paired with the outcome its reading must give. A case holds a delegate that writes its file to a
 * path the caller picks, so nothing touches the disk until a test asks for it. Map edits the valid
 * map as a JSON tree and Text edits it as a string, while the last cases write raw bytes, a pipe
 * or a link. Tests take the labels from Labels and look the case up in Cases.
 */
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json.Nodes;

namespace Ragblade.Game.Tests.core;

/// <summary>
/// Hand-edited level files, each at the edge of one field, and what reading one must give: the
/// level refused with an error line (its place, its field and a piece of its text), or played,
/// with a note where something is skipped. The loader's tests and the level check's share it.
/// </summary>
public static class BrokenLevels
{
    /// <summary>What a case must give. <see cref="Where"/> set: refused with a line "file: Where: ...Text...". Else played, noting <see cref="Text"/> when set.</summary>
    public sealed record Outcome(string? Where, string? Text)
    {
        /// <summary>
        /// Where alone decides this. Text may be set on either kind of outcome: a piece of the
        /// error for a refusal, a piece of the note for a level that plays.
        /// </summary>
        public bool Refused => Where is not null;
    }

    /// <summary>
    /// Write can run more than once with different paths. Cases built by Map or Text without a
    /// fixed name then name the level after each file.
    /// </summary>
    public sealed record Case(Action<string> Write, Outcome Expected);

    // A 20 m × 10 m map (1280 × 640 px): x = 0 at px 640, the floor's top at py 640.
    public const string Valid = """
        {"type":"map","orientation":"orthogonal","infinite":false,"width":40,"height":20,"tilewidth":32,"tileheight":32,
         "properties":[{"name":"name","type":"string","value":"Test Yard"}],
         "layers":[
          {"type":"objectgroup","name":"actors","objects":[
            {"id":1,"name":"start","type":"spawn","point":true,"x":128,"y":640},
            {"id":2,"name":"grunt","type":"enemy","point":true,"x":768,"y":640},
            {"id":3,"name":"swordsman","type":"enemy","point":true,"x":1024,"y":640,"properties":[{"name":"kind","type":"string","value":"armed"}]}]},
          {"type":"objectgroup","name":"props","objects":[
            {"id":4,"name":"fan","type":"fan","point":true,"x":1216,"y":640,"properties":[{"name":"facing","type":"string","value":"left"},{"name":"reach","type":"float","value":1.5}]},
            {"id":5,"name":"bow","type":"crossbow","point":true,"x":640,"y":192,"properties":[{"name":"aim","type":"int","value":270}]}]}]}
        """;

    /// <summary>
    /// Asks for both values because the loader's test searches the error line for Text without a
    /// null check.
    /// </summary>
    private static Outcome Refused(string where, string text) => new(where, text);

    /// <summary>
    /// Without a note the level must play with nothing ignored at all, which is stricter than
    /// leaving the notes unchecked.
    /// </summary>
    private static Outcome Plays(string? note = null) => new(null, note);

    /// <summary>
    /// Looks through the top-level layers and returns the first object with this id, throwing when
    /// there is none. Each layer it passes must have an "objects" array, so call it before adding
    /// group or tile layers. Once two objects share an id, only the first can be reached.
    /// </summary>
    private static JsonNode Obj(JsonNode map, int id) =>
        map["layers"]!.AsArray().SelectMany(l => l!["objects"]!.AsArray()).First(o => (int)o!["id"]! == id)!;

    /// <summary>
    /// Found by position, not by name: the actors layer must stay first in Valid, and the props
    /// layer second for the cases that index it.
    /// </summary>
    private static JsonArray Actors(JsonNode map) => map["layers"]![0]!["objects"]!.AsArray();

    /// <summary>
    /// New objects go into the actors layer whatever their type, so barrels, saws and ground land
    /// there too.
    /// </summary>
    private static void Add(JsonNode map, string json) => Actors(map).Add(JsonNode.Parse(json));

    /// <summary>
    /// Creates the property list for an object that has none, such as the grunt, and otherwise
    /// appends without looking for the same name. "a fan facing both ways" relies on that to give
    /// the fan a second "facing".
    /// </summary>
    private static void Property(JsonNode map, int id, string json) =>
        ((Obj(map, id)["properties"] ??= new JsonArray()) as JsonArray)!.Add(JsonNode.Parse(json));

    /// <summary>The valid map changed by <paramref name="change"/>, named <paramref name="name"/> or after its file.</summary>
    private static Action<string> Map(string? name, Action<JsonNode> change) => path =>
    {
        // Parsed afresh on each write, so a change made for one case never reaches another. What a
        // JSON tree cannot carry, such as a bare NaN or a property given twice, has to go through
        // Text instead.
        var map = JsonNode.Parse(Valid)!;
        // The name is set before the change runs, so a change still has the last word on it. The
        // index relies on "name" being the first property in Valid.
        map["properties"]![0]!["value"] = name ?? Path.GetFileNameWithoutExtension(path);
        change(map);
        File.WriteAllText(path, map.ToJsonString());
    };

    /// <summary>The valid map's text, named after its file, edited as text.</summary>
    private static Action<string> Text(Func<string, string> edit) =>
        path => File.WriteAllText(path, edit(Valid.Replace("Test Yard", Path.GetFileNameWithoutExtension(path), StringComparison.Ordinal)));

    /// <summary>
    /// Returns 0 on success. A failure, such as a path that already exists, comes back as a nonzero
    /// result and not as an exception.
    /// </summary>
    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MakeFifo(string path, int mode);

    // Where the system has no pipes or devices, an empty file stands in: the same refusal.
    private static void Pipe(string path)
    {
        // C# has no octal literals, so the mode is parsed in base 8: 644 becomes 6 * 64 + 4 * 8 +
        // 4 = 420. The Windows check comes first so that libc is never looked up there.
        if (OperatingSystem.IsWindows() || MakeFifo(path, Convert.ToInt32("644", 8)) != 0)
        {
            File.WriteAllText(path, "");
        }
    }

    private static void EndlessDevice(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            File.WriteAllText(path, "");
            return;
        }

        // The device yields zero bytes without end, so a reader that simply read to the end of the
        // file would never return.
        File.CreateSymbolicLink(path, "/dev/zero");
    }

    /// <summary>
    /// Each group adds two levels of JSON nesting, its object and its "layers" array, on top of
    /// four for the map, its layers and the innermost object group. Depth 15 gives 34 levels and
    /// depth 40 gives 84, on either side of System.Text.Json's default limit of 64.
    /// </summary>
    private static void Nest(JsonNode map, int depth)
    {
        JsonNode inner = JsonNode.Parse("""{"type":"objectgroup","name":"deep","objects":[]}""")!;
        for (var i = 0; i < depth; i++)
        {
            // Wraps from the inside out, so g0 is the innermost group. A JsonNode can have only
            // one parent, which holds here because each group is new and is wrapped once.
            inner = new JsonObject { ["type"] = "group", ["name"] = $"g{i}", ["layers"] = new JsonArray(inner) };
        }

        // Added after the two existing layers, so the positions other helpers index do not shift.
        map["layers"]!.AsArray().Add(inner);
    }

    // A 20 m × 6 m map with a block 4.5 m high from x = 1 m to 3 m; everything stands on the floor.
    private static void Low(JsonNode map)
    {
        // 12 rows of 32 px are 384 px, or 6 m at 64 px to the metre.
        map["height"] = 12;
        foreach (var obj in map["layers"]!.AsArray().SelectMany(l => l!["objects"]!.AsArray()))
        {
            // The map loses 8 rows, 8 * 32 = 256 px, and y counts down from the top, so the floor
            // moves from 640 to 384. This must run before the tower is added, as the tower's y is
            // already given for the lower map.
            obj!["y"] = (double)obj["y"]! - 256;
        }

        // Spans px 704 to 832, which is 1 m to 3 m, and from y 96 down to the floor at 384: 288 /
        // 64 = 4.5 m.
        Add(map, """{"id":9,"name":"tower","type":"ground","x":704,"y":96,"width":128,"height":288}""");
        // At its old x of 768, 2 m, the grunt would stand inside the tower. The case with a head
        // in the top edge puts it back there after this call, but on the tower's top: 4.5 m plus
        // its height reaches the 6.3 m in the message.
        Obj(map, 2)["x"] = 1100;
        // The shift took the crossbow from y 192 to -64, above the map; 128 hangs it 4 m over the
        // floor.
        Obj(map, 5)["y"] = 128;
    }

    /// <summary>
    /// Labels are looked up as literal text by tests, so renaming one breaks them. The indexer form
    /// lets a repeated label silently replace the earlier case instead of throwing. Where a size is
    /// refused, the figure follows from tiles times tile pixels over 64: a height of -20 gives -20
    /// * 32 / 64 = -10 m. The oversized file is the valid map followed by spaces, still sound JSON,
    /// so its size is the one thing to refuse.
    /// </summary>
    public static IReadOnlyDictionary<string, Case> Cases { get; } = new Dictionary<string, Case>
    {
        // The map's size.
        ["no tiles across"] = new(Map(null, m => m["width"] = 0), Refused("map: width", "0 m wide; a level is 10 to 80 m wide")),
        ["tiles of no width"] = new(Map(null, m => m["tilewidth"] = 0), Refused("map: width", "0 m wide")),
        ["a negative height"] = new(Map(null, m => m["height"] = -20), Refused("map: height", "-10 m high; a level is 6 to 30 m high")),
        ["a width past 2^31"] = new(Text(t => t.Replace("\"width\":40", "\"width\":2147483648", StringComparison.Ordinal)), Refused("map: json", "($.width): The JSON value could not be converted")),
        ["tiles times tile width past any size"] = new(Map(null, m => (m["width"], m["tilewidth"]) = (int.MaxValue, int.MaxValue)), Refused("map: width", "a level is 10 to 80 m wide")),

        // Where things stand.
        ["an enemy at x = 1e30"] = new(Map(null, m => Obj(m, 2)["x"] = 1e30), Refused("object 2 'grunt': x", "lies outside the map")),
        ["an enemy past a float's range"] = new(Text(t => t.Replace("\"x\":768", "\"x\":1e400", StringComparison.Ordinal)), Refused("object 2 'grunt': x", "(Infinity, 640) lies outside the map")),
        ["a NaN position"] = new(Text(t => t.Replace("\"x\":768", "\"x\":NaN", StringComparison.Ordinal)), Refused("map: json", "($.layers[0].objects[1].x)")),
        ["a layer offset of 1e30"] = new(Map(null, m => m["layers"]![1]!["offsetx"] = 1e30), Refused("object 4 'fan': x", "lies outside the map")),
        ["ground 1e30 px across"] = new(Map(null, m => Add(m, """{"id":9,"name":"slab","type":"ground","x":0,"y":600,"width":1e30,"height":40}""")), Refused("object 9 'slab': x", "lies outside the map")),
        ["ground of negative width"] = new(Map(null, m => Add(m, """{"id":9,"name":"slab","type":"ground","x":900,"y":600,"width":-64,"height":40}""")), Refused("object 9 'slab': width", "ground is a rectangle")),
        ["a rotation of 1e9 degrees"] = new(Map(null, m => Obj(m, 2)["rotation"] = 1e9), Plays("object 2 'grunt': rotation ignored")),
        ["an enemy walled in by ground"] = new(Map(null, m =>
        {
            // The roof covers px 672 to 864 and its underside is at y 480, where both walls begin.
            // They leave a closed room from px 704 to 832, 2 m wide and 2.5 m high, with the grunt
            // at 768 in its middle.
            Add(m, """{"id":9,"name":"roof","type":"ground","x":672,"y":448,"width":192,"height":32}""");
            Add(m, """{"id":10,"name":"west","type":"ground","x":672,"y":480,"width":32,"height":160}""");
            Add(m, """{"id":11,"name":"east","type":"ground","x":832,"y":480,"width":32,"height":160}""");
        }), Refused("object 2 'grunt': x", "cannot be reached: ground closes it in")),
        ["an enemy behind a gap of 0.5 m"] = new(Map(null, m =>
        {
            Add(m, """{"id":9,"name":"roof","type":"ground","x":672,"y":448,"width":192,"height":32}""");
            // Ends at 480 + 128 = 608, which leaves 32 px, 0.5 m, open above the floor at 640. The
            // gap is on the fighter's side and is the one difference from the sealed room.
            Add(m, """{"id":10,"name":"west","type":"ground","x":672,"y":480,"width":32,"height":128}""");
            Add(m, """{"id":11,"name":"east","type":"ground","x":832,"y":480,"width":32,"height":160}""");
        }), Plays()),
        ["an enemy in the map's right edge"] = new(Map(null, m => Obj(m, 3)["x"] = 1280), Refused("object 3 'swordsman': x", "stands against the map's right edge: its middle is 0 m from it; keep it 0.3 m away")),
        ["the fighter in the map's left edge"] = new(Map(null, m => Obj(m, 1)["x"] = 0), Refused("object 1 'start': x", "stands against the map's left edge")),
        ["the fighter under a low block"] = new(Map(null, m => Add(m, """{"id":9,"name":"lintel","type":"ground","x":64,"y":560,"width":128,"height":40}""")), Refused("object 1 'start': x", "stands against ground that rises beside it")),
        ["an enemy's head in the map's top edge"] = new(Map(null, m => { Low(m); Obj(m, 2)["x"] = 768; Obj(m, 2)["y"] = 96; }), Refused("object 2 'grunt': y", "reaches 6.3 m high, into the map's top edge at 6 m")),
        ["an enemy on the floor beside a tall block"] = new(Map(null, Low), Plays()),

        // Values of the custom properties.
        ["a fan with no push"] = new(Map(null, m => Property(m, 4, """{"name":"push","type":"float","value":0}""")), Plays()),
        ["a fan pushing back"] = new(Map(null, m => Property(m, 4, """{"name":"push","type":"float","value":-1}""")), Refused("object 4 'fan': push", "-1 is out of range; expected a number from 0 to 100")),
        ["a fan push of 1e39"] = new(Map(null, m => Property(m, 4, """{"name":"push","type":"float","value":1e39}""")), Refused("object 4 'fan': push", "1e39 is out of range")),
        ["a fan of no reach"] = new(Map(null, m => Obj(m, 4)["properties"]![1]!["value"] = 0), Refused("object 4 'fan': reach", "0 is out of range; expected a number from 1 to 12")),
        ["a barrel that breaks at no force"] = new(Map(null, m => Add(m, """{"id":9,"name":"keg","type":"barrel","point":true,"x":1100,"y":640,"properties":[{"name":"breakForce","type":"float","value":0}]}""")), Refused("object 9 'keg': breakForce", "0 is out of range")),
        ["a decimal comma"] = new(Map(null, m => Add(m, """{"id":9,"name":"saw","type":"saw","point":true,"x":1100,"y":640,"properties":[{"name":"damage","type":"string","value":"1,5"}]}""")), Refused("object 9 'saw': damage", "expected float, found string \"1,5\"")),
        ["a number typed as text"] = new(Map(null, m => Property(m, 4, """{"name":"push","type":"float","value":"abc"}""")), Refused("object 4 'fan': push", "expected float, found float \"abc\"")),
        ["a flag written yes"] = new(Map(null, m => m["properties"]!.AsArray().Add(JsonNode.Parse("""{"name":"bonus","type":"bool","value":"yes"}"""))), Refused("map: bonus", "expected bool, found bool \"yes\"")),
        ["a saw speed"] = new(Map(null, m => Add(m, """{"id":9,"name":"saw","type":"saw","point":true,"x":1100,"y":640,"properties":[{"name":"speed","type":"float","value":0}]}""")), Refused("object 9 'saw': speed", "unknown property (known here: damage)")),
        ["a crossbow reload time"] = new(Map(null, m => Property(m, 5, """{"name":"reload","type":"float","value":-1}""")), Refused("object 5 'bow': reload", "unknown property (known here: aim)")),
        ["enemy health of 2^31"] = new(Map(null, m => Property(m, 2, """{"name":"health","type":"int","value":2147483648}""")), Refused("object 2 'grunt': health", "unknown property (known here: kind, facing)")),
        ["an aim of 1e9 degrees"] = new(Map(null, m => Obj(m, 5)["properties"]![0]!["value"] = 1e9), Refused("object 5 'bow': aim", "1000000000 is out of range; expected a number from 0 to 360")),
        ["an aim on an enemy"] = new(Map(null, m => Property(m, 2, """{"name":"aim","type":"float","value":90}""")), Refused("object 2 'grunt': aim", "unknown property")),
        ["a fan facing both ways"] = new(Map(null, m => Property(m, 4, """{"name":"facing","type":"string","value":"right"}""")), Refused("object 4 'fan': facing", "given twice: keep one value")),
        ["the width given twice"] = new(Text(t => t.Replace("\"width\":40", "\"width\":40,\"width\":400", StringComparison.Ordinal)), Refused("map: json", "Duplicate property 'width'")),

        // The objects.
        ["an object of no type"] = new(Map(null, m => Obj(m, 2).AsObject().Remove("type")), Refused("object 2 'grunt': type", "missing; expected one of spawn, enemy")),
        ["a type that is a number"] = new(Map(null, m => Obj(m, 2)["type"] = 5), Refused("map: json", "could not be converted to System.String")),
        ["no spawn"] = new(Map(null, m => Actors(m).RemoveAt(0)), Refused("map: spawn", "missing: place one point of type 'spawn'")),
        ["two spawns"] = new(Map(null, m => Add(m, """{"id":9,"name":"again","type":"spawn","point":true,"x":200,"y":640}""")), Refused("object 9 'again': type", "a second spawn; the fighter starts at object 1")),
        ["no enemies"] = new(Map(null, m => { Actors(m).RemoveAt(2); Actors(m).RemoveAt(1); }), Refused("map: enemy", "none: a level is won by defeating its enemies")),
        ["no layers"] = new(Map(null, m => m["layers"] = new JsonArray()), Refused("map: spawn", "missing")),
        ["five keys"] = new(Map(null, m =>
        {
            // Ids run from 20 to 24. With room for 3 keys, 20 to 22 stay, so 23 is the first one
            // left out.
            for (var i = 0; i < 5; i++)
            {
                Add(m, $$"""{"id":{{20 + i}},"name":"key","type":"key","point":true,"x":{{800 + (i * 40)}},"y":300}""");
            }
        }), Plays("object 23 'key': left out: a level places at most 3 keys")),
        ["an id given twice"] = new(Map(null, m => Obj(m, 3)["id"] = 2), Plays("object id 2 is used by 2 objects")),
        ["1001 objects"] = new(Map(null, m =>
        {
            // The valid map already holds 5 objects, so 996 more make 1001, one past the limit. An
            // object added to Valid must be counted here too.
            for (var i = 0; i < 1001 - 5; i++)
            {
                m["layers"]![1]!["objects"]!.AsArray().Add(JsonNode.Parse($$"""{"id":{{100 + i}},"type":"box","point":true,"x":1100,"y":640}"""));
            }
        }), Refused("map: objects", "more than 1000 objects; a level holds at most 1000")),
        ["fifty unknown properties"] = new(Map(null, m =>
        {
            // One error for each property makes 50. The expected "30 more" means 20 are shown, so
            // this number and the text depend on the reader's line limit.
            for (var i = 0; i < 50; i++)
            {
                // The names differ, so each property is an unknown one and not a repeat of the
                // last.
                Property(m, 2, $$"""{"name":"p{{i}}","type":"int","value":{{i}}}""");
            }
        }), Refused("map: errors", "30 more error(s) not shown")),
        ["101 ragdolls"] = new(Map(null, m =>
        {
            // 99 plus the grunt and the swordsman make 101. Even turns add 50 enemies and odd
            // turns 49 hostages, so the limit is passed by the two kinds together and by neither
            // alone.
            for (var i = 0; i < 99; i++)
            {
                // The last x is 700 + 98 * 5 = 1190, still inside the 1280 px map, so no position
                // gives a reason to refuse.
                Add(m, $$"""{"id":{{100 + i}},"type":"{{(i % 2 == 0 ? "enemy" : "hostage")}}","point":true,"x":{{700 + (i * 5)}},"y":640}""");
            }
        }), Refused("map: enemy", "101 enemies and hostages; a level holds at most 100")),
        ["an object named over two lines"] = new(Map(null, m => Add(m, """{"id":9,"name":"a\nerror: forged","type":"trampoline","point":true,"x":900,"y":640}""")), Refused("object 9 'a\\u000Aerror: forged': type", "'trampoline' is unknown")),

        // The level's name.
        ["a name over two lines"] = new(Map("Yard\nerror: forged", _ => { }), Refused("map: name", "holds the control character U+000A: a level's name is one line of plain text")),
        ["a name turning text around"] = new(Map("Yard\u202Edray", _ => { }), Refused("map: name", "holds the control character U+202E")),
        ["a name of 10000 letters"] = new(Map(new string('W', 10000), _ => { }), Refused("map: name", "10000 characters")),
        ["a name with path separators"] = new(Map("../../up\\and/out", _ => { }), Plays()),

        // The file and its text.
        ["a file cut off in the middle"] = new(path => File.WriteAllText(path, Valid[..300]), Refused("map: json", "malformed JSON at line 5")),
        ["a byte-order mark and CRLF line ends"] = new(path => File.WriteAllText(path, Valid.Replace("\n", "\r\n", StringComparison.Ordinal).Replace("Test Yard", Path.GetFileNameWithoutExtension(path), StringComparison.Ordinal), new UTF8Encoding(encoderShouldEmitUTF8Identifier: true)), Plays()),
        ["a file in UTF-16"] = new(path => File.WriteAllText(path, Valid.Replace("Test Yard", Path.GetFileNameWithoutExtension(path), StringComparison.Ordinal), Encoding.Unicode), Plays()),
        ["groups 15 deep"] = new(Map(null, m => Nest(m, 15)), Plays()),
        ["groups 40 deep"] = new(Map(null, m => Nest(m, 40)), Refused("map: json", "depth")),
        ["tile layers of an unknown compression"] = new(Map(null, m =>
        {
            // One note for each layer makes 30; 20 are shown and the closing line counts the other
            // 10. These are notes and not errors, so the level still plays.
            for (var i = 0; i < 30; i++)
            {
                m["layers"]!.AsArray().Add(JsonNode.Parse($$"""{"type":"tilelayer","name":"art{{i}}","encoding":"base64","compression":"rot13","data":"AAAA"}"""));
            }
        }), Plays("10 more note(s) not shown")),
        ["an empty file"] = new(path => File.WriteAllText(path, ""), Refused("map: file", "empty, or not a regular file")),
        ["a pipe"] = new(Pipe, Refused("map: file", "empty, or not a regular file")),
        ["a link to an endless device"] = new(EndlessDevice, Refused("map: file", "empty, or not a regular file")),
        ["a file of 5 MB"] = new(path => File.WriteAllText(path, Valid + new string(' ', 5 << 20)), Refused("map: file", "5 MB; a level file is at most 4 MB")),
    };

    /// <summary>
    /// Must stay below Cases: static initialisers run in textual order, and above it Cases would
    /// still be null. Labels are handed out because xUnit can serialise a string and list each as
    /// its own test, which it cannot do with a case's delegate.
    /// </summary>
    public static TheoryData<string> Labels { get; } = [.. Cases.Keys];
}
