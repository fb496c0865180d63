using System.Runtime.CompilerServices;
using System.Collections;
using System.Globalization;
using System.Numerics;
using Drillborne.Engine;

namespace Drillborne.Game;

/// <summary>
/// The run controller on the vehicle (tag Player). Each physics step of a live run it spends fuel, drills
/// the mines in contact, steers and moves the vehicle and tests whether it is broken. Around the run it
/// owns the first-play tutorial hold, the three pauses and their 3-2-1 resume, the rewarded advert (second
/// life or double coins), the reset at every run start and the way back to the menu.
///
/// The map generator (tag MapsG), the heads-up display (tag Engine) and the global workshop object (tag
/// Globel) are looked up at each use.
/// </summary>
public sealed class Drillmovement : Behaviour
{
    /// <summary>Advert placement used for both the second life and the double coins.</summary>
    public const string RewardedPlacement = "rewardedVideo";

    // ---- scene data and run state -------------------------------------------------------

    /// <summary>Game identifier handed to the advertising service; empty takes the deployment setting.</summary>
    public string andriodid = "";
    public bool testmode;
    /// <summary>A pause (menu, quit panel or tutorial) is in force.</summary>
    public bool paused;
    /// <summary>Body models of the vehicle, indexed by the saved PartsBody.</summary>
    public GameObject?[] GO_Bodies = Array.Empty<GameObject?>();
    public GameObject? pausePanel;
    /// <summary>Number shown by the resume countdown: 3, 2, 1, then 0 and -1.</summary>
    public int counter;
    /// <summary>A rewarded advert was watched to the end in this scene.</summary>
    public bool hasSeenRewardedAd;
    public GameObject? adBtn;
    public GameObject? adbtn2;
    public GameObject? GameOverScreen;
    public Text? CountDowntext;
    public GameObject? CountDownPanel;
    public GameObject? advPanel;
    /// <summary>The run's vehicle, taken from the global workshop object at start; never built here.</summary>
    public Vehicle vehicle = null!;
    /// <summary>The drill's contact detector.</summary>
    public Drilldetect? drill;
    /// <summary>With nothing in contact the drilling timer is preset to 1 / drillingrate, so a first contact is hit at once.</summary>
    public float drillingrate = 0.2f;
    /// <summary>Steering rate.</summary>
    public float rotatespeed = 1f;
    /// <summary>Fraction of full speed, 0 to 1: falls while drilling, recovers otherwise.</summary>
    public float speedchange = 1f;
    /// <summary>Drilling timer, seconds.</summary>
    public float time;
    /// <summary>Fuel timer, seconds.</summary>
    public float time2;
    /// <summary>The drill touches at least one mine and has hit.</summary>
    public bool driling;
    /// <summary>The run is live: fuel, drilling and steering are driven each physics step.</summary>
    public bool game = true;
    /// <summary>What the pending advert is for: 0 the second life, any other value the double coins.</summary>
    public int advmode;
    /// <summary>Traps have no effect while set: pauses, the resume countdown and the rocket boost.</summary>
    public bool loading;
    /// <summary>Damage sparks, shown while the vehicle is broken; traps copy them.</summary>
    public GameObject? hitparticle;
    /// <summary>Seconds of steering confusion left.</summary>
    public float hack;
    /// <summary>Seconds until confused steering picks a new target.</summary>
    public float htime;
    /// <summary>Current confused steering target, an x position in [-6, 6].</summary>
    public float ht;
    /// <summary>Confusion effect, shown while <see cref="hack"/> is above 0.</summary>
    public GameObject? hackpart;
    /// <summary>Tap sound; its object is copied on every tap.</summary>
    public SoundSource? tap;
    /// <summary>The combo meter on the vehicle.</summary>
    public Combo? combo2;
    /// <summary>Copy of the saved firstPlayThrough.</summary>
    public int firstPlayThrough;
    public GameObject? tutorialPanel;
    /// <summary>
    /// Side walls of the strip: the vehicle's x never leaves ±this, so it stays inside the camera's view
    /// however long the pointer or the keys hold it turned toward a side.
    /// </summary>
    public float sidelimit = 7.2f;

    // Steering limits: the target direction's sideways part is clamped to ±3 against −2 along the depth
    // axis, which holds the heading within about 56 degrees of straight down.
    private const float PointerLimitX = 6.5f;
    private const float SideLimit = 3f;
    private const float AheadZ = -2f;
    private const float BoostSpeed = 80f;

    private int _groundMask;
    private Action<ShowResult>? _onAdvertResult;

    // ---- moments -------------------------------------------------------------------------

