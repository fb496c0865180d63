using System.Runtime.CompilerServices;
using System.Numerics;

namespace Drillborne.Engine;

/// <summary>
/// The widgets' layout, draw order and input, run once per frame before the behaviours' frame moment.
///
/// Layout: <see cref="UpdateLayout"/> anchors widgets to the screen (<see cref="ScreenAnchor"/>), lets layouts
/// (<see cref="LayoutGroup"/>) place their children and scroll views place their content. It runs at the start
/// of widget input and again when the renderer draws, so what is drawn and what is pressed agree.
///
/// Draw order (<see cref="CollectVisible"/>): groups of widgets sorted by their <see cref="UiLayer"/> order
/// (roots, and objects under a root that carry a layer); equal orders keep hierarchy order, and within a group
/// widgets come depth-first in attach order. With no layers set this is plain hierarchy order: roots in
/// creation order, so a widget made at run time under an early root (a health bar under the display) stays
/// below later roots (panels, the fade). The same order decides which widget takes a press.
///
/// Pointer: the topmost shown widget that takes presses gets the press, where the point is inside its
/// clip (scroll views clip what lies under them); while a panel stack has a panel in front, nothing drawn
/// below that panel gets one. A button or toggle acts when the pointer is released over it after going down
/// on it; a slider follows the pointer from the press; a drag inside a scroll view scrolls it and cancels
/// the press; the wheel scrolls the scroll view under the pointer. Presses stay visible to game code as taps.
///
/// Keys: the keyboard focus (<see cref="Keyboard"/>) over the same controls in the same order, text typed
/// into the focused input field, and the back key for the scene's <see cref="PanelStack"/>.
/// </summary>
public sealed class UiSystem
{
    // A group of widgets that draw together: a root, or an object under one that carries a layer. The groups
    // are kept from gathering to gathering (one per bucket) and filled afresh, and are plain objects rather
    // than values so that their lists and their sort run on code the runtime has ready from the start.
    private sealed class Group
    {
        public GameObject Root = null!;
        public int Order, Sub, Bucket;
        // The root's creation number: roots are met in creation order.
        public long RootIndex;
        public UiLayer? Layer;
    }

    private static readonly Comparison<Group> ByOrder = static (a, b) =>
        a.Order != b.Order ? a.Order.CompareTo(b.Order)
        : a.RootIndex != b.RootIndex ? a.RootIndex.CompareTo(b.RootIndex)
        : a.Sub.CompareTo(b.Sub);

    // The same order where groups were added after the walk: a walk's sub-order is where it meets each
    // group's object under the root, depth-first.
    private static readonly Comparison<Group> ByOrderThenTree = static (a, b) =>
        a.Order != b.Order ? a.Order.CompareTo(b.Order)
        : a.RootIndex != b.RootIndex ? a.RootIndex.CompareTo(b.RootIndex)
        : ReferenceEquals(a.Root, b.Root) ? 0
        : MetBefore(a.Root, b.Root) ? -1 : 1;

    private readonly World _world;
    private readonly List<Widget> _scratch = new();
    // The widgets shown at the end of the last input pass: a control that was not among them has only just
    // appeared, and takes no press in this frame (a tap meant for the game, made in the very frame a dialog
    // came up, must not land on the control that appeared under it).
    // Copied from the shown list only after a new gathering, and searched only when a control is pressed.
    private readonly List<Widget> _shownBefore = new();

    /// <summary>A control of a dialog (a panel that opens with an animator) that came up in this very frame.</summary>
    private bool JustAppeared(Control control)
    {
        for (int i = 0; i < _shownBefore.Count; i++)
            if (ReferenceEquals(_shownBefore[i], control)) return false;
        for (var t = control.transform; t is not null; t = t.parent)
            if (t.gameObject.GetComponent<Animator>() is not null) return true;
        return false;
    }
    private readonly List<Group> _groups = new();
    private readonly List<Group> _groupPool = new();
    // The groups whose root carries a layer, with the order each was gathered at: the only orders that can
    // change while the tree stands (a root given a layer later is a structure change, and components stay).
    private readonly List<UiLayer> _layers = new();
    private readonly List<int> _layerOrders = new();
    private readonly List<List<Widget>> _buckets = new();
    private readonly List<PanelStack> _stacks = new();
    private int _groupSub;

