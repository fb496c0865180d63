/*
 * Creates the workshop screen's widgets and hands them to the two objects that drive them:
 * UpgradeParts receives the bars, signs, price and templates, while WorkshopScreen receives the
 * balances, captions and gain bars. Build makes a cover over the whole screen, then a top and a
 * bottom block whose rows stack in the order they are created, then the templates, and hides the
 * root last. Presses are bound by method name to one of those two objects. The UpgradeParts must
 * exist before Build runs, with its mark, sign and ability slots already allocated, because they
 * are filled by index. BuildWithOpener runs Build and adds a control that opens the screen.
 */
using System.Numerics;
using Drillborne.Engine;

namespace Drillborne.Game.Scenes;

/// <summary>The workshop screen's objects: its panel (hidden until opened), its behaviour and the controls a player uses.</summary>
/// <remarks><see cref="UpgradePanel"/> holds the screen's two blocks: what the workshop's first-visit prompt hides.</remarks>
public sealed record WorkshopWidgets(GameObject Panel, WorkshopScreen Screen, Button[] Tabs, Button Previous, Button Next, Button Upgrade,
    Button Confirm, Button Back, Slider[] Bars, Slider[] Gains, Text[] GainTexts, Button? Opener = null, GameObject? UpgradePanel = null);

/// <summary>
/// The upgrade workshop's screen. A top block hangs from the top edge: the back control and the title,
/// the balances, the four part-kind tabs, the stat the kind raises, the browsed model between the browse
/// controls with its level, the lock, maximum and ability signs, its tier bar and the ability its top level
/// gives. A bottom block stands on the bottom edge: the four stat bars, each with the next step's gain drawn
/// ahead of it and "+N" beside it, the buy control with its price and currency icon (or the maximum sign in
/// its place), the fit control, the ability list and the keys. Between the two the fitted vehicle turns in
/// the scene's showcase. The screen is wired into the <see cref="UpgradeParts"/> it is built for.
/// </summary>
public static class WorkshopScreenBuilder
{
    /// <summary>
    /// Both blocks share this width. The rows inside are 696 wide, which is 720 less 12 of padding
    /// on each side, so a change to the width or the padding has to be carried into those row sizes
    /// by hand.
    /// </summary>
    private const float Width = 720f;
    /// <summary>
    /// The fixed rows take 60 + 40 + 62 + 104 + 28 = 294, six gaps of 8 take 48 and the padding
    /// takes 24. That is 366 of the 440, leaving 74 for the two plain text lines, the stat and the
    /// ability.
    /// </summary>
    private static readonly Vector2 TopSize = new(Width, 440);
    /// <summary>
    /// Four stat rows of 34, the button row of 84 and the list of 104 make 324. Six gaps and the
    /// padding bring it to 396, so only 24 remain for the line of key hints; a taller row needs a
    /// taller block.
    /// </summary>
    private static readonly Vector2 BottomSize = new(Width, 420);
    private const float Spacing = 8f;
    private const float Padding = 12f;
    private static readonly Colour Block = new(0.07f, 0.07f, 0.09f, 1f);
    private static readonly Colour Quiet = PlayLayout.Quiet;
    private static readonly Colour Ink = Colour.FromHex("#1d140c");
    private static readonly Colour CoinColour = Colour.FromHex("#f2c94c");
    private static readonly Colour GemColour = Colour.FromHex("#7fd8ff");
    private const string CoinIcon = "coin";
    private const string GemIcon = "ore_diamond";

