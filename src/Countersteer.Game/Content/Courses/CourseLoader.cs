using System.Text.Json;
using Countersteer.Game.Content.Scenes;

namespace Countersteer.Game.Content.Courses;

/// <summary>
/// Reads course files (embedded JSON, one per course) and checks every field, and the centre line they make,
/// before anything is built: a bad file throws a <see cref="CourseFileException"/> naming the file and the field.
/// Fields a file leaves out take their defaults, so later fields can be added without touching older files;
/// a field the reader does not know is an error, so a misspelt one never passes silently.
/// </summary>
public static class CourseLoader
{
    public const int Format = 1;
    private const string ResourcePrefix = "Countersteer.Game.Content.Courses.";

    private static readonly string[] s_fields =
        ["format", "theme", "roadWidth", "kerbWidth", "runOff", "wallHeight", "banking", "checkpoints", "start", "innerWall", "points"];
    private static readonly string[] s_startFields = ["distance", "offset"];
    private static readonly string[] s_pointFields = ["x", "z", "y"];

    /// <summary>The names of the embedded courses ("stadium", "Dust", "Arena").</summary>
    public static IReadOnlyList<string> Names { get; } = typeof(CourseLoader).Assembly.GetManifestResourceNames()
        .Where(n => n.StartsWith(ResourcePrefix, StringComparison.Ordinal) && n.EndsWith(".json", StringComparison.Ordinal))
        .Select(n => n[ResourcePrefix.Length..^".json".Length])
        .ToArray();

    /// <summary>Loads the embedded course of this name.</summary>
    public static CourseData Load(string name)
    {
        var fileName = name + ".json";
        using var stream = typeof(CourseLoader).Assembly.GetManifestResourceStream(ResourcePrefix + fileName)
            ?? throw new CourseFileException(fileName, "(file)", "is not among the courses: " + string.Join(", ", Names));
        using var reader = new StreamReader(stream);
        return Parse(fileName, reader.ReadToEnd());
    }

