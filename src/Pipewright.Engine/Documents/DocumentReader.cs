using System.Text.Json;

namespace Pipewright.Engine;

/// <summary>
/// Builds objects from one parsed document (a scene, a template or an asset). Objects, components
/// and plain values are made in a first pass; references between objects and action targets are
/// kept aside and resolved in a second pass, once every object of the document exists, so a
/// reference may point forwards. Every problem stops the build with a <see cref="SceneLoadException"/>
/// that names the file, the object path and the field.
/// </summary>
internal sealed partial class DocumentReader
{
    readonly ContentLibrary _library;
    readonly string _file;
    readonly Scene? _scene;
    readonly bool _holdsReferences;
    SceneObject? _root;
    Action<SceneObject>? _onTemplateRoot;
    readonly SecondPass _pending;
    List<PendingReference> _references => _pending.References;
    List<PendingAction> _actions => _pending.Actions;

    /// <summary>What the second pass works through: the references and actions read, and the index of paths.</summary>
    sealed class SecondPass
    {
        public readonly List<PendingReference> References = new();
        public readonly List<PendingAction> Actions = new();
        public readonly Dictionary<string, SceneObject> ByPath = new(StringComparer.Ordinal);
        public bool Indexed;

        public void Clear()
        {
            References.Clear();
            Actions.Clear();
            ByPath.Clear();
            Indexed = false;
        }
    }

    // A scene build's second pass is kept for the next build on this thread: a big scene's lists would
    // otherwise be large garbage at every load, and large garbage brings full collections.
    [ThreadStatic] static SecondPass? _spareSecondPass;

    readonly record struct PendingReference(DocumentSite Site, string Path, Type? Kind, Type Target, LaterAssignment Later);
    readonly record struct PendingAction(DocumentSite Site, string Path, Type Kind, ActionBinding Binding);

    /// <summary>
    /// Plain is a newly made object, Instance a fresh template copy, and Member an object inside
    /// such a copy, reached through "overrides". The mode settles which keys are legal, whether
    /// "name" is applied here, and whether components merge with existing ones.
    /// </summary>
    enum EntryMode { Plain, Instance, Member }

    DocumentReader(ContentLibrary library, string file, Scene? scene, bool holdsReferences, SecondPass? pending = null)
    {
        _pending = pending ?? new SecondPass();
        _library = library;
        _file = file;
        _scene = scene;
        _holdsReferences = holdsReferences;
    }

    /// <summary>Reads <c>{"objects": [...]}</c> into <paramref name="scene"/>; reference paths start at the scene's roots.</summary>
    public static void BuildScene(ContentLibrary library, string file, JsonElement document, Scene scene)
    {
        var pending = _spareSecondPass ?? new SecondPass();
        _spareSecondPass = null; // a scene built while this one is (from a component's constructor) gets its own
        try
        {
            var reader = new DocumentReader(library, file, scene, holdsReferences: true, pending);
            var site = new DocumentSite(file);
            if (document.ValueKind != JsonValueKind.Object)
                throw site.Fail("a scene document is a JSON object with an \"objects\" list");
            foreach (var p in document.EnumerateObject())
                if (p.Name != "objects") throw site.AtField(p.Name).Fail("unknown key; a scene document has only \"objects\"");
            if (!document.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array)
                throw site.AtField("objects").Fail("a scene document needs an \"objects\" list");
            foreach (var entry in objects.EnumerateArray()) reader.BuildEntry(entry, null, site, "Object");
            reader.ResolvePending();
        }
        finally
        {
            pending.Clear();
            _spareSecondPass = pending;
        }
    }

