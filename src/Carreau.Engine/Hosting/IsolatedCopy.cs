using System.Reflection;
using System.Runtime.Loader;

namespace Carreau.Engine;

/// <summary>
/// A separate copy of the game's assemblies in one process, in its own collectible load context, so that it
/// has its own static state (its own match record, its own engine host). Tests run two peers this way.
/// Calls cross into the copy by type and member name, with framework types only.
/// </summary>
public sealed class IsolatedCopy : IDisposable
{
    private readonly CopyContext _context;

    public IsolatedCopy(string name, string? assemblyDirectory = null)
    {
        _context = new CopyContext(name, assemblyDirectory ?? AppContext.BaseDirectory);
    }

    public Assembly Load(string assemblyName) => _context.LoadFromAssemblyName(new AssemblyName(assemblyName));

    public Type GetType(string assemblyName, string typeName) =>
        Load(assemblyName).GetType(typeName, throwOnError: true)!;

    public object? GetStatic(string assemblyName, string typeName, string member)
    {
        var t = GetType(assemblyName, typeName);
        const BindingFlags flags = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static;
        return t.GetField(member, flags)?.GetValue(null)
            ?? t.GetProperty(member, flags)?.GetValue(null);
    }

    public void SetStatic(string assemblyName, string typeName, string member, object? value)
    {
        var t = GetType(assemblyName, typeName);
        const BindingFlags flags = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static;
        if (t.GetField(member, flags) is { } f)
            f.SetValue(null, value);
        else
            (t.GetProperty(member, flags) ?? throw new MissingMemberException(typeName, member)).SetValue(null, value);
    }

    public object? Invoke(string assemblyName, string typeName, string method, params object?[] args)
    {
        var t = GetType(assemblyName, typeName);
        var m = t.GetMethod(method, BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static)
            ?? throw new MissingMethodException(typeName, method);
        return m.Invoke(null, args);
    }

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
                                s is "System" or "mscorlib" or "netstandard" || s.StartsWith("xunit", StringComparison.Ordinal));
    }
}
