using System.Numerics;
using System.Text;
using System.Text.Json;

namespace Ragblade.Game.Levels;

/// <summary>What reading one level file gave: the layout, or the errors that left it out.</summary>
public sealed record LevelReading(string File, LevelLayout? Layout, bool IsBonus, IReadOnlyList<LevelError> Errors, IReadOnlyList<string> Ignored)
{
    public bool IsValid => Layout is not null && Errors.Count == 0;
}

/// <summary>
/// Reads one level from a Tiled JSON map. It covers what the game uses — object layers (also
/// inside groups, with their offsets), the map's size and its custom properties, and the objects
/// and properties listed in <see cref="Kinds"/> — and notes what it skips: tile and image
/// layers, tilesets, object rotation and drawn shapes. Map pixels, y down, become world metres,
/// y up: <see cref="PixelsPerMetre"/> pixels to the metre, x = 0 at the middle of the map and
/// y = 0 at its bottom edge, which is the top of the floor every level stands on.
/// </summary>
public static class LevelReader
{
    public const float PixelsPerMetre = 64f;
    /// <summary>
    /// Both ends of these ranges are allowed: at 64 pixels to the metre a map may be 640 to 5120
    /// pixels wide and 384 to 1920 high.
    /// </summary>
    public const float MinWidth = 10f;
    public const float MaxWidth = 80f;
    public const float MinHeight = 6f;
    public const float MaxHeight = 30f;

    /// <summary>How far off the ground a standing thing may be drawn and still be set down on it.</summary>
    public const float SnapDistance = 0.25f;

    /// <summary>The largest file read: a drawn level is a few KB; this leaves room for tile art, not for a runaway file.</summary>
    public const long MaxFileBytes = 4L << 20;

    /// <summary>The most objects one map may hold, ground included: far above any drawn level, low enough to build at once.</summary>
    public const int MaxObjects = 1000;

    /// <summary>The most ragdolls (enemies and hostages) one level places: 150 of them already take a frame's budget in physics alone.</summary>
    public const int MaxRagdolls = 100;

    /// <summary>The most keys one level places: a player holds no more, so any after them would give nothing.</summary>
    public const int MaxKeys = GameManager.MaxKeys;

    /// <summary>A level's name is a short line of text.</summary>
    public const int MaxNameLength = 64;

    /// <summary>How many error lines, and how many notes, one file gives before the rest are counted in one line.</summary>
    public const int MaxLines = 20;

    /// <summary>
    /// The name has no word list, so any text passes here; Run refuses a blank one.
    /// </summary>
    private static readonly PropertyRule[] MapRules = [PropertyRule.Word("name"), PropertyRule.Flag("bonus")];

    /// <summary>Every object kind the game places, with the custom properties each one takes.</summary>
    public static IReadOnlyDictionary<string, PropertyRule[]> Kinds { get; } = new Dictionary<string, PropertyRule[]>(StringComparer.Ordinal)
    {
        ["spawn"] = [],
        ["enemy"] = [PropertyRule.Word("kind", "plain", "dummy", "armed", "boss", "gold"), PropertyRule.Word("facing", "left", "right")],
        ["hostage"] = [],
        ["ground"] = [],
        ["barrel"] = [PropertyRule.Number("breakForce", 100f, 100000f)],
        ["saw"] = [PropertyRule.Number("damage", 0f, 10000f)],
        ["spikes"] = [PropertyRule.Number("damage", 0f, 10000f)],
        ["fan"] = [PropertyRule.Number("push", 0f, 100f), PropertyRule.Number("reach", 1f, 12f), PropertyRule.Word("facing", "right", "left")],
        ["box"] = [],
        ["key"] = [],
        ["crossbow"] = [PropertyRule.Number("aim", 0f, 360f)],
    };