    private static readonly Vector2 HeaderRow = new(696, 60);
    private static readonly Vector2 BackSize = new(150, 54);
    private const float BackFont = 24f;
    private const float TitleFont = 48f;
    private const float TitleWidth = 380f;
    /// <summary>
    /// Equal to the back control's width, so the title between them stays in the middle of the
    /// header: 150 + 380 + 150 = 680 of the row's 696.
    /// </summary>
    private const float HeaderSpacer = 150f;
    private static readonly Vector2 BalanceRow = new(696, 40);
    private static readonly Vector2 BalanceIcon = new(32, 32);
    private const float BalanceFont = 28f;
    private const float BalanceWidth = 140f;
    private static readonly Vector2 TabRow = new(696, 62);
    /// <summary>
    /// Four tabs and three gaps of 8 take 4 * 166 + 24 = 688 of 696, so a tab can grow by 2 units
    /// at most before the row overflows.
    /// </summary>
    private static readonly Vector2 TabSize = new(166, 56);
    private const float TabFont = 24f;
    private static readonly Vector2 TabMark = new(120, 6);
    private const float StatFont = 24f;
    private static readonly Vector2 BrowseRow = new(696, 104);
    /// <summary>
    /// Two arrows, the model column and two gaps of 10 take 84 + 480 + 84 + 20 = 668 of 696.
    /// </summary>
    private static readonly Vector2 ArrowSize = new(84, 84);
    private const float ArrowFont = 40f;
    private static readonly Vector2 ModelColumn = new(480, 104);
    private const float NameFont = 36f;
    private const float LevelFont = 24f;
    private static readonly Vector2 SignSize = new(200, 34);
    private const float SignFont = 20f;
    private static readonly Vector2 TierRow = new(696, 28);
    private static readonly Vector2 TierBar = new(420, 16);
    private const float RowLabelWidth = 180f;
    private const float HintFont = 22f;

    private static readonly Vector2 BarRow = new(696, 34);
    /// <summary>
    /// Label, bar, gain text and two gaps of 10 take 180 + 370 + 110 + 20 = 680 of 696.
    /// </summary>
    private static readonly Vector2 BarSize = new(370, 22);
    private const float GainWidth = 110f;
    private const float GainFont = 24f;
    private static readonly Vector2 ButtonRow = new(696, 84);
    private static readonly Vector2 BuySize = new(400, 78);
    private const float BuyFont = 28f;
    /// <summary>
    /// The offsets inside the buy control are measured from its centre, and its half width is 200.
    /// The caption covers -190 to 50, the currency icon 74 to 106, and the left-aligned price
    /// starts at 160 - 55 = 105, right after the icon.
    /// </summary>
    private const float CaptionShift = -70f;
    private const float CaptionWidth = 240f;
    private static readonly Vector2 PriceIcon = new(32, 32);
    private const float PriceIconX = 90f;
    private const float PriceX = 160f;
    private const float PriceWidth = 110f;
    private const float PriceFont = 28f;
    /// <summary>
    /// As wide as the buy control whose place it takes. The row has room for one of the two beside
    /// the fit control (400 + 16 + 260 = 676), not for both.
    /// </summary>
    private static readonly Vector2 MaxSign = new(400, 64);
    private const float MaxFont = 32f;
    private static readonly Vector2 FitSize = new(260, 78);
    /// <summary>
    /// Exactly two ability lines high: 50 + 4 + 50 = 104. Further lines are reached by scrolling.
    /// </summary>
    private static readonly Vector2 ListSize = new(696, 104);
    private static readonly Vector2 LineSize = new(680, 50);
    private const float LineNameFont = 20f;
    private const float LineTextFont = 18f;
    private const float LineNameWidth = 250f;
    private const float LineTextWidth = 360f;
    private const float KeysFont = 20f;
    private static readonly Vector2 OpenerSize = new(200, 64);
    private static readonly Vector2 OpenerOffset = new(0, 20);
    private const float OpenerFont = 24f;

