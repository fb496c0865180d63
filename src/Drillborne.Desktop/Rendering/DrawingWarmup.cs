using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Drillborne.Desktop.Typesetting;
using Drillborne.Engine;
using Raylib_cs;

namespace Drillborne.Desktop.Rendering;

/// <summary>
/// Compiles, on a thread of its own while the window opens, the generic code the first frame's drawing runs
/// that has no precompiled form: the renderers' lists and tables over their own value types and raylib's
/// (each used here once the way the renderers use them, on throwaway copies), and raylib's generic helpers.
/// The window's thread compiled about 200 such methods after the window had opened, 15 ms of its time
/// before the first picture. Nothing here touches raylib or the graphics state.
/// </summary>
internal static class DrawingWarmup
{
    /// <summary>Starts compiling in the background; returns at once.</summary>
    public static void StartInBackground() => new Thread(() =>
    {
        // Only a warm-up: whatever goes wrong here is met again, and said, where the drawing really runs it.
        try { Run(); }
        catch (Exception) { }
    }) { IsBackground = true, Name = "drawing warm-up" }.Start();

    internal static void Run()
    {
        Lists<SceneRenderer.DrawItem>();
        var sorted = new List<SceneRenderer.DrawItem> { default, default };
        sorted.Sort(static (a, b) => b.Depth.CompareTo(a.Depth));
        Lists<SceneMarker>();
        Lists<SceneLabel>();
        Lists<PlacedSpan>();
        Lists<TextSpan>();
        Lists<GuiCommand>();
        Lists<Vector3>();
        Lists<double>();
        Lists<(float, float, float, float, float)>();
        Lists<(ScrollView, Vector2, Vector2, float, UiRect?)>();
        Tables<(int, bool), (Font, long)>((12, false));
        Tables<(int, bool), Font>((12, false));
        Tables<Canvas2D.LayoutKey, List<LaidLine>>(new Canvas2D.LayoutKey("", false, false, 12, 100));
        Tables<string, Shader>("");
        Tables<(ShapeKind, float), GpuMesh>((ShapeKind.Cube, 1f));
        var colours = new Stack<Colour>();
        colours.Push(Colour.White);
        _ = colours.Count;
        colours.Pop();
        foreach (var helper in Helpers)
            foreach (var method in Made(helper)) Prepare(method);
    }

    private static void Lists<T>()
    {
        var list = new List<T>();
        list.Add(default!);
        list.Add(default!);
        _ = list.Count;
        list[1] = list[0];
        foreach (var _ in list) { }
        foreach (var _ in (IEnumerable<T>)list) { }
        list.RemoveAt(1);
        _ = list.ToArray();
        list.Clear();
    }

    private static void Tables<TKey, TValue>(TKey key) where TKey : notnull
    {
        var table = new Dictionary<TKey, TValue>();
        table[key] = default!;
        _ = table.TryGetValue(key, out _);
        _ = table.ContainsKey(key);
        _ = table.Count;
        foreach (var _ in table.Values) { }
        foreach (var _ in table) { }
        table.Remove(key, out _);
        table.Clear();
    }

    /// <summary>raylib's generic helpers the renderers call, each with the element type they call it with.</summary>
    internal static readonly (Type On, string Name, Type Argument)[] Helpers =
    [
        (typeof(Raylib), "SetShaderValue", typeof(float)), (typeof(Raylib), "SetShaderValue", typeof(int)),
        (typeof(Raylib), "SetShaderValue", typeof(Vector2)), (typeof(Raylib), "SetShaderValue", typeof(Vector3)),
        (typeof(Raylib), "SetShaderValue", typeof(Vector4)),
        (typeof(Raylib), "UpdateMeshBuffer", typeof(ushort)), (typeof(Raylib), "UpdateMeshBuffer", typeof(Vector3)),
        (typeof(Raylib), "UpdateMeshBuffer", typeof(Color)),
        (typeof(Raylib), "New", typeof(float)), (typeof(Raylib), "New", typeof(ushort)), (typeof(Raylib), "New", typeof(byte)),
        (typeof(Raylib_cs.Mesh), "VerticesAs", typeof(Vector3)), (typeof(Raylib_cs.Mesh), "NormalsAs", typeof(Vector3)),
        (typeof(Raylib_cs.Mesh), "IndicesAs", typeof(ushort)), (typeof(Raylib_cs.Mesh), "TexCoordsAs", typeof(Vector2)),
        (typeof(Raylib_cs.Mesh), "ColorsAs", typeof(Color)),
    ];

    /// <summary>A helper's generic methods of that name and one type parameter, made for its element type (compiled, not called).</summary>
    internal static IEnumerable<MethodInfo> Made((Type On, string Name, Type Argument) helper)
    {
        foreach (var method in helper.On.GetMethods(BindingFlags.Public | BindingFlags.Static | BindingFlags.Instance))
            if (method.Name == helper.Name && method.IsGenericMethodDefinition && method.GetGenericArguments().Length == 1)
                yield return method.MakeGenericMethod(helper.Argument);
    }

    private static void Prepare(MethodInfo method)
    {
        // A method that cannot be compiled ahead is compiled at its first call instead, as any other.
        try { RuntimeHelpers.PrepareMethod(method.MethodHandle, method.GetGenericArguments().Select(t => t.TypeHandle).ToArray()); }
        catch (Exception e) when (e is TypeLoadException or BadImageFormatException or InvalidProgramException or MissingMethodException
                                      or ArgumentException or NotSupportedException) { }
    }
}
