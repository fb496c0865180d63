/*
 * Starts the game, gathers the objects its components refer to, and copies each one twice, with
 * two differently constructed ObjectCopiers. Flatten turns both copies into lists in the same
 * order, and Same walks their fields in pairs, going into collections and passing object
 * references to Place. An object's index in its list is its identity across the two copies, so
 * everything depends on both lists having one order. Each pair is destroyed before the next
 * template is copied.
 */
using System.Collections;
using System.Reflection;
using Drillborne.Engine;

namespace Drillborne.Game.Tests;

/// <summary>
/// The copier remaps references through methods it makes once per component type. Over the play scene's
/// real templates (every object a component refers to), a copy made that way must hold, field by field,
/// what a copy made by plain reflection holds: equal values, the same shared things, and references into
/// the copy at the same places.
/// </summary>
public sealed class TemplateCopyTests
{
    [Fact]
    public void Copies_of_the_play_scenes_templates_match_the_reflective_copiers_field_by_field()
    {
        var game = new TestGame(seed: 5).Start(GameApp.StartScene);
        game.Host.Frames(30);
        var world = game.World;
        var templates = new List<GameObject>();
        // Takes in any live object held in a component's field, whether it serves as a template or
        // is part of the running scene. Contains keeps an object from being tested twice.
        foreach (var go in world.Objects.ToList())
            foreach (var c in go.Components)
                foreach (var f in FieldsOf(c.GetType()))
                    foreach (var referred in Objects(f.GetValue(c)))
                        if (!referred.IsDestroyed && !templates.Contains(referred)) templates.Add(referred);
        // Guards against a pass that compared next to nothing.
        Assert.True(templates.Count > 10, $"only {templates.Count} templates found");

        var made = new ObjectCopier();
        // The engine keeps its plain form to itself; the test reaches it as the engine's own tests would.
        var plain = (ObjectCopier)Activator.CreateInstance(typeof(ObjectCopier), BindingFlags.Instance | BindingFlags.NonPublic, null, new object[] { true }, null)!;
        // Found by name, so renaming Copy or giving it a non-public overload breaks this test at
        // run time and not at compile time. The argument array below must follow its parameter
        // order.
        var copy = typeof(ObjectCopier).GetMethod("Copy", BindingFlags.Instance | BindingFlags.NonPublic)!;
        GameObject Copy(ObjectCopier copier, GameObject template) =>
            (GameObject)copy.Invoke(copier, new object?[] { world, template, null, null, null, false })!;
        int inside = 0;
        world.BeginBuild();
        // A failed assertion throws out of the loop, and the finally block still closes the build.
        try
        {
            foreach (var template in templates)
            {
                var a = Copy(made, template);
                var b = Copy(plain, template);
                var objectsA = Flatten(a);
                var objectsB = Flatten(b);
                Assert.Equal(objectsA.Count, objectsB.Count);
                for (int i = 0; i < objectsA.Count; i++)
                {
                    var ca = objectsA[i].Components;
                    var cb = objectsB[i].Components;
                    // Equal types in equal order are what allow a field taken from ca[j]'s type to
                    // be read on cb[j] as well.
                    Assert.Equal(ca.Select(c => c.GetType()), cb.Select(c => c.GetType()));
                    for (int j = 0; j < ca.Count; j++)
                        foreach (var f in FieldsOf(ca[j].GetType()))
                            if (!HandedOut(f)) Same(f.GetValue(ca[j]), f.GetValue(cb[j]), $"{template.name}/{objectsA[i].name}: {f.DeclaringType!.Name}.{f.Name}");
                }
                world.Destroy(a);
                world.Destroy(b);

                // Compares by kind: engine references by their place in the copy, strings and
                // value types by equality, collections entry by entry, and anything else by being
                // the same instance. The path in where grows with each level, so a failure names
                // the exact entry.
                void Same(object? x, object? y, string where)
                {
                    if (x is null || y is null) { Assert.True(x is null && y is null, where); return; }
                    switch (x)
                    {
                        case GameObject gx:
                            Place(objectsA.IndexOf(gx), objectsB.IndexOf((GameObject)y), x, y, where);
                            break;
                        case Transform tx:
                            Place(objectsA.IndexOf(tx.gameObject), objectsB.IndexOf(((Transform)y).gameObject), x, y, where);
                            break;
                        case Component cx:
                        {
                            var cy = (Component)y;
                            Place(objectsA.IndexOf(cx.gameObject), objectsB.IndexOf(cy.gameObject), x, y, where);
                            // Place only compares the owning objects. The index within the object
                            // tells apart two components of the same type on it.
                            Assert.Equal(cx.gameObject.Components.ToList().IndexOf(cx), cy.gameObject.Components.ToList().IndexOf(cy));
                            break;
                        }
                        case string or ValueType:
                            Assert.True(Equals(x, y), where);
                            break;
                        case IList lx:
                        {
                            var ly = (IList)y;
                            Assert.Equal(x.GetType(), y.GetType());
                            Assert.Equal(lx.Count, ly.Count);
                            // An empty array may be shared, since it has nothing to change. A
                            // list, even an empty one, and any array with elements must be
                            // separate, or a change through one copy would show in the other.
                            Assert.True(lx.Count == 0 && x is Array || !ReferenceEquals(x, y), $"{where}: shared by both copies");
                            for (int k = 0; k < lx.Count; k++) Same(lx[k], ly[k], $"{where}[{k}]");
                            break;
                        }
                        case IDictionary dx:
                        {
                            var dy = (IDictionary)y;
                            Assert.Equal(dx.Count, dy.Count);
                            // The standard dictionaries return null here for a missing key, which
                            // then fails against a value that is not null.
                            foreach (DictionaryEntry e in dx) Same(e.Value, dy[e.Key], $"{where}[{e.Key}]");
                            break;
                        }
                        default:
                            Assert.True(ReferenceEquals(x, y), $"{where}: {x.GetType().Name} not shared");
                            break;
                    }
                }

                // IndexOf gives -1 for an object outside the copy. A reference to the third object
                // must give 2 on both sides; 2 against -1 means one copier left it pointing
                // outside. With -1 on both sides, the two must be the very same instance.
                void Place(int ia, int ib, object x, object y, string where)
                {
                    Assert.True(ia == ib, $"{where}: at {ia} in one copy, {ib} in the other");
                    if (ia < 0) Assert.True(ReferenceEquals(x, y), $"{where}: outside references differ");
                    else inside++;
                }
            }
        }
        finally { world.EndBuild(); }
        game.Host.Frame();
        // Without this, the test could pass on outside references alone and never exercise the
        // remapping.
        Assert.True(inside > 0, "no reference into a copy was compared");
        Assert.DoesNotContain(game.Log.Lines, l => l.Error);
    }

