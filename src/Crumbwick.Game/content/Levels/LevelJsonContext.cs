using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Crumbwick.Engine.Rendering;

namespace Crumbwick.Game.Content.Levels;

/// <summary>
/// Reads a level file into the level records (<see cref="LevelDefinition"/> and the records it holds),
/// generated at build time. Member names are the file's camel-case names; comments and trailing
/// commas are allowed; a member that no record has is refused. Points are <c>[x, z]</c>, colours
/// <c>"#RRGGBB"</c> or <c>"#RRGGBBAA"</c>, an outline segment one of <c>{"line"}</c>,
/// <c>{"arc"}</c> or <c>{"bezier"}</c>, and the outlines one object keyed by name.
/// </summary>
/// <remarks>
/// It writes level files (the editor saves through it). Files are read by <see cref="LevelParser"/>,
/// which checks and reads the records in one walk, so there is one reader with one set of rules; the
/// reading converters here serve the generated metadata.
/// </remarks>
[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    Converters = new[] { typeof(LevelJsonConverters.NumberConverter), typeof(LevelJsonConverters.PointConverter), typeof(LevelJsonConverters.ColourConverter) })]
[JsonSerializable(typeof(LevelDefinition))]
[JsonSerializable(typeof(PathDefinition))]
public sealed partial class LevelJsonContext : JsonSerializerContext
{
    /// <summary>
    /// The level records in <paramref name="json"/>, read by the checker (<see cref="LevelParser.Check"/>),
    /// the one reader of level files; a file that fails a check throws <see cref="JsonException"/> with
    /// the checker's line.
    /// </summary>
    public static LevelDefinition Read(string json) =>
        LevelParser.Check(string.Empty, json, out var problem) ?? throw new JsonException(problem!.Line);
}

/// <summary>The converters of the level file's own shapes, used by <see cref="LevelJsonContext"/>.</summary>
public static class LevelJsonConverters
{
    /// <summary>A 32-bit float read through a 64-bit one (as the checker reads it) and written in its shortest round-trip form.</summary>
    public sealed class NumberConverter : JsonConverter<float>
    {
        public override float Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) => (float)reader.GetDouble();

        public override void Write(Utf8JsonWriter writer, float value, JsonSerializerOptions options) =>
            writer.WriteRawValue(value == 0f ? "0" : value.ToString("R", CultureInfo.InvariantCulture));
    }

    /// <summary>A point on the tray as <c>[x, z]</c>.</summary>
    public sealed class PointConverter : JsonConverter<Vector2>
    {
        public override Vector2 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            using var document = JsonDocument.ParseValue(ref reader);
            return ReadPoint(document.RootElement);
        }

        public override void Write(Utf8JsonWriter writer, Vector2 value, JsonSerializerOptions options)
        {
            writer.WriteStartArray();
            writer.WriteNumberValue(value.X);
            writer.WriteNumberValue(value.Y);
            writer.WriteEndArray();
        }
    }

    /// <summary>A colour as <c>"#RRGGBB"</c>, or <c>"#RRGGBBAA"</c> when it is not opaque.</summary>
    public sealed class ColourConverter : JsonConverter<Color>
    {
        public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            Color.TryParseHex(reader.GetString(), out var colour) ? colour : throw new JsonException("expected a colour \"#RRGGBB\" or \"#RRGGBBAA\"");

        public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options)
        {
            var hex = value.ToHex();
            writer.WriteStringValue(hex.EndsWith("FF", StringComparison.Ordinal) ? hex[..7] : hex);
        }
    }

    /// <summary>An outline segment: <c>{"line": [x, z]}</c>, <c>{"arc": {"centre": [x, z], "degrees": d}}</c> or <c>{"bezier": [[x, z], …, [x, z]]}</c>.</summary>
    public sealed class SegmentConverter : JsonConverter<PathSegment>
    {
        public override PathSegment Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            using var document = JsonDocument.ParseValue(ref reader);
            var member = document.RootElement.EnumerateObject().Single();
            switch (member.Name)
            {
                case "line":
                    return new LineSegment(ReadPoint(member.Value));
                case "arc":
                    var centre = Vector2.Zero;
                    var degrees = 0f;
                    foreach (var field in member.Value.EnumerateObject())
                    {
                        switch (field.Name)
                        {
                            case "centre":
                                centre = ReadPoint(field.Value);
                                break;
                            case "degrees":
                                degrees = (float)field.Value.GetDouble();
                                break;
                            default:
                                throw new JsonException($"unknown member \"{field.Name}\" of an arc");
                        }
                    }

                    return new ArcSegment(centre, degrees);
                case "bezier":
                    var points = member.Value.EnumerateArray().Select(ReadPoint).ToArray();
                    return new BezierSegment(points[..^1], points[^1]);
                default:
                    throw new JsonException($"unknown segment \"{member.Name}\"");
            }
        }

        public override void Write(Utf8JsonWriter writer, PathSegment value, JsonSerializerOptions options)
        {
            // The point's converter as the context's metadata for a point names it (no reflection).
            var point = (JsonConverter<Vector2>)options.GetTypeInfo(typeof(Vector2)).Converter;
            writer.WriteStartObject();
            switch (value)
            {
                case LineSegment line:
                    writer.WritePropertyName("line");
                    point.Write(writer, line.End, options);
                    break;
                case ArcSegment arc:
                    writer.WriteStartObject("arc");
                    writer.WritePropertyName("centre");
                    point.Write(writer, arc.Centre, options);
                    writer.WriteNumber("degrees", arc.Degrees);
                    writer.WriteEndObject();
                    break;
                case BezierSegment bezier:
                    writer.WriteStartArray("bezier");
                    foreach (var p in bezier.Controls.Append(bezier.End))
                    {
                        point.Write(writer, p, options);
                    }

                    writer.WriteEndArray();
                    break;
            }

            writer.WriteEndObject();
        }
    }

    /// <summary>The outlines as one object whose members are the outlines by name, kept in file order.</summary>
    public sealed class NamedPathsConverter : JsonConverter<IReadOnlyList<PathDefinition>>
    {
        public override IReadOnlyList<PathDefinition> Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType != JsonTokenType.StartObject)
            {
                throw new JsonException("the outlines are an object of named outlines");
            }

            var info = (JsonTypeInfo<PathDefinition>)options.GetTypeInfo(typeof(PathDefinition));
            var paths = new List<PathDefinition>();
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var name = reader.GetString()!;
                reader.Read();
                var path = JsonSerializer.Deserialize(ref reader, info) ?? throw new JsonException($"the outline \"{name}\" is null");
                paths.Add(path with { Name = name });
            }

            return paths;
        }

        public override void Write(Utf8JsonWriter writer, IReadOnlyList<PathDefinition> value, JsonSerializerOptions options)
        {
            var info = (JsonTypeInfo<PathDefinition>)options.GetTypeInfo(typeof(PathDefinition));
            writer.WriteStartObject();
            foreach (var path in value)
            {
                writer.WritePropertyName(path.Name);
                JsonSerializer.Serialize(writer, path, info);
            }

            writer.WriteEndObject();
        }
    }

    private static Vector2 ReadPoint(JsonElement element)
    {
        if (element.GetArrayLength() != 2)
        {
            throw new JsonException("a point is [x, z]");
        }

        return new Vector2((float)element[0].GetDouble(), (float)element[1].GetDouble());
    }
}
