namespace Pipewright.Game.Frame;

/// <summary>Filled with the first injection candidate whose class is exactly the field's declared type.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class In : Attribute;

/// <summary>Filled with the component of the field's type on the component's own object (or left empty).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class Get : Attribute;

/// <summary>Filled with the first component of the field's type on the object or its descendants, inactive ones included.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class GetChild : Attribute;
