/*
 * Goes through the copies in a template-to-copy map and, by reflection, swaps Behaviour fields
 * that still refer to template objects for their counterparts. It handles single references,
 * generic lists and arrays; a reference without an entry in the map keeps its target. The map must
 * be complete before the call, or links to a missing object stay on the template.
 */
using System.Collections;
using System.Reflection;

namespace Quillet.Platform;

/// <summary>After a clone, points component fields that referred inside the template at the copies.</summary>
internal static class CloneRemap
{
    public static void Apply(Dictionary<object, object> map)
    {
        foreach (var v in map.Values)
        {
            if (v is not Behaviour b) continue;
            // Reflection does not return a base class's private fields for a derived type, so each
            // level is read separately; stopping at Behaviour leaves its own fields, such as
            // Owner, alone.
            for (var t = b.GetType(); t != null && t != typeof(Behaviour); t = t.BaseType)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    var val = f.GetValue(b);
                    if (val == null) continue;
                    if (val is SceneObject or Behaviour)
                    {
                        if (map.TryGetValue(val, out var repl)) f.SetValue(b, repl);
                    }
                    else if (val is IList list && !f.FieldType.IsArray && f.FieldType.IsGenericType)
                    {
                        var et = f.FieldType.GetGenericArguments()[0];
                        if (!typeof(SceneObject).IsAssignableFrom(et) && !typeof(Behaviour).IsAssignableFrom(et)) continue;
                        // A memberwise clone shares the template's list, so a new one is filled
                        // even when nothing is remapped; order and nulls are kept.
                        var copy = (IList)Activator.CreateInstance(f.FieldType)!;
                        foreach (var item in list) copy.Add(item != null && map.TryGetValue(item, out var r) ? r : item);
                        f.SetValue(b, copy);
                    }
                    else if (val is Array arr && (typeof(SceneObject).IsAssignableFrom(f.FieldType.GetElementType()) || typeof(Behaviour).IsAssignableFrom(f.FieldType.GetElementType())))
                    {
                        var copy = (Array)arr.Clone();
                        for (int i = 0; i < copy.Length; i++)
                        {
                            var item = copy.GetValue(i);
                            if (item != null && map.TryGetValue(item, out var r)) copy.SetValue(r, i);
                        }
                        f.SetValue(b, copy);
                    }
                }
            }
        }
    }
}
