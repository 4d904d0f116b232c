using System.Reflection;
using System.Runtime.CompilerServices;

namespace Divuvo.Tests.Host.Lifetime;

/// <summary>Waits on the collector for an object to go, and names what holds it when it does not: the one test
/// helper that walks every field of every object it meets (public or not), as a heap dump would, rather than reading a
/// member by name.</summary>
internal static class HeapHolders
{
    /// <summary>How long a wait for an object to be collected may take on the wall clock: full collections and the
    /// finalizers they free run at the machine's pace, and a busy one may take seconds over each.</summary>
    public static readonly TimeSpan Deadline = TimeSpan.FromSeconds(60);

    /// <summary>Collects and waits for the pending finalizers, again and again (what one finalizer lets go a later
    /// collection takes), until <paramref name="reference"/> is dead or <see cref="Deadline"/> has passed; true once it
    /// is dead.</summary>
    public static bool Collected(WeakReference reference)
    {
        var wall = System.Diagnostics.Stopwatch.StartNew();
        while (reference.IsAlive)
        {
            if (wall.Elapsed > Deadline)
            {
                return false;
            }

            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: false);
            GC.WaitForPendingFinalizers();
            if (reference.IsAlive)
            {
                // A short pause between collections of the deadline's loop, for finalizer threads to run.
                Thread.Sleep(20);
            }
        }

        return true;
    }

    /// <summary>A chain of references from a static field of the game's assemblies (or the test thread's own) to
    /// <paramref name="reference"/>'s object, as "Type.field → Type.field → …", or words saying none was found among
    /// the statics (the object is then held by a handle the library or a window keeps, another thread's stack or the
    /// finalizer queue). Walks fields breadth first and stops after a bounded number of objects.</summary>
    public static string Holder(WeakReference reference, int objectLimit = 3_000_000)
    {
        object? target = reference.Target;
        if (target is null)
        {
            return "nothing: it was collected";
        }

        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        var queue = new Queue<(object Value, Step Path)>();
        foreach (Assembly assembly in AppDomain.CurrentDomain.GetAssemblies().Where(a => a.GetName().Name is { } n && n.StartsWith("Divuvo", StringComparison.Ordinal)))
        {
            Type?[] types;
            try
            {
                types = assembly.GetTypes();
            }
            catch (ReflectionTypeLoadException partial)
            {
                types = partial.Types;
            }

            foreach (Type type in types.OfType<Type>().Where(t => !t.ContainsGenericParameters))
            {
                foreach (FieldInfo field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (field.FieldType.IsPrimitive || field.IsLiteral || field.FieldType.IsPointer || field.FieldType.IsByRefLike)
                    {
                        continue;
                    }

                    object? value;
                    try
                    {
                        value = field.GetValue(null);
                    }
                    catch (Exception)
                    {
                        continue;
                    }

                    if (value is not null && seen.Add(value))
                    {
                        queue.Enqueue((value, new Step(null, type.Name + "." + field.Name)));
                    }
                }
            }
        }

        while (queue.Count > 0 && seen.Count < objectLimit)
        {
            (object value, Step path) = queue.Dequeue();
            if (ReferenceEquals(value, target))
            {
                return path.ToString();
            }

            foreach ((object child, string name) in Children(value))
            {
                if (seen.Add(child))
                {
                    queue.Enqueue((child, new Step(path, name)));
                }
            }
        }

        return "no chain from a static field among " + seen.Count + " objects: a handle, another thread or the finalizer queue holds it";
    }

    private static IEnumerable<(object Child, string Name)> Children(object value)
    {
        Type type = value.GetType();
        if (value is string || type.IsPrimitive || type.IsPointer)
        {
            yield break;
        }

        if (value is Array array)
        {
            Type? element = type.GetElementType();
            if (element is null || element.IsPrimitive || element.IsPointer || element.IsEnum || array.Rank != 1)
            {
                yield break;
            }

            for (int i = 0; i < array.Length; i++)
            {
                if (array.GetValue(i) is { } item)
                {
                    foreach ((object child, string name) in element.IsValueType ? Children(item) : [(item, "[]")])
                    {
                        yield return (child, element.IsValueType ? "[]." + name : name);
                    }
                }
            }

            yield break;
        }

        for (Type? t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (FieldInfo field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (field.FieldType.IsPrimitive || field.FieldType.IsPointer || field.FieldType.IsByRefLike || field.FieldType.IsEnum)
                {
                    continue;
                }

                object? child;
                try
                {
                    child = field.GetValue(value);
                }
                catch (Exception)
                {
                    continue;
                }

                if (child is not null)
                {
                    yield return (child, TypeName(t) + "." + field.Name);
                }
            }
        }
    }

    private static string TypeName(Type type) => type.Name.IndexOf('`', StringComparison.Ordinal) is var tick and > 0 ? type.Name[..tick] : type.Name;

    private sealed record Step(Step? Before, string Name)
    {
        public override string ToString() => Before is null ? Name : Before + " → " + Name;
    }
}
