using System.Numerics;
using System.Reflection;

namespace Drillborne.Engine.Tests.Runtime;

/// <summary>
/// The copier makes each component's shallow copy with a method of its own (every field read and written
/// directly) and copies arrays through spans; a copy made so must hold, field by field, what the plain form
/// (the runtime's clone, reflection for the references) gives: the same values, flags kept in properties
/// (disabled behaviours and widgets, widgets that take no presses), arrays of a derived element type keeping
/// their type, and the component's own book-keeping started afresh.
/// </summary>
public sealed class MadeCopyTests
{
    private sealed class Holder : Behaviour
    {
        public readonly int Fixed;
        private readonly List<int> _own = new() { 4, 5 };
        public Component[] parts = Array.Empty<Component>();
        public Vector3[] points = Array.Empty<Vector3>();
        public object? loose;
        public Holder() => Fixed = 42;
        public Holder(int value) => Fixed = value;
        public IReadOnlyList<int> Own => _own;
    }

    /// <summary>How the copy under test is made: by the world's own copier (its methods made off the main
    /// thread), by a copier making its methods at the first copy, by one whose methods are not ready yet (its
    /// first copy), or by one whose methods made off the main thread have arrived.</summary>
    public enum Way { World, MadeAtFirstCopy, OffThreadNotReady, OffThreadReady }

    [Theory]
    [InlineData(Way.World)]
    [InlineData(Way.MadeAtFirstCopy)]
    [InlineData(Way.OffThreadNotReady)]
    [InlineData(Way.OffThreadReady)]
    public void Made_copies_hold_what_the_plain_copies_hold_field_by_field(Way way)
    {
        var rig = new Rig();
        var world = rig.World;
        var root = rig.Object("root", new Vector3(1, 2, 3));
        root.SetActive(false);
        var child = rig.Object("child", default, root.transform);
        var collider = child.AddComponent<SphereCollider>();
        var holder = root.AddComponent(new Holder(7));
        holder.enabled = false;
        holder.parts = new Collider[] { collider };
        holder.points = new[] { new Vector3(1, 2, 3), new Vector3(-0f, float.NaN, 5) };
        holder.loose = new Component[] { collider, holder };
        var text = child.AddComponent<Text>();
        text.enabled = false;
        text.text = "hello";
        var button = child.AddComponent<Button>();
        button.raycastTarget = false;
        button.Bind(holder, "Nothing", 3);
        var slider = root.AddComponent<Slider>();
        slider.mode = SliderMode.Control;
        slider.maxValue = 10f;
        slider.value = 4f;

        var made = CopyBy(way, world, root);
        var plain = CopyWith(new ObjectCopier(reflective: true), world, root);

        var a = All(made);
        var b = All(plain);
        Assert.Equal(b.Select(c => c.GetType()), a.Select(c => c.GetType()));
        for (int i = 0; i < a.Count; i++)
        {
            Assert.False(a[i].Created);
            Assert.False(a[i].Started);
            // The copy methods a template's part keeps are not handed on to its copy.
            Assert.Null(a[i].CopyMethods);
            Assert.True(a[i].Sequence > root.Components[0].Sequence);
            Assert.NotSame(a[i], b[i]);
            for (var t = a[i].GetType(); t != typeof(Component); t = t.BaseType!)
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    // (A collider's number is handed out by the physics world as it joins.)
                    if (!(t == typeof(Collider) && f.Name.Contains("Id", StringComparison.Ordinal)))
                        Same(f.GetValue(a[i]), f.GetValue(b[i]), made, plain, $"{t.Name}.{f.Name}");
        }
        var copied = made.GetComponent<Holder>()!;
        Assert.False(copied.enabled);
        Assert.Equal(7, copied.Fixed);
        Assert.IsType<Collider[]>(copied.parts, exactMatch: false);
        Assert.Equal(typeof(Collider[]), copied.parts.GetType());
        Assert.Same(made.transform.GetChild(0).gameObject.GetComponent<SphereCollider>(), copied.parts[0]);
        Assert.NotSame(holder.points, copied.points);
        Assert.Equal(typeof(Component[]), copied.loose!.GetType());
    }

