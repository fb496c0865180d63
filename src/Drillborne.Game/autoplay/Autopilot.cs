using System.Runtime.CompilerServices;
using System.Numerics;
using Drillborne.Engine;

namespace Drillborne.Game;

/// <summary>
/// Plays runs through the same pointer a player uses. Each frame it reads the world (never changes it):
/// during a run it holds the pointer over the screen point of the nearest ore ahead of the vehicle,
/// choosing ore whose way is clear of traps or steering around the trap in the way, and taps on a beat
/// while the drill bites; it closes the tutorial and the menu's first-visit prompts, resumes a pause, sometimes takes the continue advert,
/// and from the result screen starts a new run or, playing the whole loop, goes back to the menu. There it buys what it judges the best affordable step
/// (<see cref="ShoppingJudge"/>) through the workshop's and the lab's controls, a few steps at most, goes
/// back with the back key and starts the next run through the loading screen. Controls are pressed by
/// putting the pointer on their screen rectangle, down and then up on the next frame. Each booked run and
/// what was bought after it goes into <see cref="Progress"/>.
/// </summary>
public sealed class Autopilot : IInputSource
{
    /// <summary>Frames between two drill taps.</summary>
    public int TapEvery { get; init; } = 8;
    /// <summary>Chance in percent that the continue advert is taken when it is offered.</summary>
    public int AdvertPercent { get; init; } = 35;
    /// <summary>How far ahead of the vehicle ore is considered, in metres.</summary>
    public float LookAhead { get; init; } = 30f;
    /// <summary>Margin kept around a trap's volume when judging whether a way is clear.</summary>
    public float TrapMargin { get; init; } = 1.8f;
    /// <summary>The pointer stays below this height during a run, clear of the bar along the top.</summary>
    public float PointerCeiling { get; init; } = 980f;

    /// <summary>
    /// Longest a run may go on, in game seconds, before the autopilot logs it as stuck and ends it through the
    /// result step (a first run lasts about two minutes), so that a soak can never hang without a word.
    /// </summary>
    public float MaxRunSeconds { get; init; } = 900f;

    /// <summary>
    /// From the result screen go to the menu, shop and start the next run from there (the whole loop); off,
    /// the new-run control starts the next run in the play scene.
    /// </summary>
    public bool PlaysTheLoop { get; init; }

    /// <summary>Most purchases in one visit to the menu.</summary>
    public int MaxPurchasesPerVisit { get; init; } = 4;

    /// <summary>Decisions one purchase may take (opening, choosing, browsing, buying) before it is given up, logged.</summary>
    public int MaxStepsPerPurchase { get; init; } = 40;

    private readonly World _world;
    private readonly Screen _screen;
    private readonly GameRandom _choices;
    // The pointer steps still to play (a queue of the game's own: the runtime has its code for this value type ready from the start).
    private readonly RingQueue<PointerStep> _script = new();
    private Vector2 _position;
    private bool _held;
    private int _frame;
    private bool _resultShown;
    private bool _offerJudged;
    private double _runStartedAt = double.NaN;
    // Lists reused every frame, sized for a deep run from the start, so that playing allocates nothing.
    private readonly List<GameObject> _scratch = new(256);
    private readonly List<Trap> _trapScratch = new(64);
    private TrapZone[] _zones = new TrapZone[64];
    private int _zoneCount;
    private readonly List<Button> _buttons = new(32);
    // The visit to the menu: whether it still shops, what it is buying and how far that got.
    private bool _inMenu;
    private bool _shopping;
    private int _purchases;
    private ShopStep? _plan;
    private bool _advertTaken;
    private int _planFrom;
    private int _planSteps;

    /// <summary>One frame of the pointer; with a <paramref name="Target"/> the pointer goes to the control's centre as it stands in that frame.</summary>
    private readonly record struct PointerStep(Vector2 Position, bool Held, bool Down, bool Up, bool Back = false, Button? Target = null);

    /// <param name="world">The world to play; only read.</param>
    /// <param name="screen">The logical screen the pointer moves on.</param>
    /// <param name="seed">Seed of the autopilot's own choices (it never draws from the game's random sources).</param>
    public Autopilot(World world, Screen screen, int seed = 1)
    {
        _world = world;
        _screen = screen;
        _choices = new GameRandom(seed);
        _position = new Vector2(screen.width * 0.5f, screen.height * 0.3f);
    }

