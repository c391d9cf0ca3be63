/*
 * Dumps a runtime's two scenes as indented JSON by walking their object trees and reading
 * components through reflection. ToJson wraps Write, which enters the runtime and then descends
 * through WriteScene, WriteObject and WriteComponent. MembersOf supplies the members to read for a
 * component type from a static cache, and WriteValue chooses the JSON form of what was read. The
 * methods pass one Utf8JsonWriter along, so order matters: a property name must be followed by
 * exactly one value, and an opened object or array must be closed on the same path.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;
using System.Text.Json;
using Elemorph.Engine.Rendering;
using Elemorph.Engine.Scenes;

namespace Elemorph.Engine.Hosting;

/// <summary>
/// Writes the live scenes (the active one and the one kept across loads) as JSON, for debugging
/// and for tests that want to see the whole state: each object with its path, tag, active flags,
/// world position and local scale, and each component with its public fields and readable
/// properties. References to objects, components and transforms are written as object paths, so
/// the output has no cycles. A tool, not a save format: it uses reflection and allocates freely.
/// </summary>
public static class SceneSnapshot
{
    /// <summary>Collections longer than this are cut, with a count of what was left out.</summary>
    public const int MaxCollectionItems = 256;

    /// <summary>
    /// Keyed by exact component type and shared by all runtimes in the process, so reads and writes
    /// both happen under CacheLock. The arrays are handed out uncopied and must not be modified.
    /// </summary>
    private static readonly Dictionary<Type, MemberInfo[]> MemberCache = [];
    private static readonly Lock CacheLock = new();

    /// <summary>Writes both scenes of <paramref name="runtime"/> as indented JSON to <paramref name="output"/>.</summary>
    public static void Write(Runtime runtime, Stream output)
    {
        // Properties are read as the run itself reads them, its per-run state included.
        using var current = runtime.Enter();
        // Disposed before the runtime is left, since using declarations unwind in reverse. That
        // disposal flushes the last buffered JSON to the stream, which stays open for the caller.
        using var w = new Utf8JsonWriter(output, new JsonWriterOptions { Indented = true });
        w.WriteStartObject();
        w.WriteNumber("frame", runtime.Clock.FrameCount);
        w.WriteNumber("time", runtime.Clock.PreciseTime);
        w.WriteStartArray("scenes");
        WriteScene(w, runtime.Scenes.Active, "active");
        WriteScene(w, runtime.Scenes.Persistent, "kept");
        w.WriteEndArray();
        w.WriteEndObject();
    }

    /// <summary>Both scenes of <paramref name="runtime"/> as indented JSON text.</summary>
    public static string ToJson(Runtime runtime)
    {
        using var buffer = new MemoryStream();
        Write(runtime, buffer);
        // Write has disposed its writer by now, so the buffer is complete. GetBuffer returns the
        // whole backing array, which can be longer than the content, hence the explicit length.
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    private static void WriteScene(Utf8JsonWriter w, Scene scene, string role)
    {
        w.WriteStartObject();
        w.WriteString("role", role);
        w.WriteString("name", scene.Name);
        w.WriteNumber("buildIndex", scene.BuildIndex);
        w.WriteStartArray("objects");
        // Only roots are visited here; WriteObject reaches the descendants itself.
        foreach (var root in scene.Roots)
        {
            WriteObject(w, root);
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }

    /// <summary>Objects are listed depth first, parents before children; the path shows the nesting.</summary>
    private static void WriteObject(Utf8JsonWriter w, SceneObject obj)
    {
        // Returns before anything is written, so a destroyed object leaves no empty entry, and its
        // children are not visited either.
        if (obj.IsDestroyed)
        {
            return;
        }
        w.WriteStartObject();
        w.WriteString("path", obj.Path);
        w.WriteString("name", obj.Name);
        w.WriteString("tag", obj.Tag);
        w.WriteNumber("layer", obj.Layer);
        w.WriteBoolean("activeSelf", obj.ActiveSelf);
        w.WriteBoolean("activeInHierarchy", obj.ActiveInHierarchy);
        w.WritePropertyName("position");
        WriteFloats(w, obj.Transform.Position.X, obj.Transform.Position.Y, obj.Transform.Position.Z);
        w.WritePropertyName("localScale");
        WriteFloats(w, obj.Transform.LocalScale.X, obj.Transform.LocalScale.Y, obj.Transform.LocalScale.Z);
        w.WriteStartArray("components");
        foreach (var component in obj.Components)
        {
            if (!component.IsDestroyed)
            {
                WriteComponent(w, component);
            }
        }
        w.WriteEndArray();
        w.WriteEndObject();
        // Children are written after their parent's object is closed, which makes them neighbours
        // in the flat "objects" array. A root A with child B gives two entries, A then B, and the
        // JSON nesting stays the same however deep the hierarchy is.
        for (int i = 0; i < obj.Transform.ChildCount; i++)
        {
            WriteObject(w, obj.Transform.GetChild(i).SceneObject);
        }
    }

    private static void WriteComponent(Utf8JsonWriter w, Component component)
    {
        var type = component.GetType();
        w.WriteStartObject();
        w.WriteString("type", type.Name);
        w.WriteBoolean("enabled", component.Enabled);
        w.WriteStartObject("values");
        foreach (var member in MembersOf(type))
        {
            object? value;
            try
            {
                value = member is FieldInfo f ? f.GetValue(component) : ((PropertyInfo)member).GetValue(component);
            }
            catch (TargetInvocationException)
            {
                continue; // a getter that throws tells us nothing; leave it out
            }
            // The name is written only once the value is in hand; writing it before the read would
            // leave a name without a value whenever a getter throws.
            w.WritePropertyName(member.Name);
            WriteValue(w, value, nested: false);
        }
        w.WriteEndObject();
        w.WriteEndObject();
    }

    /// <summary>Public instance fields and readable properties declared below <see cref="Component"/>.</summary>
    private static MemberInfo[] MembersOf(Type type)
    {
        // Held through the lookup and the build, so two threads cannot change the dictionary at
        // once or build the same entry twice.
        lock (CacheLock)
        {
            if (MemberCache.TryGetValue(type, out var cached))
            {
                return cached;
            }
            var members = new List<MemberInfo>();
            // Base types first, so inherited values come before a subclass's own.
            var chain = new Stack<Type>();
            // Stops short of Component, whose own members are therefore left out. For C deriving
            // from B deriving from Component, C is pushed first and B second, and the stack then
            // yields B before C.
            for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
            {
                chain.Push(t);
            }
            // DeclaredOnly limits each step to the type's own members; without it, inherited ones
            // would be listed again at each level of the chain.
            const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly;
            foreach (var t in chain)
            {
                foreach (var f in t.GetFields(flags))
                {
                    members.Add(f);
                }
                foreach (var p in t.GetProperties(flags))
                {
                    // A property can be public through its setter alone, so the getter is checked
                    // itself. Indexers need arguments, and ref-like values such as spans cannot be
                    // boxed into an object.
                    if (p.GetMethod is { IsPublic: true } && p.GetIndexParameters().Length == 0 && !p.PropertyType.IsByRefLike)
                    {
                        members.Add(p);
                    }
                }
            }
            var result = members.ToArray();
            MemberCache[type] = result;
            return result;
        }
    }

    private static void WriteValue(Utf8JsonWriter w, object? value, bool nested)
    {
        // Order matters: string is itself enumerable and has to be matched before the IEnumerable
        // case, or it would come out as an array of characters.
        switch (value)
        {
            case null:
                w.WriteNullValue();
                return;
            case string s:
                w.WriteStringValue(s);
                return;
            case bool b:
                w.WriteBooleanValue(b);
                return;
            case Enum e:
                w.WriteStringValue(e.ToString());
                return;
            case int or long or short or byte or sbyte or ushort or uint or ulong:
                // Decimal holds the full range of long and ulong exactly, so one conversion serves
                // all these types.
                w.WriteNumberValue(Convert.ToDecimal(value, CultureInfo.InvariantCulture));
                return;
            case float f:
                WriteFloat(w, f);
                return;
            case double d:
                // JSON has no number for NaN or the infinities and the writer throws on them, so
                // they become strings.
                if (double.IsFinite(d))
                {
                    w.WriteNumberValue(d);
                }
                else
                {
                    w.WriteStringValue(d.ToString(CultureInfo.InvariantCulture));
                }
                return;
            case decimal m:
                w.WriteNumberValue(m);
                return;
            case Vector2 v2:
                WriteFloats(w, v2.X, v2.Y);
                return;
            case Vector3 v3:
                WriteFloats(w, v3.X, v3.Y, v3.Z);
                return;
            case Vector4 v4:
                WriteFloats(w, v4.X, v4.Y, v4.Z, v4.W);
                return;
            case Quaternion q:
                WriteFloats(w, q.X, q.Y, q.Z, q.W);
                return;
            case Color c:
                WriteFloats(w, c.R, c.G, c.B, c.A);
                return;
            case SceneObject o:
                // A reference to an object no longer alive is written as null, as are the
                // component and transform cases below.
                WritePath(w, o.IsAlive() ? o : null);
                return;
            case Component c:
                WritePath(w, c.IsAlive() ? c.SceneObject : null);
                return;
            case Transform t:
                WritePath(w, t.IsAlive() ? t.SceneObject : null);
                return;
            // Only one level of collection is expanded. An int[] inside a list falls to the
            // default case and appears as "System.Int32[]", which also stops a collection that
            // contains itself from recursing forever.
            case IEnumerable items when !nested:
                WriteItems(w, items);
                return;
            default:
                WriteText(w, value);
                return;
        }
    }

    private static void WriteItems(Utf8JsonWriter w, IEnumerable items)
    {
        w.WriteStartArray();
        int count = 0;
        try
        {
            foreach (object? item in items)
            {
                // Tested only when a further item exists: 256 items are written in full with no
                // marker, while 300 give the first 256, then "...", and the rest are never
                // enumerated.
                if (count == MaxCollectionItems)
                {
                    count++;
                    w.WriteStringValue("...");
                    break;
                }
                WriteValue(w, item, nested: true);
                count++;
            }
        }
        catch (InvalidOperationException)
        {
            // Changed while being read: what was written so far stands.
        }
        // Outside the try, so the array is closed even when enumeration breaks off.
        w.WriteEndArray();
    }

    private static void WriteText(Utf8JsonWriter w, object value)
    {
        string? text;
        try
        {
            text = value.ToString();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // ToString may be overridden by any type and throw; the type name takes its place, as
            // it does for a null result below.
            text = value.GetType().Name;
        }
        w.WriteStringValue(text ?? value.GetType().Name);
    }

    private static void WritePath(Utf8JsonWriter w, SceneObject? obj)
    {
        if (obj is null)
        {
            w.WriteNullValue();
        }
        else
        {
            w.WriteStringValue(obj.Path);
        }
    }

    private static void WriteFloats(Utf8JsonWriter w, params ReadOnlySpan<float> values)
    {
        w.WriteStartArray();
        foreach (float v in values)
        {
            WriteFloat(w, v);
        }
        w.WriteEndArray();
    }

    private static void WriteFloat(Utf8JsonWriter w, float f)
    {
        if (float.IsFinite(f))
        {
            // The round-trip format keeps the float exact in short form, so 0.1f is written as
            // 0.1. The invariant culture guarantees a decimal point, which raw JSON needs.
            w.WriteRawValue(f.ToString("R", CultureInfo.InvariantCulture));
        }
        else
        {
            w.WriteStringValue(f.ToString(CultureInfo.InvariantCulture));
        }
    }
}