    /// <summary>Builds the workshop's screen, hidden, and wires it into <paramref name="workshop"/>. Call after the scene's language loader exists.</summary>
    public static WorkshopWidgets Build(World world, UpgradeParts workshop, PartCatalog catalog)
    {
        workshop.swapLang = LangLabels.Find(world);
        // A Lab that was already assigned is kept. Otherwise the first one present in the world at
        // this moment is taken, and the field stays null when there is none.
        workshop.l ??= world.FindAll<Lab>().FirstOrDefault();
        var root = world.Create("Workshop Screen");
        // A clear panel over the whole screen: the showcase shows through, nothing beneath takes a press.
        var cover = root.AddComponent<Panel>();
        cover.color = new Colour(0, 0, 0, 0);
        cover.size = new Vector2(PlayLayout.ScreenWidth, PlayLayout.ScreenHeight);
        root.transform.position = new Vector3(PlayLayout.ScreenWidth / 2f, PlayLayout.ScreenHeight / 2f, 0);
        var coverAnchor = root.AddComponent<ScreenAnchor>();
        coverAnchor.anchor = AnchorPoint.Centre;
        coverAnchor.stretchWidth = coverAnchor.stretchHeight = true;
        var screen = root.AddComponent<WorkshopScreen>();
        screen.workshop = workshop;

        // Groups both blocks under one object, so that a prompt can hide them together while the
        // cover and the screen's behaviour on the root stay active.
        var blocks = world.Create("Upgrade Panel", root.transform);
        var top = BlockColumn(world, blocks.transform, "Top Block", TopSize, AnchorPoint.Top);
        var header = UiKit.Row(world, top, "Header", HeaderRow, 0f);
        var back = UiKit.WordsButton(world, header.transform, "Back", TextIds.WorkshopBack, default, screen, nameof(WorkshopScreen.back),
            size: BackSize, colour: Quiet, fontSize: BackFont);
        UiKit.Words(world, header.transform, "Title", TextIds.WorkshopTitle, default, TitleFont, UiKit.Accent, width: TitleWidth, bold: true);
        Spacer(world, header.transform, new Vector2(HeaderSpacer, BackSize.Y));

        var balances = UiKit.Row(world, top, "Balances", BalanceRow, 10f);
        UiKit.Image(world, balances.transform, "Coin Icon", default, BalanceIcon, CoinColour, CoinIcon);
        screen.coins = UiKit.Label(world, balances.transform, "Coins", "0", default, BalanceFont, UiKit.Gold, TextAlign.Left, BalanceWidth, bold: true);
        UiKit.Image(world, balances.transform, "Gem Icon", default, BalanceIcon, GemColour, GemIcon);
        screen.gems = UiKit.Label(world, balances.transform, "Gems", "0", default, BalanceFont, GemColour, TextAlign.Left, BalanceWidth, bold: true);

        var tabs = UiKit.Row(world, top, "Tabs", TabRow, 8f);
        var tabButtons = new Button[4];
        for (int k = 0; k < tabButtons.Length; k++)
        {
            // The index k picks the caption, the argument passed to selectparts, the workshop's
            // mark and the screen's tab. The caption table must therefore list the kinds in the
            // order selectparts expects.
            var tab = UiKit.WordsButton(world, tabs.transform, "Tab " + k, TextIds.WorkshopTabs[k], default, workshop, nameof(UpgradeParts.selectparts), k,
                TabSize, Quiet, TabFont);
            var mark = UiKit.Image(world, tab.transform, "Selected", default, TabMark, UiKit.Ink);
            // Kept out of layout so that the position set next holds: -56 / 2 + 6 = -22, a thin
            // strip just inside the tab's lower edge.
            mark.ignoreLayout = true;
            mark.transform.localPosition = new Vector3(0, -TabSize.Y / 2f + TabMark.Y, 0);
            // The workshop's buttons slot receives the selection mark, not the tab; switching that
            // object on or off leaves the tab itself visible and pressable. The tab goes to the
            // screen instead.
            workshop.buttons[k] = mark.gameObject;
            screen.tabs[k] = tab;
            tabButtons[k] = tab;
        }
        tabButtons[0].preferFocus = true;

        workshop.partna = UiKit.Label(world, top, "Stat", "", default, StatFont, UiKit.Muted);

        var browse = UiKit.Row(world, top, "Browse", BrowseRow, 10f);
        // Both arrows call the same method and differ only in the argument, -1 here and 1 for the
        // next model.
        var previous = UiKit.Button(world, browse.transform, "Previous", "<", default, workshop, nameof(UpgradeParts.selectmodel), -1, ArrowSize, Quiet);
        previous.fontSize = ArrowFont;
        var model = UiKit.Column(world, browse.transform, "Model", default, ModelColumn, 2f);
        screen.modelName = UiKit.Label(world, model.transform, "Name", "", default, NameFont, UiKit.Ink, width: ModelColumn.X, bold: true);
        screen.level = UiKit.Label(world, model.transform, "Level", "", default, LevelFont, UiKit.Muted, width: ModelColumn.X);
        var signs = UiKit.Panel(world, model.transform, "Signs", default, SignSize, new Colour(0, 0, 0, 0));
        // The signs lie on top of each other in this clear box, which must not take presses
        // itself.
        signs.raycastTarget = false;
        workshop.lockicon = Sign(world, signs.transform, "Locked", TextIds.WorkshopLocked, UiKit.Muted);
        // The loop length comes from the workshop's slots, so the screen's abilitySigns must have
        // at least as many. These signs start without words, and the screen gets their Text to
        // fill in, whereas the lock sign has a fixed text id.
        for (int i = 0; i < workshop.abicon.Length; i++)
        {
            var sign = Sign(world, signs.transform, "Ability Sign " + i, null, UiKit.Gold);
            workshop.abicon[i] = sign;
            screen.abilitySigns[i] = sign.GetComponent<Text>();
        }
        var next = UiKit.Button(world, browse.transform, "Next", ">", default, workshop, nameof(UpgradeParts.selectmodel), 1, ArrowSize, Quiet);
        next.fontSize = ArrowFont;

        var tier = UiKit.Row(world, top, "Tier", TierRow, 10f);
        UiKit.Words(world, tier.transform, "Tier Label", TextIds.WorkshopTier, default, HintFont, UiKit.Muted, TextAlign.Right, RowLabelWidth);
        // One scale for all four kinds: the highest base level of any model plus the bonus of the
        // top upgrade level. With a highest base of 10 and a bonus of 5 the bar would end at 15.
        // Bar lengths thus stay comparable when the tab changes. Each kind needs at least one
        // model, since Max throws on an empty sequence.
        int topTier = Enumerable.Range(0, 4).Max(k => catalog.Models((Vparts)k).Max(m => m.BaseLevel)) + UpgradeParts.UpgradeBonus(UpgradeParts.MaxLevel);
        workshop.Upgradeslider = UiKit.Slider(world, tier.transform, "Upgrade Bar", default, TierBar, 0, topTier, 0, UiKit.Gold.WithAlpha(0.55f));
        // The base bar covers the start of the upgrade bar, so what stays visible of the paler one
        // beneath is the part that upgrades add.
        workshop.Baseslider = Overlay(world, workshop.Upgradeslider, "Base Bar", UiKit.AccentDark);
        Spacer(world, tier.transform, new Vector2(RowLabelWidth, TierRow.Y));
        screen.ability = UiKit.Label(world, top, "Ability", "", default, HintFont, UiKit.Gold);

        var bottom = BlockColumn(world, blocks.transform, "Bottom Block", BottomSize, AnchorPoint.Bottom);
        var bars = new Slider[4];
        for (int k = 0; k < bars.Length; k++)
        {
            var row = UiKit.Row(world, bottom, "Stat " + k, BarRow, 10f);
            UiKit.Words(world, row.transform, "Label", TextIds.WorkshopStats[k], default, StatFont, UiKit.Ink, TextAlign.Right, RowLabelWidth, bold: true);
            // The gain bar is the lower of the pair and the stat's own bar lies over it. It goes
            // to the screen, the upper one to the workshop, and both share the range that TopStat
            // gives for this kind.
            var gain = UiKit.Slider(world, row.transform, "Gain", default, BarSize, 0, TopStat(catalog, k), 0, WorkshopScreen.GainInk);
            bars[k] = Overlay(world, gain, "Bar", UiKit.Accent);
            screen.gains[k] = gain;
            screen.gainTexts[k] = UiKit.Label(world, row.transform, "Gain Text", "", default, GainFont, WorkshopScreen.GainInk, TextAlign.Left, GainWidth, bold: true);
        }
        // The array index is the kind's number, so this order must match the stat captions and the
        // kinds passed to TopStat: drill, body, engine, fuel.
        workshop.Drill = bars[0];
        workshop.Body = bars[1];
        workshop.Engine = bars[2];
        workshop.Fuel = bars[3];

        var buttons = UiKit.Row(world, bottom, "Buttons", ButtonRow, 16f);
        // The button's own caption stays empty because the words, icon and price are separate
        // children, each placed by its offset from the centre.
        var upgrade = UiKit.Button(world, buttons.transform, "Upgrade", "", default, workshop, nameof(UpgradeParts.upgrades), null, BuySize, UiKit.Accent);
        upgrade.fontSize = BuyFont;
        var buyCaption = UiKit.Label(world, upgrade.transform, "Caption", "", default, BuyFont, Colour.White, width: CaptionWidth, bold: true);
        buyCaption.transform.localPosition = new Vector3(CaptionShift, 0, 0);
        screen.buyCaption = buyCaption;
        var coin = UiKit.Image(world, upgrade.transform, "Coin", default, PriceIcon, CoinColour, CoinIcon);
        coin.transform.localPosition = new Vector3(PriceIconX, 0, 0);
        var gem = UiKit.Image(world, upgrade.transform, "Gem", default, PriceIcon, GemColour, GemIcon);
        gem.transform.localPosition = new Vector3(PriceIconX, 0, 0);
        // Both icons sit at the same spot, so only one should be shown at a time. The order is
        // coin first, gem second, and the workshop addresses them by that index.
        workshop.imags = [coin.gameObject, gem.gameObject];
        workshop.costtext = UiKit.Label(world, upgrade.transform, "Price", "", default, PriceFont, Ink, TextAlign.Left, PriceWidth, bold: true);
        workshop.costtext.transform.localPosition = new Vector3(PriceX, 0, 0);
        workshop.Upgradebtn = upgrade.gameObject;

        var max = UiKit.Words(world, buttons.transform, "Max", TextIds.WorkshopMax, default, MaxFont, Ink, width: MaxSign.X, bold: true);
        // Words was given only a width; the full size makes the gold backdrop as large as a
        // button.
        max.size = MaxSign;
        max.backdrop = UiKit.Gold;
        // Starts hidden because the buy control starts shown, and the two share one place in the
        // row.
        max.gameObject.SetActive(false);
        workshop.MAXLV = max.gameObject;

        var confirm = UiKit.Button(world, buttons.transform, "Confirm", "", default, workshop, nameof(UpgradeParts.confirm), null, FitSize, Quiet);
        confirm.fontSize = BuyFont;
        screen.confirmButton = confirm;
        screen.confirmCaption = UiKit.Label(world, confirm.transform, "Caption", "", default, BuyFont, Colour.White, width: FitSize.X, bold: true);
        workshop.confrimbtn = confirm.gameObject;

        var list = AbilityList(world, bottom, workshop);
        // This notice is a child of the same column that receives the ability lines, so code that
        // empties the column must spare it. The content is not null here, as AbilityList has just
        // set it.
        workshop.partnat = UiKit.Words(world, list.content!.transform, "No Ability", TextIds.WorkshopNoAbility, default, LineTextFont, UiKit.Muted, width: LineSize.X).gameObject;
        UiKit.Words(world, bottom, "Keys", TextIds.WorkshopHintKeys, default, KeysFont, UiKit.Muted, width: Width);

        Templates(world, workshop, root);
        // Hidden only once everything is wired. WorkshopScreen.open is the entry that callers bind
        // their controls to.
        root.SetActive(false);
        return new WorkshopWidgets(root, screen, tabButtons, previous, next, upgrade, confirm, back, bars, screen.gains!, screen.gainTexts!, UpgradePanel: blocks);
    }