    public Autopilot(World world, int seed = 1) : this(world, world.Screen, seed) { }

    /// <summary>Runs that reached the result screen while the autopilot played.</summary>
    public int BookedRuns { get; private set; }

    /// <summary>Each booked run (depth, coins, bank) and what was bought after it.</summary>
    public ProgressTable Progress { get; } = new();

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Feed(InputState state)
    {
        _frame++;
        Observe();
        if (_script.Count == 0) Decide();

        if (_script.Count > 0)
        {
            var s = _script.Dequeue();
            _position = s.Target is { } target ? Centre(target) : s.Position;
            _held = s.Held;
            state.SetPointer(_position, s.Held, s.Down, s.Up);
            if (s.Back) state.PressBack();
            return;
        }
        state.SetPointer(_position, _held, false, false);
    }

    // ---- what is on screen ------------------------------------------------------------------

    // The display, the run controller and the camera are looked up once a frame, and only when the world's tree changed
    // since the last lookup (an object made, destroyed, shown, hidden, re-parented, re-tagged or given a
    // component): choosing the input only reads the world, and nothing else changes what the finds answer.
    private int _lookedUpIn = -1;
    private int _lookedUpTree = -1;
    private UI_vfx_from_to? _display;
    private Drillmovement? _run;
    private Camera? _camera;

    private UI_vfx_from_to? Display()
    {
        LookUp();
        return _display;
    }

