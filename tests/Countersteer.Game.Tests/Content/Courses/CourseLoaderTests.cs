/*
 * Checks how course files are read: that the shipped courses load with sensible sizes, that
 * left-out fields take their defaults, and that bad files are refused with a message naming the
 * file and the field. The bad files are made by text replacement from two valid ones, Good and
 * Dressed, so each case breaks one thing and the rest stays valid. Where the shape of the lap
 * matters, the parsed data goes on into CourseLine, which works out the line that is measured.
 * Messages are compared from their start, so the wording after the checked part may change freely.
 */
using System.Numerics;
using Countersteer.Game.Content.Courses;

namespace Countersteer.Game.Tests.Content.Courses;

public sealed class CourseLoaderTests
{
    /// <summary>A small valid course: a rounded square, 400 m a side.</summary>
    private const string Good = """
        {
          "format": 1, "theme": "Dust", "roadWidth": 16, "wallHeight": 1.2, "checkpoints": 3,
          "start": { "distance": 10, "offset": 2 },
          "points": [ { "x": 0, "z": 0 }, { "x": 200, "z": 0 }, { "x": 200, "z": 200 }, { "x": 0, "z": 200 } ]
        }
        """;

    /// <summary>The same course in the woods, with a raised kerb, a roof and two scenery sets.</summary>
    private static readonly string Dressed = Good
        .Replace("\"theme\": \"Dust\"", "\"theme\": \"forest\", \"kerbHeight\": 0.1")
        .Replace("\"points\"", """
            "roofs": [ { "from": 100, "to": 180, "height": 7 } ],
            "scenery": [ { "kind": "tree", "count": 50, "seed": 3, "clear": 6, "reach": 40 }, { "kind": "bush", "count": 20 } ],
            "points"
            """);

    /// <summary>
    /// The arena's lap is far shorter than the others, so each course brings its own limits in
    /// metres.
    /// </summary>
    [Theory]
    [InlineData("stadium", 1500f, 3000f)]
    [InlineData("Dust", 1500f, 3000f)]
    [InlineData("Arena", 150f, 400f)]
    [InlineData("forest", 1500f, 3000f)]
    [InlineData("Rock", 1500f, 3000f)]
    [InlineData("Snow", 1500f, 3000f)]
    [InlineData("Tunnel", 1500f, 3000f)]
    [InlineData("City", 1500f, 3000f)]
    [InlineData("mountain", 1500f, 3000f)]
    public void Every_course_file_loads_with_a_lap_of_its_kind(string name, float shortest, float longest)
    {
        Assert.Contains(name, CourseLoader.Names);
        var data = CourseLoader.Load(name);
        Assert.Equal(name + ".json", data.FileName);
        Assert.InRange(data.RoadWidth, 14f, 24f);
        // The lap length is not in the file; it comes from the smoothed line through the points.
        Assert.InRange(CourseLine.From(data).Length, shortest, longest);
    }

    [Fact]
    public void The_mountain_pass_climbs_and_turns_back_on_itself_on_a_road_wide_enough_for_the_bots()
    {
        var data = CourseLoader.Load("mountain");
        Assert.InRange(data.RoadWidth, 14f, 18f);
        var line = CourseLine.From(data);
        var heights = line.Samples.ToArray().Select(s => s.Position.Y).ToList();
        // Measured from the lowest to the highest sample, so the height at which the valley itself
        // lies makes no difference.
        Assert.True(heights.Max() - heights.Min() > 30f, $"only {heights.Max() - heights.Min():0} m from the valley to the top");

        // A hairpin: the heading turns through more than 150 degrees within 120 m of road.
        var window = (int)(120f / line.Spacing);
        var hairpins = 0;
        // Slides the window over every starting sample, so a hairpin is found wherever it lies,
        // even across the start of the lap.
        for (var i = 0; i < line.Count; i++)
        {
            // Near the end i + window exceeds the count, so this relies on the line's indexer
            // wrapping round. The clamp matters: rounding can push the dot product just over 1,
            // Acos then gives NaN, and as NaN <= 150 is false the sample would count as a hairpin.
            var turn = MathF.Acos(Math.Clamp(Vector2.Dot(Level(line[i].Forward), Level(line[i + window].Forward)), -1f, 1f)) * 180f / MathF.PI;
            if (turn <= 150f) continue;
            hairpins++;
            // Moves past the window just counted, or the next sample would report the same hairpin
            // again.
            i += window;
        }
        Assert.True(hairpins >= 2, $"{hairpins} hairpins");

        // Drops the height before normalizing, so only the turn of the heading counts and a steep
        // climb does not alter the angle.
        static Vector2 Level(Vector3 v) => Vector2.Normalize(new Vector2(v.X, v.Z));
    }

