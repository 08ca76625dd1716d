using System.Text.Json;
using System.Text.Json.Serialization;

namespace Ragblade.Game.Levels;

/// <summary>The part of a Tiled JSON map that the game reads; every other member is skipped.</summary>
public sealed class TiledMap
{
    [JsonPropertyName("type")]
    public string? Type { get; set; }

    [JsonPropertyName("orientation")]
    public string? Orientation { get; set; }

    [JsonPropertyName("infinite")]
    public bool Infinite { get; set; }

    [JsonPropertyName("width")]
    public int Width { get; set; }

    [JsonPropertyName("height")]
    public int Height { get; set; }

    [JsonPropertyName("tilewidth")]
    public int TileWidth { get; set; }

    [JsonPropertyName("tileheight")]
    public int TileHeight { get; set; }

    [JsonPropertyName("properties")]
    public List<TiledProperty>? Properties { get; set; }

    [JsonPropertyName("layers")]
    public List<TiledLayer>? Layers { get; set; }

    [JsonPropertyName("tilesets")]
    public List<JsonElement>? Tilesets { get; set; }
}

/// <summary>A layer: object layers hold the level; groups nest layers; tile and image layers are skipped.</summary>
public sealed class TiledLayer
{
    [JsonPropertyName("type")]
    public string? Type { get; set; }

    [JsonPropertyName("name")]
    public string? Name { get; set; }

    [JsonPropertyName("offsetx")]
    public double OffsetX { get; set; }

    [JsonPropertyName("offsety")]
    public double OffsetY { get; set; }

    [JsonPropertyName("objects")]
    public List<TiledObject>? Objects { get; set; }

    [JsonPropertyName("layers")]
    public List<TiledLayer>? Layers { get; set; }
}

/// <summary>One object of an object layer, in map pixels with y down.</summary>
public sealed class TiledObject
{
    [JsonPropertyName("id")]
    public int Id { get; set; }

    [JsonPropertyName("name")]
    public string? Name { get; set; }

    /// <summary>The object's kind as the 1.8 editor writes it.</summary>
    [JsonPropertyName("type")]
    public string? Type { get; set; }

    /// <summary>The object's kind as the 1.9 and later editors write it.</summary>
    [JsonPropertyName("class")]
    public string? Class { get; set; }

    [JsonPropertyName("x")]
    public double X { get; set; }

    [JsonPropertyName("y")]
    public double Y { get; set; }

    [JsonPropertyName("width")]
    public double Width { get; set; }

    [JsonPropertyName("height")]
    public double Height { get; set; }

    [JsonPropertyName("rotation")]
    public double Rotation { get; set; }

    [JsonPropertyName("point")]
    public bool Point { get; set; }

    [JsonPropertyName("gid")]
    public long? Gid { get; set; }

    [JsonPropertyName("polygon")]
    public JsonElement? Polygon { get; set; }

    [JsonPropertyName("polyline")]
    public JsonElement? Polyline { get; set; }

    [JsonPropertyName("text")]
    public JsonElement? Text { get; set; }

    [JsonPropertyName("properties")]
    public List<TiledProperty>? Properties { get; set; }

    /// <summary>The kind, whichever editor wrote it.</summary>
    [JsonIgnore]
    public string Kind => string.IsNullOrEmpty(Class) ? Type ?? "" : Class;
}

/// <summary>A custom property: its declared type and a value that may not match it.</summary>
public sealed class TiledProperty
{
    [JsonPropertyName("name")]
    public string? Name { get; set; }

    [JsonPropertyName("type")]
    public string? Type { get; set; }

    [JsonPropertyName("value")]
    public JsonElement Value { get; set; }
}

[JsonSourceGenerationOptions(ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, AllowDuplicateProperties = false)]
[JsonSerializable(typeof(TiledMap))]
internal sealed partial class TiledJson : JsonSerializerContext;
