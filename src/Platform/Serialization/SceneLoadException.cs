namespace Vantor.Corvale.Platform.Serialization;

/// <summary>A scene or template file that cannot be loaded; names the file, the object path and the field.</summary>
public sealed class SceneLoadException : Exception
{
    public SceneLoadException(string file, string objectPath, string field, string problem, Exception? inner = null)
        : base(Format(file, objectPath, field, problem), inner)
    {
        File = file;
        ObjectPath = objectPath;
        Field = field;
        Problem = problem;
    }

    public string File { get; }

    /// <summary>"/"-joined names from the file's root; empty above the objects.</summary>
    public string ObjectPath { get; }

    /// <summary>The field (with list indices and holder fields, such as "Targets[1].targetGO"), or empty.</summary>
    public string Field { get; }

    public string Problem { get; }

    private static string Format(string file, string objectPath, string field, string problem)
    {
        var where = file;
        if (objectPath.Length > 0)
        {
            where += ", object '" + objectPath + "'";
        }

        if (field.Length > 0)
        {
            where += ", field '" + field + "'";
        }

        return where + ": " + problem;
    }
}
