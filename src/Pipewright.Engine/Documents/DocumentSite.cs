namespace Pipewright.Engine;

/// <summary>
/// Where in a document something is read: the file (relative to the content folder), the object path and the field.
/// A load passes thousands of sites and reports a problem at one at most, so the field is kept in parts (the
/// field so far and up to three steps below it) and joined into text only when <see cref="Field"/> is read.
/// </summary>
internal readonly struct DocumentSite
{
    readonly string? _field;
    readonly Step _step1, _step2, _step3;

    /// <summary>A step below the field: a name (".Time") or, with no name, a list index ("[2]").</summary>
    readonly record struct Step(string? Name, int Index)
    {
        public bool IsEmpty => Name == null && Index < 0;
    }

    static readonly Step None = new(null, -1);

    public DocumentSite(string file, string? objectPath = null, string? field = null)
        : this(file, objectPath, field, None, None, None) { }

    DocumentSite(string file, string? objectPath, string? field, Step step1, Step step2, Step step3)
    {
        File = file;
        ObjectPath = objectPath;
        _field = field;
        _step1 = step1;
        _step2 = step2;
        _step3 = step3;
    }

    public string File { get; }
    public string? ObjectPath { get; }

    /// <summary>The field as a reader sees it: "Animator.Events[2].Time".</summary>
    public string? Field
    {
        get
        {
            var joined = _field;
            foreach (var step in (ReadOnlySpan<Step>)[_step1, _step2, _step3])
                if (!step.IsEmpty) joined = Join(joined, step);
            return joined;
        }
    }

    static string Join(string? field, Step step) => step.Name is { } name
        ? field == null ? name : name.StartsWith('[') ? field + name : $"{field}.{name}"
        : $"{field}[{step.Index}]";

    public DocumentSite AtObject(string path) => new(File, path, null);
    public DocumentSite AtField(string field) => new(File, ObjectPath, field);

    /// <summary>A site one step deeper into the current field: "Animator.Events" → "Animator.Events.Time".</summary>
    public DocumentSite Into(string step) => Deeper(new Step(step, -1));

    /// <summary>A site at an element of the current field's list: "Animator.Events" → "Animator.Events[2]".</summary>
    public DocumentSite IntoIndex(int index) => Deeper(new Step(null, index));

    DocumentSite Deeper(Step step)
    {
        if (_step1.IsEmpty) return new(File, ObjectPath, _field, step, None, None);
        if (_step2.IsEmpty) return new(File, ObjectPath, _field, _step1, step, None);
        if (_step3.IsEmpty) return new(File, ObjectPath, _field, _step1, _step2, step);
        return new(File, ObjectPath, Field, step, None, None); // deeper still: join what is there
    }

    public SceneLoadException Fail(string problem, Exception? inner = null) => new(File, ObjectPath, Field, problem, inner);
}