    protected override void OnCreate()
    {
        World.Screen.neverSleep = true;
        if (string.IsNullOrEmpty(andriodid)) andriodid = World.Settings().AdsGameId;
    }

    protected override void OnStart()
    {
        // The chosen body with its chosen drill and fuel tank.
        int body = Store.GetInt(PrefKeys.PartsBody);
        if (body >= 0 && body < GO_Bodies.Length && GO_Bodies[body] is { } model)
        {
            model.SetActive(true);
            var holder = model.GetComponent<Partsholder>() ?? model.GetComponentInChildren<Partsholder>(true);
            holder?.showdrills();
            holder?.showtanks();
        }

        var workshop = World.GlobalWorkshop();
        if (workshop?.vehicle is { } v) vehicle = v;
        else Log.Error("Drillmovement: no vehicle on the global workshop object; the run cannot start");

        World.Ads.Initialize(andriodid, testmode);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected override void OnPhysicsStep()
    {
        firstPlayThrough = Store.GetInt(PrefKeys.firstPlayThrough);
        if (firstPlayThrough == 0) PauseGame3();

        if (game && vehicle is not null)
        {
            fueluse();
            updateddriling();
            movement();
            boken();
        }

        if (counter <= 0) CountDownPanel?.SetActive(false);
    }

    // ---- pauses ---------------------------------------------------------------------------

    /// <summary>Pause control: pause with the pause panel.</summary>
    public void PauseGame() => Pause(pausePanel);

    /// <summary>The quit panel's pause: no panel of its own.</summary>
    public void PauseGame2() => Pause(null);

    /// <summary>First-play hold behind the tutorial panel.</summary>
    public void PauseGame3() => Pause(tutorialPanel);

    private void Pause(GameObject? panel)
    {
        if (paused) return;
        // A run on its result screen is over and booked: nothing may pause it, since lifting that pause
        // would restart the stopped run (and book it again).
        if (Display() is { booked: true }) return;
        game = false;
        loading = true;
        var map = MapGenerator();
        if (map is not null)
        {
            map.game = false;
            SetLavaTemplate(map, false);
        }
        panel?.SetActive(true);
        paused = true;
        var display = Display();
        if (display is not null) display.gamestart = false;
        // Whatever the run wrote so far survives a player who walks away from the pause.
        Store.Flush();
    }

    /// <summary>Lifts a pause at once. Leaves <see cref="loading"/> as it is.</summary>
    public void Pausereturn()
    {
        if (!paused) return;
        game = true;
        var map = MapGenerator();
        if (map is not null)
        {
            map.game = true;
            SetLavaTemplate(map, true);
        }
        paused = false;
        var display = Display();
        if (display is not null) display.gamestart = true;
    }

    private static void SetLavaTemplate(Resourcegenerte map, bool on)
    {
        if (map.t.Length > 2 && map.t[2] is { } lava) lava.lava = on;
    }

    /// <summary>Resume control of the pause panel and of the quit panel: the countdown, then the run goes on.</summary>
    public void CallCoroutine() => StartSequence(ResumeGame());

    /// <summary>The resume sequence: 3, 2, 1, one second of game time each, with traps harmless meanwhile.</summary>
    public IEnumerator ResumeGame()
    {
        if (!(vehicle is not null && vehicle.fuel > 0f))
        {
            // An empty tank resumes without a countdown; the next fuel check ends the run again. The pause
            // panel goes too: left up, it would cover the continue offer and the result it leads to.
            pausePanel?.SetActive(false);
            paused = true;
            Pausereturn();
            yield break;
        }
        CountDownPanel?.SetActive(true);
        pausePanel?.SetActive(false);
        counter = 3;
        var countdown = CountDown();
        while (countdown.MoveNext()) yield return countdown.Current;
    }

    // The shared tail of both resume sequences (steps 3 and 4).
    private IEnumerator CountDown()
    {
        while (counter > 0)
        {
            loading = true;
            if (CountDowntext is not null) CountDowntext.text = counter.ToString(CultureInfo.InvariantCulture);
            yield return Waits.Seconds(1f);
            counter--;
        }
        loading = false;
        CountDownPanel?.SetActive(false);
        game = true;
        counter = -1;
        paused = true;
        Pausereturn();
    }

    // ---- tutorial -------------------------------------------------------------------------

    /// <summary>The tutorial panel's close control: the tutorial is seen, and the run resumes with a countdown.</summary>
    public void endTutorial()
    {
        tutorialPanel?.SetActive(false);
        firstPlayThrough = 1;
        Store.SetInt(PrefKeys.firstPlayThrough, 1);
        firstPlayThrough = Store.GetInt(PrefKeys.firstPlayThrough);
        StartSequence(ResumeGame());
    }

    /// <summary>The tutorial reset control: the next physics step holds the run behind the tutorial again.</summary>
    public void resetTutorial() => Store.SetInt(PrefKeys.firstPlayThrough, 0);

    // ---- adverts --------------------------------------------------------------------------

    /// <summary>Requests a rewarded advert: 0 for the second life, any other value for the double coins.</summary>
    public void showAdd(int i)
    {
        advmode = i;
        if (!World.Ads.IsReady(RewardedPlacement)) return;
        _onAdvertResult ??= HandleShowResult;
        World.Ads.Show(RewardedPlacement, _onAdvertResult);
    }

    /// <summary>The advertising service's result. Whatever it is, the continue offer is over.</summary>
    public void HandleShowResult(ShowResult result)
    {
        AdvertLines.Write(Log, result);
        switch (result)
        {
            case ShowResult.Finished:
                hasSeenRewardedAd = true;
                if (advmode != 0)
                {
                    Display()?.advcoin();
                    adbtn2?.SetActive(false);
                }
                else
                {
                    StartSequence(ResumeGame2());
                }
                break;
        }
        var display = Display();
        if (display is not null)
        {
            display.watched = true;
            display.advtime = 0f;
        }
    }

    /// <summary>The second life: half a tank and a full hull, then the countdown.</summary>
    public IEnumerator ResumeGame2()
    {
        if (hasSeenRewardedAd && vehicle is not null)
        {
            vehicle.fuel = vehicle.MaxFuel * 0.5f;
            vehicle.HP = vehicle.MAXHP;
            adBtn?.SetActive(false);
            GameOverScreen?.SetActive(false);
        }
        advPanel?.SetActive(false);
        CountDownPanel?.SetActive(true);
        pausePanel?.SetActive(false);
        counter = 3;
        var countdown = CountDown();
        while (countdown.MoveNext()) yield return countdown.Current;
    }

    // ---- run start and exit ---------------------------------------------------------------

    /// <summary>Start of every run: back to the surface facing down the depth axis, full tank and hull.</summary>
    public void Reset()
    {
        var p = transform.position;
        transform.position = new Vector3(0f, p.Y, 0f);
        transform.rotation = Rotations.Euler(0f, 180f, 0f);
        hack = 0f;
        vehicle?.reset();
        game = true;
    }

    /// <summary>Loads the menu scene.</summary>
    public void MainMenu() => World.Scenes.Load(Scenes.UiScene.Name);

    // ---- the live run ---------------------------------------------------------------------

    /// <summary>Depth in whole metres, truncated toward zero.</summary>
    private int Depth => (int)(-transform.position.Z);

    private float Bonus => combo2 is null ? 1f : combo2.bonus;

    private bool Boosting => combo2 is not null && combo2.super;

    /// <summary>Timed fuel use every half second by depth band, hull and combo; an empty tank ends the run.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void fueluse()
    {
        time2 += Time.deltaTime;
        if (time2 > 0.5f)
        {
            int d = Depth;
            float b = Bonus;
            float p = d <= 4000 ? 0f : d <= 5500 ? 0.1f : d <= 7000 ? 0.3f : 0.5f;
            float change;
            if (Boosting)
            {
                change = 0f;
            }
            else if (vehicle.HP > d)
            {
                change = -(0.5f + 0.35f * (b - 1f));
            }
            else
            {
                change = -0.8f + p - (0.55f + p) * (b - 1f);
                if (d >= 8001) change += -0.4f;
            }
            vehicle.fuelchange(change);
            time2 = 0f;
        }
        if (vehicle.fuel <= 0f) game = false;
    }

    /// <summary>Drill beats every half second on each mine in contact, and tap hits when the pointer goes down.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void updateddriling()
    {
        var contacts = drill?.gl;
        if (contacts is null || contacts.Count == 0)
        {
            driling = false;
            time = 1f / drillingrate;
            return;
        }

        float b = Bonus;
        float dd = vehicle.drilldamage;

        time += Time.deltaTime;
        if (time >= 0.5f)
        {
            driling = true;
            for (int i = 0; i < contacts.Count; i++)
            {
                var mine = MineAt(contacts, i);
                if (mine is null) continue;
                if (Boosting)
                {
                    mine.damage(1f);
                    mine.tapdmg(200f);
                    continue;
                }
                vehicle.fuelchange(boken() ? -(0.4f + 0.2f * (b - 1f)) : -(0.3f + 0.15f * (b - 1f)));
                mine.damage(dd * b);
                drill!.drilleffect(i);
                int crit = vehicle.returncrit();
                if (crit != 0 && Random.Range(0, 10) <= crit)
                {
                    mine.damage(dd * b);
                    drill.drilleffect(i);
                }
            }
            time = 0f;
        }

        if (Input.pointerDown)
        {
            if (tap is not null)
            {
                var sound = Instantiate(tap.gameObject, transform);
                Destroy(sound, 0.3f);
            }
            float t = dd * (dd / 40f) + 0.8f + 1.2f * b;
            for (int i = 0; i < contacts.Count; i++)
            {
                var mine = MineAt(contacts, i);
                if (mine is null) continue;
                vehicle.fuelchange(boken() ? -(0.35f + 0.2f * (b - 1f)) : -(0.2f + 0.15f * (b - 1f)));
                mine.tapdmg(t);
                drill!.drilleffect(i);
                int crit = vehicle.returncrit();
                if (crit != 0 && Random.Range(0, 10) <= crit) mine.tapdmg(t);
            }
        }
    }

    private static Mine? MineAt(List<GameObject> contacts, int i)
    {
        var go = contacts[i];
        return go.Exists() ? go.GetComponent<Mine>() : null;
    }

    /// <summary>Forward motion, confusion, and steering toward the pointer on the ground.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void movement()
    {
        float dt = Time.deltaTime;
        float b = Bonus;
        bool boosting = Boosting;

        float m = b < 8f ? b + 1.5f : b;

        if (!driling)
        {
            if (speedchange >= 1f) speedchange = 1f;
            else speedchange += 6f * dt;
        }
        else if (!boosting)
        {
            speedchange -= 5f * dt;
            if (speedchange <= 0f) speedchange = 0f;
        }

        float v = boosting ? BoostSpeed : m * vehicle.speed * speedchange;
        var moved = transform.position + transform.forward * (dt * v);
        moved.X = Math.Clamp(moved.X, -sidelimit, sidelimit);
        transform.position = moved;

        if (hack > 0f)
        {
            hack -= dt;
            htime -= dt;
            if (htime < 0f)
            {
                htime = Random.Range(0f, 1.2f);
                ht = Random.Range(-6f, 6f);
            }
        }

        var camera = World.MainCamera;
        if (camera is null) return;
        var ray = camera.ScreenPointToRay(Input.pointerPosition);
        if (!World.Physics.Raycast(ray, out var hit, float.PositiveInfinity, GroundMask())) return;

        var at = transform.position;
        var point = hit.point;
        var direction = new Vector3(0f, 0f, -1f);
        float w = 1f;
        if (hack > 0f)
            direction = new Vector3(Math.Clamp(ht - at.X, -SideLimit, SideLimit), point.Y - at.Y, AheadZ);
        if (Input.pointerHeld)
        {
            float x = Math.Clamp(point.X, -PointerLimitX, PointerLimitX);
            if (hack > 0f) x = ht;
            direction = new Vector3(Math.Clamp(x - at.X, -SideLimit, SideLimit), point.Y - at.Y, AheadZ);
            w = 2f;
        }

        // Heading only: drop the pitch and roll parts and renormalise, which leaves the pure turn about
        // the vertical axis (the look rotation is yaw then pitch, so y and w share the pitch's cosine).
        var look = Rotations.LookRotation(direction);
        var heading = Quaternion.Normalize(new Quaternion(0f, look.Y, 0f, look.W));
        transform.rotation = Rotations.Slerp(transform.rotation, heading, speedchange * w * rotatespeed * dt);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int GroundMask()
    {
        if (_groundMask == 0)
        {
            int layer = World.Layers.NameToLayer(Layers.Ground);
            _groundMask = layer >= 0 ? 1 << layer : -1;
        }
        return _groundMask;
    }

    /// <summary>Broken when the hull rating is at or below the depth or the tank is at or below 30 per cent.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool boken()
    {
        hacking();
        float ratio = vehicle.fuel / vehicle.MaxFuel;
        // The quotient is a single; the limit is the double 0.3, so a quotient that is the single nearest
        // 0.3 (just above it) does not count.
        bool broken = vehicle.HP <= Depth || (double)ratio <= 0.3;
        hitparticle?.SetActive(broken);
        return broken;
    }

    /// <summary>Shows the confusion effect while confusion lasts.</summary>
    public void hacking() => hackpart?.SetActive(hack > 0f);

    /// <summary>A gas trap's tick: confusion grows by <paramref name="i"/> seconds; past 4 it jumps to the cap of 6.</summary>
    public void movehack(float i)
    {
        hack += i;
        if (hack > 4f) hack = 6f;
    }

    // ---- lookups (at each use) -------------------------------------------------------------

    private Resourcegenerte? MapGenerator() => World.MapGenerator();

    private UI_vfx_from_to? Display() => World.Display();
}
