using System.Numerics;
using Drillborne.Engine;

namespace Drillborne.Game.Scenes;

/// <summary>The lab's objects: the lab itself (always shown), its screen (hidden until opened) and the controls a player uses.</summary>
public sealed record LabWidgets(Lab Lab, GameObject Panel, LabPanel Screen, Button Rocket, Button Machine, Button Advert, Button Claim, Button Back);

/// <summary>
/// The lab of the menu scene. The lab behaviour sits on its own root object, which stays shown so the
/// cooldown countdown and the internet clock go on behind any screen; its screen is a full-height panel
/// that replaces the screens under it: the title and the balances, the rocket card (level bar, boost depth,
/// upgrade with its price in coins or gems, or the max sign), the coin machine card, the free-gems card
/// (the advert with its cooldown, the mined-blocks reward), and the back control. Prices sit inside their
/// buttons beside the currency's icon.
/// </summary>
public static class LabScreenBuilder
{
    /// <summary>Rocket levels 1 to 6: what each step costs and whether it is paid in coins (true) or gems.</summary>
    private static ReadOnlySpan<int> RocketCost => [1500, 4000, 25, 12000, 60, 30000];
    private static ReadOnlySpan<bool> RocketInCoins => [true, true, false, true, false, true];

    private static readonly Vector2 Centre = new(PlayLayout.ScreenWidth / 2f, PlayLayout.ScreenHeight / 2f);
    private static readonly Vector2 Size = new(700, 1250);
    private const float Spacing = 12f;
    private const float Padding = 18f;
    private const float TitleFont = 60f;
    private static readonly Vector2 CardSize = new(660, 0);
    private const float RocketCardHeight = 340f;
    private const float MachineCardHeight = 236f;
    private const float GemsCardHeight = 334f;
    private const float CardSpacing = 6f;
    private const float CardPadding = 14f;
    private static readonly Colour CardColour = new(1f, 1f, 1f, 0.06f);
    private const float HeadingFont = 36f;
    private const float HintFont = 22f;
    private const float LevelFont = 26f;
    private static readonly Vector2 LevelBar = new(560, 26);
    private static readonly Vector2 DepthRow = new(600, 44);
    private const float DepthFont = 30f;
    private static readonly Vector2 BuyButton = new(440, 78);
    private const float BuyFont = 28f;
    private const float CaptionShift = -80f;
    private const float CaptionWidth = 250f;
    private static readonly Vector2 PriceIcon = new(34, 34);
    private const float PriceIconX = 70f;
    private const float PriceX = 150f;
    private const float PriceWidth = 120f;
    private const float PriceFont = 28f;
    private static readonly Vector2 MaxSign = new(240, 64);
    private const float MaxFont = 34f;
    private static readonly Vector2 CountdownRow = new(600, 40);
    private const float StatusFont = 24f;
    private const float CountdownFont = 28f;
    private const float CountdownWidth = 110f;
    private static readonly Vector2 BackSize = new(300, 72);
    private const float KeysFont = 20f;
    private static readonly Colour Quiet = PlayLayout.Quiet;
    private static readonly Colour AdvertColour = Colour.FromHex("#3f8fd8");
    private static readonly Colour GemButtonColour = Colour.FromHex("#6b59c9");
    private static readonly Colour Ink = Colour.FromHex("#1d140c");

