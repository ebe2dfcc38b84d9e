namespace Countersteer.Game.Content.Courses;

/// <summary>A course file that cannot be built; the message names the file and the field at fault.</summary>
public sealed class CourseFileException : Exception
{
    public CourseFileException(string fileName, string field, string problem, Exception? inner = null)
        : base($"{fileName}: {field} {problem}", inner)
    {
        FileName = fileName;
        Field = field;
    }

    public string FileName { get; }

    /// <summary>The path of the field in the file, such as <c>points[3].x</c>.</summary>
    public string Field { get; }
}