    // The last gathering of the shown widgets, handed out again while nothing it read has changed: the
    // world's tree (World.StructureVersion), the enabled flag of every widget it met, the layers' orders
    // and the front panel. With scroll views among them, also each view's rectangle (the clips it gave):
    // a view moved or resized (an outer view scrolled, a layout resized it) gathers afresh.
    private int _gatheredVersion = -1;
    private GameObject? _gatheredFront;
    private bool _gatheredClips;
    private readonly List<Widget> _gathered = new();
    // The scroll views the gathering met and the rectangle each clipped its content to.
    private readonly List<ScrollView> _views = new();
    private readonly List<UiRect> _viewRects = new();
    // Every widget the gathering met, by the enabled flag it had then.
    private readonly List<Widget> _metOn = new();
    private readonly List<Widget> _metOff = new();
    // The widget flags version at which the flags were last found as gathered (World.WidgetFlagsVersion).
    private int _flagsSeen = -1;
    // Where the widgets that take presses stand in the input pass's shown list, for the list of that
    // gathering and that flags version (what decides it, the presses flag and a slider's mode, counts as a
    // flag): the pointer's hit test visits only these.
    private readonly List<int> _pressable = new();
    private int _pressableFrom = -1, _pressableFlags = -1;
    // The newest object or component at the last gathering: one made later is new to it.
    private long _gatheredSequence;
    // Gatherings made so far; the input pass's own list and its set of shown widgets are refilled only after a new one.
    private int _gatherings;
    private int _scratchFrom = -1, _shownFrom = -1;

    // The layout components in the order the tree walk of UpdateLayout meets them, for the same tree.
    private int _plannedVersion = -1;
    private int _layoutPasses;
    private long _plannedSequence;

    // The topmost new objects of the changes being patched in, and the bucket each one joins (−1: not shown).
    private readonly List<GameObject> _tops = new();
    private readonly List<GameObject> _olderTops = new();
    private readonly List<GameObject> _newRoots = new();
    // Buckets in use since the last full walk, and those of groups dropped since (their root destroyed).
    private int _bucketsUsed;
    private readonly List<int> _freeBuckets = new();
    private Predicate<Widget>? _goneOrMoved;
    private readonly List<int> _topBuckets = new();
    private readonly List<Widget> _moved = new();
    private readonly List<LayoutGroup> _measures = new();
    private readonly List<Component> _arranges = new();

    private Control? _pressed;
    private Control? _hovered;
    private Slider? _sliding;
    private ScrollView? _dragView;
    private Vector2 _dragFrom, _dragScrollFrom;
    private bool _dragScrolling;

    internal UiSystem(World world) => _world = world;

    /// <summary>The keyboard focus over the shown controls.</summary>
    public KeyboardFocus Keyboard { get; } = new();

    /// <summary>The widget the pointer went down on in this frame, if any.</summary>
    public Widget? PressedThisFrame { get; private set; }

    /// <summary>True while the pointer is over a widget that takes presses, or a front panel swallows them.</summary>
    public bool PointerOverWidget { get; private set; }

    /// <summary>The text field taking the typing: the one holding the keyboard focus, if any.</summary>
    public InputField? Focused => Keyboard.Focused is InputField { IsDestroyed: false } typing ? typing : null;

    /// <summary>The scene's panel stack: the most recently made one that is shown.</summary>
    public PanelStack? Panels
    {
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        get
        {
            for (int i = _stacks.Count - 1; i >= 0; i--)
                if (!_stacks[i].IsDestroyed && _stacks[i].gameObject.activeInHierarchy) return _stacks[i];
            return null;
        }
    }

    /// <summary>Where the front panel of the panel stack begins in the last gathered draw order; −1 with none.</summary>
    public int FrontStart { get; private set; } = -1;

    /// <summary>The full walks made so far (gatherings and layout plans), for tests and benchmarks.</summary>
    internal int Walks { get; private set; }

    internal void Register(PanelStack stack) => _stacks.Add(stack);