    /// <summary>
    /// The workshop with a way in from the interim title screen: a small control at the bottom-left corner.
    /// The main menu's own Workshop control replaces it.
    /// </summary>
    public static WorkshopWidgets BuildWithOpener(World world, UpgradeParts workshop, PartCatalog catalog, GameObject? menu)
    {
        // Build leaves the screen without a menu; it is set here, and may be null when there is no
        // menu object to link.
        var widgets = Build(world, workshop, catalog);
        widgets.Screen.menu = menu;
        // The opener gets its own canvas outside the screen's root, which is hidden at this point
        // and would hide the opener with it.
        var holder = UiKit.Canvas(world, "Workshop Opener");
        var opener = UiKit.WordsButton(world, holder.transform, "Open Workshop", TextIds.WorkshopOpen, default, widgets.Screen, nameof(WorkshopScreen.open),
            size: OpenerSize, colour: Quiet, fontSize: OpenerFont);
        var anchor = opener.gameObject.AddComponent<ScreenAnchor>();
        // The control hangs from the top edge, and the negated offset moves it 20 units down from
        // there.
        anchor.anchor = AnchorPoint.Top;
        anchor.offset = new Vector2(0, -OpenerOffset.Y);
        // The record is copied with the opener filled in, so callers should keep this result; the
        // one returned by Build has a null Opener.
        return widgets with { Opener = opener };
    }

