/*
 * Converts a JsonElement into an object of a requested field type. ReadValue is the hub: it tests
 * the type in a fixed order, hands simple kinds to small readers, and comes back to itself for
 * list elements and record fields. Templates and assets are fetched from _library at once, while
 * references and action targets are queued in _references and _actions. The LaterAssignment passed
 * down says which field or element a queued reference must fill; an empty one means the place
 * can't be filled later. The DocumentSite deepens alongside it, so a failure names the exact spot.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Pipewright.Engine;

/// <summary>Turns JSON values into field values, driven by the field's type.</summary>
internal sealed partial class DocumentReader
{
    /// <summary>
    /// Static, so the maps outlive one reader and are shared by readers on different threads. The
    /// dictionaries inside are handed out uncopied and must not be changed by callers.
    /// </summary>
    static readonly ConcurrentDictionary<Type, Dictionary<string, FieldInfo>> FieldMaps = new();
    static readonly ConcurrentDictionary<(Type Kind, string Method), bool> ActionMethods = new();

    /// <summary>Whether <paramref name="kind"/> has a method an action can call by <paramref name="method"/>; reflected once per pair.</summary>
    static bool HasActionMethod(Type kind, string method) => ActionMethods.GetOrAdd((kind, method), static key =>
    {
        // Without Static in the flags, only instance methods count. Reflection also leaves out
        // private methods declared on a base class, so an action can reach those only on the kind
        // that declares them.
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        return key.Kind.GetMethods(flags).Any(m => m.Name == key.Method && m.GetParameters().Length <= 1);
    });

    /// <summary>
    /// Whether a value of <paramref name="type"/> can hold a reference to an object, which is assigned in the
    /// second pass; scalars, vectors, colours and actions cannot, so their fields need no later assignment.
    /// </summary>
    internal static bool MayHoldReference(Type type)
    {
        // int? is judged as int. True means only "may": float[] also gives true, which costs an
        // unused LaterAssignment but loses nothing, whereas a wrong false would make valid
        // references fail.
        type = Nullable.GetUnderlyingType(type) ?? type;
        return !(type.IsPrimitive || type.IsEnum || type == typeof(string) || type == typeof(decimal) || type == typeof(Vector2)
            || type == typeof(Vector3) || type == typeof(Vector4) || type == typeof(Quaternion) || type == typeof(Color) || type == typeof(ActionList));
    }

    /// <summary>The fields a document may set on <paramref name="type"/>, by name; a derived field hides a base one of the same name.</summary>
    internal static Dictionary<string, FieldInfo> FieldsOf(Type type) => FieldMaps.GetOrAdd(type, static t =>
    {
        // TryAdd keeps the first field of a name, so hiding depends on SceneFields yielding
        // derived fields before base ones. Names match by exact case.
        var map = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
        foreach (var f in Cloner.SceneFields(t)) map.TryAdd(f.Name, f);
        return map;
    });

    /// <summary>
    /// Reads <paramref name="json"/> as a <paramref name="type"/>. A reference to an object is resolved in the
    /// second pass: the read returns null and <paramref name="later"/> receives the object then. Where no
    /// later assignment is possible (inside a struct, in an asset) a reference is an error.
    /// </summary>
    internal object? ReadValue(JsonElement json, Type type, DocumentSite site, LaterAssignment later)
    {
        // Null is settled before any type test: it is accepted for int? and for classes, but
        // refused for a plain int. After that the nullable wrapper is dropped, so int? is read as
        // int.
        var underlying = Nullable.GetUnderlyingType(type);
        if (json.ValueKind == JsonValueKind.Null)
        {
            if (!type.IsValueType || underlying != null) return null;
            throw site.Fail($"null is not a {TypeName(type)}");
        }
        type = underlying ?? type;

        if (type == typeof(string)) return ReadString(json, site);
        // bool, float and double are primitives too, so they must be tested before the IsPrimitive
        // line, which would send them to the whole-number reader.
        if (type == typeof(bool))
            return json.ValueKind switch { JsonValueKind.True => true, JsonValueKind.False => false, _ => throw Wrong(json, "true or false", site) };
        if (type == typeof(float)) return ReadFloat(json, site);
        if (type == typeof(double)) return json.ValueKind == JsonValueKind.Number ? json.GetDouble() : throw Wrong(json, "a number", site);
        if (type.IsEnum) return ReadEnum(json, type, site);
        if (type.IsPrimitive || type == typeof(decimal)) return ReadInteger(json, type, site);
        // One stack buffer serves the vector and quaternion cases. Four slots match the largest
        // max passed to ReadFloats below.
        Span<float> numbers = stackalloc float[4];
        if (type == typeof(Vector2)) { ReadFloats(json, site, 2, 2, numbers); return new Vector2(numbers[0], numbers[1]); }
        if (type == typeof(Vector3)) { ReadFloats(json, site, 3, 3, numbers); return new Vector3(numbers[0], numbers[1], numbers[2]); }
        if (type == typeof(Vector4)) { ReadFloats(json, site, 4, 4, numbers); return new Vector4(numbers[0], numbers[1], numbers[2], numbers[3]); }
        // The list length picks the form, so [0, 90, 0] is read as angles. Four numbers need not
        // have unit length: [0, 0, 0, 2] is normalised to [0, 0, 0, 1].
        if (type == typeof(Quaternion))
        {
            // Three numbers are Euler degrees (z, then x, then y); four are the quaternion itself.
            return ReadFloats(json, site, 3, 4, numbers) == 3 ? Rotations.Euler(numbers[0], numbers[1], numbers[2]) : Quaternion.Normalize(new Quaternion(numbers[0], numbers[1], numbers[2], numbers[3]));
        }
        if (type == typeof(Color)) return ReadColor(json, site);
        if (type == typeof(ActionList)) return ReadActions(json, site);

        // Scene types must be caught before the plain-object fallback, which would otherwise try
        // to build a new component from the JSON instead of pointing at an existing one.
        if (type == typeof(SceneObject) || type == typeof(Node) || typeof(Component).IsAssignableFrom(type))
        {
            // A template is looked up now and needs no later assignment, so it also works in
            // assets and inside structs. For a Node or component field this form falls through to
            // ReadReference, which refuses it for lacking "ref".
            if (json.ValueKind == JsonValueKind.Object && json.TryGetProperty("template", out var template) && type == typeof(SceneObject))
            {
                OnlyKeys(json, site, "template");
                return _library.TemplateForValue(ReadString(template, site.Into("template")), site);
            }
            return ReadReference(json, type, site, later);
        }

        if (type.IsArray)
        {
            var element = type.GetElementType()!;
            if (json.ValueKind != JsonValueKind.Array) throw Wrong(json, $"a list of {TypeName(element)}", site);
            // The array gets its full length up front, so a deferred reference can be given its
            // index and the slot stays null until then.
            var array = Array.CreateInstance(element, json.GetArrayLength());
            int i = 0;
            foreach (var item in json.EnumerateArray())
            {
                int at = i++;
                // Elements are deferred to their own slot, not to the field holding the list. If
                // the list itself sits where nothing can be deferred, its elements inherit that.
                array.SetValue(ReadValue(item, element, site.IntoIndex(at), later.IsNone ? default : LaterAssignment.ToElement(array, at)), at);
            }
            return array;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var element = type.GetGenericArguments()[0];
            if (json.ValueKind != JsonValueKind.Array) throw Wrong(json, $"a list of {TypeName(element)}", site);
            var list = (IList)Activator.CreateInstance(type)!; // the parameterless constructor: one with arguments goes through the slow binder
            int i = 0;
            foreach (var item in json.EnumerateArray())
            {
                int at = i++;
                // Every item adds one entry, even an unresolved reference, which adds null. That
                // keeps the index given to ToElement equal to the item's place in the list.
                list.Add(ReadValue(item, element, site.IntoIndex(at), later.IsNone ? default : LaterAssignment.ToElement(list, at)));
            }
            return list;
        }

        // The ValueKind test must come first, since TryGetProperty throws on anything but an
        // object. Structs skip this form and are read field by field.
        if (json.ValueKind == JsonValueKind.Object && json.TryGetProperty("asset", out var asset) && type.IsClass)
        {
            OnlyKeys(json, site, "asset");
            var value = _library.AssetForValue(ReadString(asset, site.Into("asset")), site);
            // An asset of a derived type is accepted for a field of its base type.
            if (!type.IsInstanceOfType(value)) throw site.Fail($"asset '{asset.GetString()}' is a {value.GetType().Name}, not a {TypeName(type)}");
            return value;
        }
        return ReadPlainObject(json, type, site, later);
    }

    /// <summary>A nested record (an <see cref="AnimatorEvent"/>, a <see cref="Mesh"/>, ...): a JSON object of its fields.</summary>
    object ReadPlainObject(JsonElement json, Type type, DocumentSite site, LaterAssignment later)
    {
        // The type is checked before the JSON, so an unsupported field is reported as such
        // whatever the document holds. Structs pass without a declared constructor, because they
        // can be created without one.
        if (type.IsInterface || type.IsAbstract || type == typeof(object) || typeof(Delegate).IsAssignableFrom(type)
            || (type.IsClass && type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) == null))
            throw site.Fail($"a field of type {TypeName(type)} can't be set from a document");
        if (json.ValueKind != JsonValueKind.Object) throw Wrong(json, $"a {TypeName(type)} object", site);
        // A non-public parameterless constructor will do. It runs the class's initialisers, so
        // fields the document leaves out keep their defaults.
        var instance = Activator.CreateInstance(type, nonPublic: true)!;
        var fields = FieldsOf(type);
        // Boxed structs are copied into their owner now, so a later reference could not reach them.
        bool canDefer = !later.IsNone && !type.IsValueType;
        foreach (var p in json.EnumerateObject())
        {
            var key = DocumentNames.Of(p);
            var at = site.Into(key);
            if (!fields.TryGetValue(key, out var field)) throw at.Fail($"{TypeName(type)} has no field '{key}'");
            // An empty later spreads downwards: a class nested inside a struct can't defer its
            // fields either, because the instance holding it was itself read with none.
            field.SetValue(instance, ReadValue(p.Value, field.FieldType, at, canDefer && MayHoldReference(field.FieldType) ? LaterAssignment.ToField(instance, field) : default));
        }
        return instance;
    }

    /// <summary>
    /// Checks the reference's form and queues it without looking up the path. The null returned is
    /// a placeholder that the caller stores meanwhile.
    /// </summary>
    object? ReadReference(JsonElement json, Type type, DocumentSite site, LaterAssignment later)
    {
        if (json.ValueKind != JsonValueKind.Object || !json.TryGetProperty("ref", out var pathJson))
            throw Wrong(json, type == typeof(SceneObject)
                ? "a reference {\"ref\": \"path\"} or a template {\"template\": \"name\"}"
                : "a reference {\"ref\": \"path\", \"component\": \"Kind\"}", site);
        OnlyKeys(json, site, "ref", "component");
        var path = ReadString(pathJson, site.Into("ref"));
        // Stays null when "component" is left out, and the pending entry then carries only the
        // field's type.
        Type? kind = null;
        if (json.TryGetProperty("component", out var kindJson))
        {
            var kindName = ReadToken(kindJson, site.Into("component"));
            // TypeNameException doesn't know the place in the document, so it is turned into a
            // failure at this site.
            try { kind = ComponentTypes.ResolveComponent(kindName); }
            catch (TypeNameException e) { throw site.Fail(e.Message); }
        }
        if (!_holdsReferences) throw site.Fail("an asset can't refer to scene objects; only templates and other assets");
        if (later.IsNone) throw site.Fail("a reference can't sit inside a struct value");
        _references.Add(new PendingReference(site, path, kind, type, later));
        return null;
    }

    /// <summary>
    /// Takes no LaterAssignment: the list is complete on return, and only the targets wait in
    /// _actions. This is why MayHoldReference can answer false for ActionList.
    /// </summary>
    ActionList ReadActions(JsonElement json, DocumentSite site)
    {
        if (json.ValueKind != JsonValueKind.Array) throw Wrong(json, "a list of actions [{\"target\": path, \"component\": kind, \"method\": name}]", site);
        // An empty list binds nothing, so an asset may still contain one.
        if (!_holdsReferences && json.GetArrayLength() > 0) throw site.Fail("an asset can't bind actions to scene objects");
        var actions = new ActionList();
        int i = 0;
        foreach (var item in json.EnumerateArray())
        {
            var at = site.IntoIndex(i++);
            if (item.ValueKind != JsonValueKind.Object) throw Wrong(item, "an action {\"target\": path, \"component\": kind, \"method\": name}", at);
            OnlyKeys(item, at, "target", "component", "method");
            // A missing key is reported at the action, as in "[2]", while a value of the wrong
            // kind is reported at the key itself, as in "[2].method".
            string Required(string key, bool token) => item.TryGetProperty(key, out var v)
                ? token ? ReadToken(v, at.Into(key)) : ReadString(v, at.Into(key))
                : throw at.Fail($"an action needs \"{key}\"");
            var path = Required("target", token: false);
            var kindName = Required("component", token: true);
            var method = Required("method", token: true);
            Type kind;
            try { kind = ComponentTypes.ResolveComponent(kindName); }
            catch (TypeNameException e) { throw at.Into("component").Fail(e.Message); }
            // The method can be checked now because the kind is named in the document; the target
            // object isn't needed for it.
            if (!HasActionMethod(kind, method))
                throw at.Into("method").Fail($"{kind.Name} has no method '{method}' taking at most one argument");
            // Stores the resolved type's full name, not the spelling used in the document.
            var binding = new ActionBinding { Component = kind.FullName ?? kind.Name, Method = method };
            actions.Bindings.Add(binding);
            _actions.Add(new PendingAction(at.Into("target"), path, kind, binding));
        }
        return actions;
    }

    // ---------------------------------------------------------------- scalars

    internal static string ReadString(JsonElement json, DocumentSite site) =>
        json.ValueKind == JsonValueKind.String ? json.GetString()! : throw Wrong(json, "a string", site);

    /// <summary>A string that documents repeat (a kind, a tag, a method name), shared rather than made afresh.</summary>
    internal static string ReadToken(JsonElement json, DocumentSite site) =>
        json.ValueKind == JsonValueKind.String ? DocumentNames.Of(json) : throw Wrong(json, "a string", site);

    internal static float ReadFloat(JsonElement json, DocumentSite site) =>
        json.ValueKind == JsonValueKind.Number ? json.GetSingle() : throw Wrong(json, "a number", site);

    /// <summary>
    /// Types other than decimal and ulong go through long and are then narrowed with a range check.
    /// For a byte, 300 parses as a long but ChangeType overflows, giving "300 does not fit a Byte";
    /// 1.5 already fails at TryGetInt64.
    /// </summary>
    static object ReadInteger(JsonElement json, Type type, DocumentSite site)
    {
        if (json.ValueKind != JsonValueKind.Number) throw Wrong(json, "a whole number", site);
        if (type == typeof(decimal)) return json.GetDecimal();
        // ulong is read apart because its upper half doesn't fit a long.
        if (type == typeof(ulong)) return json.TryGetUInt64(out var u) ? u : throw site.Fail($"{json.GetRawText()} is not a whole number from 0 to {ulong.MaxValue}");
        if (!json.TryGetInt64(out var n)) throw site.Fail($"{json.GetRawText()} is not a whole number");
        try { return Convert.ChangeType(n, type, System.Globalization.CultureInfo.InvariantCulture); }
        catch (OverflowException) { throw site.Fail($"{n} does not fit a {TypeName(type)}"); }
        catch (InvalidCastException) { throw site.Fail($"a field of type {TypeName(type)} can't be set from a document"); }
    }

    /// <summary>
    /// Keyed by type as well as text, since two enums can share a name. Only texts that passed the
    /// name check are stored, so a hit needs no further checking.
    /// </summary>
    static readonly ConcurrentDictionary<(Type Type, string Text), object> EnumValues = new();

    static object ReadEnum(JsonElement json, Type type, DocumentSite site)
    {
        if (json.ValueKind == JsonValueKind.String && EnumValues.TryGetValue((type, DocumentNames.Of(json)), out var known)) return known;
        var names = Enum.GetNames(type);
        if (json.ValueKind == JsonValueKind.String)
        {
            var text = json.GetString()!;
            // Flags combine as "A, B"; numbers in strings are refused so a typo can't pass as a value.
            var parts = text.Split(',', StringSplitOptions.TrimEntries);
            // Each part must be a declared name in exact case. "A, B" passes if both exist; "A,"
            // fails because its second part is empty, and "1" fails because it is no name.
            if (parts.All(p => names.Contains(p, StringComparer.Ordinal)))
                return EnumValues.GetOrAdd((type, text), static key => Enum.Parse(key.Type, key.Text)); // boxed once per name
        }
        throw site.Fail($"expected one of {string.Join(", ", names)} (a {type.Name}), not {Describe(json)}");
    }

    /// <summary>Reads a list of <paramref name="min"/> to <paramref name="max"/> numbers into <paramref name="values"/>; returns how many.</summary>
    static int ReadFloats(JsonElement json, DocumentSite site, int min, int max, Span<float> values)
    {
        static string Expected(int min, int max) => min == max ? $"a list of {min} numbers" : $"a list of {min} to {max} numbers";
        if (json.ValueKind != JsonValueKind.Array) throw Wrong(json, Expected(min, max), site);
        int n = json.GetArrayLength();
        // Checked before copying, so the loop can't run past the buffer as long as values has room
        // for max numbers.
        if (n < min || n > max) throw site.Fail($"expected {Expected(min, max)}, not {n}");
        int i = 0;
        foreach (var item in json.EnumerateArray())
            values[i++] = item.ValueKind == JsonValueKind.Number ? item.GetSingle() : throw Wrong(json, Expected(min, max), site);
        return n;
    }

    static Color ReadColor(JsonElement json, DocumentSite site)
    {
        if (json.ValueKind == JsonValueKind.String)
        {
            var text = json.GetString()!;
            if (text.StartsWith('#'))
            {
                // A malformed hex string falls through to the same message as a string without
                // '#', which lists the accepted forms.
                try { return Color.FromHex(text); }
                catch (FormatException) { }
            }
            throw site.Fail($"'{text}' is not a colour: write \"#rrggbb\", \"#rrggbbaa\" or [r, g, b, a] in 0..1");
        }
        Span<float> v = stackalloc float[4];
        int n = ReadFloats(json, site, 3, 4, v);
        // Three numbers mean opaque: [1, 0.5, 0] gets alpha 1.
        return new Color(v[0], v[1], v[2], n == 4 ? v[3] : 1f);
    }

    // ---------------------------------------------------------------- helpers

    static void OnlyKeys(JsonElement json, DocumentSite site, params string[] keys)
    {
        // Catches misspelt optional keys, which would otherwise be ignored silently. It doesn't
        // notice missing keys, and json must already be known to be an object.
        foreach (var p in json.EnumerateObject())
            if (!keys.Contains(DocumentNames.Of(p))) throw site.Fail($"unknown key '{p.Name}' here; expected {string.Join(", ", keys.Select(k => $"\"{k}\""))}");
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write "throw Wrong(...)" inside
    /// switch and conditional expressions.
    /// </summary>
    static SceneLoadException Wrong(JsonElement json, string expected, DocumentSite site) => site.Fail($"expected {expected}, not {Describe(json)}");

    internal static string Describe(JsonElement json) => json.ValueKind switch
    {
        JsonValueKind.String => $"the string \"{Shorten(json.GetString()!)}\"",
        JsonValueKind.Number => $"the number {json.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => json.GetRawText(),
        JsonValueKind.Null => "null",
        JsonValueKind.Array => $"a list of {json.GetArrayLength()}",
        _ => "an object",
    };

    /// <summary>
    /// A string of 41 characters becomes its first 37 plus three dots, so the result never exceeds
    /// 40.
    /// </summary>
    static string Shorten(string s) => s.Length <= 40 ? s : s[..37] + "...";

    static string TypeName(Type type)
    {
        // Generic names carry a backtick and an argument count, which is cut off: List`1 of float
        // becomes "List<Single>". Arguments go through the same method, so nested lists read
        // properly too.
        if (!type.IsGenericType) return type.Name;
        var name = type.Name[..type.Name.IndexOf('`')];
        return $"{name}<{string.Join(", ", type.GetGenericArguments().Select(TypeName))}>";
    }
}
