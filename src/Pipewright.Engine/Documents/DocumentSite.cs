namespace Pipewright.Engine;

/// <summary>Where in a document something is read: the file (relative to the content folder), the object path and the field.</summary>
internal readonly record struct DocumentSite(string File, string? ObjectPath = null, string? Field = null)
{
    public DocumentSite AtObject(string path) => new(File, path, null);
    public DocumentSite AtField(string field) => this with { Field = field };

    /// <summary>A site one step deeper into the current field: "Animator.Events" → "Animator.Events[2]" or "Animator.Events[2].Time".</summary>
    public DocumentSite Into(string step) => this with { Field = Field == null ? step : step.StartsWith('[') ? Field + step : $"{Field}.{step}" };

    public SceneLoadException Fail(string problem, Exception? inner = null) => new(File, ObjectPath, Field, problem, inner);
}