    /// <summary>The highest value a kind's stat reaches: its top model at the top level, the fuel with the full fuel ability.</summary>
    private static float TopStat(PartCatalog catalog, int kind)
    {
        // The best base level of the kind plus the top level's bonus. The next line takes the same
        // bonus off again, so the trial part carries the bare base level and the top upgrade level
        // separately.
        int top = catalog.Models((Vparts)kind).Max(m => m.BaseLevel) + UpgradeParts.UpgradeBonus(UpgradeParts.MaxLevel);
        // A throwaway vehicle with just this one part. Running setvalue on it lets the game's own
        // formula produce the stat, so the bar's range follows any change to that formula.
        var v = new Vehicle { vparts = [new VehicleP { vparts = (Vparts)kind, baselevel = top - UpgradeParts.UpgradeBonus(UpgradeParts.MaxLevel), upgradelevel = UpgradeParts.MaxLevel }] };
        v.setvalue();
        // Kind 3, the fuel, gets a fifth more room for its ability: a computed stat of 100 gives a
        // range of 120. Without it a boosted tank would run past the end of its bar.
        return UpgradeParts.Stat(v, kind) * (kind == 3 ? 1.2f : 1f);
    }

    /// <summary>A block of the screen: a dark panel against one edge with a column inside it.</summary>
    private static Transform BlockColumn(World world, Transform parent, string name, Vector2 size, AnchorPoint edge)
    {
        var panel = UiKit.Panel(world, parent, name, default, size, Block);
        panel.roundness = 0.02f;
        var anchor = panel.gameObject.AddComponent<ScreenAnchor>();
        anchor.anchor = edge;
        var column = UiKit.Column(world, panel.transform, "Content", default, size, Spacing, Padding);
        column.transform.localPosition = Vector3.Zero;
        column.contentAlignment = Align.Start;
        // Returns the inner column, not the panel, because children must be added to the column to
        // be stacked and padded.
        return column.transform;
    }

