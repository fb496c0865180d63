using System.Globalization;
using Drillborne.Engine;

namespace Drillborne.Game;

/// <summary>
/// The lab's screen around the <see cref="Lab"/>: the coin balance, the rocket's level and the currency of
/// its next price, the coin machine's level, price and top-level marker, whether the advert offer and the
/// gem action can be taken and what the player waits for. It only shows; every purchase goes through the
/// lab. Sits on the lab panel, so it refreshes only while the panel is up; when the panel comes up it
/// asks the lab to show the rocket depth and price for the vehicle as it stands.
/// </summary>
public sealed class LabPanel : Behaviour
{
    public const string CoinIcon = "coin";
    public const string GemIcon = "ore_diamond";
    public static readonly Colour CoinColour = Colour.FromHex("#f2c94c");
    public static readonly Colour GemColour = Colour.FromHex("#7fd8ff");
    /// <summary>Price ink while the balance does not cover it.</summary>
    public static readonly Colour ShortInk = Colour.FromHex("#8a1606");
    public static readonly Colour PriceInk = Colour.FromHex("#1d140c");

    public Lab? lab;
    public Text? coins;
    public Text? rocketLevel;
    public Image? rocketCurrency;
    public Text? machineLevel;
    public Text? machinePrice;
    public GameObject? machineButton;
    public GameObject? machineMax;
    public Button? advertButton;
    public Text? advertStatus;
    public Button? gemButton;
    public Text? minesCount;
    /// <summary>What the panel's coming up also does (the lab's first-visit prompt).</summary>
    public Action? opened;

    private long _lastFrame = -2;

    protected override void OnFrame()
    {
        // A gap in the frames this panel saw means it has just come up again.
        if (Time.frameCount - _lastFrame > 1)
        {
            lab?.setrocket(World.GlobalWorkshop()?.vehicle.supertime() ?? 0f);
            opened?.Invoke();
        }
        _lastFrame = Time.frameCount;
        Refresh();
    }

    /// <summary>Brings every shown value up to date with the store and the lab.</summary>
    public void Refresh()
    {
        int gold = Store.GetInt(PrefKeys.Gold);
        int gems = Store.GetInt(PrefKeys.Gems);
        if (coins is not null) coins.text = gold.ToString(CultureInfo.InvariantCulture);

        if (lab is not null)
        {
            int rocket = lab.rocket;
            if (rocketLevel is not null) rocketLevel.text = LangFormat.Format(World, TextIds.LabLevel, rocket, Lab.RocketTop);
            if (rocket < Lab.RocketTop && rocket >= 0 && rocket < lab.rocketisgold.Length && rocket < lab.rocketcost.Length)
            {
                bool inCoins = lab.rocketisgold[rocket];
                if (rocketCurrency is not null)
                {
                    rocketCurrency.sprite = inCoins ? CoinIcon : GemIcon;
                    rocketCurrency.color = inCoins ? CoinColour : GemColour;
                }
                if (lab.costtext is not null) lab.costtext.color = (inCoins ? gold : gems) >= lab.rocketcost[rocket] ? PriceInk : ShortInk;
            }

            if (advertButton is not null) advertButton.interactable = lab.isreward;
            if (advertStatus is not null)
            {
                bool counting = lab.adst is not null && lab.adst.gameObject.activeSelf;
                string id = lab.isreward ? TextIds.LabAdvertReady : counting ? TextIds.LabAdvertCooling : TextIds.LabAdvertLater;
                advertStatus.text = LangFormat.Format(World, id);
            }
        }

        int machine = Store.GetInt(PrefKeys.CoinsMachine);
        bool top = machine >= Lab.CoinMachineTop;
        if (machineLevel is not null) machineLevel.text = LangFormat.Format(World, TextIds.LabLevel, machine, Lab.CoinMachineTop);
        machineButton?.SetActive(!top);
        machineMax?.SetActive(top);
        if (!top && machinePrice is not null)
        {
            int price = Lab.CoinMachinePrice(machine);
            machinePrice.text = price.ToString(CultureInfo.InvariantCulture);
            machinePrice.color = gold >= price ? PriceInk : ShortInk;
        }

        int mines = Store.GetInt(PrefKeys.Mines);
        if (gemButton is not null) gemButton.interactable = mines >= Lab.GemActionMines;
        if (minesCount is not null) minesCount.text = LangFormat.Format(World, TextIds.LabMinesProgress, mines, Lab.GemActionMines);
    }

    /// <summary>Brings the lab's screen up in place of the screens under it.</summary>
    public void open()
    {
        if (World.FindAll<PanelStack>().FirstOrDefault() is { } stack) stack.Push(gameObject, PanelMode.Replace);
        else gameObject.SetActive(true);
    }

    /// <summary>Back control: the lab's screen leaves (and the panel stack, if it is on one).</summary>
    public void back()
    {
        foreach (var stack in World.FindAll<PanelStack>())
            if (stack.Close(gameObject)) return;
        gameObject.SetActive(false);
    }
}
