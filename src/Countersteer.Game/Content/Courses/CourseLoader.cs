/*
 * Turns a course's JSON text into a CourseData in two stages. Load finds the embedded resource and
 * hands its text to Parse, which also takes text from elsewhere. Parse first reads the fields
 * through the nested Reader, checking the names in each object before reading its values, and only
 * then builds a CourseLine from the result, because the lap length that bounds the start and the
 * roofs is known only once the curve is made. The first problem found ends the load, so a
 * CourseData is returned whole or not at all.
 */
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
    /// <summary>
    /// Names strips this prefix and ".json" from the resource names, and Load puts both back, so
    /// the two must keep to the same form.
    /// </summary>
    private const string ResourcePrefix = "Countersteer.Game.Content.Courses.";

    /// <summary>
    /// These lists decide which names ObjectOf accepts, matched exactly, case included. A field
    /// read in Parse but absent from its list would be rejected as unknown before its value was
    /// looked at.
    /// </summary>
    private static readonly string[] s_fields =
        ["format", "theme", "roadWidth", "kerbWidth", "kerbHeight", "runOff", "wallHeight", "banking", "checkpoints", "start", "innerWall", "roofs", "scenery", "points"];
    private static readonly string[] s_startFields = ["distance", "offset"];
    private static readonly string[] s_pointFields = ["x", "z", "y"];
    private static readonly string[] s_roofFields = ["from", "to", "height"];
    private static readonly string[] s_sceneryFields = ["kind", "count", "seed", "clear", "reach"];

    /// <summary>The names of the embedded courses ("stadium", "Dust", "Arena").</summary>
    public static IReadOnlyList<string> Names { get; } = typeof(CourseLoader).Assembly.GetManifestResourceNames()
        .Where(n => n.StartsWith(ResourcePrefix, StringComparison.Ordinal) && n.EndsWith(".json", StringComparison.Ordinal))
        .Select(n => n[ResourcePrefix.Length..^".json".Length])
        .ToArray();

    /// <summary>Loads the embedded course of this name.</summary>
    public static CourseData Load(string name)
    {
        var fileName = name + ".json";
        // GetManifestResourceStream returns null for a name it does not find, and its lookup is
        // case-sensitive, so "dust" does not find "Dust".
        using var stream = typeof(CourseLoader).Assembly.GetManifestResourceStream(ResourcePrefix + fileName)
            ?? throw new CourseFileException(fileName, "(file)", "is not among the courses: " + string.Join(", ", Names));
        using var reader = new StreamReader(stream);
        return Parse(fileName, reader.ReadToEnd());
    }

    /// <summary>Reads and checks one course file's text; <paramref name="fileName"/> names it in errors.</summary>
    public static CourseData Parse(string fileName, string json)
    {
        // Declared outside the try so that only the parsing is translated below; errors from the
        // field checks already name their field and pass through unwrapped.
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            // LineNumber counts from zero, hence the + 1 to match what an editor shows.
            throw new CourseFileException(fileName, "(file)", $"is not valid JSON (line {e.LineNumber + 1}): {e.Message}", e);
        }
        // Each JsonElement is a view into the document, so all values, including those from the
        // lazy List, must be read out before this block ends.
        using (document)
        {
            var file = new Reader(fileName);
            var root = document.RootElement;
            file.ObjectOf(root, "(file)", s_fields);

            // A null fallback makes a field required. The range admits any positive number, so
            // that a different format gets the message below instead of a range error.
            var format = file.Int(root, "format", null, 1, int.MaxValue);
            if (format != Format) throw file.Error("format", $"is {format}; this game reads format {Format}");
            var theme = file.String(root, "theme");
            if (!CourseLooks.Themes.Contains(theme))
                throw file.Error("theme", $"\"{theme}\" is not a known theme ({string.Join(", ", CourseLooks.Themes)})");
            var roadWidth = file.Number(root, "roadWidth", null, 8f, 40f);
            var kerbWidth = file.Number(root, "kerbWidth", 1f, 0f, 4f);
            var kerbHeight = file.Number(root, "kerbHeight", 0f, 0f, 0.3f);
            // CourseLine divides by the kerb's width whenever its height is not zero, so a raised
            // kerb of no width must not get past here.
            if (kerbHeight > 0f && kerbWidth == 0f) throw file.Error("kerbHeight", $"is {kerbHeight}, but there is no kerb to raise (kerbWidth is 0)");
            var runOff = file.Number(root, "runOff", 1.5f, 0f, 30f);
            var wallHeight = file.Number(root, "wallHeight", null, 0.3f, 10f);
            var banking = file.Number(root, "banking", 0f, 0f, 25f);
            var checkpoints = file.Int(root, "checkpoints", null, 1, 64);
            var innerWall = file.Bool(root, "innerWall", true);

            var start = file.Member(root, "start", "(file)");
            file.ObjectOf(start, "start", s_startFields);
            // The upper bound here is only a coarse one; the true limit is the lap length, checked
            // once the line exists.
            var startDistance = file.Number(start, "distance", null, 0f, 100000f, "start.");
            // Keeps the start at least a metre inside either edge of the road: a 12 m road allows
            // −5 to 5. The narrowest road, 8 m, still gives 3, so the range cannot turn inside
            // out.
            var limit = roadWidth * 0.5f - 1f;
            var startOffset = file.Number(start, "offset", 0f, -limit, limit, "start.");

            var pointsElement = file.Member(root, "points", "(file)");
            if (pointsElement.ValueKind != JsonValueKind.Array) throw file.Error("points", "must be a list of points");
            var points = new List<CoursePoint>();
            foreach (var p in pointsElement.EnumerateArray())
            {
                // The count before adding is the index of this entry, so the fourth point is
                // reported as points[3].
                var path = $"points[{points.Count}]";
                file.ObjectOf(p, path, s_pointFields);
                points.Add(new CoursePoint(
                    file.Number(p, "x", null, -20000f, 20000f, path + "."),
                    file.Number(p, "z", null, -20000f, 20000f, path + "."),
                    file.Number(p, "y", 0f, -2000f, 2000f, path + ".")));
            }
            // Each curve segment is shaped by four neighbouring control points, from the one
            // before it to two after. With three points the first and last of those would be the
            // same point.
            if (points.Count < 4) throw file.Error("points", $"holds {points.Count} points; a closed course needs at least 4");

            var roofs = new List<CourseRoof>();
            foreach (var (r, path) in file.List(root, "roofs"))
            {
                file.ObjectOf(r, path, s_roofFields);
                var height = file.Number(r, "height", null, 3f, 30f, path + ".");
                // Tied to wallHeight, so the walls must be read first. With 5 m walls a 5.9 m roof
                // fails and a 6 m one passes; with walls under 2 m the 3 m minimum above decides.
                if (height < wallHeight + 1f) throw file.Error(path + ".height", $"is {height} m; a roof must clear the walls ({wallHeight} m) by at least a metre");
                roofs.Add(new CourseRoof(file.Number(r, "from", null, 0f, 100000f, path + "."), file.Number(r, "to", null, 0f, 100000f, path + "."), height));
            }

            var scenery = new List<CourseScenery>();
            // The permitted kinds depend on the theme, which has been checked by now. A theme with
            // none accepts only a missing, null or empty scenery list.
            var kinds = CourseLooks.SceneryKinds(theme);
            foreach (var (e, path) in file.List(root, "scenery"))
            {
                file.ObjectOf(e, path, s_sceneryFields);
                var kind = file.String(e, "kind", path + ".");
                if (!kinds.Contains(kind))
                    throw file.Error(path + ".kind", $"\"{kind}\" is not scenery the theme \"{theme}\" draws ({(kinds.Count == 0 ? "it draws none" : string.Join(", ", kinds))})");
                scenery.Add(new CourseScenery(kind,
                    file.Int(e, "count", null, 1, 5000, path + "."),
                    file.Int(e, "seed", 1, int.MinValue, int.MaxValue, path + "."),
                    file.Number(e, "clear", 4f, 0f, 500f, path + "."),
                    file.Number(e, "reach", 100f, 1f, 3000f, path + ".")));
            }

            var data = new CourseData(fileName, theme, roadWidth, kerbWidth, runOff, wallHeight, banking, checkpoints,
                startDistance, startOffset, innerWall, points)
            {
                KerbHeight = kerbHeight,
                Roofs = roofs,
                Scenery = scenery,
            };
            // The centre line checks itself: points too close, corners too tight for the walls, a road that crosses itself.
            var line = CourseLine.From(data);
            // The lap is closed, so its full length is the same place as 0 and is refused: on an
            // 800 m lap 799.9 passes and 800 does not.
            if (startDistance >= line.Length) throw file.Error("start.distance", $"is {startDistance} m, beyond the lap of {line.Length:0} m");
            // Every roof entry was either added or ended the load, so the index here matches the
            // entry's place in the file.
            for (var i = 0; i < roofs.Count; i++)
            {
                if (roofs[i].From >= line.Length) throw file.Error($"roofs[{i}].from", $"is {roofs[i].From} m, beyond the lap of {line.Length:0} m");
                if (roofs[i].To >= line.Length) throw file.Error($"roofs[{i}].to", $"is {roofs[i].To} m, beyond the lap of {line.Length:0} m");
                // Only equal ends are refused. A roof whose "from" is greater than its "to"
                // passes, so code using Roofs can meet the ends in either order.
                if (roofs[i].To == roofs[i].From) throw file.Error($"roofs[{i}].to", "is where the roof starts; a roof needs some length");
            }
            return data;
        }
    }

    /// <summary>Typed reads that name the field when it is missing, of the wrong kind or out of range.</summary>
    private readonly struct Reader(string fileName)
    {
        /// <summary>
        /// Returns the exception instead of throwing it, so callers write the throw themselves and
        /// can use it inside expressions such as ?? and switch arms.
        /// </summary>
        public CourseFileException Error(string field, string problem) => new(fileName, field, problem);

        public void ObjectOf(JsonElement element, string path, string[] known)
        {
            if (element.ValueKind != JsonValueKind.Object) throw Error(path, "must be an object { ... }");
            // "(file)" stands for the root object, whose fields are reported bare, as "theme";
            // nested ones get their path, as "points[3].x".
            var prefix = path == "(file)" ? "" : path + ".";
            foreach (var property in element.EnumerateObject())
                if (Array.IndexOf(known, property.Name) < 0)
                    throw Error(prefix + property.Name, "is not a field of a course file (known: " + string.Join(", ", known) + ")");
        }

        public JsonElement Member(JsonElement owner, string name, string ownerPath)
        {
            // TryGetProperty throws on anything but an object, so ObjectOf has to be called on the
            // owner first; the same holds for the other reads. An explicit null counts as missing,
            // and of a repeated name the last one is taken.
            if (!owner.TryGetProperty(name, out var value) || value.ValueKind == JsonValueKind.Null)
                throw Error(ownerPath == "(file)" ? name : ownerPath + "." + name, "is missing");
            return value;
        }

        public float Number(JsonElement owner, string name, float? fallback, float min, float max, string prefix = "")
        {
            var path = prefix + name;
            // The fallback is returned without a range check, so a default must itself lie within
            // the bounds. The prefix only builds the path for errors and carries its own final
            // dot.
            if (!owner.TryGetProperty(name, out var value) || value.ValueKind == JsonValueKind.Null)
                return fallback ?? throw Error(path, "is missing");
            if (value.ValueKind != JsonValueKind.Number) throw Error(path, $"must be a number, not {Describe(value)}");
            var number = value.GetDouble();
            // Compared as a double, before narrowing: a banking of 25.00000001 is refused although
            // it would round to 25 as a float.
            if (!double.IsFinite(number) || number < min || number > max) throw Error(path, $"is {number}; it must lie between {min} and {max}");
            return (float)number;
        }

        public int Int(JsonElement owner, string name, int? fallback, int min, int max, string prefix = "")
        {
            var path = prefix + name;
            if (!owner.TryGetProperty(name, out var value) || value.ValueKind == JsonValueKind.Null)
                return fallback ?? throw Error(path, "is missing");
            // The kind is tested first because TryGetInt32 throws on a value that is not a number.
            // It returns false for 3.5 and for 3000000000, which does not fit an int, so both get
            // this message.
            if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out var number)) throw Error(path, $"must be a whole number, not {Describe(value)}");
            if (number < min || number > max) throw Error(path, $"is {number}; it must lie between {min} and {max}");
            return number;
        }

        public string String(JsonElement owner, string name, string prefix = "")
        {
            var path = prefix + name;
            if (!owner.TryGetProperty(name, out var value) || value.ValueKind == JsonValueKind.Null) throw Error(path, "is missing");
            // An empty text passes here; the callers compare the result with their lists of known
            // themes and kinds.
            if (value.ValueKind != JsonValueKind.String) throw Error(path, $"must be a text in quotes, not {Describe(value)}");
            return value.GetString()!;
        }

        /// <summary>The entries of an optional list, each with its path; a missing list is empty.</summary>
        public IEnumerable<(JsonElement Entry, string Path)> List(JsonElement owner, string name)
        {
            // As an iterator, this runs only when the caller's foreach starts, so a wrong kind is
            // reported then and not at the call.
            if (!owner.TryGetProperty(name, out var value) || value.ValueKind == JsonValueKind.Null) yield break;
            if (value.ValueKind != JsonValueKind.Array) throw Error(name, $"must be a list [ ... ], not {Describe(value)}");
            var i = 0;
            foreach (var entry in value.EnumerateArray()) yield return (entry, $"{name}[{i++}]");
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

        /// <summary>
        /// Lists and objects are named by kind, which keeps their contents out of the message;
        /// numbers, true and false appear as the file writes them.
        /// </summary>
        private static string Describe(JsonElement value) => value.ValueKind switch
        {
            JsonValueKind.String => $"the text \"{value.GetString()}\"",
            JsonValueKind.Array => "a list",
            JsonValueKind.Object => "an object",
            _ => value.GetRawText(),
        };
    }
}
