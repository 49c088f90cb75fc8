using System.Reflection;
using System.Runtime.Loader;

namespace Carreau.Game.Testing;

/// <summary>
/// A separate copy of the game's assemblies in one process, in its own collectible load context, so that it
/// has its own static state (its own match record, its own engine host). Tests run two peers this way.
/// Calls cross into the copy by the caller's own type and a member name taken with nameof, with framework types only.
/// </summary>
public sealed class IsolatedCopy : IDisposable
{
    private readonly CopyContext _context;

    public IsolatedCopy(string name, string? assemblyDirectory = null)
    {
        _context = new CopyContext(name, assemblyDirectory ?? AppContext.BaseDirectory);
    }

    /// <summary>The copy's own version of <paramref name="type"/>: the same type loaded afresh in the copy.</summary>
    public Type TypeOf(Type type) =>
        _context.LoadFromAssemblyName(type.Assembly.GetName()).GetType(type.FullName!, throwOnError: true)!;

    /// <summary>The copy's value of the static field or property <paramref name="member"/> of <paramref name="type"/> (name it with nameof).</summary>
    public object? GetStatic(Type type, string member)
    {
        var t = TypeOf(type);
        if (t.GetField(member, Statics) is { } f)
            return f.GetValue(null);
        return (t.GetProperty(member, Statics) ?? throw new MissingMemberException(type.FullName, member)).GetValue(null);
    }

    public void SetStatic(Type type, string member, object? value)
    {
        var t = TypeOf(type);
        if (t.GetField(member, Statics) is { } f)
            f.SetValue(null, value);
        else
            (t.GetProperty(member, Statics) ?? throw new MissingMemberException(type.FullName, member)).SetValue(null, value);
    }

    /// <summary>Calls the copy's static method <paramref name="method"/> of <paramref name="type"/> (name it with nameof).</summary>
    public object? Invoke(Type type, string method, params object?[] args)
    {
        var m = TypeOf(type).GetMethod(method, Statics) ?? throw new MissingMethodException(type.FullName, method);
        return m.Invoke(null, args);
    }

    private const BindingFlags Statics = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static;

    public void Dispose() => _context.Unload();

    private sealed class CopyContext(string name, string directory) : AssemblyLoadContext(name, isCollectible: true)
    {
        protected override Assembly? Load(AssemblyName assemblyName)
        {
            // Our own assemblies and their libraries are loaded afresh; the framework is shared.
            var path = Path.Combine(directory, assemblyName.Name + ".dll");
            return File.Exists(path) && !IsFramework(assemblyName) ? LoadFromAssemblyPath(path) : null;
        }

        protected override IntPtr LoadUnmanagedDll(string unmanagedDllName) => IntPtr.Zero;

        private static bool IsFramework(AssemblyName n) =>
            n.Name is { } s && (s.StartsWith("System.", StringComparison.Ordinal) || s.StartsWith("Microsoft.", StringComparison.Ordinal) ||
                                s is "System" or "mscorlib" or "netstandard");
    }
}
