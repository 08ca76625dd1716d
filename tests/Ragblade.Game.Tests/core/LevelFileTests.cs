/*
 * Feeds level maps to LevelReader and LevelSet and checks the layout or the error lines that come
 * back. The single-map tests begin with one valid map, parse it into a JSON tree, let a callback
 * change a detail and hand the text to the reader, so each case shows only what differs. The
 * folder test writes several variants to a temporary directory and checks how LevelSet sorts and
 * separates them. In these tests a reading with an error has no layout, while ignored content is
 * noted apart and leaves the layout usable.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Ragblade.Game.Levels;

namespace Ragblade.Game.Tests.core;

public class LevelFileTests
{
    // The hand-edited files' map: 20 m × 10 m (1280 × 640 px), x = 0 at px 640, the floor's top at py 640.
    private const string Valid = BrokenLevels.Valid;

    /// <summary>
    /// Parses the valid text anew on each call, so a change can't leak into another case; without a
    /// change the map goes in as it is. The file name given here is what the error lines begin
    /// with.
    /// </summary>
    private static LevelReading Read(Action<JsonNode>? change = null)
    {
        var map = JsonNode.Parse(Valid)!;
        change?.Invoke(map);
        return LevelReader.Read("yard.tmj", map.ToJsonString());
    }

    /// <summary>
    /// Searches the top-level layers only. It throws when no object has the id, and also on a layer
    /// without an objects array, such as a group or a tile layer.
    /// </summary>
    private static JsonNode Obj(JsonNode map, int id) =>
        map["layers"]!.AsArray().SelectMany(l => l!["objects"]!.AsArray()).First(o => (int)o!["id"]! == id)!;

    /// <summary>
    /// Appends to the first layer; the lists of enemies expected below follow this file order.
    /// </summary>
    private static void Add(JsonNode map, string json) => map["layers"]![0]!["objects"]!.AsArray().Add(JsonNode.Parse(json));

    /// <summary>
    /// The scale is 64 px to the metre: x = (px − 640) / 64 and y = (640 − py) / 64. The spawn
    /// moved to px 448 on the floor therefore lands at (−3, 0).
    /// </summary>
    [Fact]
    public void Map_pixels_become_world_metres_with_y_up_and_x_from_the_middle()
    {
        var reading = Read(map =>
        {
            // A block 2 m wide, 1 m high, its left edge at x = 3 m; a barrel drawn as a rectangle on it.
            Add(map, """{"id":6,"name":"block","type":"ground","x":832,"y":576,"width":128,"height":64}""");
            Add(map, """{"id":7,"name":"keg","class":"barrel","x":864,"y":536,"width":64,"height":40}""");
            // Behind the start, one turned by hand and one left to face the fighter.
            map["layers"]![0]!["objects"]![0]!["x"] = 448;
            Add(map, """{"id":8,"name":"rear","type":"enemy","point":true,"x":64,"y":640}""");
            Add(map, """{"id":9,"name":"lookout","type":"enemy","point":true,"x":96,"y":640,"properties":[{"name":"facing","type":"string","value":"left"}]}""");
        });

        Assert.Empty(reading.Errors);
        var level = reading.Layout!;
        Assert.Equal("Test Yard", level.Name);
        Assert.Equal((-10f, 10f, 10f), (level.Left, level.Right, level.Top));
        Assert.Equal(new Vector2(-3f, 0f), level.Spawn);
        Assert.Equal([new Vector2(2f, 0f), new Vector2(6f, 0f), new Vector2(-9f, 0f), new Vector2(-8.5f, 0f)], level.Enemies.Select(e => e.Position));
        Assert.Equal([EnemyKind.Plain, EnemyKind.Armed, EnemyKind.Plain, EnemyKind.Plain], level.Enemies.Select(e => e.Kind));
        // The first two stand to the right of the fighter at x = −3 and so face left. The rear one
        // at −9 turns right towards the fighter, while the lookout at −8.5 would do the same if
        // its facing property did not win.
        Assert.Equal([false, false, true, false], level.Enemies.Select(e => e.FacesRight));
        // A ground piece is held as centre and full size: px 832 + 64 = 896 gives x = 4, and the
        // height of 1 m from the floor puts the centre at y = 0.5.
        Assert.Contains(new GroundPiece(new Vector2(4f, 0.5f), new Vector2(2f, 1f)), level.Ground);

        // The 1.9 "class" is read like the 1.8 "type"; a rectangle stands on its bottom edge.
        var barrel = Assert.Single(level.Props, p => p.Kind == PropKind.Barrel);
        // The middle, px 864 + 32 = 896, gives x = 4; the bottom edge, py 536 + 40 = 576, gives y
        // = 1, which is the top of the block.
        Assert.Equal(new Vector2(4f, 1f), barrel.Position);
        var fan = Assert.Single(level.Props, p => p.Kind == PropKind.Fan);
        Assert.True(fan.Tuning.FacesLeft);
        Assert.Equal(1.5f, fan.Tuning.Reach);
        var bow = Assert.Single(level.Props, p => p.Kind == PropKind.Crossbow);
        Assert.Equal(new Vector2(0f, 7f), bow.Position);
        // Compared by distance rather than equality, to leave room for float rounding in the
        // direction.
        Assert.True(Vector2.Distance(-Vector2.UnitY, bow.Aim) < 1e-4f, $"aim {bow.Aim}");
    }

    [Fact]
    public void Groups_add_their_offsets_and_layers_the_game_does_not_use_are_noted_not_refused()
    {
        var reading = Read(map =>
        {
            // Offsets of the group and its inner layer add up: px 640 + 64 = 704 gives x = 1, and
            // py 704 − 64 = 640 gives y = 0. Without the layer's offset the hostage would lie 1 m
            // below the floor.
            map["layers"]!.AsArray().Add(JsonNode.Parse("""
                {"type":"group","name":"upper","offsetx":64,"layers":[
                  {"type":"objectgroup","name":"more","offsety":-64,"objects":[
                    {"id":8,"name":"hostage","type":"hostage","point":true,"x":640,"y":704,"rotation":30}]}]}
                """));
            map["layers"]!.AsArray().Add(JsonNode.Parse("""{"type":"tilelayer","name":"art","data":[0]}"""));
        });

        Assert.Empty(reading.Errors);
        Assert.Equal([new Vector2(1f, 0f)], reading.Layout!.Hostages);
        // One note for the tile layer and one for the hostage's rotation; neither counts as an
        // error.
        Assert.Equal(2, reading.Ignored.Count);
        Assert.Contains(reading.Ignored, n => n.Contains("tilelayer layer 'art' ignored", StringComparison.Ordinal));
        Assert.Contains(reading.Ignored, n => n.Contains("object 8 'hostage': rotation ignored", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each row holds the place named in the error line, the change that causes it and a part of
    /// the message. A change must break one rule only, since the test accepts a single error. The
    /// positions are chosen for that: the grunt stands at px 768, so the rock from 736 to 800
    /// encloses it, while the wall starting at 784 only rises 0.25 m beside it. The row without
    /// enemies removes index 2 before index 1, because the first removal would otherwise shift the
    /// second.
    /// </summary>
    public static TheoryData<string, Action<JsonNode>, string> Broken { get; } = new()
    {
        { "map: json", _ => { }, "malformed JSON at line" },
        { "object 9 'spring': type", m => Add(m, """{"id":9,"name":"spring","type":"trampoline","point":true,"x":900,"y":640}"""), "'trampoline' is unknown" },
        { "object 9 '': type", m => Add(m, """{"id":9,"point":true,"x":900,"y":640}"""), "missing; expected one of spawn, enemy" },
        { "map: spawn", m => m["layers"]![0]!["objects"]!.AsArray().RemoveAt(0), "missing" },
        { "object 9 'again': type", m => Add(m, """{"id":9,"name":"again","type":"spawn","point":true,"x":200,"y":640}"""), "a second spawn" },
        { "map: enemy", m => { m["layers"]![0]!["objects"]!.AsArray().RemoveAt(2); m["layers"]![0]!["objects"]!.AsArray().RemoveAt(1); }, "none" },
        { "object 2 'grunt': x", m => Obj(m, 2)["x"] = 1400, "outside the map" },
        { "object 2 'grunt': y", m => Obj(m, 2)["y"] = -10, "outside the map" },
        { "object 2 'grunt': y", m => Obj(m, 2)["y"] = 400, "stands in the air" },
        { "object 2 'grunt': y", m => Add(m, """{"id":9,"name":"rock","type":"ground","x":736,"y":576,"width":64,"height":64}"""), "stands inside ground" },
        { "object 2 'grunt': kind", m => Obj(m, 2)["properties"] = JsonNode.Parse("""[{"name":"kind","type":"string","value":"ninja"}]"""), "\"ninja\" is not one of plain, dummy" },
        { "object 2 'grunt': kind", m => Obj(m, 2)["properties"] = JsonNode.Parse("""[{"name":"kind","type":"int","value":3}]"""), "expected string, found int 3" },
        { "object 4 'fan': reach", m => Obj(m, 4)["properties"]![1]!["value"] = 40, "40 is out of range; expected a number from 1 to 12" },
        { "object 4 'fan': push", m => Obj(m, 4)["properties"]!.AsArray().Add(JsonNode.Parse("""{"name":"push","type":"string","value":"strong"}""")), "expected float" },
        { "object 4 'fan': speed", m => Obj(m, 4)["properties"]!.AsArray().Add(JsonNode.Parse("""{"name":"speed","type":"float","value":2}""")), "unknown property (known here: push, reach, facing)" },
        { "map: name", m => m["properties"] = JsonNode.Parse("[]"), "missing" },
        { "map: width", m => m["width"] = 200, "a level is 10 to 80 m wide" },
        { "map: infinite", m => m["infinite"] = true, "infinite maps" },
        { "object 9 'block': width", m => Add(m, """{"id":9,"name":"block","type":"ground","point":true,"x":900,"y":640}"""), "ground is a rectangle" },
        { "object 2 'grunt': x", m => Obj(m, 2)["x"] = 256, "within reach of the fighter's standing weapon" },
        { "object 2 'grunt': x", m => Add(m, """{"id":9,"name":"saw","type":"saw","point":true,"x":832,"y":640}"""), "from the saw at x = 3 m: it would cut itself" },
        { "object 2 'grunt': x", m => Add(m, """{"id":9,"name":"wall","type":"ground","x":784,"y":512,"width":64,"height":128}"""), "stands against ground that rises beside it" },
        { "object 3 'swordsman': x", m => Obj(m, 4)["properties"]![1]!["value"] = 3, "in the stream of the fan at x = 9 m" },
        { "object 5 'bow': aim", m => Obj(m, 5)["properties"]![0]!["value"] = 217, "shoots at the fighter" },
        {
            "object 4 'fan': facing", m =>
            {
                // Px 448 is x = −3, and the fan faces left, so the stream runs from there towards
                // the fighter's start.
                Obj(m, 4)["x"] = 448;
                // 12 is the longest reach allowed, so the stream passes the left edge at −10
                // without adding a range error.
                Obj(m, 4)["properties"]![1]!["value"] = 12;
            }, "blows over the fighter"
        },
    };

    // Every fault leaves the level out with one line that names the file, the object or the map, and the field.
    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_file_gives_one_error_line_naming_where_and_what(string where, Action<JsonNode> change, string message)
    {
        // Read works on a parsed tree and so can only produce well-formed JSON; the malformed case
        // cuts the raw text after 200 characters instead.
        var reading = where == "map: json"
            ? LevelReader.Read("yard.tmj", Valid[..200])
            : Read(change);

        Assert.Null(reading.Layout);
        // Exactly one error: a fault that set off further complaints about the same map would fail
        // here.
        var error = Assert.Single(reading.Errors).ToString();
        Assert.StartsWith($"yard.tmj: {where}: ", error);
        Assert.Contains(message, error);
        Assert.DoesNotContain('\n', error);
    }

    [Fact]
    public void Files_play_in_the_order_of_their_names_numbers_counted_as_numbers_and_a_broken_one_is_left_out()
    {
        var folder = Directory.CreateTempSubdirectory("ragblade-levels-").FullName;
        try
        {
            // Written out of order, and with a 10 that plain text sorting would put before the 2.
            foreach (var (file, name) in new[] { ("10-last.tmj", "Ten"), ("2-second.tmj", "Two"), ("1-first.tmj", "One"), ("bonus.tmj", "Gold") })
            {
                var map = JsonNode.Parse(Valid)!;
                map["properties"]![0]!["value"] = name;
                if (file == "bonus.tmj")
                {
                    // The bonus level carries this property, and it is expected in Bonus and not
                    // among the regular levels.
                    map["properties"]!.AsArray().Add(JsonNode.Parse("""{"name":"bonus","type":"bool","value":true}"""));
                }

                File.WriteAllText(Path.Combine(folder, file), map.ToJsonString());
            }

            File.WriteAllText(Path.Combine(folder, "3-broken.tmj"), "{ not json");
            File.WriteAllText(Path.Combine(folder, "notes.txt"), "not a level");
            var set = LevelSet.Load(folder);

            // The broken file keeps its place in Files but adds no level to Regular, so "Ten"
            // follows "Two" directly. The text file is not listed at all.
            Assert.Equal(["1-first.tmj", "2-second.tmj", "3-broken.tmj", "10-last.tmj", "bonus.tmj"], set.Files.Select(f => f.File));
            Assert.Equal(["One", "Two", "Ten"], set.Regular.Select(l => l.Name));
            Assert.Equal("Gold", set.Bonus?.Name);
            Assert.StartsWith("3-broken.tmj: map: ", Assert.Single(set.Errors).ToString());
        }
        finally
        {
            // Runs after a failed assertion too, so no folder stays behind.
            Directory.Delete(folder, recursive: true);
        }
    }
}