    // An open infield must open inwards, or a bowl's open side would lead off the course.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_infield_side_faces_the_middle_of_the_loop_whichever_way_it_runs(bool reversed)
    {
        // The same four corners in the opposite order, so the lap runs the other way and the
        // infield changes from one hand to the other. The searched text must match Good's point
        // list to the character, as Replace otherwise returns it unchanged.
        var json = reversed
            ? Good.Replace("""{ "x": 0, "z": 0 }, { "x": 200, "z": 0 }, { "x": 200, "z": 200 }, { "x": 0, "z": 200 }""",
                           """{ "x": 0, "z": 200 }, { "x": 200, "z": 200 }, { "x": 200, "z": 0 }, { "x": 0, "z": 0 }""")
            : Good;
        var line = CourseLine.From(CourseLoader.Parse("good.json", json));
        var middle = new Vector3(100f, 0f, 100f);
        // Takes about 16 places round the lap. The step is an integer division, so the line needs
        // at least 16 samples for the loop to advance.
        for (var i = 0; i < line.Count; i += line.Count / 16)
        {
            var s = line[i];
            // Right times InfieldSide should point inwards, so its dot product with the direction
            // to the middle must be positive. Height is zeroed because only the plan view matters.
            Assert.True(Vector3.Dot((middle - s.Position) with { Y = 0f }, s.Right * line.InfieldSide) > 0f, $"outwards at {s.Distance:0} m");
        }
    }

    [Fact]
    public void Fields_left_out_take_their_defaults()
    {
        var data = CourseLoader.Parse("good.json", Good);
        // Good sets none of these five, so the values seen here are the loader's own: kerb width,
        // run-off, banking, inner wall and kerb height.
        Assert.Equal((1f, 1.5f, 0f, true, 0f), (data.KerbWidth, data.RunOff, data.Banking, data.InnerWall, data.KerbHeight));
        Assert.Equal(4, data.Points.Count);
        Assert.Equal(0f, data.Points[2].Y);
        // Lists left out come back empty, not null, so callers can loop over them without a check.
        Assert.Empty(data.Roofs);
        Assert.Empty(data.Scenery);
    }

    [Fact]
    public void Kerbs_roofs_and_scenery_are_read_with_their_defaults()
    {
        var data = CourseLoader.Parse("dressed.json", Dressed);
        Assert.Equal(0.1f, data.KerbHeight);
        Assert.Equal(new[] { new CourseRoof(100f, 180f, 7f) }, data.Roofs);
        // The bush entry gives only its kind and count, so its seed 1, clear 4 and reach 100 are
        // the defaults. Entries keep the order of the file.
        Assert.Equal(
            new[] { new CourseScenery("tree", 50, 3, 6f, 40f), new CourseScenery("bush", 20, 1, 4f, 100f) },
            data.Scenery);
    }

    /// <summary>
    /// Besides single values out of range, the cases cover rules between fields: a kerb height
    /// needs a kerb width, a 7 m roof is too low over 6.5 m walls, a roof may not end where it
    /// starts, and the theme decides which kinds of scenery exist.
    /// </summary>
    [Theory]
    [InlineData("\"kerbHeight\": 0.1", "\"kerbHeight\": 0.5", "bad.json: kerbHeight is 0.5")]
    [InlineData("\"kerbHeight\": 0.1", "\"kerbHeight\": 0.1, \"kerbWidth\": 0", "bad.json: kerbHeight is 0.1, but there is no kerb")]
    [InlineData("\"height\": 7", "\"height\": 1.5", "bad.json: roofs[0].height is 1.5")]
    [InlineData("\"wallHeight\": 1.2", "\"wallHeight\": 6.5", "bad.json: roofs[0].height is 7 m; a roof must clear the walls")]
    [InlineData("\"from\": 100, ", "", "bad.json: roofs[0].from is missing")]
    [InlineData("\"to\": 180", "\"to\": 9000", "bad.json: roofs[0].to is 9000 m, beyond the lap")]
    [InlineData("\"to\": 180", "\"to\": 100", "bad.json: roofs[0].to is where the roof starts")]
    [InlineData("\"to\": 180", "\"to\": 180, \"light\": 1", "bad.json: roofs[0].light is not a field")]
    [InlineData("[ { \"from\": 100, \"to\": 180, \"height\": 7 } ]", "7", "bad.json: roofs must be a list")]
    [InlineData("\"kind\": \"tree\"", "\"kind\": \"cactus\"", "bad.json: scenery[0].kind \"cactus\" is not scenery the theme \"forest\" draws (tree, bush)")]
    [InlineData("\"kind\": \"bush\"", "\"kind\": 4", "bad.json: scenery[1].kind must be a text")]
    [InlineData("\"count\": 20", "\"count\": 0", "bad.json: scenery[1].count is 0")]
    [InlineData("\"count\": 20", "\"seed\": 2", "bad.json: scenery[1].count is missing")]
    [InlineData("\"reach\": 40", "\"reach\": -1", "bad.json: scenery[0].reach is -1")]
    [InlineData("\"theme\": \"forest\"", "\"theme\": \"Dust\"", "bad.json: scenery[0].kind \"tree\" is not scenery the theme \"Dust\" draws (it draws none)")]
    public void A_bad_kerb_roof_or_scenery_set_names_its_field(string find, string replace, string message)
    {
        // Replace does nothing when the fragment is absent, which would leave a valid file.
        // Checking first tells an outdated case apart from a loader that accepts bad data.
        Assert.Contains(find, Dressed);
        var error = Assert.Throws<CourseFileException>(() => CourseLoader.Parse("bad.json", Dressed.Replace(find, replace)));
        Assert.StartsWith(message, error.Message);
    }

