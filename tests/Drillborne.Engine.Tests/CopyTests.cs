/*
 * Checks what Instantiate carries over from a template and what it makes anew. TankTemplate builds
 * a small hierarchy whose root probe, Brain, refers to objects inside and outside it, so a copy
 * shows which references are remapped and which are kept. Template and copy write to one shared
 * journal under the same names, so tests on creation clear it just before the part they examine.
 * Further tests cover activity, placement with and without a parent, button bindings and destroyed
 * templates, some with small hierarchies of their own.
 */
using System.Numerics;

namespace Drillborne.Engine.Tests.Runtime;

/// <summary>Copies of templates: values, references, activity, placement and bindings.</summary>
public sealed class CopyTests
{
    /// <summary>A template "tank" with a child "turret" (with a collider) and a child "hatch", built as a scene.</summary>
    private sealed class TankTemplate
    {
        public TankTemplate(Rig rig)
        {
            Rig = rig;
            rig.Build(w =>
            {
                // Created without the tank as parent, so references to it must survive copying
                // unchanged.
                Outsider = w.Create("outsider");
                OutsiderProbe = rig.Probe(Outsider, "outsiderProbe");
                Root = w.Create("tank", new Vector3(1, 2, 3));
                Root.tag = "Enemy";
                Root.layer = 3;
                // The scale of 2 doubles the children's offsets in the world, so the turret at
                // local height 1 stands 2 above the root.
                Root.transform.localScale = new Vector3(2, 2, 2);
                Turret = w.Create("turret", Root.transform);
                Turret.transform.localPosition = new Vector3(0, 1, 0);
                Volume = Turret.AddComponent<SphereCollider>();
                Hatch = w.Create("hatch", Root.transform);
                HatchProbe = rig.Probe(Hatch, "hatchProbe");
                Brain = rig.Probe(Root, "brain");
                Brain.child = Turret;
                Brain.anchor = Turret.transform;
                Brain.partner = HatchProbe;
                // One list mixes a probe on a child, one outside the hierarchy and the owner
                // itself, so remapping has to be decided entry by entry.
                Brain.friends = new List<Probe> { HatchProbe, OutsiderProbe, Brain };
                Brain.volumes = new Collider[] { Volume };
                Brain.objects = new List<GameObject> { Hatch, Outsider };
                Brain.outside = Outsider;
                Brain.numbers = new[] { 1, 2, 3 };
                // The mesh stands for a shared asset: unlike the arrays and lists around it, a
                // copy must keep the same instance.
                Brain.mesh = MeshBuilder.Grid(1, 1, 2, 2);
                Brain.counter = 7;
                Brain.note = "ready";
            });
        }

        public Rig Rig { get; }
        /// <summary>
        /// Filled in by the Build callback in the constructor, so they are set by the time a test
        /// can use the template.
        /// </summary>
        public GameObject Root = null!, Turret = null!, Hatch = null!, Outsider = null!;
        public Probe Brain = null!, HatchProbe = null!, OutsiderProbe = null!;
        public SphereCollider Volume = null!;

        public GameObject Copy() => Rig.World.Instantiate(Root);
    }

    /// <summary>
    /// Finds the root's own probe, the copy's counterpart of Brain.
    /// </summary>
    private static Probe BrainOf(GameObject copy) => copy.GetComponent<Probe>()!;
    private static GameObject ChildOf(GameObject copy, string name) => copy.transform.Find(name)!.gameObject;

    [Fact]
    public void ACopyTakesTheValuesTheTemplateHoldsAtTheMomentOfCopying()
    {
        var t = new TankTemplate(new Rig());
        // Changes before the copy must show up in it and the later ones must not, so neither the
        // values from the build nor a live link to the template would pass.
        t.Brain.counter = 11;
        t.Brain.note = "changed before";
        t.Root.transform.localScale = new Vector3(3, 3, 3);

        var copy = t.Copy();

        t.Brain.counter = 99;
        t.Brain.note = "changed after";
        // Changes the array in place, and the next line does the same to the list, so a container
        // shared with the copy would show it.
        t.Brain.numbers[0] = 100;
        t.Brain.friends.Add(t.Brain);
        t.Root.transform.localScale = Vector3.One;
        t.Root.tag = "Friend";

        var brain = BrainOf(copy);
        Assert.Equal(11, brain.counter);
        Assert.Equal("changed before", brain.note);
        Assert.Equal(new[] { 1, 2, 3 }, brain.numbers);
        Assert.Equal(3, brain.friends.Count);
        Assert.Equal(new Vector3(3, 3, 3), copy.transform.localScale);
        Assert.Equal("Enemy", copy.tag);
        Assert.Equal(3, copy.layer);
        // The copy's name is the template's own, with nothing added.
        Assert.Equal("tank", copy.name);
    }

