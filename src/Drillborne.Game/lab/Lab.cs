using System.Collections;
using System.Globalization;
using Drillborne.Engine;

namespace Drillborne.Game;

/// <summary>
/// The lab of the menu scene: rocket levels (0 to 6, in <c>Rocket</c>, each priced in coins or gems by the
/// scene), the coin machine (0 to 10, in <c>CoinsMachine</c>, 2700 × level + 360 coins a step), the gem
/// action (10 gems while <c>Mines</c> is at least 200) and the gems-for-advert offer: a finished rewarded
/// advert pays 10 gems and starts a 300-second cooldown, counted down on screen and carried across the
/// times the game is closed by the internet clock (the time page of the setting Clock:TimePageUrl).
///
/// The clock check (<see cref="GetTime"/>, at creation and when the window regains focus) compares the
/// page's reading with the one kept in <c>times</c> and lowers or clears the cooldown; the clock keeper
/// (<see cref="quitTime2"/>) then refreshes <c>times</c> about once a second. A page that does not answer
/// within <see cref="clockTimeout"/> real seconds counts as unreachable, so a hanging request never holds
/// the check up. The lab's object stays shown while the menu scene lives (its panel is shown and hidden
/// on its own), so the countdown and the keeper go on whichever screen is up.
/// </summary>
public sealed class Lab : Behaviour
{
    /// <summary>The advert placement the offer asks for.</summary>
    public const string Placement = "rewardedVideo";
    public const int RocketTop = 6;
    public const int CoinMachineTop = 10;
    public const int MetresPerRocketLevel = 500;
    public const int AdvertGems = 10;
    public const int CooldownSeconds = 300;
    /// <summary>An absence within the same hour at least this long clears the cooldown.</summary>
    public const int AbsenceClears = 180;
    public const int GemActionMines = 200;
    public const int GemActionGems = 10;

    // ---- scene settings -------------------------------------------------------------------

    /// <summary>The advertising service's game identifier.</summary>
    public string andriodid = "";
    public bool testmode;
    public Text? gemstext;
    public Text? costtext;
    public Slider? rocketlevel;
    /// <summary>Entry L: the price of rocket level L to L+1 is in coins (true) or in gems (false).</summary>
    public bool[] rocketisgold = new bool[RocketTop];
    /// <summary>Entry L: the price of rocket level L to L+1.</summary>
    public int[] rocketcost = new int[RocketTop];
    public Text? roeckttext;
    /// <summary>Entry 0: the rocket upgrade button; entry 1: the max marker shown in its place at the top level.</summary>
    public GameObject?[] btn = new GameObject?[2];
    public GameObject? upgradeeffect;
    public GameObject? pparent;
    public SoundSource? buy;
    /// <summary>The cooldown countdown; shown while a cooldown runs.</summary>
    public Text? adst;
    /// <summary>Real seconds the time page has to answer before it counts as unreachable.</summary>
    public float clockTimeout = 5f;
    /// <summary>The zone the internet clock's readings are read in (the device's own).</summary>
    public TimeZoneInfo timeZone = TimeZoneInfo.Local;

    // ---- state ----------------------------------------------------------------------------

    public int Gems;
    /// <summary>The rocket depth shown, in metres.</summary>
    public float rockettime;
    /// <summary>The gems-for-advert offer may be taken.</summary>
    public bool isreward;
    /// <summary>Seconds of cooldown left, a copy of the saved <c>sec</c>.</summary>
    public int sec;
    /// <summary>Seconds until the next countdown tick.</summary>
    public float ts;
    /// <summary>The rocket level, loaded at creation and raised by purchases.</summary>
    public int rocket;

    /// <summary>Seconds the purchase effect stays up.</summary>
    public const float EffectSeconds = 3.5f;

