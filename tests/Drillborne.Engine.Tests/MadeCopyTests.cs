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

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Made_copies_hold_what_the_plain_copies_hold_field_by_field(bool madeAheadElsewhere)
    {
        var rig = new Rig();
        var world = rig.World;
        if (madeAheadElsewhere)
            Task.Run(() =>
            {
                foreach (var type in new[] { typeof(Holder), typeof(SphereCollider), typeof(Text), typeof(Button), typeof(Slider), typeof(Transform) })
                    world.Copier.Prepare(type);
            }).Wait();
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

        var made = world.Instantiate(root);
        var plain = (GameObject)typeof(ObjectCopier).GetMethod("Copy", BindingFlags.Instance | BindingFlags.NonPublic)!
            .Invoke(new ObjectCopier(reflective: true), new object?[] { world, root, null, null, null, false })!;

        var a = All(made);
        var b = All(plain);
        Assert.Equal(b.Select(c => c.GetType()), a.Select(c => c.GetType()));
        for (int i = 0; i < a.Count; i++)
        {
            Assert.False(a[i].Created);
            Assert.False(a[i].Started);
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