    [Fact]
    public void ReferencesIntoTheHierarchyPointIntoTheCopy()
    {
        var t = new TankTemplate(new Rig());
        var copy = t.Copy();
        var brain = BrainOf(copy);
        var turret = ChildOf(copy, "turret");
        var hatch = ChildOf(copy, "hatch");

        Assert.Same(turret, brain.child);
        Assert.Same(turret.transform, brain.anchor);
        Assert.Same(hatch.GetComponent<Probe>(), brain.partner);
        Assert.Same(turret.GetComponent<SphereCollider>(), Assert.Single(brain.volumes));
        // Expected in the template's order: the hatch's probe and the brain are replaced by their
        // copies, and the outsider between them stays.
        Assert.Equal(new object[] { hatch.GetComponent<Probe>()!, t.OutsiderProbe, brain }, brain.friends);
        Assert.Equal(new[] { hatch, t.Outsider }, brain.objects);
    }

    [Fact]
    public void ReferencesOutsideTheHierarchyAndSharedAssetsStay()
    {
        var t = new TankTemplate(new Rig());
        var brain = BrainOf(t.Copy());
        Assert.Same(t.Outsider, brain.outside);
        Assert.Same(t.OutsiderProbe, brain.friends[1]);
        Assert.Same(t.Brain.mesh, brain.mesh);
        // The shared journal is why the copy's lines can be read through the template's rig.
        Assert.Same(t.Brain.journal, brain.journal);
    }

    [Fact]
    public void ArraysAndListsAreNotSharedWithTheTemplate()
    {
        var t = new TankTemplate(new Rig());
        var brain = BrainOf(t.Copy());
        Assert.NotSame(t.Brain.numbers, brain.numbers);
        Assert.NotSame(t.Brain.friends, brain.friends);
        Assert.NotSame(t.Brain.volumes, brain.volumes);
        Assert.NotSame(t.Brain.objects, brain.objects);

        // The reverse of changing the template after copying: edits to the copy's containers must
        // not reach the template.
        brain.numbers[1] = -1;
        brain.friends.Clear();
        Assert.Equal(new[] { 1, 2, 3 }, t.Brain.numbers);
        Assert.Equal(3, t.Brain.friends.Count);
        Assert.Same(t.HatchProbe, t.Brain.friends[0]);
    }

    [Fact]
    public void ACopyIsCreatedAtOnceWithItsFieldsAlreadyRemappedAndStartsBeforeItsFirstStep()
    {
        var t = new TankTemplate(new Rig(frameTime: 0.05f));
        // Lets the template go through its own creation and start first, so that the lines after
        // the clear can only include its later steps.
        t.Rig.Host.Frame();
        GameObject? seenChild = null;
        // The callback is set on the template but is carried over to the copy, whose creation runs
        // it. It notes the child seen at that moment, so references remapped only afterwards would
        // fail.
        t.Brain.onCreate = p => seenChild = p.child;
        t.Rig.Journal.Clear();

        var copy = t.Copy();

        Assert.Same(ChildOf(copy, "turret"), seenChild);
        // Sorted because the order of creation between root and child is not part of the check. No
        // frame has run since the copy, so creation happens inside Instantiate.
        Assert.Equal(new[] { "brain.create", "hatchProbe.create" }, t.Rig.Journal.Lines.Order());
        t.Rig.Host.Frame();
        // Only the first three entries count: the template's own steps are journaled under the
        // same name, and more steps may follow.
        Assert.Equal(new[] { "create", "start", "step" }, t.Rig.Journal.Of("brain").Take(3));
        // The template keeps its own state: it was created and started long ago and gets no second start.
        Assert.Equal(1, t.Rig.Journal.Count("brain.start"));
    }

