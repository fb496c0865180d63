using System.Collections;
using System.Globalization;
using System.Numerics;
using Drillborne.Engine;
using System.Runtime.CompilerServices;

namespace Drillborne.Game;

#pragma warning disable CS8981, IDE1006 // the class keeps the name the scene data uses
/// <summary>
/// The heads-up display of the play scene (tag Engine): fuel bar, percentage and depth during a run, the
/// continue offer and the result screen when the tank is empty, the coin flights of mine payouts, and the
/// fade to black that leads to a new run or back to the menu.
/// </summary>
public sealed class UI_vfx_from_to : Behaviour
#pragma warning restore CS8981, IDE1006
{
    /// <summary>The saved coin total Gold as this display knows it; never saved above the cap.</summary>
    public int Money;
    /// <summary>The lifetime coin count Total-coins as last saved here.</summary>
    public int Money_total;
    /// <summary>The fuel and depth refresh runs while this is set; pauses clear it.</summary>
    public bool gamestart = true;
    /// <summary>Tap effect template carrying a particle system.</summary>
    public GameObject? clickedvfx;
    /// <summary>Screen-space parent of the coin icons, the coin sound and the tap effect.</summary>
    public GameObject? origin;
    /// <summary>Where the coin icons fly to (the coin counter).</summary>
    public GameObject? destination;
    /// <summary>World-space effect that flies with each coin.</summary>
    public GameObject? convfx;
    /// <summary>World-space point the coin effect flies to.</summary>
    public Transform? target;
    /// <summary>Easing of both flights.</summary>
    public Ease easeType = Ease.Linear;
    /// <summary>Seconds of one flight, and the delay before its coins are counted.</summary>
    public float time = 0.5f;
    /// <summary>Pause after each flight is launched and after each count.</summary>
    public float rate = 0.1f;
    /// <summary>The coin counter on screen.</summary>
    public float coin;
    public Text? cointext;
    /// <summary>Both show the depth.</summary>
    public Text? meter;
    public Text? meter2;
    public Slider? fuelbar;
    /// <summary>The fuel percentage.</summary>
    public Text? fuelt;
    /// <summary>The vehicle; looked up by the tag Player when empty.</summary>
    public GameObject? player;
    /// <summary>Coins earned in the current run.</summary>
    public int matchcoins;
    /// <summary>The result screen.</summary>
    public GameObject? endui;
    /// <summary>The continue-by-advert offer.</summary>
    public GameObject? endav;
    /// <summary>The run's coins on the result screen.</summary>
    public Text? resultcoin;
    /// <summary>The saved total drilled depth before the current run was added.</summary>
    public int depth_total;
    /// <summary>The sliders removed at the result step.</summary>
    public Slider[] proslist = Array.Empty<Slider>();
    /// <summary>The continue offer has been shown in this run.</summary>
    public bool lifeadv;
    /// <summary>The countdown of the continue offer.</summary>
    public Text? ttext;
    /// <summary>The continue offer is over.</summary>
    public bool watched;
    /// <summary>Seconds left on the continue offer.</summary>
    public float advtime = 5f;
    /// <summary>black[0] darkens the screen, black[1] brightens it.</summary>
    public GameObject?[] black = new GameObject?[2];
    /// <summary>A fade to black is under way.</summary>
    public bool bl;
    /// <summary>The coin sound; its object is copied for each count.</summary>
    public SoundSource? getcoin;
    /// <summary>The current run has been booked by the result step; it books once, whatever is pressed after.</summary>
    public bool booked;
    /// <summary>The deepest depth ever reached as it stood when the current run began.</summary>
    public int bestbefore;
    /// <summary>Shown on the result screen when the run went deeper than ever before.</summary>
    public GameObject? newbest;
    /// <summary>The best depth on the result screen.</summary>
    public Text? besttext;

    private const float OfferSeconds = 5f;
    private const float CopyLifetime = 0.4f;
    private const float SoundLifetime = 1f;
    private const float FadeSeconds = 1f;

    // Stands in for the fuel bar when the scene gives none, so that the offer and the result still follow the tank.
    private readonly Slider _spareBar = new();

    private Slider Bar => fuelbar ?? _spareBar;

    protected override void OnCreate()
    {
        Money = Store.GetInt(PrefKeys.Gold);
        coin = Money;
        ShowCoin(coin);
        bestbefore = Store.GetInt(PrefKeys.MeterReach);
        newbest?.SetActive(false);
        blackout();
    }

    protected override void OnPhysicsStep()
    {
        if (gamestart) fuelui();
    }

    // ---- during a run -----------------------------------------------------------------------

    /// <summary>The fuel and depth refresh of one physics step; an empty tank runs the continue offer.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void fuelui()
    {
        if (!player.Exists())
        {
            player = World.FindWithTag(Tags.Player);
            return;
        }
        var vehicle = player!.GetComponent<Drillmovement>()?.vehicle;
        if (vehicle is null) return;

        var bar = Bar;
        bar.maxValue = vehicle.MaxFuel;
        // The bar still holds the value of the previous step (limited to the new maximum): the
        // percentage trails the bar by one step.
        // The labels' texts are made anew only when their numbers changed: this runs every physics step.
        int percent = Percent(bar.value, bar.maxValue);
        if (fuelt is not null && !Shows(fuelt.text, percent, "", ref _fuelSeen)) fuelt.text = percent.ToString(CultureInfo.InvariantCulture);

        int depth = Depth(player);
        var shown = meter?.text ?? meter2?.text ?? "";
        string metres = Shows(shown, depth, "M", ref _metresSeen) ? shown : depth.ToString(CultureInfo.InvariantCulture) + "M";
        if (meter is not null) meter.text = metres;
        if (meter2 is not null) meter2.text = metres;

        bar.value = vehicle.fuel;
        if (bar.value <= 0f)
        {
            advtime -= Time.deltaTime;
            if (advtime <= 0f)
            {
                advtime = 0f;
                watched = true;
                endresult();
            }
            if (ttext is not null) ttext.text = WholeSecondsText(advtime);
            endgame();
        }

        Bookings.RaiseMeterReach(Store, depth);
    }

    /// <summary>The tank is empty: the continue offer (once per run) and the map halts.</summary>
    public void endgame()
    {
        secondlife();
        var map = Map();
        if (map is not null) map.game = false;
    }

    /// <summary>Shows the continue offer the first time in a run.</summary>
    public void secondlife()
    {
        if (lifeadv) return;
        endav?.SetActive(true);
        lifeadv = true;
    }

    /// <summary>
    /// The continue offer's decline control: the offer ends at once, the same way as when its countdown
    /// runs out. Only while the offer is up (the tank is empty and the result not yet shown).
    /// </summary>
    public void declineoffer()
    {
        if (!lifeadv || watched || booked || !gamestart) return;
        advtime = 0f;
        watched = true;
        if (ttext is not null) ttext.text = WholeSecondsText(advtime);
        endresult();
    }

    // ---- the end of a run -------------------------------------------------------------------

    /// <summary>The result screen: books the run's depth and coins, stops the map and the coin flights.</summary>
    public void endresult()
    {
        // A run is booked exactly once; another call (a resume that restarted the stopped run, a second
        // timeout) leaves the booked result as it is.
        if (booked) return;
        booked = true;
        gamestart = false;
        watched = true;
        endav?.SetActive(false);
        endui?.SetActive(true);

        depth_total = Bookings.AddDrilledDepth(Store, RunDepth());

        if (resultcoin is not null) resultcoin.text = matchcoins.ToString(CultureInfo.InvariantCulture);

        (Money, Money_total) = Bookings.AddRunCoins(Store, Money, matchcoins);
        Store.Flush();
        ShowBest(RunDepth());

        var map = Map();
        if (map is not null)
        {
            map.game = false;
            map.StopAllSequences();
            map.resetmap();
        }

        // Flights and counts still under way are dropped with their coins.
        StopAllSequences();

        // Whatever sliders are left under the display (the mines' health bars) go with the run.
        proslist = gameObject.GetComponentsInChildren<Slider>().ToArray();
        foreach (var slider in proslist) Destroy(slider.gameObject);
    }

    /// <summary>The double-coins advert was watched: the run's coins are booked once more.</summary>
    public void advcoin()
    {
        (Money, Money_total) = Bookings.AddBonusCoins(Store, Money, Money_total, matchcoins);
        Store.Flush();

        matchcoins *= 2;
        if (resultcoin is not null) resultcoin.text = matchcoins.ToString(CultureInfo.InvariantCulture);
        if (cointext is not null) cointext.text = Money.ToString(CultureInfo.InvariantCulture);
    }

    // ---- coin flights -----------------------------------------------------------------------

    /// <summary>A mine payout: <paramref name="count"/> flights of <paramref name="coin"/> coins each.</summary>
    public void Fromto(GameObject? vf, Vector3 pos, int coin, int count) => StartSequence(fromtoco(vf, pos, coin, count));

    /// <summary>
    /// Flies a coin icon from the payout's screen point to the coin counter and a world effect to
    /// <see cref="target"/>, once per flight, and counts each flight's coins when it lands.
    /// </summary>
    public IEnumerator fromtoco(GameObject? vf, Vector3 t, int coin, int count)
    {
        for (int i = 0; i < count; i++)
        {
            var camera = World.MainCamera;
            var p = camera is null ? t : camera.WorldToScreenPoint(t);

            GameObject? icon = null;
            if (vf is not null)
            {
                icon = Instantiate(vf, new Vector3(p.X, p.Y + 2f, p.Z), Quaternion.Identity);
                icon.transform.SetParent(origin?.transform, worldPositionStays: true);
            }

            // Later flights of the same payout start at the height of the effect's goal.
            if (target is not null) t.Y = target.position.Y;

            GameObject? effect = null;
            if (convfx is not null) effect = Instantiate(convfx, t, Quaternion.Identity, target);

            if (icon is not null)
            {
                if (destination is not null)
                    World.Tweens.MoveTo(icon.transform, destination.transform.position, time, easeType, unscaledTime: true);
                var label = icon.GetComponentInChildren<Text>(includeInactive: true);
                if (label is not null) label.text = "+ " + coin.ToString(CultureInfo.InvariantCulture);
                Destroy(icon, CopyLifetime);
            }
            if (effect is not null)
            {
                if (target is not null)
                    World.Tweens.MoveTo(effect.transform, target.position, time, easeType, unscaledTime: true);
                Destroy(effect, CopyLifetime);
            }

            StartSequence(coinaddup(coin, time));
            yield return Waits.Seconds(rate);
        }
        yield return Waits.NextFrame;
    }

    /// <summary>Counts one flight's coins into the counter and the run's total once it has landed.</summary>
    public IEnumerator coinaddup(int c, float time)
    {
        yield return Waits.Seconds(time);
        coin += c;
        matchcoins += c;
        if (getcoin is not null)
        {
            var sound = origin is null ? Instantiate(getcoin.gameObject) : Instantiate(getcoin.gameObject, origin.transform);
            Destroy(sound, SoundLifetime);
        }
        ShowCoin(coin);
        yield return Waits.Seconds(rate);
    }

    /// <summary>The tap effect at the screen-space parent.</summary>
    public void Spawnclikcdvfx()
    {
        if (clickedvfx is null) return;
        var at = origin?.transform.position ?? Vector3.Zero;
        var copy = Instantiate(clickedvfx, at, Quaternion.Identity, origin?.transform);
        var particles = copy.GetComponentInChildren<ParticleSystem>(includeInactive: true);
        float life = particles is null ? 0f : particles.duration + particles.startLifetimeMax;
        Destroy(copy, life);
    }

    // ---- fades and new runs ---------------------------------------------------------------------

    /// <summary>Fades to black, then a new run (0) or the menu (any other value). Ignored during a fade.</summary>
    public void blackin(int i)
    {
        if (bl) return;
        bl = true;
        Black(0)?.SetActive(true);
        Black(1)?.SetActive(false);
        StartSequence(AfterFade(i));
    }

    private IEnumerator AfterFade(int i)
    {
        yield return Waits.Seconds(FadeSeconds);
        if (i != 0) mainmenu();
        else allreset();
    }

    /// <summary>Brightens the screen.</summary>
    public void blackout()
    {
        Black(1)?.SetActive(true);
        Black(0)?.SetActive(false);
    }

    /// <summary>Back to the menu scene through the run controller.</summary>
    public void mainmenu() => Controller()?.MainMenu();

    /// <summary>A new run in the same scene.</summary>
    public void allreset()
    {
        bl = false;
        Map()?.startmap();
        blackout();
        ResetRunValues();
        World.MainCamera?.GetComponent<MouseBehaviour>()?.Reset();
        endui?.SetActive(false);
    }

    /// <summary>Brightens the screen and clears the run's values.</summary>
    public void resetvalue()
    {
        blackout();
        ResetRunValues();
    }

    private void ResetRunValues()
    {
        booked = false;
        bestbefore = Store.GetInt(PrefKeys.MeterReach);
        newbest?.SetActive(false);
        matchcoins = 0;
        lifeadv = false;
        gamestart = true;
        advtime = OfferSeconds;
        watched = false;
    }

    // ---- helpers ------------------------------------------------------------------------------

    /// <summary>Marks a new best depth, or shows the best to beat.</summary>
    private void ShowBest(int depth)
    {
        bool isNew = depth > bestbefore;
        newbest?.SetActive(isNew);
        if (besttext is null) return;
        // A first run has no earlier best to compare with.
        if (isNew) besttext.text = bestbefore > 0 ? LangFormat.Format(World, TextIds.ResultPreviousBest, bestbefore) : "";
        else besttext.text = LangFormat.Format(World, TextIds.ResultBest, Math.Max(bestbefore, depth));
    }

    // A label text last seen showing a number (the string itself and the number): the same string asked
    // about the same number shows it still, without formatting the number again.
    private (string? Text, int Value) _fuelSeen, _metresSeen;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool Shows(string text, int value, string suffix, ref (string? Text, int Value) seen)
    {
        if (ReferenceEquals(text, seen.Text) && value == seen.Value) return true;
        if (!Shows(text, value, suffix)) return false;
        seen = (text, value);
        return true;
    }

    /// <summary>Whether <paramref name="text"/> reads <paramref name="value"/> followed by <paramref name="suffix"/>.</summary>
    private static bool Shows(string text, int value, string suffix)
    {
        Span<char> digits = stackalloc char[12];
        if (!value.TryFormat(digits, out int n, default, CultureInfo.InvariantCulture)) return false;
        return text.Length == n + suffix.Length && text.AsSpan(0, n).SequenceEqual(digits[..n]) && text.AsSpan(n).SequenceEqual(suffix);
    }

    private static int Percent(float value, float max) => max <= 0f ? 0 : (int)(value * 100f / max);

    /// <summary>Depth in whole metres: z truncated toward zero, negated.</summary>
    private static int Depth(GameObject vehicle) => -(int)vehicle.transform.position.Z;

    private int RunDepth()
    {
        var vehicle = player.Exists() ? player : World.FindWithTag(Tags.Player);
        return vehicle is null ? 0 : Depth(vehicle);
    }

    /// <summary>The leading digit of the seconds left: the whole seconds for the offer's 0 to 5.</summary>
    private static string WholeSecondsText(float seconds)
    {
        string text = seconds.ToString(CultureInfo.InvariantCulture);
        // Slivers left by the step subtraction print in exponent form ("2.3841858E-07"): under a second.
        return text.Contains('E') ? "0" : text[..1];
    }

    private void ShowCoin(float value)
    {
        if (cointext is not null) cointext.text = value.ToString(CultureInfo.InvariantCulture);
    }

    private GameObject? Black(int index) => index < black.Length ? black[index] : null;

    private Resourcegenerte? Map() => World.MapGenerator();

    private Drillmovement? Controller()
    {
        var vehicle = player.Exists() ? player : World.FindWithTag(Tags.Player);
        return vehicle?.GetComponent<Drillmovement>();
    }
}