    /// <summary>
    /// Each case is a fragment to find, its replacement and the start of the message. Point indexes
    /// count from zero, so the third point is points[2]. Removing wallHeight takes its comma along
    /// to keep the JSON valid, while the last case removes only a comma to break it. An offset of 9
    /// m exceeds the 8 m half width of the 16 m road.
    /// </summary>
    [Theory]
    [InlineData("\"x\": 200, \"z\": 200", "\"z\": 200", "bad.json: points[2].x is missing")]
    [InlineData("\"roadWidth\": 16", "\"roadWidth\": \"wide\"", "bad.json: roadWidth must be a number")]
    [InlineData("\"roadWidth\": 16", "\"roadWidth\": 3", "bad.json: roadWidth is 3")]
    [InlineData("\"wallHeight\": 1.2,", "", "bad.json: wallHeight is missing")]
    [InlineData("\"checkpoints\": 3", "\"checkpoints\": 0", "bad.json: checkpoints is 0")]
    [InlineData("\"checkpoints\": 3", "\"checkpoints\": 2.5", "bad.json: checkpoints must be a whole number")]
    [InlineData("\"theme\": \"Dust\"", "\"theme\": \"Moon\"", "bad.json: theme \"Moon\" is not a known theme")]
    [InlineData("\"format\": 1", "\"format\": 2", "bad.json: format is 2")]
    [InlineData("\"roadWidth\": 16", "\"roadWidht\": 16", "bad.json: roadWidht is not a field")]
    [InlineData("{ \"distance\": 10, \"offset\": 2 }", "{ \"offset\": 2 }", "bad.json: start.distance is missing")]
    [InlineData("\"offset\": 2", "\"offset\": 9", "bad.json: start.offset is 9")]
    [InlineData("\"distance\": 10", "\"distance\": 5000", "bad.json: start.distance is 5000 m, beyond the lap")]
    [InlineData(", { \"x\": 0, \"z\": 200 } ]", " ]", "bad.json: points holds 3 points")]
    [InlineData("{ \"x\": 200, \"z\": 0 }", "{ \"x\": 200, \"z\": 0, \"h\": 3 }", "bad.json: points[1].h is not a field")]
    // A figure of eight: the road crosses itself.
    [InlineData("{ \"x\": 0, \"z\": 0 }, { \"x\": 200, \"z\": 0 }, { \"x\": 200, \"z\": 200 }, { \"x\": 0, \"z\": 200 }",
        "{ \"x\": 115, \"z\": 106 }, { \"x\": 277, \"z\": 106 }, { \"x\": 277, \"z\": -106 }, { \"x\": 115, \"z\": -106 }, { \"x\": -115, \"z\": 106 }, { \"x\": -277, \"z\": 106 }, { \"x\": -277, \"z\": -106 }, { \"x\": -115, \"z\": -106 }",
        "bad.json: points make a road that runs into itself near points[")]
    [InlineData("\"format\": 1,", "\"format\": 1", "bad.json: (file) is not valid JSON")]
    public void A_bad_file_names_the_file_and_the_field(string find, string replace, string message)
    {
        Assert.Contains(find, Good);
        var error = Assert.Throws<CourseFileException>(() => CourseLoader.Parse("bad.json", Good.Replace(find, replace)));
        Assert.StartsWith(message, error.Message);
        // The name is carried as given to Parse, apart from the message, so a caller need not take
        // it out of the text.
        Assert.Equal("bad.json", error.FileName);
    }

    [Fact]
    public void A_corner_too_tight_for_the_walls_is_named_by_its_point()
    {
        // A spike: the smoothed line turns far tighter than the walls allow.
        var spiked = Good.Replace("{ \"x\": 200, \"z\": 200 }", "{ \"x\": 200, \"z\": 200 }, { \"x\": 100, \"z\": 12 }");
        var error = Assert.Throws<CourseFileException>(() => CourseLoader.Parse("bad.json", spiked));
        // The spike is inserted as points[3], but the tight radius belongs to the smoothed line,
        // so a neighbouring point may be the one named. The pattern also demands one decimal after
        // a full stop.
        Assert.Matches(@"^bad\.json: points\[[1-4]\] starts a corner of radius \d+\.\d m", error.Message);
    }

    [Fact]
    public void A_course_that_is_not_there_is_named()
    {
        // An unknown name must give the same exception type as a bad file, so a caller has one
        // kind of failure to handle.
        var error = Assert.Throws<CourseFileException>(() => CourseLoader.Load("Moon"));
        Assert.StartsWith("Moon.json: (file) is not among the courses: ", error.Message);
    }
}