    [Fact]
    public void ACopysCollidersJoinThePhysicsWorld()
    {
        var t = new TankTemplate(new Rig());
        int before = t.Rig.World.Physics.Colliders.Count;
        var copy = t.Copy();
        // The tank has one collider, on the turret, so a copy adds exactly one.
        Assert.Equal(before + 1, t.Rig.World.Physics.Colliders.Count);
        Assert.Contains(ChildOf(copy, "turret").GetComponent<SphereCollider>()!, t.Rig.World.Physics.Colliders);
    }

    [Fact]
    public void AnInactiveTemplateGivesAnInactiveCopyCreatedOnlyWhenShown()
    {
        var t = new TankTemplate(new Rig());
        t.Root.SetActive(false);
        t.Rig.Journal.Clear();

        var copy = t.Copy();
        // Several frames pass to show that time alone does not create a hidden copy. Activating it
        // below does so at once, without another frame.
        t.Rig.Host.Frames(3);

        Assert.False(copy.activeSelf);
        Assert.Empty(t.Rig.Journal.Of("brain"));
        Assert.Empty(t.Rig.Journal.Of("hatchProbe"));

        copy.SetActive(true);
        Assert.Equal(new[] { "create" }, t.Rig.Journal.Of("brain"));
        Assert.Equal(new[] { "create" }, t.Rig.Journal.Of("hatchProbe"));
        Assert.False(t.Root.activeSelf);
    }

    [Fact]
    public void AnInactiveChildOfTheTemplateStaysInactiveInTheCopy()
    {
        var t = new TankTemplate(new Rig());
        t.Hatch.SetActive(false);
        t.Rig.Journal.Clear();

        var copy = t.Copy();
        var hatch = ChildOf(copy, "hatch");

        Assert.False(hatch.activeSelf);
        // An active root does not bring its inactive child to life: the hatch's probe waits until
        // the hatch itself is shown.
        Assert.Equal(new[] { "brain.create" }, t.Rig.Journal.Lines);
        hatch.SetActive(true);
        Assert.Equal("hatchProbe.create", t.Rig.Journal.Lines[^1]);
    }

    [Fact]
    public void ATemplateKeptUnderAHiddenContainerGivesAShownCopy()
    {
        var rig = new Rig();
        GameObject template = null!;
        rig.Build(w =>
        {
            var shelf = w.Create("shelf");
            // The crate's own flag stays on and only its container is hidden. The copy takes that
            // flag but no parent, so it is active in the hierarchy and is created at once.
            shelf.SetActive(false);
            template = w.Create("crate", shelf.transform);
            rig.Probe(template, "crate");
        });
        Assert.Empty(rig.Journal.Lines);

        var copy = rig.World.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        Assert.True(copy.activeInHierarchy);
        Assert.Equal(new[] { "crate.create" }, rig.Journal.Lines);
    }

    [Fact]
    public void PositionAndRotationArgumentsAreWorldValues()
    {
        var t = new TankTemplate(new Rig());
        var parent = t.Rig.Object("parent", new Vector3(10, 0, 0));
        // The parent is both moved and turned, so a position or rotation wrongly taken as local
        // would end up visibly elsewhere.
        parent.transform.rotation = Rotations.Euler(0, 90, 0);
        var at = new Vector3(-4, 5, 6);
        var facing = Rotations.Euler(0, 45, 0);

        var loose = t.Rig.World.Instantiate(t.Root, at, facing);
        var parented = t.Rig.World.Instantiate(t.Root, at, facing, parent.transform);

        Assert.Null(loose.transform.parent);
        AssertNear(at, loose.transform.position);
        Assert.True(Rotations.Angle(facing, loose.transform.rotation) < 0.01f);
        Assert.Same(parent.transform, parented.transform.parent);
        AssertNear(at, parented.transform.position);
        Assert.True(Rotations.Angle(facing, parented.transform.rotation) < 0.01f);
        // The children follow their copied root.
        AssertNear(at + new Vector3(0, 2, 0), ChildOf(parented, "turret").transform.position);
    }