    /// <summary>A bar drawn over another one at the same place, without its own back, so the one beneath shows ahead of it.</summary>
    private static Slider Overlay(World world, Slider under, string name, Colour fill)
    {
        // Size and range are copied from the bar beneath, so equal values end at the same point.
        // On a 420 wide bar from 0 to 20, a value of 9 here and 12 beneath leave a strip of 63
        // showing. The copy is made once, so a later change to the lower bar's range must be
        // repeated on this one.
        var bar = UiKit.Slider(world, under.transform, name, default, under.size, under.minValue, under.maxValue, 0, fill);
        bar.transform.localPosition = Vector3.Zero;
        bar.backColor = new Colour(0, 0, 0, 0);
        // Its parent is the lower bar, and it must stay exactly over it instead of being arranged.
        bar.ignoreLayout = true;
        return bar;
    }

    /// <summary>An empty widget that holds a place in a row.</summary>
    private static void Spacer(World world, Transform parent, Vector2 size)
    {
        var spacer = UiKit.Image(world, parent, "Spacer", default, size, new Colour(0, 0, 0, 0));
        spacer.raycastTarget = false;
    }

    /// <summary>A small badge in the signs' place; hidden until the workshop shows it.</summary>
    private static GameObject Sign(World world, Transform parent, string name, string? textId, Colour backdrop)
    {
        // Without a text id the label starts blank and its words are set later; with one it is
        // tied to the language table.
        var label = textId is null
            ? UiKit.Label(world, parent, name, "", default, SignFont, Ink, width: SignSize.X, bold: true)
            : UiKit.Words(world, parent, name, textId, default, SignFont, Ink, width: SignSize.X, bold: true);
        label.size = SignSize;
        label.backdrop = backdrop;
        label.transform.localPosition = Vector3.Zero;
        label.gameObject.SetActive(false);
        return label.gameObject;
    }