    /// <summary>A part pointing at other parts and objects of its template (or outside it).</summary>
    private sealed class Pointer : Behaviour
    {
        public GameObject? target;
        public Component? part;
        public Transform? place;
        public List<Component> parts = new();
    }

    // Templates of more objects and parts than the copy maps look up along their list: random trees whose
    // parts point at random objects and parts inside and outside them. Each copy must point into itself at
    // the same places as the plain copy, whichever way it was made.
    [Theory]
    [InlineData(Way.World, 3)]
    [InlineData(Way.MadeAtFirstCopy, 4)]
    [InlineData(Way.OffThreadNotReady, 5)]
    [InlineData(Way.OffThreadReady, 6)]
    public void Large_templates_are_copied_with_every_reference_at_its_place(Way way, int seed)
    {
        var rig = new Rig();
        var world = rig.World;
        var random = new Random(seed);
        var outside = rig.Object("outside", default);
        var outsidePart = outside.AddComponent<Pointer>();
        foreach (int count in new[] { CopyMap<GameObject>.ScanLimit - 2, CopyMap<GameObject>.ScanLimit + 1, 3 * CopyMap<GameObject>.ScanLimit })
        {
            var root = rig.Object("root", default);
            root.SetActive(false);
            var objects = new List<GameObject> { root };
            for (int i = 1; i < count; i++) objects.Add(rig.Object($"o{i}", default, objects[random.Next(objects.Count)].transform));
            var pointers = objects.Select(o => o.AddComponent<Pointer>()).ToList();
            GameObject AnyObject() => random.Next(5) == 0 ? outside : objects[random.Next(objects.Count)];
            Component AnyPart() => random.Next(5) == 0 ? outsidePart : pointers[random.Next(pointers.Count)];
            foreach (var p in pointers)
            {
                p.target = AnyObject();
                p.part = AnyPart();
                p.place = AnyObject().transform;
                for (int k = random.Next(4); k > 0; k--) p.parts.Add(AnyPart());
            }

            var made = CopyBy(way, world, root);
            var plain = CopyWith(new ObjectCopier(reflective: true), world, root);
            var a = All(made);
            var b = All(plain);
            Assert.Equal(count, a.Count);
            for (int i = 0; i < a.Count; i++)
                foreach (var f in typeof(Pointer).GetFields())
                    Same(f.GetValue(a[i]), f.GetValue(b[i]), made, plain, $"{count} objects, part {i}: {f.Name}");
            // And into the copy itself, not the template.
            var first = (Pointer)a[0];
            Assert.Equal(pointers[0].target == outside, first.target == outside);
            Assert.NotSame(pointers[0].target, first.target == outside ? null : first.target);
        }
    }

    // The copies' map against a dictionary over random adds and look-ups, short and long.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_copy_map_finds_what_a_dictionary_finds(int seed)
    {
        var random = new Random(seed);
        var rig = new Rig();
        var pool = Enumerable.Range(0, 80).Select(i => rig.Object($"g{i}", default)).ToList();
        var map = new CopyMap<GameObject>();
        for (int round = 0; round < 20; round++)
        {
            var expected = new Dictionary<GameObject, GameObject>(ReferenceEqualityComparer.Instance);
            var order = new List<GameObject>();
            int n = random.Next(3 * CopyMap<GameObject>.ScanLimit);
            foreach (var key in pool.OrderBy(_ => random.Next()).Take(n))
            {
                var value = pool[random.Next(pool.Count)];
                map.Add(key, value);
                expected.Add(key, value);
                order.Add(key);
                var probe = pool[random.Next(pool.Count)];
                Assert.Equal(expected.TryGetValue(probe, out var want), map.TryGetValue(probe, out var got));
                Assert.Same(want, got);
            }
            Assert.Equal(order.Count, map.Count);
            for (int i = 0; i < order.Count; i++)
            {
                Assert.Same(order[i], map.KeyAt(i));
                Assert.Same(expected[order[i]], map.ValueAt(i));
            }
            foreach (var key in pool)
            {
                Assert.Equal(expected.TryGetValue(key, out var want), map.TryGetValue(key, out var got));
                Assert.Same(want, got);
            }
            map.Clear();
            Assert.Equal(0, map.Count);
            Assert.False(map.TryGetValue(pool[0], out _));
        }
    }