    /// <summary>
    /// Reads a template document (one object) into a detached template tree. <paramref name="onRoot"/> sees
    /// the root as soon as it exists, so the template's own fields may name the template. Reference paths
    /// are relative to the template root ("." is the root itself).
    /// </summary>
    public static SceneObject BuildTemplate(ContentLibrary library, string file, JsonElement document, string name, Action<SceneObject> onRoot)
    {
        var reader = new DocumentReader(library, file, null, holdsReferences: true) { _onTemplateRoot = onRoot };
        // An unnamed root takes the template's own name. onRoot is called from inside this call,
        // before the root's keys are read, while references are filled in only by the next line.
        var root = reader.BuildEntry(document, null, new DocumentSite(file), name);
        reader.ResolvePending();
        return root;
    }

    /// <summary>A reader of asset values: no objects, so no references.</summary>
    public static DocumentReader ForAsset(ContentLibrary library, string file) => new(library, file, null, holdsReferences: false);

    // ---------------------------------------------------------------- objects

    SceneObject BuildEntry(JsonElement entry, SceneObject? parent, DocumentSite parentSite, string defaultName)
    {
        if (entry.ValueKind != JsonValueKind.Object)
            throw parentSite.Fail($"an object entry must be a JSON object, not {Describe(entry)}");
        string? name = null;
        // The name is read ahead of the other keys because creating the object needs it. Until
        // then an error can only show "?" in its place, such as "Yard/Gate/?" for a child of
        // "Yard/Gate".
        if (entry.TryGetProperty("name", out var nameJson))
            name = ReadName(nameJson, parentSite.AtObject(parent == null ? "?" : parent.Path + "/?").AtField("name"));

        SceneObject o;
        bool instance = entry.TryGetProperty("template", out var templateJson);
        if (instance)
        {
            // Used only to place errors: the given name, else the template's name, else "?". It
            // doesn't name the object.
            var shownName = name ?? (templateJson.ValueKind == JsonValueKind.String ? templateJson.GetString() : null) ?? "?";
            var site = parentSite.AtObject(parent == null ? shownName : $"{parent.Path}/{shownName}").AtField("template");
            var templateName = ReadString(templateJson, site);
            // The library refuses a template that is still being read, so the copy below is taken
            // from a tree whose own references are already resolved.
            var template = _library.TemplateForInstance(templateName, site);
            o = Cloner.Copy(_library.World, template, _scene, parent);
            if (name != null) o.Name = name;
        }
        else o = _scene != null ? _scene.CreateObject(name ?? defaultName, parent) : _library.World.CreateTemplate(name ?? defaultName, parent);

        // The root must be handed over before ApplyKeys runs: a field further down may name this
        // same template, and the library answers that from the entry this callback makes. Clearing
        // the callback keeps it to a single call.
        if (parent == null && _onTemplateRoot != null)
        {
            _root = o;
            _onTemplateRoot(o);
            _onTemplateRoot = null;
        }
        ApplyKeys(o, entry, new DocumentSite(_file, o.Path), instance ? EntryMode.Instance : EntryMode.Plain);
        return o;
    }