    private Drillmovement? Run()
    {
        LookUp();
        return _run;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void LookUp()
    {
        if (_lookedUpIn == _frame) return;
        _lookedUpIn = _frame;
        if (!TreeMovedSince(ref _lookedUpTree)) return;
        _display = _world.FindWithTag(Tags.Engine)?.GetComponent<UI_vfx_from_to>();
        _run = _world.FindWithTag(Tags.Player)?.GetComponent<Drillmovement>();
        _camera = _world.MainCamera;
    }

    private Camera? MainCamera()
    {
        LookUp();
        return _camera;
    }

    private static bool Shown(GameObject? go) => go.Exists() && go!.activeInHierarchy;

    /// <summary>Counts a run when its result screen appears.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Observe()
    {
        var display = Display();
        bool result = Shown(display?.endui);
        if (result && !_resultShown)
        {
            // The run is over: a drill tap still queued would land on whatever control now lies under it.
            _script.Clear();
            if (_held) Release();
            BookedRuns++;
            int depth = Run() is { } vehicle ? -(int)vehicle.transform.position.Z : 0;
            Progress.Booked(depth, display!.matchcoins, _world.Store.GetInt(PrefKeys.Gold));
        }
        bool inMenu = Run() is null && Menu() is not null;
        if (inMenu && !_inMenu)
        {
            _shopping = true;
            _purchases = 0;
            _plan = null;
            _advertTaken = false;
        }
        _inMenu = inMenu;
        double now = _world.Time.time;
        if (result || double.IsNaN(_runStartedAt) || Run() is null) _runStartedAt = now;
        _resultShown = result;
        if (!Shown(Display()?.endav)) _offerJudged = false;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Decide()
    {
        var display = Display();
        var run = Run();

        if (display is not null && run is not null && !Shown(display.endui) && _world.Time.time - _runStartedAt > MaxRunSeconds)
        {
            _world.Log.Error($"autoplay: a run went on for more than {MaxRunSeconds:0} s of game time at {-(int)run.transform.position.Z} m; ending it");
            _runStartedAt = _world.Time.time;
            display.endresult();
            return;
        }

        if (Shown(display?.endui))
        {
            // Back to the menu to spend the run's coins, or straight into another run.
            if (!display!.bl) Click(display.endui!, nameof(UI_vfx_from_to.blackin), PlaysTheLoop ? 1 : 0);
            return;
        }
        if (run is not null && Shown(run.tutorialPanel))
        {
            Click(run.tutorialPanel!, nameof(Drillmovement.endTutorial), null);
            return;
        }
        if (run is not null && Shown(run.pausePanel))
        {
            Click(run.pausePanel!, nameof(Drillmovement.CallCoroutine), null);
            return;
        }
        if (Shown(display?.endav))
        {
            if (!_offerJudged)
            {
                _offerJudged = true;
                if (_choices.Range(0, 100) < AdvertPercent && run?.adBtn is { } ad) Click(ad, nameof(Drillmovement.showAdd), 0);
            }
            return;
        }
        if (run is null)
        {
            if (Menu() is { } menu) AtMenu(menu);
            return;
        }
        Drive(run);
    }

    // ---- pressing controls ------------------------------------------------------------------

    /// <summary>Presses the shown button under <paramref name="root"/> bound to an operation (and argument).</summary>
    private void Click(GameObject root, string method, int? argument)
    {
        var button = FindButton(root, method, argument);
        if (button is not null && Reachable(button)) Press(button);
    }

    /// <summary>Whether a press on the control's centre would reach it now (no fade or panel over it).</summary>
    private bool Reachable(Button button)
    {
        var top = _world.Ui.TopWidgetAt(Centre(button));
        return top is not null && (top == button || top.transform.IsChildOf(button.transform));
    }

    /// <summary>
    /// Presses the first fitting shown button of the first root object (in the world's order) that has one,
    /// when a press would reach it; false when none fits or it lies under something.
    /// </summary>
    private bool ClickAnywhere(string method, int? argument = null)
    {
        var buttons = AllShownButtons();
        for (int i = 0; i < buttons.Count; i++)
        {
            var button = buttons[i];
            if (!Fits(button, method, argument)) continue;
            if (!Reachable(button)) return false;
            Press(button);
            return true;
        }
        return false;
    }

    /// <summary>
    /// The buttons on the shown parts of every root object, the roots in the world's order and each one's
    /// depth first: the order in which a search root by root meets them. Kept while the tree stands still
    /// (no object made, destroyed, shown, hidden, moved or given a component); whether a button is visible,
    /// pressable and bound to what is read at each search.
    /// </summary>
    internal List<Button> AllShownButtons()
    {
        if (!TreeMovedSince(ref _shownButtonsTree)) return _shownButtons;
        _shownButtons.Clear();
        var objects = _world.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (go.IsDestroyed || go.transform.parent is not null) continue;
            ShownButtons(go, _shownButtons);
        }
        return _shownButtons;
    }

    private readonly List<Button> _shownButtons = new(128);
    private int _shownButtonsTree = -1;

    // Whether the world's tree changed since the version seen (−1: never looked), which then follows it.
    private bool TreeMovedSince(ref int seen)
    {
        if (seen == _world.TreeVersion) return false;
        seen = _world.TreeVersion;
        return true;
    }

    private void PressBack() => _script.Enqueue(new PointerStep(_position, false, false, _held, Back: true));

    private Button? FindButton(GameObject root, string method, int? argument)
    {
        _buttons.Clear();
        ShownButtons(root, _buttons);
        foreach (var b in _buttons)
            if (Fits(b, method, argument)) return b;
        return null;
    }

    private static bool Fits(Button b, string method, int? argument) =>
        b.isVisible && b.interactable && b.method == method && (argument is not { } wanted || Matches(b.argument, wanted));

    // The buttons on the object and its shown descendants, depth first.
    private static void ShownButtons(GameObject go, List<Button> into)
    {
        if (!go.activeSelf) return;
        go.GetComponents(into);
        var children = go.transform.Children;
        for (int i = 0; i < children.Count; i++) ShownButtons(children[i].gameObject, into);
    }

    // A bound argument matches when it reads as the same number (an int, or its text).
    private static bool Matches(object? bound, int wanted) =>
        bound is int n ? n == wanted : Equals(Convert.ToString(bound, System.Globalization.CultureInfo.InvariantCulture), wanted.ToString(System.Globalization.CultureInfo.InvariantCulture));

    // The control is found where it stands in the frames of the press: a panel that is still growing open moves its controls.
    private void Press(Button button)
    {
        if (_held) Release();
        _script.Enqueue(new PointerStep(default, true, true, false, Target: button));
        _script.Enqueue(new PointerStep(default, false, false, true, Target: button));
    }

    /// <summary>
    /// Lets go of a held pointer where no control lies: a drill tap that went down in the frame the result
    /// screen came up went down on one of its controls, and letting go there would press it.
    /// </summary>
    private void Release()
    {
        var spot = _position;
        if (_world.Ui.TopWidgetAt(spot) is Control)
        {
            foreach (var corner in (ReadOnlySpan<Vector2>)[new(4f, 4f), new(_screen.width - 4f, 4f), new(4f, _screen.height * 0.5f)])
                if (_world.Ui.TopWidgetAt(corner) is not Control) { spot = corner; break; }
        }
        _script.Enqueue(new PointerStep(spot, false, false, true));
    }

    private static Vector2 Centre(Button button) => button.Rect.Centre;

    // ---- the menu -----------------------------------------------------------------------------

    private UIManager? Menu() => UIManager._instance(_world) is { } m && m.gameObject.Exists() ? m : null;

    private static bool PanelShown(UIManager menu, int panel) => panel < menu.panels.Count && Shown(menu.panels[panel]);

    private static bool HasPanel(UIManager menu, int panel) => panel < menu.panels.Count && menu.panels[panel].Exists();

    private void AtMenu(UIManager menu)
    {
        // Nothing on the menu answers while a loading screen or an advert is up.
        if (menu.loading || _world.Ads.IsShowing) return;
        // A first-visit prompt is read and closed before anything else.
        if (ClickAnywhere(nameof(TutorialPrompt.close))) return;
        if (_shopping && Shop(menu)) return;
        if (!PanelShown(menu, Scenes.UiScene.MainPanel))
        {
            PressBack();
            return;
        }
        ClickAnywhere(nameof(UIManager.LoadPlayScene));
    }

    /// <summary>One decision toward the visit's purchases; false once the visit is done shopping.</summary>
    private bool Shop(UIManager menu)
    {
        var workshop = HasPanel(menu, Scenes.UiScene.WorkshopPanel) ? MenuWorkshop() : null;
        var lab = HasPanel(menu, Scenes.UiScene.LabPanel) ? MenuLab() : null;
        var store = _world.Store;
        if (_purchases >= MaxPurchasesPerVisit || (workshop is null && lab is null) || store.GetInt(PrefKeys.New) == 0) return _shopping = false;

        // The lab's gems-for-advert offer, once a visit while it is open: gems are what the top steps cost.
        if (_plan is null && lab is not null && lab.isreward && !_advertTaken)
        {
            if (!PanelShown(menu, Scenes.UiScene.LabPanel)) OpenPanel(menu, Scenes.UiScene.LabPanel);
            else if (ClickAnywhere(nameof(Lab.adswatch)))
            {
                _advertTaken = true;
                Progress.Bought($"advert for {Lab.AdvertGems} gems");
            }
            return true;
        }
        if (_plan is null)
        {
            _plan = ShoppingJudge.Best(store, workshop is null ? [] : Records(workshop), lab);
            if (_plan is null) return _shopping = false;
            _planFrom = Bought(store, _plan.Value);
            _planSteps = 0;
        }
        var step = _plan.Value;
        int now = Bought(store, step);
        if (now >= step.ToLevel)
        {
            Progress.Bought(step.Label);
            _purchases++;
            _plan = null;
            return true;
        }
        if (now != _planFrom)
        {
            // One step of several made: the next one has its own allowance of decisions.
            _planFrom = now;
            _planSteps = 0;
        }
        if (++_planSteps > MaxStepsPerPurchase)
        {
            _world.Log.Error($"autoplay: could not buy {step.Label}; shopping stops for this visit");
            return _shopping = false;
        }

        int panel = step.Kind == ShopStep.Rocket ? Scenes.UiScene.LabPanel : Scenes.UiScene.WorkshopPanel;
        if (!PanelShown(menu, panel))
        {
            OpenPanel(menu, panel);
            return true;
        }
        if (step.Kind == ShopStep.Rocket) ClickAnywhere(nameof(Lab.upgrade), 1);
        else if (workshop!.partsselct != step.Kind) ClickAnywhere(nameof(UpgradeParts.selectparts), step.Kind);
        else if (Browsed(workshop, step.Kind) != step.Model) ClickAnywhere(nameof(UpgradeParts.selectmodel), 1);
        else ClickAnywhere(nameof(UpgradeParts.upgrades));
        return true;
    }

    /// <summary>Goes toward a menu panel: back to the main menu first, then its control.</summary>
    private void OpenPanel(UIManager menu, int panel)
    {
        if (!PanelShown(menu, Scenes.UiScene.MainPanel)) PressBack();
        else if (panel == Scenes.UiScene.WorkshopPanel) ClickAnywhere(nameof(WorkshopScreen.open));
        else ClickAnywhere(nameof(UIManager.btnreturn), panel);
    }

    /// <summary>Where the step's purchase stands: the rocket level, or the model's saved level.</summary>
    private static int Bought(IPreferenceStore store, ShopStep step) => step.Kind == ShopStep.Rocket
        ? store.GetInt(PrefKeys.Rocket)
        : UpgradeParts.LevelOf(store.GetString(ShoppingJudge.LevelKey(step.Kind)), step.Model);

    // The menu's workshop (the first shown one that is not the global object) and its lab (the first, shown
    // or not), found again only after the tree changed.
    private UpgradeParts? _keptWorkshop;
    private Lab? _keptLab;
    private int _keptMenuTree = -1;

    private UpgradeParts? MenuWorkshop()
    {
        KeepMenuParts();
        return _keptWorkshop;
    }

    private Lab? MenuLab()
    {
        KeepMenuParts();
        return _keptLab;
    }

    private void KeepMenuParts()
    {
        if (!TreeMovedSince(ref _keptMenuTree)) return;
        (_keptWorkshop, _keptLab) = FindMenuParts(_world);
    }

    /// <summary>The menu's workshop and lab, looked up over every object.</summary>
    internal static (UpgradeParts? Workshop, Lab? Lab) FindMenuParts(World world)
    {
        UpgradeParts? workshop = null;
        foreach (var w in world.FindAll<UpgradeParts>())
            if (!w.gameObject.CompareTag(Tags.Globel)) { workshop = w; break; }
        return (workshop, world.FindAll<Lab>(includeInactive: true).FirstOrDefault());
    }

    /// <summary>What <see cref="MenuWorkshop"/> and <see cref="MenuLab"/> answer now (kept or not), for tests.</summary>
    internal (UpgradeParts? Workshop, Lab? Lab) MenuParts() => (MenuWorkshop(), MenuLab());

    private static IReadOnlyList<IReadOnlyList<VehicleP?>> Records(UpgradeParts w) =>
        [Parts(w.DrillP), Parts(w.BodyP), Parts(w.EngineP), Parts(w.Fuelp)];

    private static VehicleP?[] Parts(GameObject?[] models) => models.Select(m => m?.GetComponent<VehicleP>()).ToArray();

    private static int Browsed(UpgradeParts w, int kind) => kind switch { 0 => w.iDrill, 1 => w.iBody, 2 => w.iEngine, _ => w.iFuel };

    // ---- driving ----------------------------------------------------------------------------

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Drive(Drillmovement run)
    {
        var camera = MainCamera();
        if (camera is null || !run.game) return;

        var at = run.transform.position;
        var aim = Aim(at);
        var screen = camera.WorldToScreenPoint(new Vector3(aim.X, 0.5f, aim.Y));
        var point = new Vector2(Math.Clamp(screen.X, 4f, _screen.width - 4f), Math.Clamp(screen.Y, 4f, MathF.Min(PointerCeiling, _screen.height - 4f)));

        bool biting = run.drill is { } d && d.gl.Exists(static m => m.Exists());
        if (biting && _frame % TapEvery == 0)
        {
            // Lift and press again: the press in the next frame is the tap.
            _script.Enqueue(new PointerStep(point, false, false, _held));
            _script.Enqueue(new PointerStep(point, true, true, false));
            return;
        }
        if (!_held) _script.Enqueue(new PointerStep(point, true, true, false));
        else _script.Enqueue(new PointerStep(point, true, false, false));
    }

    /// <summary>Where to steer, as (x, z) on the ground: the nearest ore ahead whose way is clear of traps, else around the trap in the way.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private Vector2 Aim(Vector3 at)
    {
        Survey();
        Traps(at);
        Vector2 from = new(at.X, at.Z);
        Vector2? best = null, fallback = null;
        float bestScore = float.MaxValue, fallbackScore = float.MaxValue;

        foreach (var mine in _scratch)
        {
            var p = mine.transform.position;
            float ahead = at.Z - p.Z;
            if (ahead < 0.5f || ahead > LookAhead) continue;
            // The vehicle turns at most about 56 degrees off straight down: far-off sideways ore is out of reach.
            if (MathF.Abs(p.X - at.X) > ahead * 1.5f + 1f) continue;
            float score = ahead + 0.6f * MathF.Abs(p.X - at.X);
            var to = new Vector2(p.X, p.Z);
            if (Blocked(from, to) < 0)
            {
                if (score < bestScore) { bestScore = score; best = to; }
            }
            else if (score < fallbackScore) { fallbackScore = score; fallback = to; }
        }
        if (best is { } clear) return clear;

        var goal = fallback ?? new Vector2(Math.Clamp(at.X * 0.5f, -6f, 6f), at.Z - 10f);
        if (Blocked(from, goal) is var trap and >= 0) goal = Around(from, _zones[trap]);
        return goal;
    }

    private readonly record struct TrapZone(Vector2 Centre, float Radius);

    private int _surveyed = -1;

    /// <summary>
    /// The shown mines (tag "Mine") and traps, each in the world's order: what <c>FindAllWithTag</c> and
    /// <c>FindAll</c> would give, read from the world's lists of tagged objects and of trap holders instead
    /// of a walk over every object.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Survey()
    {
        // Nothing made, destroyed, shown, hidden, moved to another parent or re-tagged: the same lists.
        if (!TreeMovedSince(ref _surveyed)) return;
        _scratch.Clear();
        _trapScratch.Clear();
        var mines = _world.Tagged(Tags.Mine);
        for (int i = 0; i < mines.Count; i++)
        {
            var go = mines[i];
            if (!go.IsDestroyed && go.activeInHierarchy) _scratch.Add(go);
        }
        var holders = _world.Holding<Trap>();
        for (int i = 0; i < holders.Count; i++)
        {
            var go = holders[i];
            if (go.IsDestroyed || !go.activeInHierarchy) continue;
            var comps = go.Components;
            for (int j = 0; j < comps.Count; j++)
                if (comps[j] is Trap trap) _trapScratch.Add(trap);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Traps(Vector3 at)
    {
        _zoneCount = 0;
        foreach (var trap in _trapScratch)
        {
            var p = trap.transform.position;
            float ahead = at.Z - p.Z;
            if (ahead < -3f || ahead > LookAhead) continue;
            float r = 1f;
            if (trap.GetComponent<Collider>() is { } c)
            {
                var size = c.bounds.Size;
                r = MathF.Max(size.X, size.Z) * 0.5f;
            }
            if (_zoneCount == _zones.Length) Array.Resize(ref _zones, _zones.Length * 2);
            _zones[_zoneCount++] = new TrapZone(new Vector2(p.X, p.Z), r + TrapMargin);
        }
    }

    /// <summary>The first trap zone (its place in the zones) that the straight way from <paramref name="a"/> to <paramref name="b"/> crosses; −1 for none.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int Blocked(Vector2 a, Vector2 b)
    {
        for (int i = 0; i < _zoneCount; i++)
            if (DistanceToSegment(_zones[i].Centre, a, b) < _zones[i].Radius) return i;
        return -1;
    }

    /// <summary>A point beside the trap on the side with more room on the strip.</summary>
    private static Vector2 Around(Vector2 from, TrapZone trap)
    {
        float side = trap.Centre.X > 0f ? -1f : trap.Centre.X < 0f ? 1f : (from.X >= 0f ? 1f : -1f);
        float x = Math.Clamp(trap.Centre.X + side * (trap.Radius + 1f), -6.5f, 6.5f);
        return new Vector2(x, trap.Centre.Y);
    }

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float k = len2 <= 1e-6f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
        return Vector2.Distance(p, a + ab * k);
    }
}
