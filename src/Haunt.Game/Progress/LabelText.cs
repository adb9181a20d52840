using System.Collections.Concurrent;
using System.Reflection;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// Writes a text into whatever label component a scene binds (any component with a writable string
/// property "text"), so counters work with every kind of text label. The property is looked up once per type.
/// </summary>
public static class LabelText
{
    private static readonly ConcurrentDictionary<Type, PropertyInfo?> TextProperty = new();

    public static bool Set(Component? label, string text)
    {
        if (label is null || label.IsDestroyed) return false;
        var property = TextProperty.GetOrAdd(label.GetType(), static t =>
        {
            var p = t.GetProperty("text", BindingFlags.Instance | BindingFlags.Public);
            return p != null && p.CanWrite && p.PropertyType == typeof(string) ? p : null;
        });
        if (property == null)
        {
            label.World.Log.WarningOnce($"{label} has no text to write into.");
            return false;
        }
        property.SetValue(label, text);
        return true;
    }
}