    /// <summary>Builds the lab and its hidden screen. Call after the scene's language loader exists.</summary>
    public static LabWidgets Build(World world)
    {
        var settings = world.Settings();
        var lab = world.Create("Lab").AddComponent<Lab>();
        lab.andriodid = settings.AdsGameId;
        lab.testmode = settings.AdsTestMode;
        lab.rocketcost = RocketCost.ToArray();
        lab.rocketisgold = RocketInCoins.ToArray();

        var (panel, content) = UiKit.Popup(world, "Lab Screen", Centre, Size, Spacing, Padding);
        // The lab covers the screens under it whole.
        panel.GetComponent<Panel>()!.color = SettingsPanelBuilder.Opaque;
        var screen = panel.AddComponent<LabPanel>();
        screen.lab = lab;
        lab.pparent = panel;

        UiKit.Words(world, content, "Title", TextIds.LabTitle, default, TitleFont, UiKit.Accent, bold: true);
        (screen.coins, lab.gemstext) = UiKit.Balances(world, content);

        // The rocket.
        var rocketCard = Card(world, content, "Rocket", RocketCardHeight);
        UiKit.Words(world, rocketCard, "Heading", TextIds.LabRocket, default, HeadingFont, UiKit.Ink, bold: true);
        UiKit.Words(world, rocketCard, "Hint", TextIds.LabRocketHint, default, HintFont, UiKit.Muted, width: CardSize.X - 2 * CardPadding);
        screen.rocketLevel = UiKit.Label(world, rocketCard, "Level", "", default, LevelFont, UiKit.Ink);
        lab.rocketlevel = UiKit.Slider(world, rocketCard, "Level Bar", default, LevelBar, 0, Lab.RocketTop, 0, UiKit.Accent);
        lab.rocketlevel.wholeNumbers = true;
        var depth = UiKit.Row(world, rocketCard, "Depth", DepthRow, 12f);
        UiKit.Words(world, depth.transform, "Depth Label", TextIds.LabRocketDepth, default, HintFont, UiKit.Muted, TextAlign.Right, 330f);
        lab.roeckttext = UiKit.Label(world, depth.transform, "Depth", "0", default, DepthFont, UiKit.Ink, TextAlign.Left, 150f, bold: true);
        var rocket = BuyWithPrice(world, rocketCard, "Upgrade Rocket", TextIds.LabUpgrade, lab, nameof(Lab.upgrade), 1, UiKit.Accent,
            LabPanel.CoinIcon, LabPanel.CoinColour, out var rocketPrice, out var rocketIcon);
        rocket.preferFocus = true;
        lab.costtext = rocketPrice;
        screen.rocketCurrency = rocketIcon;
        var rocketMax = MaxMarker(world, rocketCard, "Rocket Max");
        lab.btn = [rocket.gameObject, rocketMax];

        // The coin machine.
        var machineCard = Card(world, content, "Coin Machine", MachineCardHeight);
        UiKit.Words(world, machineCard, "Heading", TextIds.LabMachine, default, HeadingFont, UiKit.Ink, bold: true);
        UiKit.Words(world, machineCard, "Hint", TextIds.LabMachineHint, default, HintFont, UiKit.Muted, width: CardSize.X - 2 * CardPadding);
        screen.machineLevel = UiKit.Label(world, machineCard, "Level", "", default, LevelFont, UiKit.Ink);
        var machine = BuyWithPrice(world, machineCard, "Upgrade Machine", TextIds.LabUpgrade, lab, nameof(Lab.upgrade), 0, UiKit.Accent,
            LabPanel.CoinIcon, LabPanel.CoinColour, out var machinePrice, out _);
        screen.machinePrice = machinePrice;
        screen.machineButton = machine.gameObject;
        screen.machineMax = MaxMarker(world, machineCard, "Machine Max");

        // Free gems: the advert under its cooldown, and the reward for mined blocks.
        var gemsCard = Card(world, content, "Free Gems", GemsCardHeight);
        UiKit.Words(world, gemsCard, "Heading", TextIds.LabGems, default, HeadingFont, UiKit.Ink, bold: true);
        var advert = BuyWithPrice(world, gemsCard, "Watch Advert", TextIds.LabAdvert, lab, nameof(Lab.adswatch), null, AdvertColour,
            LabPanel.GemIcon, LabPanel.GemColour, out var advertGems, out _);
        advertGems.text = Reward(Lab.AdvertGems);
        var countdown = UiKit.Row(world, gemsCard, "Cooldown", CountdownRow, 10f);
        screen.advertStatus = UiKit.Label(world, countdown.transform, "Status", "", default, StatusFont, UiKit.Muted, TextAlign.Right, 440f);
        lab.adst = UiKit.Label(world, countdown.transform, "Countdown", "", default, CountdownFont, UiKit.Gold, TextAlign.Left, CountdownWidth, bold: true);
        lab.adst.gameObject.SetActive(false);
        screen.minesCount = UiKit.Label(world, gemsCard, "Mined", "", default, StatusFont, UiKit.Muted);
        var claim = BuyWithPrice(world, gemsCard, "Claim Gems", TextIds.LabClaim, lab, nameof(Lab.getgem), null, GemButtonColour,
            LabPanel.GemIcon, LabPanel.GemColour, out var claimGems, out _);
        claimGems.text = Reward(Lab.GemActionGems);
        screen.advertButton = advert;
        screen.gemButton = claim;

        var back = UiKit.WordsButton(world, content, "Back", TextIds.LabBack, default, screen, nameof(LabPanel.back), size: BackSize, colour: Quiet);
        UiKit.Words(world, content, "Keys", TextIds.LabHintKeys, default, KeysFont, UiKit.Muted, width: Size.X);

        lab.upgradeeffect = FlashTemplate(world);
        lab.buy = world.Create("Buy Sound", lab.transform).AddComponent<SoundSource>();
        lab.buy.clip = "topgrade";
        lab.buy.clipLength = 0.5f;

        panel.SetActive(false);
        return new LabWidgets(lab, panel, screen, rocket, machine, advert, claim, back);
    }

