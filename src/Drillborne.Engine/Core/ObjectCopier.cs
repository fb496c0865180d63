using System.Runtime.CompilerServices;
using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Reflection.Emit;

namespace Drillborne.Engine;

/// <summary>
/// Copies a template object with its children and components. A copy takes every value the template
/// holds at the moment of copying. References to objects or components inside the copied hierarchy
/// point into the copy; references to anything outside keep pointing at the original. Arrays and lists
/// are copied (never shared with the template); other reference values (meshes, materials, gradients)
/// are shared assets.
/// </summary>
public sealed class ObjectCopier
{
    /// <summary>A copier that remaps through accessors made once per component type.</summary>
    public ObjectCopier() : this(CopierMode.Made) { }

    /// <summary>With <paramref name="reflective"/>, every reference field is read and written by reflection at
    /// each copy: the plain form the made accessors are checked against.</summary>
    internal ObjectCopier(bool reflective) : this(reflective ? CopierMode.Plain : CopierMode.Made) { }

    internal ObjectCopier(CopierMode mode) => _mode = mode;

    private readonly CopierMode _mode;
    // Reflection results per component type, kept by the world that owns this copier.
    private readonly Dictionary<Type, FieldInfo[]> _fieldCache = new();
    // The made methods of each component type: its shallow copy and the remapping of its reference fields,
    // made at its first copy (or off the main thread). A template's part keeps its type's (Component.CopyMethods),
    // so that a copy of it finds them without a look-up.
    private readonly Dictionary<Type, Made> _made = new();
    // With made methods prepared off the main thread: the types asked for, and the methods made and compiled
    // there, waiting to be taken into the table at the next copy. Until a type's are in, its parts are copied
    // the plain way (the same copies), so no copy waits for a method to be made and compiled.
    private readonly HashSet<Type> _preparing = new();
    private readonly ConcurrentQueue<Made> _prepared = new();

    // A type's made methods and the copier they belong to.
    private sealed record Made(ObjectCopier Owner, Type Type, Func<Component, Component> Copy, Action<Component, ObjectCopier> Remap);
    private CopyMap<GameObject> _objects = null!;
    private CopyMap<Component> _components = null!;
    // The maps of the copy under way, reused by the next one; a copy made from inside a copy's own
    // moments gets maps of its own.
    private readonly CopyMap<GameObject> _objectMap = new();
    private readonly CopyMap<Component> _componentMap = new();
    private int _depth;