    internal void Unregister(PanelStack stack) => _stacks.Remove(stack);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void ProcessInput()
    {
        var input = _world.Input;
        var p = input.pointerPosition;
        for (int i = 0; i < _stacks.Count; i++) _stacks[i].Follow();
        UpdateLayout();

        PressedThisFrame = null;
        var top = TopWidgetAt(p);
        PointerOverWidget = top is not null || FrontStart >= 0;
        Hover(top as Control is { takesInput: true } hovered ? hovered : null);

        if (input.pointerDown) PointerDown(top, p);
        FollowSlider(input, p);
        FollowDrag(input, p);
        if (input.wheel != 0f) Wheel(top, input.wheel);
        Typing(input);
        bool clicked = false;
        if (_pressed is not null && (input.pointerUp || !input.pointerHeld))
        {
            var c = _pressed;
            _pressed = null;
            c.pressed = false;
            if (input.pointerUp && c.takesInput && c.Contains(p) && (c.clipRect is not { } clip || clip.Contains(p)))
            {
                c.Activate();
                clicked = true;
            }
        }

        // The keys: Tab, arrows and Enter/Space over the same shown controls, in the same draw order. The
        // layout and the shown list from above still hold unless a click, a drag or the wheel changed them.
        if (clicked || _sliding is not null || _dragView is not null || input.wheel != 0f)
        {
            UpdateLayout();
            CollectVisible(_scratch);
        }
        var chosen = Keyboard.Update(_scratch, FrontStart, Panels?.Front, input, listVersion: _scratchFrom, flagsVersion: _world.WidgetFlagsVersion);
        if (chosen is not null && chosen.takesInput && !JustAppeared(chosen)) chosen.Activate();
        // Only a key's move scrolls: the focus a screen opens with leaves its scroll as the screen set it.
        if (Keyboard.MovedByKey && Keyboard.Focused is { } now) BringIntoView(now);

        if (input.backPressed && Panels is { handlesBack: true } stack && stack.Back()) input.TakeBack();

        if (_shownFrom != _scratchFrom)
        {
            _shownFrom = _scratchFrom;
            _shownBefore.Clear();
            _shownBefore.AddRange(_scratch);
        }
    }