    [Fact]
    public void ParentArgumentKeepsTheLocalValuesUnlessTheWorldPositionIsToStay()
    {
        var t = new TankTemplate(new Rig());
        var parent = t.Rig.Object("parent", new Vector3(10, 0, 0));

        // The template's position is (1, 2, 3) and the parent stands at x = 10. By default those
        // numbers stay local and the copy appears at (11, 2, 3); with worldPositionStays it
        // remains at (1, 2, 3) in the world.
        var local = t.Rig.World.Instantiate(t.Root, parent.transform);
        var stays = t.Rig.World.Instantiate(t.Root, parent.transform, worldPositionStays: true);

        Assert.Same(parent.transform, local.transform.parent);
        AssertNear(new Vector3(1, 2, 3), local.transform.localPosition);
        AssertNear(new Vector3(11, 2, 3), local.transform.position);
        Assert.Same(parent.transform, stays.transform.parent);
        AssertNear(new Vector3(1, 2, 3), stays.transform.position);
    }

    [Fact]
    public void ACopyOfANestedTemplateWithoutAParentKeepsTheTemplatesWorldPlacement()
    {
        var rig = new Rig();
        var shelf = rig.Object("shelf", new Vector3(100, 0, 0));
        shelf.transform.rotation = Rotations.Euler(0, 90, 0);
        var template = rig.Object("crate", default, shelf.transform);
        // The shelf's quarter turn points its forward along +x, so the crate stands at (105, 0,
        // 0). Taking over the local values without the shelf would put the copy at (0, 0, 5)
        // instead.
        template.transform.localPosition = new Vector3(0, 0, 5);

        var copy = rig.World.Instantiate(template);

        Assert.Null(copy.transform.parent);
        AssertNear(template.transform.position, copy.transform.position);
        Assert.True(Rotations.Angle(template.transform.rotation, copy.transform.rotation) < 0.01f);
    }

    [Fact]
    public void AButtonOnACopyCallsTheCopysComponent()
    {
        var rig = new Rig();
        GameObject card = null!;
        Probe owner = null!;
        rig.Build(w =>
        {
            card = w.Create("card", new Vector3(200, 200, 0));
            owner = rig.Probe(card, "owner");
            var buttonObject = w.Create("buy", card.transform);
            buttonObject.AddComponent<Button>().Bind(owner, nameof(Probe.PressWith), 5);
        });

        var copy = rig.World.Instantiate(card, new Vector3(500, 900, 0), Quaternion.Identity);
        var copiedOwner = copy.GetComponent<Probe>()!;
        var copiedButton = copy.GetComponentInChildren<Button>()!;
        // The binding's target is a reference into the hierarchy like any other, so it must move
        // to the copied owner, or the copy's button would press the template.
        Assert.Same(copiedOwner, copiedButton.target);

        // The tap is at the copy's place, far from the template's card at (200, 200), so the
        // copy's button is the one hit.
        rig.Input.Tap(new Vector2(500, 900));
        rig.Host.Frame();

        Assert.Equal(1, copiedOwner.Clicks);
        Assert.Equal(new object?[] { 5 }, copiedOwner.ClickArguments);
        Assert.Equal(0, owner.Clicks);
    }

    [Fact]
    public void ADestroyedTemplateCannotBeCopied()
    {
        var t = new TankTemplate(new Rig());
        // No frame runs between the destroy and the copy, so destruction has to count immediately.
        t.Rig.World.Destroy(t.Root);
        Assert.Throws<InvalidOperationException>(() => t.Copy());
    }

    [Fact]
    public void ADestroyedChildOfTheTemplateIsLeftOut()
    {
        var t = new TankTemplate(new Rig());
        // Brain still refers to the hatch and its probe in several fields, so the copy must also
        // get through references to something destroyed.
        t.Rig.World.Destroy(t.Hatch);
        var copy = t.Copy();
        Assert.Null(copy.transform.Find("hatch"));
        Assert.NotNull(copy.transform.Find("turret"));
    }

    /// <summary>
    /// Compares by distance because turning through a parent leaves rounding errors that an exact
    /// comparison would reject.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
