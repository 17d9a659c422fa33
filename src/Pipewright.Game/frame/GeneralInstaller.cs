using System.Collections.Concurrent;
using System.Reflection;
using Pipewright.Engine;

namespace Pipewright.Game.Frame;

/// <summary>
/// Fills marked fields. The plan of a class (its marked fields, most derived class first, then each
/// base class) is built once by reflection and kept, so wiring hundreds of components reflects once
/// per class.
/// </summary>
public sealed class GeneralInstaller
{
    enum Marker { In, Get, GetChild }

    readonly record struct Slot(FieldInfo Field, Marker Marker);

    static readonly ConcurrentDictionary<Type, Slot[]> Plans = new();
    static readonly ConcurrentDictionary<Type, int> PlanBuilds = new();

    public void Inject(InjectedMono to, List<object> injection)
    {
        foreach (var slot in PlanOf(to.GetType()))
        {
            var field = slot.Field;
            var type = field.FieldType;
            switch (slot.Marker)
            {
                case Marker.In:
                    bool filled = false;
                    foreach (var candidate in injection)
                    {
                        if (candidate == null || candidate.GetType() != type) continue;
                        field.SetValue(field.IsStatic ? null : to, candidate);
                        filled = true;
                        break;
                    }
                    // Said here, so a null never surfaces far from its cause; a value the field already had stays.
                    if (!filled && field.GetValue(field.IsStatic ? null : to) == null)
                        to.World.Log.Warning($"{to}: no {type.Name} to wire into [In] field {field.Name}; it stays empty.");
                    break;
                case Marker.Get:
                    field.SetValue(field.IsStatic ? null : to, to.Object.GetComponent(type));
                    break;
                case Marker.GetChild:
                    field.SetValue(field.IsStatic ? null : to, to.Object.GetComponentInChildren(type, includeInactive: true));
                    break;
            }
        }
    }

    static Slot[] PlanOf(Type type) => Plans.GetOrAdd(type, static t =>
    {
        PlanBuilds.AddOrUpdate(t, 1, static (_, n) => n + 1);
        var slots = new List<Slot>();
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;
        for (var k = t; k != null && k != typeof(object); k = k.BaseType)
        {
            foreach (var f in k.GetFields(flags | BindingFlags.DeclaredOnly))
            {
                // In wins over the other two markers on the same field.
                if (f.IsDefined(typeof(In), true)) slots.Add(new Slot(f, Marker.In));
                else if (f.IsDefined(typeof(Get), true)) slots.Add(new Slot(f, Marker.Get));
                else if (f.IsDefined(typeof(GetChild), true)) slots.Add(new Slot(f, Marker.GetChild));
            }
        }
        return slots.ToArray();
    });

    /// <summary>How many times the plan of <paramref name="type"/> was built by reflection (tests check it stays at one).</summary>
    internal static int PlanBuildsOf(Type type) => PlanBuilds.GetValueOrDefault(type);
}