    private static GameObject CopyBy(Way way, World world, GameObject template) => way switch
    {
        Way.World => world.Instantiate(template),
        Way.MadeAtFirstCopy => CopyWith(new ObjectCopier(CopierMode.Made), world, template),
        Way.OffThreadNotReady => CopyWith(new ObjectCopier(CopierMode.MadeOffThread), world, template),
        _ => ReadyCopy(world, template),
    };

    private static GameObject CopyWith(ObjectCopier copier, World world, GameObject template) =>
        copier.Copy(world, template, null, null, null, false);

    // A copy by a copier whose methods, asked for at a first copy and made off the main thread, are in use.
    private static GameObject ReadyCopy(World world, GameObject template)
    {
        var copier = new ObjectCopier(CopierMode.MadeOffThread);
        world.Destroy(CopyWith(copier, world, template));
        var types = All(template).Select(c => c.GetType()).Distinct().ToList();
        Assert.True(SpinWait.SpinUntil(() => types.All(copier.HasMade), TimeSpan.FromMinutes(1)), "the made methods never arrived");
        return CopyWith(copier, world, template);
    }

    // Equal values; references into a copy at the same place in the other; anything else the same object.
    private static void Same(object? x, object? y, GameObject copyX, GameObject copyY, string where)
    {
        if (x is null || y is null) { Assert.True(x is null && y is null, where); return; }
        Assert.Equal(y.GetType(), x.GetType());
        switch (x)
        {
            case GameObject gx: Assert.Equal(Path(gx, copyX) ?? "outside:" + gx.Sequence, Path((GameObject)y, copyY) ?? "outside:" + ((GameObject)y).Sequence); break;
            case Transform tx: Same(tx.gameObject, ((Transform)y).gameObject, copyX, copyY, where); break;
            case Component cx:
            {
                var cy = (Component)y;
                Same(cx.gameObject, cy.gameObject, copyX, copyY, where);
                Assert.Equal(cx.gameObject.Components.ToList().IndexOf(cx), cy.gameObject.Components.ToList().IndexOf(cy));
                break;
            }
            case Array ax:
            {
                var ay = (Array)y;
                Assert.Equal(ay.Length, ax.Length);
                for (int i = 0; i < ax.Length; i++) Same(ax.GetValue(i), ay.GetValue(i), copyX, copyY, where + $"[{i}]");
                break;
            }
            case System.Collections.IList lx when x.GetType().IsGenericType:
            {
                var ly = (System.Collections.IList)y;
                Assert.Equal(ly.Count, lx.Count);
                for (int i = 0; i < lx.Count; i++) Same(lx[i], ly[i], copyX, copyY, where + $"[{i}]");
                break;
            }
            case float fx: Assert.Equal(BitConverter.SingleToInt32Bits((float)y), BitConverter.SingleToInt32Bits(fx)); break;
            case Vector3 vx:
            {
                var vy = (Vector3)y;
                Assert.Equal(BitConverter.SingleToInt32Bits(vy.X), BitConverter.SingleToInt32Bits(vx.X));
                Assert.Equal(BitConverter.SingleToInt32Bits(vy.Y), BitConverter.SingleToInt32Bits(vx.Y));
                Assert.Equal(BitConverter.SingleToInt32Bits(vy.Z), BitConverter.SingleToInt32Bits(vx.Z));
                break;
            }
            default:
                if (x.GetType().IsValueType || x is string) Assert.True(Equals(y, x), $"{where}: {x} against {y}");
                else Assert.Same(y, x);
                break;
        }
    }

    private static string? Path(GameObject go, GameObject root)
    {
        var names = new List<string>();
        for (var t = go.transform; t is not null; t = t.parent)
        {
            names.Add(t.gameObject.name);
            if (ReferenceEquals(t.gameObject, root)) return string.Join("/", names);
        }
        return null;
    }

    private static List<Component> All(GameObject root)
    {
        var list = new List<Component>(root.Components);
        foreach (var child in root.transform.Children) list.AddRange(All(child.gameObject));
        return list;
    }
}
