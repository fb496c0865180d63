using System.Collections;
using System.Numerics;
using System.Reflection;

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
    // Reflection results per component type, kept by the world that owns this copier.
    private readonly Dictionary<Type, FieldInfo[]> _fieldCache = new();
    // The maps of the copy under way, reused by the next one; a copy made from inside a copy's own
    // moments gets maps of its own.
    private readonly Dictionary<GameObject, GameObject> _objectMap = new();
    private readonly Dictionary<Component, Component> _componentMap = new();
    private int _depth;

    internal GameObject Copy(World world, GameObject template, Vector3? position, Quaternion? rotation, Transform? parent, bool worldPositionStays)
    {
        if (template.IsDestroyed) throw new InvalidOperationException($"cannot copy destroyed object {template.name}");
        bool outer = _depth == 0;
        var objectMap = outer ? _objectMap : new Dictionary<GameObject, GameObject>();
        var componentMap = outer ? _componentMap : new Dictionary<Component, Component>();
        _depth++;
        GameObject root;
        try
        {
            root = CopyHierarchy(world, template, null, objectMap);

            // Shallow copies first, so that every reference can be remapped afterwards.
            foreach (var (src, dst) in objectMap)
            {
                var components = src.Components;
                for (int i = 0; i < components.Count; i++)
                {
                    var c = components[i];
                    var copy = c.ShallowCopy();
                    componentMap[c] = copy;
                    dst.AttachCopied(copy);
                }
            }
            foreach (var (src, copy) in componentMap)
            {
                Remap(copy, objectMap, componentMap);
                copy.OnCopied(src);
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

    private static GameObject CopyHierarchy(World world, GameObject src, Transform? parent, Dictionary<GameObject, GameObject> map)
    {
        var dst = new GameObject(world, src.name) { tag = src.tag, layer = src.layer };
        world.AddCopiedObject(dst);
        if (!src.activeSelf) dst.SetActive(false);
        var t = dst.transform;
        if (parent is not null) t.SetParent(parent, false);
        t.localPosition = src.transform.localPosition;
        t.localRotation = src.transform.localRotation;
        t.localScale = src.transform.localScale;
        map[src] = dst;
        var children = src.transform.Children;
        for (int i = 0; i < children.Count; i++)
            if (!children[i].gameObject.IsDestroyed) CopyHierarchy(world, children[i].gameObject, t, map);
        return dst;
    }

    private static void Register(World world, GameObject go)
    {
        var components = go.Components;
        for (int i = 0; i < components.Count; i++) world.RegisterComponent(components[i]);
        var children = go.transform.Children;
        for (int i = 0; i < children.Count; i++) Register(world, children[i].gameObject);
    }

    private void Remap(Component copy, Dictionary<GameObject, GameObject> objects, Dictionary<Component, Component> components)
    {
        foreach (var f in FieldsOf(copy.GetType()))
        {
            var value = f.GetValue(copy);
            if (value is null) continue;
            var mapped = MapValue(value, objects, components);
            if (!ReferenceEquals(mapped, value)) f.SetValue(copy, mapped);
        }
    }

    private static object? MapValue(object value, Dictionary<GameObject, GameObject> objects, Dictionary<Component, Component> components)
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

    private FieldInfo[] FieldsOf(Type type)
    {
        if (_fieldCache.TryGetValue(type, out var cached)) return cached;
        var fields = new List<FieldInfo>();
        for (var t = type; t is not null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.FieldType.IsValueType) fields.Add(f);
        var result = fields.ToArray();
        _fieldCache[type] = result;
        return result;
    }
}
