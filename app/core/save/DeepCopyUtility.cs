using System.Collections;
using System.Reflection;

namespace Match3.App.Core;

/// <summary>
/// Independent copies of saved state records, so a form can change a copy without touching the
/// feature's own state. Works from each kind's fields; meant for small records on a user action.
/// Text is shared, arrays are new but share their elements, lists, dictionaries and records are
/// copied all the way down. Values must form trees.
/// </summary>
public static class DeepCopyUtility
{
    public static T DeepCopy<T>(T value) => (T)Copy(value)!;

    static object? Copy(object? value)
    {
        if (value == null) return null;
        if (value is string) return value;
        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum || value is decimal || value is DateTime) return value;
        if (value is Array array)
        {
            var copy = Array.CreateInstance(type.GetElementType()!, array.Length);
            Array.Copy(array, copy, array.Length);
            return copy;
        }
        if (value is IDictionary dict)
        {
            var copy = (IDictionary)Activator.CreateInstance(type, nonPublic: true)!;
            foreach (DictionaryEntry e in dict) copy.Add(Copy(e.Key)!, Copy(e.Value));
            return copy;
        }
        if (value is IList list)
        {
            var copy = (IList)Activator.CreateInstance(type, nonPublic: true)!;
            foreach (var e in list) copy.Add(Copy(e));
            return copy;
        }
        var result = Activator.CreateInstance(type, nonPublic: true)!;
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var v = f.GetValue(value);
                if (v != null && !f.FieldType.IsValueType && v is not string) v = Copy(v);
                f.SetValue(result, v);
            }
        }
        return result;
    }
}