    /// <summary>The coin machine's price from level <paramref name="level"/> to the next: b + ⌊b × 0.8⌋ with b = 1500 × level + 200.</summary>
    public static int CoinMachinePrice(int level)
    {
        int b = 1500 * level + 200;
        return b + (int)(b * 0.8f);
    }

    protected override void OnCreate()
    {
        updategem();
        World.Ads.Initialize(andriodid, testmode);
        rocket = Store.GetInt(PrefKeys.Rocket);
        if (rocketlevel is not null) rocketlevel.value = rocket;
        checkcooldown();
    }

    protected override void OnPhysicsStep()
    {
        updategem();
        adcol();
    }

    protected override void OnAppFocus(bool focused)
    {
        if (focused) checkcooldown();
    }

    /// <summary>Refreshes the gem count and the rocket depth texts.</summary>
    public void updategem()
    {
        Gems = Store.GetInt(PrefKeys.Gems);
        if (gemstext is not null) gemstext.text = Gems.ToString(CultureInfo.InvariantCulture);
        if (roeckttext is not null) roeckttext.text = rockettime.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The countdown: one tick per second of step time, the first at the first step.</summary>
    public void adcol()
    {
        ts -= Time.deltaTime;
        if (ts > 0f) return;
        ts += 1f;

        int s = Store.GetInt(PrefKeys.sec);
        sec = s;
        if (adst is not null)
        {
            adst.gameObject.SetActive(true);
            adst.text = ClockReading.Countdown(s);
        }
        if (s - 1 > 0)
        {
            sec = s - 1;
            Store.SetInt(PrefKeys.sec, sec);
        }
        else
        {
            sec = 0;
            Store.SetInt(PrefKeys.sec, 0);
            adst?.gameObject.SetActive(false);
        }
    }

    /// <summary>Buttons: 0 buys a coin machine level, 1 a rocket level; any other index does nothing.</summary>
    public void upgrade(int index)
    {
        if (index == 0) BuyCoinMachine();
        else if (index == 1) BuyRocket();
    }

    private void BuyCoinMachine()
    {
        int level = Store.GetInt(PrefKeys.CoinsMachine);
        int price = CoinMachinePrice(level);
        if (level > CoinMachineTop - 1 || Store.GetInt(PrefKeys.Gold) < price) return;
        Store.SetInt(PrefKeys.CoinsMachine, level + 1);
        costcoin(price);
    }

    private void BuyRocket()
    {
        int level = Store.GetInt(PrefKeys.Rocket);
        ShowMax(false);
        if (level >= RocketTop)
        {
            ShowMax(true);
            return;
        }
        int price = At(rocketcost, level);
        Log.Info(level.ToString(CultureInfo.InvariantCulture) + " " + price.ToString(CultureInfo.InvariantCulture));
        ShowPrice(price);

        if (At(rocketisgold, level))
        {
            if (Store.GetInt(PrefKeys.Gold) >= price)
            {
                SetRocket(level + 1);
                costcoin(price);
                ShowSavedRocket();
                rockettime = MetresPerRocketLevel * (level + 1);
                upgradeeff();
                buy?.Play();
            }
        }
        else if (Store.GetInt(PrefKeys.Gems) >= price)
        {
            SetRocket(level + 1);
            upgradeeff();
            costgem(price);
            ShowSavedRocket();
            rockettime = MetresPerRocketLevel * (level + 1);
            buy?.Play();
        }

        if (rocket < RocketTop) ShowPrice(At(rocketcost, rocket));
        else ShowMax(true);
    }

    private void SetRocket(int level)
    {
        Store.SetInt(PrefKeys.Rocket, level);
        rocket = level;
    }

    private void ShowSavedRocket()
    {
        if (rocketlevel is not null) rocketlevel.value = Store.GetInt(PrefKeys.Rocket);
    }

    private void ShowPrice(int price)
    {
        if (costtext is not null) costtext.text = price.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Shows the max marker in the rocket button's place (true), or the button (false).</summary>
    private void ShowMax(bool top)
    {
        if (btn.Length > 1) btn[1]?.SetActive(top);
        if (btn.Length > 0) btn[0]?.SetActive(!top);
    }

    /// <summary>The workshop's report after each vehicle rebuild: <paramref name="v"/> is the vehicle's rocket bonus in metres.</summary>
    public void setrocket(float v)
    {
        rockettime = rocket == 0 ? 0f : MetresPerRocketLevel * rocket + v;
        if (rocket >= RocketTop)
        {
            ShowMax(true);
            return;
        }
        ShowPrice(At(rocketcost, rocket));
    }

    /// <summary>Takes a coin price when the saved coins cover it.</summary>
    public void costcoin(int price) => Bookings.TakeCoins(Store, price);

    /// <summary>Takes a gem price when the saved gems cover it, from the gem count of the last step.</summary>
    public void costgem(int price)
    {
        if (Store.GetInt(PrefKeys.Gems) < price) return;
        Gems -= price;
        Store.SetInt(PrefKeys.Gems, Gems);
    }

    /// <summary>A copy of the purchase effect at the rocket button, for a few seconds.</summary>
    public void upgradeeff()
    {
        if (upgradeeffect is null) return;
        var at = btn.Length > 0 && btn[0] is { } b ? b.transform.position : transform.position;
        var copy = Instantiate(upgradeeffect, at, System.Numerics.Quaternion.Identity, pparent?.transform);
        copy.SetActive(true);
        Destroy(copy, EffectSeconds);
    }

    /// <summary>The gem action: 10 gems at every press while at least 200 mines are counted.</summary>
    public void getgem()
    {
        if (Store.GetInt(PrefKeys.Mines) >= GemActionMines) Bookings.AddLabGems(Store, GemActionGems);
    }

    /// <summary>Takes the gems-for-advert offer when it is open.</summary>
    public void adswatch()
    {
        if (!isreward) return;
        showAdd();
    }

    /// <summary>Asks for a rewarded advert; when none is ready nothing happens.</summary>
    public void showAdd()
    {
        if (World.Ads.IsReady(Placement)) World.Ads.Show(Placement, HandleShowResult);
    }

    /// <summary>Books the advert's outcome.</summary>
    public void HandleShowResult(ShowResult result)
    {
        AdvertLines.Write(Log, result);
        switch (result)
        {
            case ShowResult.Finished:
                Gems = Bookings.AddLabGems(Store, AdvertGems);
                sec = CooldownSeconds;
                Store.SetInt(PrefKeys.sec, CooldownSeconds);
                isreward = false;
                break;
        }
    }

    /// <summary>Stops a pending clock check or a running keeper and starts a new check.</summary>
    public void checkcooldown()
    {
        StopAllSequences();
        StartSequence(GetTime());
    }

    /// <summary>The clock check: lowers or clears the cooldown by the time the internet clock says has passed.</summary>
    public IEnumerator GetTime()
    {
        sec = Store.GetInt(PrefKeys.sec);
        isreward = sec <= 0;

        string? url = TimePage();
        if (url is null) yield break;

        var request = World.Http.Get(url);
        yield return AnswerOrTimeout(request);
        string reply = ReplyText(request);
        if (ClockReading.IsBlank(reply))
        {
            Log.Info("disconnect");
            StartSequence(quitTime2());
            yield break;
        }

        if (!Read(reply, "clock check", out string r, out DateTime current)) yield break;

        string saved = Store.GetString(PrefKeys.times);
        if (saved.Length == 0)
        {
            Store.SetString(PrefKeys.times, r);
            StartSequence(quitTime2());
            yield break;
        }

        if (ClockReading.ToLocal(saved, timeZone) is not { } stored)
        {
            // A damaged reading in the store would stop every later check; the fresh reading replaces it.
            Log.Error($"lab: the saved clock reading \"{Shown(saved)}\" is not a time; the cooldown keeps its {sec} seconds and the new reading replaces it");
        }
        else if (!ClockReading.SameHour(stored, current))
        {
            Store.SetInt(PrefKeys.sec, 0);
            isreward = true;
        }
        else
        {
            int elapsed = ClockReading.ElapsedInHour(stored, current);
            if (elapsed >= AbsenceClears)
            {
                Store.SetInt(PrefKeys.sec, 0);
                isreward = true;
            }
            else
            {
                sec = Store.GetInt(PrefKeys.sec) - elapsed;
                if (sec <= 0)
                {
                    sec = 0;
                    isreward = true;
                }
                Store.SetInt(PrefKeys.sec, sec);
            }
        }

        Store.SetString(PrefKeys.times, r);
        StartSequence(quitTime2());
    }

    /// <summary>The clock keeper: keeps <c>times</c> on the internet clock's reading, about once a second, until stopped.</summary>
    public IEnumerator quitTime2()
    {
        string? url = TimePage();
        if (url is null) yield break;
        while (true)
        {
            var request = World.Http.Get(url);
            yield return AnswerOrTimeout(request);
            string reply = ReplyText(request);
            if (ClockReading.IsBlank(reply)) Log.Info("disconnect");
            else if (Read(reply, "clock keeper", out string r, out _)) Store.SetString(PrefKeys.times, r);
            else yield break;
            yield return Waits.Seconds(1f);
        }
    }

    /// <summary>
    /// The time page's address; null when none is set or it is not a web address, which is said once a
    /// game (not at every visit of the menu), and the clock then goes on as if the page were unreachable.
    /// </summary>
    private string? TimePage()
    {
        string url = World.Settings().TimePageUrl;
        bool usable = Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);
        if (usable) return url;
        if (!World.Slots.Has<NoTimePageTold>())
        {
            World.Slots.Set(new NoTimePageTold());
            Log.Info(string.IsNullOrWhiteSpace(url)
                ? "lab: no time page set (Clock:TimePageUrl); the advert cooldown goes on without the internet clock"
                : "lab: the time page (Clock:TimePageUrl) is not an http or https address; the advert cooldown goes on without the internet clock");
        }
        return null;
    }

    // The missing time page is told once per world (one running game), so the mark lives in the world's slots.
    private sealed class NoTimePageTold;

    /// <summary>Waits until the time page has answered or <see cref="clockTimeout"/> real seconds have passed.</summary>
    private Wait AnswerOrTimeout(Task request)
    {
        double deadline = Time.realtimeSinceStartup + (double)clockTimeout;
        return Waits.Until(() => request.IsCompleted || Time.realtimeSinceStartup >= deadline);
    }

    /// <summary>The time page's text once it answered with success; "" when it failed, answered with an error status or has not answered.</summary>
    private static string ReplyText(Task<HttpReply> request) =>
        request.IsCompletedSuccessfully && request.Result.Ok ? request.Result.Text : "";

    /// <summary>Reads a reply that is not blank; false, with one error line, when it holds no time.</summary>
    private bool Read(string text, string step, out string reading, out DateTime local)
    {
        local = default;
        reading = ClockReading.Reading(text) ?? "";
        if (reading.Length > 0 && ClockReading.ToLocal(reading, timeZone) is { } time)
        {
            local = time;
            return true;
        }
        Log.Error($"lab: {step} stopped: the time page's reply \"{Shown(text)}\" is not two characters and a count of milliseconds");
        return false;
    }

    /// <summary>Outside text as one short log-safe line.</summary>
    private static string Shown(string text)
    {
        const int Longest = 40;
        var clean = new string(text.Select(c => char.IsControl(c) ? '?' : c).ToArray());
        return clean.Length <= Longest ? clean : clean.Substring(0, Longest) + "…";
    }

    private static T At<T>(T[] list, int index) => index >= 0 && index < list.Length ? list[index] : default!;
}