    /// <summary>The ability list: a scroll view whose content column is where the workshop places its lines.</summary>
    private static ScrollView AbilityList(World world, Transform parent, UpgradeParts workshop)
    {
        var go = world.Create("Abilities", parent);
        var view = go.AddComponent<ScrollView>();
        view.size = ListSize;
        var content = UiKit.Column(world, go.transform, "Lines", default, ListSize, 4f);
        // The column grows with its lines while the view keeps its fixed size, and that difference
        // is what can be scrolled.
        content.fitToContent = true;
        content.contentAlignment = Align.Start;
        view.content = content;
        workshop.parent = content.gameObject;
        return view;
    }

    /// <summary>
    /// The copied templates, waiting shown under a hidden holder: one ability line per ability type (its
    /// name and count on the left, its two descriptions on the right) and the purchase burst.
    /// </summary>
    private static void Templates(World world, UpgradeParts workshop, GameObject screen)
    {
        var holder = world.Create("Workshop Templates");
        // Only the holder is inactive; each template keeps its own active state. A copy placed
        // under a visible parent therefore shows at once, without a separate SetActive call.
        holder.SetActive(false);
        // The index doubles as the Abilitytype value, so the text table must follow the enum's
        // order and have an entry for each slot of abilitylist.
        for (int a = 0; a < workshop.abilitylist.Length; a++)
        {
            var texts = TextIds.WorkshopAbilityTexts[a];
            var line = UiKit.Panel(world, holder.transform, "Ability " + (Abilitytype)a, default, LineSize, new Colour(1, 1, 1, 0.06f));
            line.raycastTarget = false;
            var name = UiKit.Words(world, line.transform, "Name", texts.Name, default, LineNameFont, UiKit.Gold, TextAlign.Left, LineNameWidth, bold: true);
            // Measured from the centre of the 680 wide line: the name covers -332 to -82, the
            // count -82 to -32 and the two descriptions -26 to 334. Widening one part means moving
            // its neighbours.
            name.transform.localPosition = new Vector3(-LineSize.X / 2f + 8f + LineNameWidth / 2f, 0, 0);
            var row = line.gameObject.AddComponent<abilytext>();
            // The two descriptions are kept as entries on the row component, and their labels
            // start empty; only the name is bound to its text here.
            row.lt1 = texts.First;
            row.lt2 = texts.Second;
            row.num = UiKit.Label(world, line.transform, "Count", "", default, LineNameFont, UiKit.Ink, TextAlign.Left, 50f, bold: true);
            row.num.transform.localPosition = new Vector3(-LineSize.X / 2f + 8f + LineNameWidth + 25f, 0, 0);
            row.s1 = UiKit.Label(world, line.transform, "First", "", default, LineTextFont, UiKit.Muted, TextAlign.Left, LineTextWidth);
            row.s1.transform.localPosition = new Vector3(LineSize.X / 2f - 6f - LineTextWidth / 2f, 11f, 0);
            row.s2 = UiKit.Label(world, line.transform, "Second", "", default, LineTextFont, UiKit.Muted, TextAlign.Left, LineTextWidth);
            row.s2.transform.localPosition = new Vector3(LineSize.X / 2f - 6f - LineTextWidth / 2f, -11f, 0);
            workshop.abilitylist[a] = line.gameObject;
        }

        var flash = UiKit.Image(world, holder.transform, "Upgrade Flash", default, BuySize, UiKit.Gold.WithAlpha(0.55f));
        flash.roundness = 0.5f;
        flash.gameObject.AddComponent<UpgradeFlash>();
        workshop.upgradeeffect = flash.gameObject;
        workshop.pparent = screen;
        // Created under the workshop, not under the screen, so hiding the screen does not
        // deactivate the sound's object.
        workshop.buy = world.Create("Buy Sound", workshop.transform).AddComponent<SoundSource>();
        workshop.buy.clip = "topgrade";
        workshop.buy.clipLength = 0.5f;
    }
}
