/*
 * Reports a broken scene source both as one readable message, composed before the base constructor
 * runs, and as separate properties that keep the parts apart.
 */
namespace Pipewright.Engine;

/// <summary>A scene source is broken. The message names the file, the object path and the field.</summary>
public sealed class SceneLoadException : Exception
{
    public SceneLoadException(string file, string? objectPath, string? field, string problem, Exception? inner = null)
        : base(Format(file, objectPath, field, problem), inner)
    {
        File = file;
        ObjectPath = objectPath;
        Field = field;
        Problem = problem;
    }

    public string File { get; }
    public string? ObjectPath { get; }
    public string? Field { get; }
    public string Problem { get; }

    static string Format(string file, string? objectPath, string? field, string problem)
    {
        // Null or empty parts are left out: file "a", no object, field "b" and problem "c" give
        // "a, field 'b': c".
        var where = file;
        if (!string.IsNullOrEmpty(objectPath)) where += $", object '{objectPath}'";
        if (!string.IsNullOrEmpty(field)) where += $", field '{field}'";
        return $"{where}: {problem}";
    }
}
