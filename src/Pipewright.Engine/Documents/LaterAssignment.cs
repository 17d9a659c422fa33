using System.Collections;
using System.Reflection;

namespace Pipewright.Engine;

/// <summary>
/// Where a reference read in a document's first pass goes in the second, once every object exists: a field
/// of an object, or an element of a list or array. A plain value rather than a closure, since a scene holds
/// thousands of references. The default is none: a place no reference may go (inside a struct, in an asset).
/// </summary>
internal readonly struct LaterAssignment
{
    readonly object? _owner;
    readonly FieldInfo? _field;
    readonly int _index;

    LaterAssignment(object owner, FieldInfo? field, int index)
    {
        _owner = owner;
        _field = field;
        _index = index;
    }

    public bool IsNone => _owner == null;

    public static LaterAssignment ToField(object owner, FieldInfo field) => new(owner, field, -1);
    public static LaterAssignment ToElement(IList list, int index) => new(list, null, index);

    public void Assign(object? value)
    {
        if (_field != null) _field.SetValue(_owner, value);
        else if (_owner is Array array) array.SetValue(value, _index);
        else ((IList)_owner!)[_index] = value;
    }
}