    void ApplyKeys(SceneObject o, JsonElement json, DocumentSite site, EntryMode mode)
    {
        if (json.ValueKind != JsonValueKind.Object)
            throw site.Fail($"an object override must be a JSON object, not {Describe(json)}");
        JsonElement? components = null, children = null, overrides = null;
        foreach (var p in json.EnumerateObject())
        {
            var key = DocumentNames.Of(p);
            var at = site.AtField(key);
            switch (key)
            {
                case "name":
                    if (mode == EntryMode.Member) o.Name = ReadName(p.Value, at);
                    break;
                case "tag": o.Tag = ReadToken(p.Value, at); break;
                case "layer":
                {
                    int layer = (int)ReadValue(p.Value, typeof(int), at, default)!;
                    if (layer is < 0 or > 31) throw at.Fail($"layer {layer} is outside 0 to 31");
                    o.Layer = layer;
                    break;
                }
                case "active": o.SetActiveRaw((bool)ReadValue(p.Value, typeof(bool), at, default)!); break;
                case "position": o.Node.LocalPosition = (System.Numerics.Vector3)ReadValue(p.Value, typeof(System.Numerics.Vector3), at, default)!; break;
                case "rotation": o.Node.LocalRotation = (System.Numerics.Quaternion)ReadValue(p.Value, typeof(System.Numerics.Quaternion), at, default)!; break;
                case "scale":
                    o.Node.LocalScale = p.Value.ValueKind == JsonValueKind.Number
                        ? new System.Numerics.Vector3(ReadFloat(p.Value, at))
                        : (System.Numerics.Vector3)ReadValue(p.Value, typeof(System.Numerics.Vector3), at, default)!;
                    break;
                case "components": components = p.Value; break;
                case "children": children = p.Value; break;
                case "template" when mode == EntryMode.Instance: break;
                case "overrides" when mode == EntryMode.Instance: overrides = p.Value; break;
                default:
                    throw at.Fail(mode == EntryMode.Instance
                        ? "unknown key; a template instance has template, name, tag, layer, active, position, rotation, scale, components, children and overrides"
                        : "unknown key; an object has name, tag, layer, active, position, rotation, scale, components and children (or template)");
            }
        }

        if (components is { } list) ReadComponents(o, list, site, merge: mode != EntryMode.Plain);
        if (children is { } kids)
        {
            if (kids.ValueKind != JsonValueKind.Array) throw site.AtField("children").Fail($"expected a list of objects, not {Describe(kids)}");
            foreach (var child in kids.EnumerateArray()) BuildEntry(child, o, site, "Object");
        }
        if (overrides is { } members)
        {
            var at = site.AtField("overrides");
            if (members.ValueKind != JsonValueKind.Object) throw at.Fail($"expected an object of paths inside the instance, not {Describe(members)}");
            foreach (var p in members.EnumerateObject())
            {
                var member = o.Find(p.Name) ?? throw at.Fail($"no object '{p.Name}' inside the instance of this template");
                ApplyKeys(member, p.Value, new DocumentSite(_file, member.Path), EntryMode.Member);
            }
        }
    }

    /// <summary>
    /// Adds the listed components, or with <paramref name="merge"/> (template instances) sets fields on the
    /// existing ones: the n-th entry of a kind goes to the n-th component of exactly that kind, and is added
    /// when the object has no such component.
    /// </summary>
    void ReadComponents(SceneObject o, JsonElement list, DocumentSite site, bool merge)
    {
        var at = site.AtField("components");
        if (list.ValueKind != JsonValueKind.Array) throw at.Fail($"expected a list of components, not {Describe(list)}");
        Dictionary<Type, int>? seen = merge ? new() : null;
        int index = 0;
        foreach (var entry in list.EnumerateArray())
        {
            var entrySite = at.IntoIndex(index++);
            if (entry.ValueKind != JsonValueKind.Object) throw entrySite.Fail($"a component is a JSON object with a \"type\", not {Describe(entry)}");
            if (!entry.TryGetProperty("type", out var typeJson)) throw entrySite.Fail("a component needs a \"type\"");
            var typeSite = entrySite.Into("type");
            var typeName = ReadToken(typeJson, typeSite);
            Type type;
            try { type = ComponentTypes.ResolveComponent(typeName); }
            catch (TypeNameException e) { throw typeSite.Fail(e.Message); }

            Component? component = null;
            if (seen != null)
            {
                int n = seen.GetValueOrDefault(type);
                seen[type] = n + 1;
                component = o.Components.Where(c => c.GetType() == type).Skip(n).FirstOrDefault();
            }
            if (component == null)
            {
                try { component = o.AddComponent(type); }
                catch (Exception e) { throw typeSite.Fail($"creating {type.Name} failed: {e.Message}", e); }
            }
            ReadFields(component, entry, site);
        }
    }