    /// <summary>Whether the made methods of the type are in use (always false for the plain form).</summary>
    internal bool HasMade(Type type)
    {
        TakePrepared();
        return _made.ContainsKey(type);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal GameObject Copy(World world, GameObject template, Vector3? position, Quaternion? rotation, Transform? parent, bool worldPositionStays)
    {
        if (template.IsDestroyed) throw new InvalidOperationException($"cannot copy destroyed object {template.name}");
        bool outer = _depth == 0;
        var objectMap = outer ? _objectMap : new CopyMap<GameObject>();
        var componentMap = outer ? _componentMap : new CopyMap<Component>();
        _depth++;
        GameObject root;
        try
        {
            root = CopyHierarchy(world, template, null, objectMap);
            TakePrepared();

            // Shallow copies first, so that every reference can be remapped afterwards.
            for (int o = 0; o < objectMap.Count; o++)
            {
                var components = objectMap.KeyAt(o).Parts;
                var dst = objectMap.ValueAt(o);
                for (int i = 0; i < components.Count; i++)
                {
                    var c = components[i];
                    var copy = MadeFor(c) is { } made ? made.Copy(c) : c.ShallowCopy();
                    componentMap.Add(c, copy);
                    dst.AttachCopied(copy);
                }
            }
            for (int i = 0; i < componentMap.Count; i++)
            {
                var copy = componentMap.ValueAt(i);
                var remap = MadeFor(componentMap.KeyAt(i))?.Remap;
                if (remap is null) Remap(copy, objectMap, componentMap);
                else
                {
                    // The maps are the made method's for this call only and are put back after it, so that a
                    // copy made meanwhile from a copy's moments works with maps of its own.
                    var (outerObjects, outerComponents) = (_objects, _components);
                    (_objects, _components) = (objectMap, componentMap);
                    try { remap(copy, this); }
                    finally { (_objects, _components) = (outerObjects, outerComponents); }
                }
                copy.OnCopied(componentMap.KeyAt(i));
            }
        }
        finally
        {
            _depth--;
            objectMap.Clear();
            componentMap.Clear();
        }

        world.BeginBuild();
        try
        {
            if (parent is not null) root.transform.SetParent(parent, false);
            if (position.HasValue) root.transform.position = position.Value;
            if (rotation.HasValue) root.transform.rotation = rotation.Value;
            // Without a parent the copy stands where the template stands in the world, even when the template
            // is kept under a container; with a parent it keeps the template's local values unless asked not to.
            if (!position.HasValue && (parent is null ? template.transform.parent is not null : worldPositionStays))
            {
                root.transform.position = template.transform.position;
                root.transform.rotation = template.transform.rotation;
            }
            Register(world, root);
        }
        finally
        {
            world.EndBuild();
        }
        return root;
    }

    // The made methods for copying a part, or null where it is copied the plain way.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private Made? MadeFor(Component c)
    {
        if (c.CopyMethods is Made known && ReferenceEquals(known.Owner, this)) return known;
        if (_mode == CopierMode.Plain) return null;
        var type = c.GetType();
        if (!_made.TryGetValue(type, out var made))
        {
            if (_mode == CopierMode.MadeOffThread)
            {
                PrepareOffThread(type);
                return null;
            }
            _made[type] = made = new Made(this, type, MakeCopier(type), MakeRemapper(type, FieldsOf(type)));
        }
        c.CopyMethods = made;
        return made;
    }

    // Starts making the type's methods on a pool thread, once.
    private void PrepareOffThread(Type type)
    {
        if (!_preparing.Add(type)) return;
        ThreadPool.UnsafeQueueUserWorkItem(_ =>
        {
            try { _prepared.Enqueue(MakeAhead(type)); }
            catch (Exception)
            {
                // Nothing may escape a pool thread: the type goes on being copied the plain way.
            }
        }, null);
    }

    // A type's methods, made and compiled (any thread).
    private Made MakeAhead(Type type)
    {
        var fields = ReferenceFields(type);
        var copy = MakeCopier(type);
        var remap = MakeRemapper(type, fields);
        // Their first calls compile them: made here on a blank part (every field at its default, so nothing
        // is read from the game's objects and nothing is mapped), not in the game's frame.
        remap(copy((Component)RuntimeHelpers.GetUninitializedObject(type)), this);
        // So are the array and list copies they call, each form at its first call: called here on empty ones.
        try
        {
            foreach (var f in fields) CallOnEmpty(f.FieldType);
        }
        catch (Exception)
        {
            // Only a head start: a copy that cannot be called so is compiled at its first real call.
        }
        return new Made(this, type, copy, remap);
    }

    // Calls the mapping a field of the declared type uses on an empty array or list of that type (which reads and
    // maps nothing), when it is one of the generic copies.
    private void CallOnEmpty(Type declared)
    {
        var (map, element) = MapperFor(declared);
        if (map is null || !map.IsGenericMethod) return;
        object empty = declared.IsArray ? Array.CreateInstance(declared.GetElementType()!, 0) : Activator.CreateInstance(declared)!;
        map.Invoke(this, element.HasValue ? new object[] { empty, element.Value } : new object[] { empty });
    }

    private void TakePrepared()
    {
        while (_prepared.TryDequeue(out var made)) _made[made.Type] = made;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static GameObject CopyHierarchy(World world, GameObject src, Transform? parent, CopyMap<GameObject> map)
    {
        var dst = new GameObject(world, src.name, src.Parts.Count, src.transform.childCount) { tag = src.tag, layer = src.layer };
        world.AddCopiedObject(dst);
        if (!src.activeSelf) dst.SetActive(false);
        var t = dst.transform;
        if (parent is not null) t.SetParent(parent, false);
        t.localPosition = src.transform.localPosition;
        t.localRotation = src.transform.localRotation;
        t.localScale = src.transform.localScale;
        map.Add(src, dst);
        var children = src.transform.ChildList;
        for (int i = 0; i < children.Count; i++)
            if (!children[i].gameObject.IsDestroyed) CopyHierarchy(world, children[i].gameObject, t, map);
        return dst;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Register(World world, GameObject go)
    {
        var components = go.Parts;
        for (int i = 0; i < components.Count; i++) world.RegisterComponent(components[i]);
        var children = go.transform.ChildList;
        for (int i = 0; i < children.Count; i++) Register(world, children[i].gameObject);
    }

    private void Remap(Component copy, CopyMap<GameObject> objects, CopyMap<Component> components)
    {
        foreach (var f in FieldsOf(copy.GetType()))
        {
            var value = f.GetValue(copy);
            if (value is null) continue;
            var mapped = MapValue(value, objects, components);
            if (!ReferenceEquals(mapped, value)) f.SetValue(copy, mapped);
        }
    }

    private static object? MapValue(object value, CopyMap<GameObject> objects, CopyMap<Component> components)
    {
        switch (value)
        {
            case GameObject go:
                return objects.TryGetValue(go, out var g) ? g : go;
            case Transform tr:
                return objects.TryGetValue(tr.gameObject, out var tg) ? tg.transform : tr;
            case Component c:
                return components.TryGetValue(c, out var cc) ? cc : c;
            case string:
                return value;
            case Array arr:
            {
                var copy = (Array)arr.Clone();
                if (!arr.GetType().GetElementType()!.IsValueType)
                    for (int i = 0; i < copy.Length; i++)
                    {
                        var e = copy.GetValue(i);
                        if (e is not null) copy.SetValue(MapValue(e, objects, components), i);
                    }
                return copy;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var e in list) copy.Add(e is null ? null : MapValue(e, objects, components));
                return copy;
            }
            default:
                return value;
        }
    }

    // ---- accessors made once per component type ------------------------------------------
    //
    // Each reference field is sorted by its declared type into what its value can be at run time: an object,
    // a transform, a component, an array, a list, or something never remapped (a string, a mesh, a delegate),
    // which is not looked at. Fields whose declared type allows several (object, an interface) go through
    // the same value-by-value mapping as the reflective form.

    // The shallow copy of a component type: a fresh object (no constructor run, as with the runtime's clone)
    // given every field of the original, but the attachment, the creation number, the created and started
    // marks and the kept copy methods, which a copy starts without (what Component.ShallowCopy resets). The
    // runtime's clone of an object costs about twice as much as these direct reads and writes.
    private static Func<Component, Component> MakeCopier(Type type)
    {
        var method = new DynamicMethod($"Copy_{type.Name}", typeof(Component), new[] { typeof(Component) }, typeof(ObjectCopier).Module, skipVisibility: true);
        var il = method.GetILGenerator();
        var src = il.DeclareLocal(type);
        var dst = il.DeclareLocal(type);
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Castclass, type);
        il.Emit(OpCodes.Stloc, src);
        il.Emit(OpCodes.Ldtoken, type);
        il.Emit(OpCodes.Call, typeof(Type).GetMethod(nameof(Type.GetTypeFromHandle))!);
        il.Emit(OpCodes.Call, typeof(System.Runtime.CompilerServices.RuntimeHelpers).GetMethod(nameof(System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject))!);
        il.Emit(OpCodes.Castclass, type);
        il.Emit(OpCodes.Stloc, dst);
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // The component's own book-keeping starts afresh in a copy.
                if (t == typeof(Component)) continue;
                il.Emit(OpCodes.Ldloc, dst);
                il.Emit(OpCodes.Ldloc, src);
                il.Emit(OpCodes.Ldfld, f);
                il.Emit(OpCodes.Stfld, f);
            }
        }
        il.Emit(OpCodes.Ldloc, dst);
        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<Func<Component, Component>>();
    }

    private static Action<Component, ObjectCopier> MakeRemapper(Type type, FieldInfo[] fields)
    {
        var method = new DynamicMethod($"Remap_{type.Name}", null, new[] { typeof(Component), typeof(ObjectCopier) }, typeof(ObjectCopier).Module, skipVisibility: true);
        var il = method.GetILGenerator();
        var self = il.DeclareLocal(type);
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Castclass, type);
        il.Emit(OpCodes.Stloc, self);
        foreach (var f in fields)
        {
            var (map, element) = MapperFor(f.FieldType);
            if (map is null) continue;
            var keep = il.DefineLabel();
            var value = il.DeclareLocal(f.FieldType);
            il.Emit(OpCodes.Ldloc, self);
            il.Emit(OpCodes.Ldfld, f);
            il.Emit(OpCodes.Stloc, value);
            il.Emit(OpCodes.Ldloc, value);
            il.Emit(OpCodes.Brfalse, keep);
            il.Emit(OpCodes.Ldloc, self);
            il.Emit(OpCodes.Ldarg_1);
            il.Emit(OpCodes.Ldloc, value);
            if (element.HasValue) il.Emit(OpCodes.Ldc_I4, (int)element.Value);
            il.Emit(OpCodes.Call, map);
            il.Emit(OpCodes.Castclass, f.FieldType);
            il.Emit(OpCodes.Stfld, f);
            il.MarkLabel(keep);
        }
        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<Action<Component, ObjectCopier>>();
    }

    // What a value of a declared type can need.
    private enum Kind { Shared, Object, Transform, Component, Other }

    private static Kind KindOf(Type declared)
    {
        if (declared.IsValueType) return Kind.Shared;
        if (declared == typeof(GameObject)) return Kind.Object;
        if (declared == typeof(Transform)) return Kind.Transform;
        if (typeof(Component).IsAssignableFrom(declared)) return Kind.Component;
        if (declared.IsArray || declared.IsGenericType && declared.GetGenericTypeDefinition() == typeof(List<>)) return Kind.Other;
        // A class that is none of these, nor a base of any of them, holds only values that are shared.
        bool open = declared.IsInterface || declared == typeof(object) || declared == typeof(Array);
        return open ? Kind.Other : Kind.Shared;
    }

    // The mapping a field of the declared type needs (with the kind of its elements for an array or a list),
    // or null when no value it can hold is ever remapped.
    private static (MethodInfo? Map, Kind? Element) MapperFor(Type declared)
    {
        switch (KindOf(declared))
        {
            case Kind.Shared: return (null, null);
            case Kind.Object: return (Mapper(nameof(MapObject)), null);
            case Kind.Transform: return (Mapper(nameof(MapTransform)), null);
            case Kind.Component: return (Mapper(nameof(MapComponent)), null);
        }
        if (declared.IsArray && declared.GetArrayRank() == 1)
        {
            var element = declared.GetElementType()!;
            return element.IsValueType
                ? (Mapper(nameof(CloneValueArray)).MakeGenericMethod(element), null)
                : (Mapper(nameof(MapArray)).MakeGenericMethod(element), KindOf(element));
        }
        if (declared.IsGenericType && declared.GetGenericTypeDefinition() == typeof(List<>))
        {
            var element = declared.GetGenericArguments()[0];
            return element.IsValueType
                ? (Mapper(nameof(CopyValueList)).MakeGenericMethod(element), null)
                : (Mapper(nameof(MapList)).MakeGenericMethod(element), KindOf(element));
        }
        return (Mapper(nameof(MapAny)), null);
    }

    private static MethodInfo Mapper(string name) =>
        typeof(ObjectCopier).GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic)!;

    private object MapElement(object value, Kind kind) => kind switch
    {
        Kind.Shared => value,
        Kind.Object => MapObject(value),
        Kind.Transform => MapTransform(value),
        Kind.Component => MapComponent(value),
        _ => MapAny(value),
    };

    // An array of references (any such array is an object[]): a copy with each element mapped. An array of
    // exactly the declared element type is copied through a span (the runtime's clone of an object costs
    // about twice as much); one of a derived element type is cloned, so the copy keeps its type.
    private object MapArray<T>(object value, Kind element) where T : class
    {
        var copy = value.GetType() == typeof(T[]) ? (object?[])((T[])value).AsSpan().ToArray() : (object?[])((Array)value).Clone();
        if (element != Kind.Shared)
            for (int i = 0; i < copy.Length; i++)
                if (copy[i] is { } e) copy[i] = MapElement(e, element);
        return copy;
    }

    // A list (of exactly that type; anything derived is shared, as in the reflective form): a copy with each
    // element mapped.
    private object MapList<T>(object value, Kind element) where T : class
    {
        if (value.GetType() != typeof(List<T>)) return value;
        var list = (List<T>)value;
        var copy = new List<T>(list.Count);
        for (int i = 0; i < list.Count; i++)
            copy.Add(list[i] is { } e ? (T)MapElement(e, element) : null!);
        return copy;
    }

    private object CopyValueList<T>(object value) where T : struct
    {
        if (value.GetType() != typeof(List<T>)) return value;
        var list = (List<T>)value;
        var copy = new List<T>(list.Count);
        copy.AddRange(list);
        return copy;
    }

    private object MapObject(object value) => _objects.TryGetValue((GameObject)value, out var g) ? g : value;

    private object MapTransform(object value)
    {
        var tr = (Transform)value;
        return _objects.TryGetValue(tr.gameObject, out var g) ? g.transform : tr;
    }

    private object MapComponent(object value) => _components.TryGetValue((Component)value, out var c) ? c : value;

    private object CloneValueArray<T>(object value) where T : struct =>
        value.GetType() == typeof(T[]) ? ((T[])value).AsSpan().ToArray() : ((Array)value).Clone();

    private object MapAny(object value) => MapValue(value, _objects, _components)!;

    private FieldInfo[] FieldsOf(Type type)
    {
        if (_fieldCache.TryGetValue(type, out var cached)) return cached;
        var result = ReferenceFields(type);
        _fieldCache[type] = result;
        return result;
    }

    // The fields below Component that can hold a reference.
    private static FieldInfo[] ReferenceFields(Type type)
    {
        var fields = new List<FieldInfo>();
        for (var t = type; t is not null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.FieldType.IsValueType) fields.Add(f);
        return fields.ToArray();
    }
}

/// <summary>How a copier copies parts: the plain way (the runtime's clone, reflection for the references), through
/// methods it makes per type at the type's first copy, or through methods made off the main thread, copying the
/// plain way until they are ready.</summary>
internal enum CopierMode { Plain, Made, MadeOffThread }