    /// <summary>Reads and checks one course file's text; <paramref name="fileName"/> names it in errors.</summary>
    public static CourseData Parse(string fileName, string json)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new CourseFileException(fileName, "(file)", $"is not valid JSON (line {e.LineNumber + 1}): {e.Message}", e);
        }
        using (document)
        {
            var file = new Reader(fileName);
            var root = document.RootElement;
            file.ObjectOf(root, "(file)", s_fields);

            var format = file.Int(root, "format", null, 1, int.MaxValue);
            if (format != Format) throw file.Error("format", $"is {format}; this game reads format {Format}");
            var theme = file.String(root, "theme");
            if (!CourseLooks.Themes.Contains(theme))
                throw file.Error("theme", $"\"{theme}\" is not a known theme ({string.Join(", ", CourseLooks.Themes)})");
            var roadWidth = file.Number(root, "roadWidth", null, 8f, 40f);
            var kerbWidth = file.Number(root, "kerbWidth", 1f, 0f, 4f);
            var runOff = file.Number(root, "runOff", 1.5f, 0f, 30f);
            var wallHeight = file.Number(root, "wallHeight", null, 0.3f, 10f);
            var banking = file.Number(root, "banking", 0f, 0f, 25f);
            var checkpoints = file.Int(root, "checkpoints", null, 1, 64);
            var innerWall = file.Bool(root, "innerWall", true);

            var start = file.Member(root, "start", "(file)");
            file.ObjectOf(start, "start", s_startFields);
            var startDistance = file.Number(start, "distance", null, 0f, 100000f, "start.");
            var limit = roadWidth * 0.5f - 1f;
            var startOffset = file.Number(start, "offset", 0f, -limit, limit, "start.");

            var pointsElement = file.Member(root, "points", "(file)");
            if (pointsElement.ValueKind != JsonValueKind.Array) throw file.Error("points", "must be a list of points");
            var points = new List<CoursePoint>();
            foreach (var p in pointsElement.EnumerateArray())
            {
                var path = $"points[{points.Count}]";
                file.ObjectOf(p, path, s_pointFields);
                points.Add(new CoursePoint(
                    file.Number(p, "x", null, -20000f, 20000f, path + "."),
                    file.Number(p, "z", null, -20000f, 20000f, path + "."),
                    file.Number(p, "y", 0f, -2000f, 2000f, path + ".")));
            }
            if (points.Count < 4) throw file.Error("points", $"holds {points.Count} points; a closed course needs at least 4");

            var data = new CourseData(fileName, theme, roadWidth, kerbWidth, runOff, wallHeight, banking, checkpoints,
                startDistance, startOffset, innerWall, points);
            // The centre line checks itself: points too close, corners too tight for the walls, a road that crosses itself.
            var line = CourseLine.From(data);
            if (startDistance >= line.Length) throw file.Error("start.distance", $"is {startDistance} m, beyond the lap of {line.Length:0} m");
            return data;
        }
    }

    /// <summary>Typed reads that name the field when it is missing, of the wrong kind or out of range.</summary>
    private readonly struct Reader(string fileName)
    {
        public CourseFileException Error(string field, string problem) => new(fileName, field, problem);

        public void ObjectOf(JsonElement element, string path, string[] known)
        {
            if (element.ValueKind != JsonValueKind.Object) throw Error(path, "must be an object { ... }");
            var prefix = path == "(file)" ? "" : path + ".";
            foreach (var property in element.EnumerateObject())
                if (Array.IndexOf(known, property.Name) < 0)
                    throw Error(prefix + property.Name, "is not a field of a course file (known: " + string.Join(", ", known) + ")");
        }

        public JsonElement Member(JsonElement owner, string name, string ownerPath)
        {
            if (!owner.TryGetProperty(name, out var value) || value.ValueKind == JsonValueKind.Null)
                throw Error(ownerPath == "(file)" ? name : ownerPath + "." + name, "is missing");
            return value;
        }

        public float Number(JsonElement owner, string name, float? fallback, float min, float max, string prefix = "")
        {
            var path = prefix + name;
            if (!owner.TryGetProperty(name, out var value) || value.ValueKind == JsonValueKind.Null)
                return fallback ?? throw Error(path, "is missing");
            if (value.ValueKind != JsonValueKind.Number) throw Error(path, $"must be a number, not {Describe(value)}");
            var number = value.GetDouble();
            if (!double.IsFinite(number) || number < min || number > max) throw Error(path, $"is {number}; it must lie between {min} and {max}");
            return (float)number;
        }

        public int Int(JsonElement owner, string name, int? fallback, int min, int max)
        {
            if (!owner.TryGetProperty(name, out var value) || value.ValueKind == JsonValueKind.Null)
                return fallback ?? throw Error(name, "is missing");
            if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out var number)) throw Error(name, $"must be a whole number, not {Describe(value)}");
            if (number < min || number > max) throw Error(name, $"is {number}; it must lie between {min} and {max}");
            return number;
        }

        public string String(JsonElement owner, string name)
        {
            if (!owner.TryGetProperty(name, out var value) || value.ValueKind == JsonValueKind.Null) throw Error(name, "is missing");
            if (value.ValueKind != JsonValueKind.String) throw Error(name, $"must be a text in quotes, not {Describe(value)}");
            return value.GetString()!;
        }

        public bool Bool(JsonElement owner, string name, bool fallback)
        {
            if (!owner.TryGetProperty(name, out var value) || value.ValueKind == JsonValueKind.Null) return fallback;
            return value.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw Error(name, $"must be true or false, not {Describe(value)}"),
            };
        }

        private static string Describe(JsonElement value) => value.ValueKind switch
        {
            JsonValueKind.String => $"the text \"{value.GetString()}\"",
            JsonValueKind.Array => "a list",
            JsonValueKind.Object => "an object",
            _ => value.GetRawText(),
        };
    }
}