    private void PointerDown(Widget? top, Vector2 p)
    {
        PressedThisFrame = top;
        // A press anywhere but on the text field that has the typing ends it, as on any desktop.
        if (Keyboard.Focused is InputField typing && !ReferenceEquals(typing, top)) Keyboard.SetFocus(null);
        _dragView = null;
        _dragScrolling = false;
        if (top is Control appeared && JustAppeared(appeared)) return;
        // The keyboard carries on from what the pointer last pressed, as on any desktop: the focus ring
        // moves to it instead of staying on the control the keys had reached.
        if (top is Control { CanFocus: true } pointed && Keyboard.Candidates.Contains(pointed)) Keyboard.SetFocus(pointed);
        if (top is Slider { takesInput: true } slider)
        {
            _sliding = slider;
            slider.pressed = true;
            slider.DragTo(p);
            return;
        }
        if (top is Control { takesInput: true, ClicksOnRelease: true } c) { _pressed = c; c.pressed = true; }
        else if (top is InputField { takesInput: true } f) Keyboard.SetFocus(f);
        _dragView = ScrollViewAround(top);
        if (_dragView is not null)
        {
            _dragFrom = p;
            _dragScrollFrom = _dragView.scroll;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void FollowSlider(InputState input, Vector2 p)
    {
        if (_sliding is null) return;
        if (_sliding.takesInput && (input.pointerHeld || input.pointerUp) && !input.pointerDown) _sliding.DragTo(p);
        if (!input.pointerHeld || input.pointerUp || !_sliding.takesInput)
        {
            _sliding.pressed = false;
            _sliding = null;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void FollowDrag(InputState input, Vector2 p)
    {
        if (_dragView is null) return;
        if (!_dragView.isVisible) { _dragView = null; return; }
        if (input.pointerHeld)
        {
            var delta = p - _dragFrom;
            if (!_dragScrolling && _dragView.DragDistance(delta) > _dragView.dragThreshold)
            {
                // A drag, not a press: the control it started on does not act on release.
                _dragScrolling = true;
                if (_pressed is not null) { _pressed.pressed = false; _pressed = null; }
            }
            if (_dragScrolling) _dragView.scroll = _dragView.DragScroll(_dragScrollFrom, delta);
        }
        if (!input.pointerHeld || input.pointerUp) { _dragView = null; _dragScrolling = false; }
    }

    /// <summary>The wheel goes to the innermost scroll view around the widget under the pointer that can still move that way.</summary>
    private static void Wheel(Widget? top, float notches)
    {
        for (var view = ScrollViewAround(top); view is not null; view = ScrollViewAround(view.transform.parent))
            if (view.Wheel(notches)) return;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Typing(InputState input)
    {
        if (Focused is not { } f) return;
        // A field hidden (or made read-only) takes no more typing; the focus follows on at the keys' update.
        if (!f.takesInput)
        {
            Keyboard.SetFocus(null);
            return;
        }
        var typed = input.typedText;
        if (typed.Length > 0) f.text = (f.text + typed).Length > f.characterLimit ? (f.text + typed)[..f.characterLimit] : f.text + typed;
        for (int i = 0; i < input.backspaces && f.text.Length > 0; i++) f.text = f.text[..^1];
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Hover(Control? control)
    {
        if (ReferenceEquals(control, _hovered)) return;
        if (_hovered is not null) _hovered.hovered = false;
        _hovered = control;
        if (control is not null) control.hovered = true;
    }

    /// <summary>Scrolls every scroll view around a control, innermost first, until the control is in view.</summary>
    private void BringIntoView(Control control)
    {
        bool moved = false;
        for (var view = ScrollViewAround(control.transform.parent); view is not null; view = ScrollViewAround(view.transform.parent))
        {
            var before = view.scroll;
            view.ScrollIntoView(control);
            if (view.scroll == before) continue;
            moved = true;
            // The control has moved with the content; the outer views judge it where it is now.
            UpdateLayout();
        }
        if (moved) CollectVisible(_scratch);
    }

    private static ScrollView? ScrollViewAround(Widget? w) => w is null ? null : w as ScrollView ?? ScrollViewAround(w.transform.parent);

    private static ScrollView? ScrollViewAround(Transform? t)
    {
        for (; t is not null; t = t.parent)
            if (t.gameObject.GetComponent<ScrollView>() is { enabled: true } view && view.isVisible) return view;
        return null;
    }

    /// <summary>
    /// Places the widgets for this frame: screen anchors, layouts and scroll views, every shown object from
    /// the roots down. The world runs it before widget input; a renderer runs it before drawing.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void UpdateLayout()
    {
        if (_plannedVersion != _world.StructureVersion && !PatchPlan()) PlanLayout();
        // Each pass has its own number, so that a layout's arrange reuses the children its measure gathered.
        int pass = ++_layoutPasses;
        if (pass == 0) pass = _layoutPasses = 1;
        for (int i = 0; i < _measures.Count; i++)
            if (_measures[i] is { enabled: true } g) g.Measure(pass);
        for (int i = 0; i < _arranges.Count; i++)
        {
            var c = _arranges[i];
            if (c is ScreenAnchor a) a.Apply(_world.Screen);
            else if (c is LayoutGroup { enabled: true } g) g.Arrange(pass);
            else if (c is ScrollView { enabled: true } v) v.Arrange();
        }
    }

    // Every shown object from the roots down: layouts measured children first, then anchors, layouts and
    // scroll views placed parents first (an object's anchors before its layouts).
    private void PlanLayout()
    {
        Walks++;
        _plannedVersion = _world.StructureVersion;
        _plannedSequence = _world.LastSequence;
        _measures.Clear();
        _arranges.Clear();
        var objects = _world.ObjectList;
        for (int i = 0; i < objects.Count; i++)
            if (objects[i].transform.parent is null) PlanMeasure(objects[i]);
        for (int i = 0; i < objects.Count; i++)
            if (objects[i].transform.parent is null) PlanArrange(objects[i]);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void PlanMeasure(GameObject go)
    {
        if (!go.activeSelf || go.IsDestroyed || !go.MayHoldUi) return;
        var children = go.transform.ChildList;
        for (int c = 0; c < children.Count; c++) PlanMeasure(children[c].gameObject);
        var comps = go.Parts;
        for (int j = 0; j < comps.Count; j++)
            if (comps[j] is LayoutGroup g) _measures.Add(g);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void PlanArrange(GameObject go)
    {
        if (!go.activeSelf || go.IsDestroyed || !go.MayHoldUi) return;
        var comps = go.Parts;
        for (int j = 0; j < comps.Count; j++)
            if (comps[j] is ScreenAnchor) _arranges.Add(comps[j]);
        for (int j = 0; j < comps.Count; j++)
            if (comps[j] is LayoutGroup or ScrollView) _arranges.Add(comps[j]);
        var children = go.transform.ChildList;
        for (int c = 0; c < children.Count; c++) PlanArrange(children[c].gameObject);
    }

    /// <summary>The topmost shown widget under a screen point that takes presses (inside its clip, not under the front panel).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Widget? TopWidgetAt(Vector2 p)
    {
        CollectVisible(_scratch);
        int flags = _world.WidgetFlagsVersion;
        if (_pressableFrom != _scratchFrom || _pressableFlags != flags)
        {
            _pressableFrom = _scratchFrom;
            _pressableFlags = flags;
            _pressable.Clear();
            for (int i = 0; i < _scratch.Count; i++)
                if (_scratch[i].TakesPresses) _pressable.Add(i);
        }
        int floor = Math.Max(0, FrontStart);
        for (int k = _pressable.Count - 1; k >= 0; k--)
        {
            int i = _pressable[k];
            if (i < floor) break;
            var w = _scratch[i];
            if (w.TakesPresses && w.Contains(p) && (w.clipRect is not { } clip || clip.Contains(p))) return w;
        }
        return null;
    }

    /// <summary>
    /// Every shown widget in draw order (back to front), into a list the caller reuses; sets each widget's
    /// <see cref="Widget.clipRect"/> and <see cref="FrontStart"/>.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void CollectVisible(List<Widget> into)
    {
        var front = Panels?.Front;
        if (!StillGathered(front) && !PatchGathering(front)) Gather(front);
        if (ReferenceEquals(into, _scratch))
        {
            if (_scratchFrom == _gatherings) return;
            _scratchFrom = _gatherings;
        }
        into.Clear();
        into.AddRange(_gathered);
    }

    private bool StillGathered(GameObject? front)
    {
        if (_gatheredVersion != _world.StructureVersion) return false;
        return SameAsGathered(front);
    }

    // What the last gathering read besides the tree: no scroll view, the same front panel, the same enabled
    // flags and the same layer orders.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool SameAsGathered(GameObject? front)
    {
        if (!ReferenceEquals(front, _gatheredFront) || _gatheredClips && !ViewsStand()) return false;
        // No flag of any widget changed since they were last found as gathered: they still are.
        int flags = _world.WidgetFlagsVersion;
        if (flags != _flagsSeen)
        {
            for (int i = 0; i < _metOn.Count; i++)
                if (!_metOn[i].enabled) return false;
            for (int i = 0; i < _metOff.Count; i++)
                if (_metOff[i].enabled) return false;
            _flagsSeen = flags;
        }
        for (int i = 0; i < _layers.Count; i++)
            if (_layers[i].effectiveOrder != _layerOrders[i]) return false;
        return true;
    }

    // Every scroll view the gathering met has the rectangle it had then, to the bit.
    private bool ViewsStand()
    {
        for (int i = 0; i < _views.Count; i++)
        {
            var now = _views[i].Rect;
            var then = _viewRects[i];
            if (!SameBits(now.Min, then.Min) || !SameBits(now.Size, then.Size)) return false;
        }
        return true;

        static bool SameBits(Vector2 a, Vector2 b) =>
            BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
            && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Gather(GameObject? front)
    {
        Walks++;
        _gatherings++;
        _gatheredVersion = _world.StructureVersion;
        _gatheredSequence = _world.LastSequence;
        _flagsSeen = _world.WidgetFlagsVersion;
        _gatheredFront = front;
        _gatheredClips = false;
        _views.Clear();
        _viewRects.Clear();
        _metOn.Clear();
        _metOff.Clear();
        _groups.Clear();
        _groupSub = 0;
        _bucketsUsed = 0;
        _freeBuckets.Clear();
        var objects = _world.ObjectList;
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (go.IsDestroyed || go.transform.parent is not null || !go.activeSelf) continue;
            // A root that never held a widget still makes its (empty) group: the groups' sub-order counts it.
            AddRootGroup(go);
        }
        SortGroups(front);
    }

    // A shown root's group (empty for one that never held a widget: the groups' sub-order counts it) and
    // the groups of the layers below it.
    private void AddRootGroup(GameObject root)
    {
        if (!root.MayHoldUi) { NewGroup(root, root.Sequence); return; }
        Visit(root, NewGroup(root, root.Sequence), null, root.Sequence, groupRoot: true);
    }

    private void SortGroups(GameObject? front)
    {
        _groups.Sort(ByOrder);
        KeepLayerOrders();
        JoinBuckets(front);
    }

    private void KeepLayerOrders()
    {
        _layers.Clear();
        _layerOrders.Clear();
        foreach (var g in _groups)
        {
            if (g.Layer is not { } layer) continue;
            _layers.Add(layer);
            _layerOrders.Add(g.Order);
        }
    }

    private void JoinBuckets(GameObject? front)
    {
        var into = _gathered;
        into.Clear();
        FrontStart = -1;
        foreach (var g in _groups)
        {
            if (front is not null && ReferenceEquals(g.Root, front)) FrontStart = into.Count;
            into.AddRange(_buckets[g.Bucket]);
        }
    }

    // ---- patching the last walk ------------------------------------------------------------
    // A flying icon or a health bar is a copy put under a shown parent, and destroyed a moment later. When
    // every change since a walk lies below a root (an object destroyed, a subtree made since, an older
    // object shown, hidden, moved or given a part) or is a new root, the walk's result is patched:
    // destroyed and changed objects' widgets are dropped, and each changed subtree's widgets are walked on
    // their own and put where the full walk would meet them (after everything before the subtree in
    // depth-first order); new roots and layers make their groups, sorted in with the others. An older root
    // shown or hidden, a changed enabled flag or layer order, a new front panel or a shown scroll view walks
    // afresh; so does the layout plan for a changed subtree holding layouts, anchors or scroll views.

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool PatchGathering(GameObject? front)
    {
        // A subtree patched in is visited without the clips above it: only a gathering without scroll views is patched.
        if (_gatheredVersion < 0 || _gatheredClips || !SameAsGathered(front)) return false;
        if (!ChangedSince(_gatheredVersion, _gatheredSequence, out bool destroyed)) return false;
        _topBuckets.Clear();
        foreach (var top in _tops)
        {
            var parent = top.transform.parent!.gameObject;
            if (top.IsDestroyed || !top.activeSelf || parent.IsDestroyed || !parent.activeInHierarchy) { _topBuckets.Add(-1); continue; }
            int bucket = BucketHolding(parent);
            if (bucket < 0) return false;
            _topBuckets.Add(bucket);
        }

        _gatherings++;
        _gatheredVersion = _world.StructureVersion;
        _gatheredSequence = _world.LastSequence;
        // Set when groups come or go: the groups are sorted and the shown list joined afresh at the end.
        bool regroup = _newRoots.Count > 0;
        // The shown list is the buckets joined in group order, and is patched alongside them. An older
        // changed object's widgets leave wherever they were, and come back below where it stands now.
        if (destroyed || _olderTops.Count > 0)
        {
            if (_olderTops.Count == 0)
            {
                // Only destroys: a plain look at each widget's flag, no call per widget.
                foreach (var g in _groups) DropDestroyed(_buckets[g.Bucket]);
                DropDestroyed(_gathered);
                DropDestroyed(_metOn);
                DropDestroyed(_metOff);
            }
            else
            {
                var gone = _goneOrMoved ??= w => w.IsDestroyed || WithinOlderTop(w.gameObject);
                foreach (var g in _groups) _buckets[g.Bucket].RemoveAll(gone);
                _gathered.RemoveAll(gone);
                _metOn.RemoveAll(gone);
                _metOff.RemoveAll(gone);
            }
            // A destroyed root's group, and a destroyed or changed layer's, is empty now and goes (a changed
            // layer's comes back with its object's visit).
            for (int i = _groups.Count - 1; i >= 0; i--)
            {
                var g = _groups[i];
                if (!g.Root.IsDestroyed && (g.Root.transform.parent is null || !WithinOlderTop(g.Root))) continue;
                _freeBuckets.Add(g.Bucket);
                _groups.RemoveAt(i);
                regroup = true;
            }
        }
        for (int i = 0; i < _tops.Count; i++)
        {
            int bucket = _topBuckets[i];
            if (bucket < 0) continue;
            var top = _tops[i];
            var list = _buckets[bucket];
            int at = list.Count;
            while (at > 0 && ComesAfter(list[at - 1].gameObject, top)) at--;
            int end = list.Count, groups = _groups.Count;
            Visit(top, bucket, null, RootOf(top).Sequence, groupRoot: false);
            if (_groups.Count != groups) regroup = true;
            if (list.Count == end) continue;
            _moved.Clear();
            for (int j = end; j < list.Count; j++) _moved.Add(list[j]);
            if (!regroup) _gathered.InsertRange(BucketStart(bucket) + at, _moved);
            if (at == end) continue;
            list.RemoveRange(end, list.Count - end);
            list.InsertRange(at, _moved);
        }
        _moved.Clear();
        if (regroup)
        {
            // New roots come last in creation order; their groups, and new layers', join the others by
            // order, then by root, then where the walk meets them.
            foreach (var root in _newRoots)
                if (!root.IsDestroyed && root.activeSelf) AddRootGroup(root);
            _groups.Sort(ByOrderThenTree);
            KeepLayerOrders();
            JoinBuckets(front);
            return true;
        }
        FrontStart = -1;
        if (front is not null)
        {
            int start = 0;
            foreach (var g in _groups)
            {
                if (ReferenceEquals(g.Root, front)) { FrontStart = start; break; }
                start += _buckets[g.Bucket].Count;
            }
        }
        return true;
    }

    // Removes the destroyed widgets from a list, keeping the order of the rest.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void DropDestroyed(List<Widget> list)
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list);
        int kept = 0;
        while (kept < span.Length && !span[kept].IsDestroyed) kept++;
        if (kept == span.Length) return;
        for (int i = kept + 1; i < span.Length; i++)
            if (!span[i].IsDestroyed) span[kept++] = span[i];
        list.RemoveRange(kept, list.Count - kept);
    }

    // Where a bucket's widgets begin in the shown list.
    private int BucketStart(int bucket)
    {
        int start = 0;
        foreach (var g in _groups)
        {
            if (g.Bucket == bucket) return start;
            start += _buckets[g.Bucket].Count;
        }
        return start;
    }

    private bool PatchPlan()
    {
        // A change to a subtree without layout parts leaves the plan as it is, whether the subtree is new,
        // shown, hidden or moved.
        if (_plannedVersion < 0 || !ChangedSince(_plannedVersion, _plannedSequence, out bool destroyed)) return false;
        foreach (var top in _tops)
            if (Holds(top, static c => c is LayoutGroup or ScreenAnchor or ScrollView)) return false;
        foreach (var root in _newRoots)
            if (Holds(root, static c => c is LayoutGroup or ScreenAnchor or ScrollView)) return false;
        _plannedVersion = _world.StructureVersion;
        _plannedSequence = _world.LastSequence;
        if (destroyed)
        {
            _measures.RemoveAll(static g => g.IsDestroyed);
            _arranges.RemoveAll(static c => c.IsDestroyed);
        }
        return true;
    }

    // True when every structure change since the version is an object destroyed (destroyed is set) or one
    // below a root: made after the sequence, or an older one shown, hidden, moved or given a part. The
    // topmost changed objects go into _tops (a new subtree by its topmost new object, an older object as
    // itself, none inside another), the older ones also into _olderTops.
    private bool ChangedSince(int version, long sequence, out bool destroyed)
    {
        // The layout plan and the gathering mostly ask about the same changes in the same frame: the answer
        // stands while no structure change came since (the layout pass between them moves and sizes only).
        int now = _world.StructureVersion;
        if (version == _changedVersion && sequence == _changedSequence && now == _changedNow)
        {
            destroyed = _changedDestroyed;
            return _changedAnswer;
        }
        (_changedVersion, _changedSequence, _changedNow) = (version, sequence, now);
        _changedAnswer = WorkOutChangedSince(version, sequence, out destroyed);
        _changedDestroyed = destroyed;
        return _changedAnswer;
    }

    // What ChangedSince was last asked (the version and sequence since, the structure version then) and answered.
    private int _changedVersion = -1, _changedNow = -1;
    private long _changedSequence = -1;
    private bool _changedAnswer, _changedDestroyed;

    private bool WorkOutChangedSince(int version, long sequence, out bool destroyed)
    {
        destroyed = false;
        _tops.Clear();
        _olderTops.Clear();
        _newRoots.Clear();
        if (!_world.ChangesSince(version, out int from, out var changes)) return false;
        for (int i = from; i < changes.Count; i++)
        {
            var go = changes[i];
            if (go.IsDestroyed) { destroyed = true; continue; }
            var top = go;
            if (go.Sequence > sequence)
                while (top.transform.parent is { } up && up.gameObject.Sequence > sequence) top = up.gameObject;
            if (top.transform.parent is null)
            {
                // A new root makes groups of its own; an older one shown or hidden walks afresh.
                if (top.Sequence <= sequence) return false;
                if (!_newRoots.Contains(top)) _newRoots.Add(top);
                continue;
            }
            if (!_tops.Contains(top)) _tops.Add(top);
        }
        foreach (var top in _tops)
            foreach (var root in _newRoots)
                if (IsWithin(top.transform, root)) return false;
        for (int i = _tops.Count - 1; i >= 0; i--)
        {
            for (int j = 0; j < _tops.Count; j++)
            {
                if (j == i || !IsWithin(_tops[i].transform.parent, _tops[j])) continue;
                _tops.RemoveAt(i);
                break;
            }
        }
        foreach (var top in _tops)
            if (top.Sequence <= sequence) _olderTops.Add(top);
        return true;
    }

    /// <summary>True when the transform is the object's own or lies below it.</summary>
    private static bool IsWithin(Transform? t, GameObject top)
    {
        for (; t is not null; t = t.parent)
            if (ReferenceEquals(t.gameObject, top)) return true;
        return false;
    }

    private bool WithinOlderTop(GameObject go)
    {
        for (int i = 0; i < _olderTops.Count; i++)
            if (IsWithin(go.transform, _olderTops[i])) return true;
        return false;
    }

    // The bucket the full walk puts an object's own widgets in: its nearest ancestor-or-self carrying a
    // layer below the root, or its root; −1 when the last walk made no group for it.
    private int BucketHolding(GameObject go)
    {
        var t = go.transform;
        while (t.parent is not null && t.gameObject.GetComponent<UiLayer>() is null) t = t.parent;
        var root = t.gameObject;
        foreach (var g in _groups)
            if (ReferenceEquals(g.Root, root)) return g.Bucket;
        return -1;
    }

    private static bool Holds(GameObject go, Func<Component, bool> kind)
    {
        var comps = go.Parts;
        for (int j = 0; j < comps.Count; j++)
            if (kind(comps[j])) return true;
        var children = go.transform.ChildList;
        for (int c = 0; c < children.Count; c++)
            if (Holds(children[c].gameObject, kind)) return true;
        return false;
    }

    private static GameObject RootOf(GameObject go)
    {
        var t = go.transform;
        while (t.parent is not null) t = t.parent;
        return t.gameObject;
    }

    /// <summary>True when a depth-first walk meets <paramref name="a"/> before <paramref name="b"/> (two objects under one root).</summary>
    private static bool MetBefore(GameObject a, GameObject b)
    {
        if (IsWithin(b.transform, a)) return true;
        if (IsWithin(a.transform, b)) return false;
        return ComesAfter(b, a);
    }

    /// <summary>True when <paramref name="a"/> comes after the whole subtree of <paramref name="x"/> in depth-first order (a outside it).</summary>
    private static bool ComesAfter(GameObject a, GameObject x)
    {
        Transform ta = a.transform, tx = x.transform;
        int da = Depth(ta), dx = Depth(tx);
        for (; da > dx; da--) ta = ta.parent!;
        for (; dx > da; dx--) tx = tx.parent!;
        // a is x's ancestor (or inside x): not after it.
        if (ReferenceEquals(ta, tx)) return false;
        while (!ReferenceEquals(ta.parent, tx.parent)) { ta = ta.parent!; tx = tx.parent!; }
        if (ta.parent is null) return false;
        var siblings = ta.parent.ChildList;
        return IndexOf(siblings, ta) > IndexOf(siblings, tx);

        static int Depth(Transform t)
        {
            int d = 0;
            for (var p = t.parent; p is not null; p = p.parent) d++;
            return d;
        }

        static int IndexOf(List<Transform> list, Transform t)
        {
            for (int i = 0; i < list.Count; i++)
                if (ReferenceEquals(list[i], t)) return i;
            return -1;
        }
    }

    private int NewGroup(GameObject root, long rootIndex)
    {
        int bucket;
        if (_freeBuckets.Count > 0)
        {
            bucket = _freeBuckets[^1];
            _freeBuckets.RemoveAt(_freeBuckets.Count - 1);
        }
        else bucket = _bucketsUsed++;
        while (_buckets.Count <= bucket) _buckets.Add(new List<Widget>());
        _buckets[bucket].Clear();
        while (_groupPool.Count <= bucket) _groupPool.Add(new Group());
        var layer = root.GetComponent<UiLayer>();
        var g = _groupPool[bucket];
        g.Root = root;
        g.Order = layer?.effectiveOrder ?? 0;
        g.RootIndex = rootIndex;
        g.Sub = _groupSub++;
        g.Bucket = bucket;
        g.Layer = layer;
        _groups.Add(g);
        return bucket;
    }

    private void Visit(GameObject go, int bucket, UiRect? clip, long rootIndex, bool groupRoot)
    {
        if (!go.activeSelf || go.IsDestroyed || !go.MayHoldUi) return;
        var comps = go.Parts;
        if (!groupRoot)
        {
            for (int j = 0; j < comps.Count; j++)
                if (comps[j] is UiLayer) { bucket = NewGroup(go, rootIndex); break; }
        }
        var inner = clip;
        var list = _buckets[bucket];
        for (int j = 0; j < comps.Count; j++)
        {
            if (comps[j] is not Widget w) continue;
            (w.enabled ? _metOn : _metOff).Add(w);
            if (!w.enabled) continue;
            w.clipRect = clip;
            list.Add(w);
            if (w is ScrollView view)
            {
                _gatheredClips = true;
                var rect = view.Rect;
                _views.Add(view);
                _viewRects.Add(rect);
                inner = clip is { } outer ? outer.Intersect(rect) : rect;
            }
        }
        var children = go.transform.ChildList;
        for (int c = 0; c < children.Count; c++) Visit(children[c].gameObject, bucket, inner, rootIndex, groupRoot: false);
    }
}