    public static LevelReading ReadFile(string path)
    {
        var name = LevelError.Printable(Path.GetFileName(path), int.MaxValue);
        string text;
        try
        {
            // A link is judged by what it finally leads to, which is what opening it reads. A pipe,
            // a device or an empty file all report no length, so none is opened: a pipe would wait
            // for a writer for ever, and a device such as /dev/zero would never end.
            var info = new FileInfo(path);
            if (info.LinkTarget is not null)
            {
                info = info.ResolveLinkTarget(returnFinalTarget: true) as FileInfo ?? info;
            }

            if (!info.Exists || info.Length < 1)
            {
                return Refused(name, "empty, or not a regular file (a pipe, a device or a broken link is not read)");
            }

            if (info.Length > MaxFileBytes)
            {
                return Refused(name, $"{info.Length / (1024.0 * 1024.0):0.#} MB; a level file is at most {MaxFileBytes >> 20} MB");
            }

            using var file = info.OpenRead();
            var bytes = new byte[info.Length];
            var read = file.ReadAtLeast(bytes, bytes.Length, throwOnEndOfStream: false);
            using var reader = new StreamReader(new MemoryStream(bytes, 0, read), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
            text = reader.ReadToEnd();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return Refused(name, $"cannot be read: {ex.Message}");
        }

        return Read(name, text);
    }

    private static LevelReading Refused(string file, string message) =>
        new(file, null, false, [new LevelError(file, "map", "file", message)], []);

    public static LevelReading Read(string file, string json)
    {
        // A byte-order mark is no part of the map (a file read from disk has it taken off already).
        json = json.TrimStart('\uFEFF');
        TiledMap? map;
        try
        {
            map = JsonSerializer.Deserialize(json, TiledJson.Default.TiledMap);
        }
        catch (JsonException ex)
        {
            var line = ex.LineNumber is { } l ? $" at line {l + 1}" : "";
            var path = string.IsNullOrEmpty(ex.Path) ? "" : $" ({ex.Path})";
            var cause = ex.Message.Split(" Path: ")[0].Split(" LineNumber: ")[0];
            return new LevelReading(file, null, false, [new LevelError(file, "map", "json", $"malformed JSON{line}{path}: {cause}")], []);
        }

        return new Reading(file).Run(map);
    }

    /// <summary>The state of one read: what has been found so far and what went wrong.</summary>
    private sealed class Reading(string file)
    {
        private readonly List<LevelError> _errors = [];
        private readonly List<string> _ignored = [];
        private readonly List<GroundPiece> _ground = [];
        private readonly List<(TiledObject Obj, string Kind, Vector2 At, MapProperties Values)> _placed = [];
        private readonly Dictionary<int, int> _ids = [];
        private int _objects;
        private int _keys;
        private int _errorsOver;
        private int _notesOver;
        private float _widthPx;
        private float _heightPx;

        public LevelReading Run(TiledMap? map)
        {
            if (map is null || map.Type != "map")
            {
                return Fail("map", "type", $"not a Tiled map (type '{map?.Type}', expected 'map')");
            }

            if (map.Orientation != "orthogonal")
            {
                return Fail("map", "orientation", $"'{map.Orientation}' maps are not read; expected orthogonal");
            }

            if (map.Infinite)
            {
                return Fail("map", "infinite", "infinite maps have no edges to wall the level in; give the map a fixed size");
            }

            _widthPx = map.Width * (float)map.TileWidth;
            _heightPx = map.Height * (float)map.TileHeight;
            var width = _widthPx / PixelsPerMetre;
            var height = _heightPx / PixelsPerMetre;
            if (width is < MinWidth or > MaxWidth)
            {
                Error("map", "width", $"{width:0.##} m wide; a level is {MinWidth} to {MaxWidth} m wide ({PixelsPerMetre} px to the metre)");
            }

            if (height is < MinHeight or > MaxHeight)
            {
                Error("map", "height", $"{height:0.##} m high; a level is {MinHeight} to {MaxHeight} m high ({PixelsPerMetre} px to the metre)");
            }

            var values = MapProperties.Check(map.Properties, MapRules, (field, message) => Error("map", field, message));
            var name = values.Text("name")?.Trim();
            if (string.IsNullOrEmpty(name))
            {
                if (!_errors.Any(e => e.Field == "name"))
                {
                    Error("map", "name", "missing: every level has a name (a string map property)");
                }
            }
            else if (name.FirstOrDefault(LevelError.IsHidden) is var hidden && name.Any(LevelError.IsHidden))
            {
                Error("map", "name", $"'{LevelError.Printable(name)}' holds the control character U+{(int)hidden:X4}: a level's name is one line of plain text");
            }
            else if (name.Length > MaxNameLength)
            {
                Error("map", "name", $"{name.Length} characters ('{LevelError.Printable(name)}'); a level's name is at most {MaxNameLength}");
            }

            if (map.Tilesets is { Count: > 0 })
            {
                Note($"{file}: {map.Tilesets.Count} tileset(s) ignored: the game draws its own ground");
            }

            Walk(map.Layers ?? [], Vector2.Zero);
            foreach (var (id, count) in _ids.Where(i => i.Value > 1))
            {
                Note($"{file}: object id {id} is used by {count} objects: a line naming it may mean any of them (the editor gives each object its own)");
            }

            if (_errors.Count > 0)
            {
                return Done(null, values);
            }

            return Done(Build(name!, width, height), values);
        }

        private void Walk(List<TiledLayer> layers, Vector2 offset)
        {
            foreach (var layer in layers)
            {
                var at = offset + new Vector2((float)layer.OffsetX, (float)layer.OffsetY);
                switch (layer.Type)
                {
                    case "objectgroup":
                        foreach (var obj in layer.Objects ?? [])
                        {
                            Place(obj, at);
                        }

                        break;
                    case "group":
                        Walk(layer.Layers ?? [], at);
                        break;
                    default:
                        Note($"{file}: {(string.IsNullOrEmpty(layer.Type) ? "untyped" : LevelError.Printable(layer.Type))} layer '{LevelError.Printable(layer.Name)}' ignored: only object layers place things");
                        break;
                }
            }
        }

        private void Place(TiledObject obj, Vector2 offset)
        {
            // Past the limit nothing more is looked at: one line says so, and the level is left out.
            if (++_objects > MaxObjects)
            {
                if (_objects == MaxObjects + 1)
                {
                    Error("map", "objects", $"more than {MaxObjects} objects; a level holds at most {MaxObjects}");
                }

                return;
            }

            _ids[obj.Id] = _ids.GetValueOrDefault(obj.Id) + 1;
            var where = LevelError.ObjectLabel(obj);
            var kind = obj.Kind.Trim().ToLowerInvariant();
            if (!Kinds.TryGetValue(kind, out var rules))
            {
                var problem = kind.Length == 0 ? "missing" : $"'{LevelError.Printable(obj.Kind)}' is unknown";
                Error(where, "type", $"{problem}; expected one of {string.Join(", ", Kinds.Keys)}");
                return;
            }

            if (obj.Rotation != 0)
            {
                Note($"{file}: {where}: rotation ignored: aim crossbows with 'aim' and fans with 'facing'");
            }

            if (obj.Polygon is not null || obj.Polyline is not null || obj.Text is not null)
            {
                Note($"{file}: {where}: drawn shape ignored: only its position counts");
            }

            if (kind == "key" && ++_keys > MaxKeys)
            {
                Note($"{file}: {where}: left out: a level places at most {MaxKeys} keys, as many as a player can hold");
                return;
            }

            var values = MapProperties.Check(obj.Properties, rules, (field, message) => Error(where, field, message));
            var x = (float)obj.X + offset.X;
            var y = (float)obj.Y + offset.Y;
            var w = (float)obj.Width;
            var h = (float)obj.Height;
            if (kind == "ground")
            {
                if (obj.Point || w <= 0f || h <= 0f)
                {
                    Error(where, "width", "ground is a rectangle with a width and a height");
                    return;
                }

                if (Outside(where, x, y) || Outside(where, x + w, y + h))
                {
                    return;
                }

                _ground.Add(new GroundPiece(World(x + (w / 2f), y + (h / 2f)), new Vector2(w, h) / PixelsPerMetre));
                return;
            }

            // A point is where the thing stands; a rectangle or a tile stands on its bottom edge.
            var foot = obj.Point ? new Vector2(x, y)
                : obj.Gid is not null ? new Vector2(x + (w / 2f), y)
                : new Vector2(x + (w / 2f), y + h);
            if (Outside(where, foot.X, foot.Y))
            {
                return;
            }

            _placed.Add((obj, kind, World(foot.X, foot.Y), values));
        }

        private bool Outside(string where, float x, float y)
        {
            const float Slack = 0.01f;
            var field = x < -Slack || x > _widthPx + Slack ? "x" : y < -Slack || y > _heightPx + Slack ? "y" : null;
            if (field is null)
            {
                return false;
            }

            Error(where, field, $"({x:0.#}, {y:0.#}) lies outside the map (0..{_widthPx:0}, 0..{_heightPx:0} px)");
            return true;
        }

        private Vector2 World(float x, float y) => new((x - (_widthPx / 2f)) / PixelsPerMetre, (_heightPx - y) / PixelsPerMetre);

        private LevelLayout? Build(string name, float width, float height)
        {
            var spawns = _placed.Where(p => p.Kind == "spawn").ToList();
            if (spawns.Count == 0)
            {
                Error("map", "spawn", "missing: place one point of type 'spawn' where the fighter starts");
            }

            foreach (var extra in spawns.Skip(1))
            {
                Error(LevelError.ObjectLabel(extra.Obj), "type", $"a second spawn; the fighter starts at object {spawns[0].Obj.Id}");
            }

            if (!_placed.Any(p => p.Kind == "enemy"))
            {
                Error("map", "enemy", "none: a level is won by defeating its enemies, so it needs at least one");
            }

            if (_placed.Count(p => p.Kind is "enemy" or "hostage") is var ragdolls and > MaxRagdolls)
            {
                Error("map", "enemy", $"{ragdolls} enemies and hostages; a level holds at most {MaxRagdolls}, each a ragdoll of its own");
            }

            var ground = new List<GroundPiece> { Floor(width) };
            ground.AddRange(_ground);
            var placed = new List<(TiledObject Obj, string Kind, Vector2 At, MapProperties Values)>();
            foreach (var item in _placed)
            {
                placed.Add(item with { At = Settle(item, ground) });
            }

            if (_errors.Count > 0)
            {
                return null;
            }

            var spawn = placed.First(p => p.Kind == "spawn").At;
            // Unless told otherwise, an enemy faces the fighter's start.
            var enemies = placed.Where(p => p.Kind == "enemy").Select(p => new EnemyPlacement(EnemyKindOf(p.Values.Text("kind")), p.At)
            {
                FacesRight = p.Values.Text("facing") is { } facing ? facing == "right" : p.At.X < spawn.X,
            });
            var layout = new LevelLayout(name, spawn, [.. ground], [.. enemies])
            {
                Left = -width / 2f,
                Right = width / 2f,
                Top = height,
                Props = [.. placed.Where(p => PropKindOf(p.Kind) is not null).Select(p => Prop(p.Kind, p.At, p.Values))],
                Hostages = [.. placed.Where(p => p.Kind == "hostage").Select(p => p.At)],
            };
            foreach (var (obj, kind, at, values) in placed)
            {
                if (SpawnRules.Problem(layout, kind, at, EnemyKindOf(values.Text("kind"))) is { } problem)
                {
                    Error(LevelError.ObjectLabel(obj), problem.Field, problem.Message);
                }
            }

            // A level is won by its last enemy falling: one walled in by ground would hold play there for ever.
            if (_errors.Count == 0)
            {
                var space = OpenSpace.Of(layout);
                foreach (var (obj, _, at, _) in placed.Where(p => p.Kind == "enemy" && !space.Reaches(p.At)))
                {
                    Error(LevelError.ObjectLabel(obj), "x", $"cannot be reached: ground closes it in, with no opening of {OpenSpace.Cell} m or more on the way from the fighter's start");
                }
            }

            return _errors.Count > 0 ? null : layout;
        }

        /// <summary>Sets a standing thing down on the ground top just under (or just over) its feet.</summary>
        private Vector2 Settle((TiledObject Obj, string Kind, Vector2 At, MapProperties Values) item, List<GroundPiece> ground)
        {
            if (item.Kind is "key" or "crossbow")
            {
                return item.At;
            }

            var at = item.At;
            var where = LevelError.ObjectLabel(item.Obj);
            foreach (var piece in ground)
            {
                var half = piece.Size / 2f;
                var inside = MathF.Abs(at.X - piece.Center.X) < half.X - 0.01f;
                var top = piece.Center.Y + half.Y;
                if (inside && at.Y < top - SnapDistance && at.Y >= piece.Center.Y - half.Y - 0.01f)
                {
                    Error(where, "y", $"stands inside ground (its feet at {at.Y:0.##} m, the ground's top at {top:0.##} m)");
                    return at;
                }
            }

            var support = ground
                .Where(p => MathF.Abs(at.X - p.Center.X) <= p.Size.X / 2f && MathF.Abs(at.Y - (p.Center.Y + (p.Size.Y / 2f))) <= SnapDistance)
                .Select(p => p.Center.Y + (p.Size.Y / 2f))
                .OrderBy(top => MathF.Abs(top - at.Y))
                .ToList();
            if (support.Count == 0)
            {
                Error(where, "y", $"stands in the air at {at.Y:0.##} m: put its feet on the floor or on a ground block");
                return at;
            }

            return at with { Y = support[0] };
        }

        private static GroundPiece Floor(float width) => new(new Vector2(0f, -3f), new Vector2(width + 40f, 6f));

        private static EnemyKind EnemyKindOf(string? kind) => kind switch
        {
            "dummy" => EnemyKind.Dummy,
            "armed" => EnemyKind.Armed,
            "boss" => EnemyKind.Boss,
            "gold" => EnemyKind.Bonus,
            _ => EnemyKind.Plain,
        };

        private static PropPlacement Prop(string kind, Vector2 at, MapProperties values)
        {
            var aim = values.Number("aim") ?? 180f;
            var radians = aim * MathF.PI / 180f;
            return new PropPlacement(PropKindOf(kind)!.Value, at)
            {
                Aim = kind == "crossbow" ? new Vector2(MathF.Cos(radians), MathF.Sin(radians)) : Vector2.UnitX,
                Tuning = new PropTuning
                {
                    Damage = values.Number("damage"),
                    BreakForce = values.Number("breakForce"),
                    Push = values.Number("push"),
                    Reach = values.Number("reach"),
                    FacesLeft = values.Text("facing") == "left",
                },
            };
        }

        private void Error(string where, string field, string message)
        {
            if (_errors.Count < MaxLines)
            {
                _errors.Add(new LevelError(file, where, field, message));
            }
            else
            {
                _errorsOver++;
            }
        }

        private void Note(string note)
        {
            if (_ignored.Count < MaxLines)
            {
                _ignored.Add(note);
            }
            else
            {
                _notesOver++;
            }
        }

        private LevelReading Fail(string where, string field, string message)
        {
            Error(where, field, message);
            return new LevelReading(file, null, false, _errors, _ignored);
        }

        private LevelReading Done(LevelLayout? layout, MapProperties values)
        {
            // A file of thousands of faults gives a screenful, not thousands of lines.
            if (_errorsOver > 0)
            {
                _errors.Add(new LevelError(file, "map", "errors", $"{_errorsOver} more error(s) not shown"));
            }

            if (_notesOver > 0)
            {
                _ignored.Add($"{file}: {_notesOver} more note(s) not shown");
            }

            return new(file, _errors.Count == 0 ? layout : null, values.Flag("bonus") ?? false, _errors, _ignored);
        }
    }

    /// <summary>
    /// Null marks the kinds that are not props, such as "spawn" and "enemy"; Build uses that to
    /// pick out the props.
    /// </summary>
    public static PropKind? PropKindOf(string kind) => kind switch
    {
        "barrel" => PropKind.Barrel,
        "saw" => PropKind.Saw,
        "spikes" => PropKind.Spikes,
        "fan" => PropKind.Fan,
        "box" => PropKind.Box,
        "key" => PropKind.Key,
        "crossbow" => PropKind.Crossbow,
        _ => null,
    };
}