    // Numbers the world hands each component as it joins (not copied values): they differ between any two copies.
    private static bool HandedOut(FieldInfo f) => f.DeclaringType == typeof(Collider) && f.Name == "Id";

    /// <summary>
    /// Lists a parent before its children and each child's subtree before the next child, with the
    /// root at index 0.
    /// </summary>
    private static List<GameObject> Flatten(GameObject root)
    {
        var list = new List<GameObject>();
        Walk(root);
        return list;

        void Walk(GameObject go)
        {
            list.Add(go);
            foreach (var child in go.transform.Children) Walk(child.gameObject);
        }
    }

    /// <summary>
    /// Arrays and lists of GameObject both match the second case. A field holding a Transform or
    /// another component yields nothing, and neither does null.
    /// </summary>
    private static IEnumerable<GameObject> Objects(object? value)
    {
        switch (value)
        {
            case GameObject go: yield return go; break;
            case IEnumerable<GameObject> many: foreach (var go in many) if (go is not null) yield return go; break;
        }
    }

    /// <summary>
    /// Reflection on a derived type leaves out the private fields of its bases, so each level is
    /// asked for its own, and DeclaredOnly keeps inherited fields from appearing twice. The walk
    /// stops before Component, whose own fields are not compared.
    /// </summary>
    private static List<FieldInfo> FieldsOf(Type type)
    {
        var fields = new List<FieldInfo>();
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
            fields.AddRange(t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
        return fields;
    }
}