    void ReadFields(Component component, JsonElement entry, DocumentSite site)
    {
        var type = component.GetType();
        var fields = FieldsOf(type);
        foreach (var p in entry.EnumerateObject())
        {
            var key = DocumentNames.Of(p);
            if (key == "type") continue;
            var at = site.AtField(type.Name).Into(key);
            if (key == "enabled")
            {
                component.Enabled = (bool)ReadValue(p.Value, typeof(bool), at, default)!;
                continue;
            }
            if (!fields.TryGetValue(key, out var field))
                throw at.Fail($"{type.Name} has no field '{key}' that documents can set (public fields and [SceneField] ones)");
            field.SetValue(component, ReadValue(p.Value, field.FieldType, at, MayHoldReference(field.FieldType) ? LaterAssignment.ToField(component, field) : default));
        }
    }

    static string ReadName(JsonElement json, DocumentSite site)
    {
        var name = ReadString(json, site);
        // A slash separates the steps of a path, so an object named "Door/Handle" would be
        // mistaken for Handle below Door.
        if (name.Length == 0 || name.Contains('/')) throw site.Fail($"'{name}' is not an object name: names are not empty and have no '/'");
        return name;
    }

    // ---------------------------------------------------------------- second pass

    void ResolvePending()
    {
        foreach (var r in _references)
        {
            var target = FindPath(r.Path, r.Site);
            object? value;
            if (r.Target == typeof(SceneObject))
            {
                if (r.Kind != null) throw r.Site.Fail($"this field holds an object; drop \"component\" or use a {r.Kind.Name} field");
                value = target;
            }
            else if (r.Target == typeof(Node)) value = r.Kind == null ? target.Node : throw r.Site.Fail("this field holds a node; drop \"component\"");
            else
            {
                var kind = r.Kind ?? r.Target;
                value = target.GetComponent(kind) ?? throw r.Site.Fail($"'{r.Path}' has no {kind.Name} component");
                if (!r.Target.IsInstanceOfType(value)) throw r.Site.Fail($"a {kind.Name} is not a {TypeName(r.Target)}");
            }
            r.Later.Assign(value);
        }
        foreach (var a in _actions)
        {
            var target = FindPath(a.Path, a.Site);
            if (target.GetComponent(a.Kind) == null) throw a.Site.Fail($"action target '{a.Path}' has no {a.Kind.Name} component");
            a.Binding.Target = target;
        }
        _pending.Clear();
    }

    SceneObject FindPath(string path, DocumentSite site)
    {
        SceneObject? found;
        if (path.Length == 0) found = null;
        else if (_scene == null && path == ".") found = _root;
        else
        {
            if (!_pending.Indexed) IndexPaths(_pending.ByPath);
            _pending.Indexed = true;
            _pending.ByPath.TryGetValue(path, out found);
        }
        return found ?? throw site.Fail(_scene != null
            ? $"no object at path '{path}' in this scene"
            : $"no object at path '{path}' inside this template (paths here start below the template root; \".\" is the root)");
    }

    /// <summary>
    /// Every object a path can reach, by that path, indexed once the first pass is over, so resolving
    /// references costs one look-up each rather than a walk over the roots. A path step takes the first
    /// object of that name, as a look-up by path does, so a later namesake (and its branch) is not reached.
    /// </summary>
    void IndexPaths(Dictionary<string, SceneObject> index)
    {
        if (_scene != null) IndexLevel(_scene.RootList, null, index);
        else if (_root != null) IndexLevel(_root.ChildList, null, index);
    }

    static void IndexLevel(List<SceneObject> level, string? prefix, Dictionary<string, SceneObject> index)
    {
        for (int i = 0; i < level.Count; i++)
        {
            var o = level[i];
            // Skipped before its name is entered, so a destroyed object can't hide a live sibling
            // of the same name.
            if (o.IsDestroyed) continue;
            string path = prefix == null ? o.Name : $"{prefix}/{o.Name}";
            // With two siblings named Crate, the first holding Lid and the second Lock,
            // "Crate/Lid" is indexed but "Crate/Lock" is not, since the second branch is never
            // entered.
            if (!index.TryAdd(path, o)) continue; // an earlier sibling already holds this name
            IndexLevel(o.ChildList, path, index);
        }
    }
}