    /// <summary>A reward in gems as its button shows it beside the gem icon.</summary>
    private static string Reward(int gems) => "+" + gems.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>A card: a faint panel with a column inside it that lays out what is added to it.</summary>
    private static Transform Card(World world, Transform parent, string name, float height)
    {
        var size = new Vector2(CardSize.X, height);
        var card = UiKit.Panel(world, parent, name, default, size, CardColour);
        var column = UiKit.Column(world, card.transform, "Content", default, size, CardSpacing, CardPadding);
        column.transform.localPosition = Vector3.Zero;
        return column.transform;
    }

    /// <summary>A button whose caption sits on its left and a currency icon with a number (price or reward) on its right.</summary>
    private static Button BuyWithPrice(World world, Transform parent, string name, string captionId, Component target, string method, object? argument,
        Colour colour, string icon, Colour iconColour, out Text price, out Image iconImage)
    {
        var button = UiKit.Button(world, parent, name, "", default, target, method, argument, BuyButton, colour);
        button.fontSize = BuyFont;
        var caption = LangLabels.Caption(world, button, captionId);
        caption.gameObject.name = name + " Caption";
        caption.size = new Vector2(CaptionWidth, caption.size.Y);
        caption.transform.localPosition = new Vector3(CaptionShift, 0, 0);
        iconImage = UiKit.Image(world, button.transform, "Currency", default, PriceIcon, iconColour, icon);
        iconImage.transform.localPosition = new Vector3(PriceIconX, 0, 0);
        price = UiKit.Label(world, button.transform, "Price", "", default, PriceFont, Ink, TextAlign.Left, PriceWidth, bold: true);
        price.transform.localPosition = new Vector3(PriceX, 0, 0);
        return button;
    }

    /// <summary>The sign shown in a button's place at the top level.</summary>
    private static GameObject MaxMarker(World world, Transform parent, string name)
    {
        var sign = UiKit.Words(world, parent, name, TextIds.LabMax, default, MaxFont, Ink, width: MaxSign.X, bold: true);
        sign.size = MaxSign;
        sign.backdrop = UiKit.Gold;
        sign.gameObject.SetActive(false);
        return sign.gameObject;
    }

    /// <summary>The purchase burst, waiting under a hidden holder until the lab copies it.</summary>
    private static GameObject FlashTemplate(World world)
    {
        var holder = world.Create("Lab Templates");
        holder.SetActive(false);
        var flash = UiKit.Image(world, holder.transform, "Upgrade Flash", default, BuyButton, UiKit.Gold.WithAlpha(0.55f));
        flash.roundness = 0.5f;
        flash.gameObject.AddComponent<UpgradeFlash>();
        return flash.gameObject;
    }
}
